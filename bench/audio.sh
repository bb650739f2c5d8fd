#!/usr/bin/env bash
# The sound benchmark (BenchmarkDotNet): one frame of sound with forty sources playing, scape, bridge and mix.
# Writes its table to bench/results/audio.md.
#   bench/audio.sh
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
cd "$repo/bench/Overtime.Bench"
dotnet run -c Release -- --filter '*MixBench*' "$@" --tables "$repo/bench/results/audio.md"

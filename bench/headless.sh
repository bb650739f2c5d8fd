#!/usr/bin/env bash
# The headless benchmarks (BenchmarkDotNet): a settled frame of every scene file, each scene's load and build, and
# the engine's hot paths. Writes the tables of docs/performance.md to bench/results/headless.md. Arguments go to BenchmarkDotNet
# (default: every benchmark, --filter '*'); the run takes about a quarter of an hour.
#   bench/headless.sh [--filter PATTERN ...]
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
cd "$repo/bench/Overtime.Bench"
if [ $# -eq 0 ]; then
  set -- --filter '*'
fi
dotnet run -c Release -- "$@" --tables "$repo/bench/results/headless.md"

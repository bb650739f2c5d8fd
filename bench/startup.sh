#!/usr/bin/env bash
# Start-up: the time from process start to the first drawn frame of the main menu, and the process's peak memory.
# Publishes the game as it ships (bench/app.sh), then starts it RUNS times (default 5) in a window with
# --frames 1, under Xvfb when there is no display. The first frame is the log line the window writes once it has
# shown it ("startup: first frame after N ms"); the wall clock is read here as that line arrives. Prints a Markdown
# table, and writes it to bench/results/startup.md.
#   bench/startup.sh [RUNS]          (READY_TO_RUN=false: without ReadyToRun, into bench/results/startup-jit.md)
set -euo pipefail
source "$(dirname "$0")/app.sh"
need_display "$@"
need_time
runs=${1:-5}
publish

note=$(load_note)
rows=""
: > "$work/first"
: > "$work/inproc"
: > "$work/exit"
: > "$work/peak"
for i in $(seq 1 "$runs"); do
  first="" inproc=""
  start=$EPOCHREALTIME
  while IFS= read -r line; do
    case $line in
      *"startup: first frame after "*)
        first=$EPOCHREALTIME
        inproc=${line##*after }
        inproc=${inproc%% ms*}
        ;;
    esac
  done < <(/usr/bin/time -v -o "$work/time.$i" $pin "$app" --frames 1 --settings "$work/settings.json" 2>&1)
  end=$EPOCHREALTIME
  exit_ms=$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.0f", (b - a) * 1000 }')
  peak=$(peak_mb "$work/time.$i")
  if [ -n "$first" ]; then
    first_ms=$(awk -v a="$start" -v b="$first" 'BEGIN { printf "%.0f", (b - a) * 1000 }')
    echo "$first_ms" >> "$work/first"
    echo "$inproc" >> "$work/inproc"
  else
    first_ms="(no marker)"
  fi
  echo "$exit_ms" >> "$work/exit"
  echo "$peak" >> "$work/peak"
  rows+="| $i | $first_ms | ${inproc:-} | $exit_ms | $peak |"$'\n'
done

{
  echo "| Run | First menu frame (ms, wall clock) | Same, as the game measured it (ms) | Process exit (ms) | Peak memory (MB) |"
  echo "|---:|---:|---:|---:|---:|"
  printf '%s' "$rows"
  echo "| median | $(median < "$work/first") | $(median < "$work/inproc") | $(median < "$work/exit") | $(median < "$work/peak") |"
  echo
  echo "$note"
} | tee "$repo/bench/results/startup$([ "${READY_TO_RUN:-true}" = true ] || echo -jit).md"

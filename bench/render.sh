#!/usr/bin/env bash
# Rendering: every scene drawn FRAMES times (default 300) in the 1280x720 window at the default quality, timed
# next to a bare raylib loop that draws the same shapes (the game's --bench-render). Publishes the game as it ships
# (bench/app.sh) and runs under Xvfb when there is no display. Prints a Markdown table with the frame rate and the
# game-to-bare ratio, and the peak memory of the whole run (every scene loaded in turn), and writes it to
# bench/results/render.md.
#   bench/render.sh [FRAMES]
set -euo pipefail
source "$(dirname "$0")/app.sh"
need_display "$@"
need_time
frames=${1:-300}
publish

# /usr/bin/time is only asked for the peak memory; the frame times are the game's own lines.
/usr/bin/time -v -o "$work/time" "$app" --bench-render "$frames" --settings "$work/settings.json" > "$work/render.txt" 2>&1 || true
{
  grep -m1 '^render bench:' "$work/render.txt" | sed 's/^render bench: /Measured: /'
  echo
  echo "| Scene | Shapes | Lights | Quality | Game median (ms) | Game p95 (ms) | Frames/s (median) | Bare median (ms) | Bare p95 (ms) | Game / bare |"
  echo "|---|---:|---:|---|---:|---:|---:|---:|---:|---:|"
  # Lines end in: shapes lights quality G ms G95 ms B ms B95 ms; a scene name may hold a blank.
  awk '$NF == "ms" && NF >= 12 {
         name = $1; for (i = 2; i <= NF - 11; i++) name = name " " $i
         g = $(NF - 7); g95 = $(NF - 5); b = $(NF - 3); b95 = $(NF - 1)
         printf "| %s | %s | %s | %s | %s | %s | %.0f | %s | %s | %.2f |\n", name, $(NF - 10), $(NF - 9), $(NF - 8), g, g95, 1000 / g, b, b95, (b > 0 ? g / b : 0)
       }' "$work/render.txt"
  echo
  echo "Peak memory of the whole run: $(peak_mb "$work/time") MB."
} > "$work/table.md"
cat "$work/table.md" | tee "$repo/bench/results/render.md"

#!/usr/bin/env bash
# Rendering: every scene drawn FRAMES times (default 300) in the 1280x720 window, 5.5 s after its load, timed next
# to a bare raylib loop that draws the game's last frame again, post passes included (the game's --bench-render).
# Publishes the game as it ships (bench/app.sh) and runs under Xvfb when there is no display. Prints one Markdown
# table per run with the frame rate and the game-to-bare ratio, and the peak memory of the whole run (every scene
# loaded in turn), and writes it to bench/results/render.md.
#   bench/render.sh [FRAMES]
# The settings of the run, each left to the game's default when not given:
#   QUALITY=Low|Medium|High (or 0, 1, 2)       the quality level
#   AO=0|1 AA=0|1 BLUR=0|1                       ambient occlusion, anti-aliasing, motion blur
#   FilmGrain=0|1 Vignette=0|1 ChromaticAberration=0|1   the film options
# e.g. QUALITY=High AO=1 AA=1 BLUR=1 bench/render.sh 200; the table then goes to
# bench/results/render-High-AO-AA-BLUR.md (the level and the switches that are on).
set -euo pipefail
source "$(dirname "$0")/app.sh"
need_display "$@"
need_time
frames=${1:-300}
publish

note=$(load_note)
results="$repo/bench/results/render.md"
# The settings file the run starts from: the level as a number, the switches as the game stores them.
entries=()
tag=""
said=""
if [ -n "${QUALITY:-}" ]; then
  case "${QUALITY,,}" in
    0|low) level=0 ;; 1|medium) level=1 ;; 2|high) level=2 ;;
    *) echo "QUALITY should be Low, Medium or High (or 0, 1, 2), not '$QUALITY'" >&2; exit 1 ;;
  esac
  names=(Low Medium High)
  entries+=("\"QualityLevel\": {\"int\": $level}")
  tag="-${names[$level]}"
  said="QUALITY=${names[$level]}"
fi
# Variable, stored key: AA is the key the settings screen has always written.
for pair in AO:AmbientOcclusion AA:AntiAnalis BLUR:MotionBlur FilmGrain:FilmGrain Vignette:Vignette ChromaticAberration:ChromaticAberration; do
  var=${pair%%:*} key=${pair#*:}
  value=${!var:-}
  [ -n "$value" ] || continue
  case "$value" in
    1|on|true|True) entries+=("\"$key\": {\"text\": \"True\"}"); tag="$tag-$var" ;;
    0|off|false|False) entries+=("\"$key\": {\"text\": \"False\"}") ;;
    *) echo "$var should be 0 or 1, not '$value'" >&2; exit 1 ;;
  esac
  said="${said:+$said }$var=$value"
done
if [ ${#entries[@]} -gt 0 ]; then
  { echo "{"; printf '%s\n' "${entries[@]}" | sed '$!s/$/,/; s/^/  /'; echo "}"; } > "$work/settings.json"
  results="$repo/bench/results/render${tag:--default}.md"
fi
# /usr/bin/time is only asked for the peak memory; the frame times are the game's own lines.
/usr/bin/time -v -o "$work/time" $pin "$app" --bench-render "$frames" --settings "$work/settings.json" > "$work/render.txt" 2>&1 || true
{
  grep -m1 '^render bench:' "$work/render.txt" | sed 's/^render bench: /Measured: /'
  echo
  echo "Settings: ${said:-none given, the game defaults}."
  echo
  echo "| Scene | Shapes | Lights | Quality | Game median (ms) | Engine + sound / draw calls / GPU + swap (ms) | Game p95 (ms) | Frames/s (median) | Bare median (ms) | Bare p95 (ms) | Game / bare | Shapes only (ms) | Allocated per frame |"
  echo "|---|---:|---:|---|---:|---|---:|---:|---:|---:|---:|---:|---:|"
  # A scene line: NAME (which may hold a blank) SHAPES LIGHTS QUALITY, then five figures each followed by "ms"
  # (game median, game p95, bare median, bare p95, shapes only), the game's split "(a / b / c)", the bytes
  # "N B", and perhaps a note in parentheses when the scene moved on by itself.
  awk '{
         n = 0; first = 0; split_ = ""; alloc = ""; note = ""
         for (i = 2; i <= NF; i++) {
           if ($i == "ms" && $(i - 1) ~ /^[0-9.]+$/) { v[++n] = $(i - 1); if (!first) first = i - 1 }
           else if ($i == "B" && $(i - 1) ~ /^[0-9.]+$/ && alloc == "") { alloc = $(i - 1) " B"; if (i < NF) { note = $(i + 1); for (j = i + 2; j <= NF; j++) note = note " " $j } ; break }
           else if ($i ~ /^\(/ && split_ == "") { split_ = $i; while ($i !~ /\)$/ && i < NF) { i++; split_ = split_ " " $i } }
         }
         if (n < 5 || first < 5) next
         name = $1; for (i = 2; i <= first - 4; i++) name = name " " $i
         if (note != "") name = name " " note
         gsub(/[()]/, "", split_)
         printf "| %s | %s | %s | %s | %s | %s | %s | %.0f | %s | %s | %.2f | %s | %s |\n", name, $(first - 3), $(first - 2), $(first - 1), v[1], split_, v[2], 1000 / v[1], v[3], v[4], (v[3] > 0 ? v[1] / v[3] : 0), v[5], alloc
       }' "$work/render.txt"
  echo
  echo "Peak memory of the whole run: $(peak_mb "$work/time") MB. $note"
} > "$work/table.md"
cat "$work/table.md" | tee "$results"

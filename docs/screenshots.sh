#!/usr/bin/env bash
# The fourteen scene pictures of the README, one per scene, at 1280x720 with the default settings, taken
# under Xvfb in the window (--screenshot). Retake them after every change to what is drawn:
#   docs/screenshots.sh [OUT_DIR]      (default docs/screenshots)
# Prints each picture's mean luminance (0..1) and the median over the fourteen. Needs ImageMagick's convert.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$repo/docs/screenshots}
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build "$repo/src/Overtime" -c Release -v q -nologo > "$work/build.txt" || { cat "$work/build.txt"; exit 1; }
app="$repo/src/Overtime/bin/Release/net10.0/Overtime.dll"
# Default settings, and user folders of our own, so a player's settings do not show.
export XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data" XDG_CACHE_HOME="${SHOTS_CACHE:-$work/cache}"
display=()
if [ -z "${DISPLAY:-}" ]; then display=(xvfb-run -a -s "-screen 0 1920x1080x24"); fi

# picture | scene | frames of 1/60 s, or an input script under playthroughs/shots
shots=(
  "menu|MainMenu|120"
  "intro|StartStoryB|400"
  "counter|SampleScene|counter.txt"
  "Warehouse|Warehouse|120"
  "level3|level3|120"
  "Warehouse2|Warehouse2|120"
  "Warehouse3|Warehouse3|Warehouse3-start.txt"
  "AnimationChaseScene|AnimationChaseScene|300"
  "Warehouse4|Warehouse4|Warehouse4-start.txt"
  "EndAnimationWarehouse|EndAnimationWarehouse|300"
  "EndAnimationWarehouse 1|EndAnimationWarehouse 1|120"
  "EndUiAnimations|EndUiAnimations|300"
  "AnimationChaseScene 1|AnimationChaseScene 1|300"
  "LastGameUI|LastGameUI|120"
)
means=()
for shot in "${shots[@]}"; do
  IFS='|' read -r picture scene how <<< "$shot"
  args=(--scene "$scene" --screenshot "$out/$picture.png")
  if [[ $how == *.txt ]]; then args+=(--input "$repo/playthroughs/shots/$how"); else args+=(--frames "$how"); fi
  "${display[@]}" dotnet "$app" "${args[@]}" > "$work/run.txt" 2>&1 || { echo "$picture: the run failed"; tail -5 "$work/run.txt"; exit 1; }
  mean=$(convert "$out/$picture.png" -colorspace Gray -format "%[fx:mean]" info:)
  means+=("$mean")
  printf '%-26s %s\n' "$picture" "$mean"
done
printf '%s\n' "${means[@]}" | sort -g | awk '{ v[NR] = $1 } END { printf "median mean luminance: %.4f (lowest %.4f, highest %.4f)\n", (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2), v[1], v[NR] }'

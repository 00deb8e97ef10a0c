#!/usr/bin/env bash
# Screenshots of how the courses look: the level list's pictures (Classic and Snow, both pages), the
# road through the first bend of the second course and the wall before it (the autopilot driving, seen
# from the follow camera), a log beside the ninth course's first stretch, and the result panel of a run
# the clock ended.
#
#   tools/screens/looks.sh [OUTDIR]        (default: screens/ in the working folder)
#
# Needs a display (run it under `xvfb-run -a -s "-screen 0 1920x1080x24"` on a machine without one). Every
# run starts on a fresh data folder with the ad networks filling nothing, so nothing stands in front.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-screens}"
mkdir -p "$out"
dotnet build -v q "$root/src/Desktop" >/dev/null
game="$root/src/Desktop/bin/Debug/net10.0/checkpoint-rush.dll"

# From the splash to the level list, past the rate dialog and through the garage.
route='520 click RateLaterButton
540 click PlayButton
830 click ChooseButton'

# name|last frame|extra flags|script
screens=(
  "levels-classic|960||$route"
  "levels-classic-page2|990||$route
940 key Right"
  "levels-snow|960||$route
920 click SnowMode"
  "levels-snow-page2|990||$route
920 click SnowMode
940 key Right"
  "road-bend|950|--quickstart 2 --autopilot|"
  "walls|900|--quickstart 2 --autopilot|"
  "logs|520|--quickstart 9 --autopilot|"
  "result-timeout|2100|--quickstart 1|300 key Enter"
)

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
pids=()
for entry in "${screens[@]}"; do
  IFS='|' read -r name frames flags _ <<<"$entry"
  script="${entry#*|*|*|}"
  dir="$work/$name"
  mkdir -p "$dir/data"
  printf '%s\n' "$script" > "$dir/input.txt"
  # shellcheck disable=SC2086 # the extra flags are words
  dotnet "$game" --data-dir "$dir/data" --ads off --windowed --size 1280x720 --frames "$frames" --fixed-dt 0.0166667 \
    $flags --input-script "$dir/input.txt" --screenshot "$out/$name.png" >"$dir/out.txt" 2>&1 &
  pids+=($!)
done
for pid in "${pids[@]}"; do
  wait "$pid" || echo "a run failed: see its log" >&2
done
ls "$out"

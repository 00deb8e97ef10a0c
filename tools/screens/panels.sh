#!/usr/bin/env bash
# Screenshots of the menu's and the play scene's panels and dialogs at four window sizes, with the ad
# networks filling as usual, so the banners stand where a player sees them (the Audience Network strip at
# the top of the menu, the AdMob strip at the bottom in play).
#
#   tools/screens/panels.sh [OUTDIR]        (default: screens/ in the working folder)
#
# Needs a display (run it under `xvfb-run -a -s "-screen 0 1920x1080x24"` on a machine without one). Every
# run starts on a fresh data folder, so the rate dialog greets each one and the first level is the one open.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-screens}"
mkdir -p "$out"
dotnet build -v q "$root/src/Desktop" >/dev/null
game="$root/src/Desktop/bin/Debug/net10.0/checkpoint-rush.dll"

# From the splash to the level's objective: past the rate dialog, through the garage and the level list;
# the interstitial on the way to the level is closed as soon as it can be.
route='520 click RateLaterButton
540 click PlayButton
830 click ChooseButton
920 click Level1Button
1080 click AdCloseButton'

# name|last frame|script
screens=(
  "menu-rate|560|"
  "menu-settings|580|520 click RateLaterButton
540 click SettingsButton"
  "menu-keys|600|520 click RateLaterButton
540 click SettingsButton
560 click DrivingKeysButton"
  "menu-controls|580|520 click RateLaterButton
540 click ControlsButton"
  "menu-exit|580|520 click RateLaterButton
540 key Escape"
  "play-objective|1420|$route"
  "play-pause|1700|$route
1440 click ObjectiveOk
1500 click PauseButton
1640 click AdCloseButton"
  "play-settings|1760|$route
1440 click ObjectiveOk
1500 click PauseButton
1640 click AdCloseButton
1720 click SettingsButton"
  "play-keys|1800|$route
1440 click ObjectiveOk
1500 click PauseButton
1640 click AdCloseButton
1720 click SettingsButton
1760 click DrivingKeysButton"
)

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
pids=()
for size in 960x540 1280x720 1280x800 1920x1080; do
  for entry in "${screens[@]}"; do
    name="${entry%%|*}"
    rest="${entry#*|}"
    frames="${rest%%|*}"
    script="${rest#*|}"
    dir="$work/$name-$size"
    mkdir -p "$dir/data"
    printf '%s\n' "$script" > "$dir/input.txt"
    dotnet "$game" --data-dir "$dir/data" --ads on --windowed --size "$size" --frames "$frames" --fixed-dt 0.0166667 \
      --input-script "$dir/input.txt" --screenshot "$out/$name-$size.png" >"$dir/out.txt" 2>&1 &
    pids+=($!)
  done
  for pid in "${pids[@]}"; do
    wait "$pid" || echo "a run failed: see its log" >&2
  done
  pids=()
done
ls "$out"

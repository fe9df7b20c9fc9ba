#!/usr/bin/env bash
# Plays the levels in the game's window, by real clicks, drags and crank turns (xdotool), through the window
# tests that play them, and leaves every screenshot they take, each level's win screen among them, in a folder:
# the one given, or ./level-shots. Uses $DISPLAY, or starts Xvfb on $PLAY_DISPLAY (default :97).
# Exits non-zero when a level is not won as its test expects, or when the window tests could not run at all.
set -euo pipefail
cd "$(dirname "$0")/.."

shots=$(realpath -m "${1:-level-shots}")
log=$(mktemp /tmp/gearpath-levels-XXXXXX.txt)

# Each window test that plays levels, with what it plays.
tests=(
  "TutorialWindowTests:the tutorial"
  "FirstLevelsWindowTests:levels 1 to 5, one after another"
  "LightBridgeWindowTests:level 8"
  "ClockworkWindowTests:level 13"
  "SlidingBlocksWindowTests:level 16"
  "EscapeWindowTests:level 21"
  "CarouselWindowTests:level 22"
)
not_played="6, 7, 9, 10, 11, 12, 14, 15, 17, 18, 19 and 20"

xvfb=""
cleanup() {
  if [ -n "$xvfb" ]; then
    kill "$xvfb" 2>/dev/null || true
  fi
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  display=${PLAY_DISPLAY:-:97}
  Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY="$display"
  for _ in $(seq 1 50); do
    [ -e "/tmp/.X11-unix/X${display#:}" ] && break
    sleep 0.1
  done
fi
command -v xdotool >/dev/null 2>&1 || { echo "levels: xdotool is needed to click in the window (apt-get install xdotool)"; exit 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build tests/Gearpath.Desktop.Tests -v quiet -nologo

filter=""
for entry in "${tests[@]}"; do
  filter+="${filter:+|}FullyQualifiedName~${entry%%:*}"
done
mkdir -p "$shots"
echo "levels: playing in the window on DISPLAY=$DISPLAY; screenshots go to $shots"
status=0
GEARPATH_WINDOW_SHOTS="$shots" dotnet test tests/Gearpath.Desktop.Tests --no-build --nologo --filter "$filter" >"$log" 2>&1 || status=$?
summary=$(grep -E '^(Passed|Failed|Skipped)!' "$log" | tail -n 1 || true)
# Skipped window tests played nothing.
if [ "$status" -ne 0 ] || ! grep -Eq 'Skipped: +0,' <<<"$summary"; then
  tail -n 60 "$log"
  echo "levels: FAILED (full output in $log)"
  exit 1
fi

for entry in "${tests[@]}"; do
  echo "levels: played ${entry#*:} (${entry%%:*})"
done
echo "levels: not played in the window yet (no window plan): levels $not_played"
echo "levels: $(find "$shots" -name '*.png' | wc -l) screenshots in $shots; the win screens:"
find "$shots" -name '*win*.png' | sort

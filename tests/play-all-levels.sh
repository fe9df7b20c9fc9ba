#!/usr/bin/env bash
# Plays the levels in the game's window, by real clicks, drags and crank turns (xdotool), through the window
# tests that play them, and leaves every screenshot they take in a folder (the one given, or ./level-shots):
# each scene's win screen is SCENE-win.png. Then it names the scenes of the scene list it did not play.
# Uses $DISPLAY, or starts Xvfb on $PLAY_DISPLAY (default :97). Exits non-zero when a level is not won as its
# test expects, or when the window tests could not run at all.
set -euo pipefail
cd "$(dirname "$0")/.."

shots=$(realpath -m "${1:-level-shots}")
log=$(mktemp /tmp/gearpath-levels-XXXXXX.txt)

# The window tests that play levels: by window plans of their own, or by the input of the headless solutions.
tests=(TutorialWindowTests FirstLevelsWindowTests LightBridgeWindowTests ClockworkWindowTests SlidingBlocksWindowTests
  EscapeWindowTests CarouselWindowTests RecordedLevelsWindowTests)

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
for test in "${tests[@]}"; do
  filter+="${filter:+|}FullyQualifiedName~$test"
done
rm -f "$shots"/*-win.png
mkdir -p "$shots"
echo "levels: playing in the window on DISPLAY=$DISPLAY; screenshots go to $shots"
status=0
GEARPATH_PLAY_ALL_LEVELS=1 GEARPATH_WINDOW_SHOTS="$shots" dotnet test tests/Gearpath.Desktop.Tests --no-build --nologo --filter "$filter" >"$log" 2>&1 || status=$?
summary=$(grep -E '^(Passed|Failed|Skipped)!' "$log" | tail -n 1 || true)
# Skipped window tests played nothing.
if [ "$status" -ne 0 ] || ! grep -Eq 'Skipped: +0,' <<<"$summary"; then
  tail -n 60 "$log"
  echo "levels: FAILED (full output in $log)"
  exit 1
fi

played=() missing=()
for scene in $(grep -o '"name": *"\(Demo\|Puzzle_[0-9]*\)"' content/scenes/scenes.json | cut -d'"' -f4); do
  if [ -e "$shots/$scene-win.png" ]; then played+=("$scene"); else missing+=("$scene"); fi
done
echo "levels: won in the window: ${played[*]}"
echo "levels: $(find "$shots" -name '*.png' | wc -l) screenshots in $shots, each win screen as SCENE-win.png"
if [ "${#missing[@]}" -gt 0 ]; then
  echo "levels: not played in the window (no window plan or recorded solution): ${missing[*]}"
fi

#!/usr/bin/env bash
# Plays the game in its window under random clicks and reports how its resident memory grows after the
# first minute; fails when it grows by the limit or more.
#
#   tests/window-memory.sh [MINUTES] [LIMIT_MB]      (defaults: 20 minutes, 5 MB)
#
# Needs an X display (DISPLAY) and xdotool. Builds the program in Release first. GEARPATH_MEMORY_SEED picks
# the random clicks (default 1), the same each run; GEARPATH_MEMORY_LOG keeps the program's output.
# Without a sound card the game runs silent; to measure it with sound, point ALSA at its null output first:
#   printf 'pcm.!default { type null }\n' >/tmp/null-alsa.conf
#   ALSA_CONFIG_PATH=/tmp/null-alsa.conf PULSE_SERVER=unix:/nonexistent tests/window-memory.sh
set -euo pipefail
cd "$(dirname "$0")/.."

minutes=${1:-20}
limit_mb=${2:-5}
seed=${GEARPATH_MEMORY_SEED:-1}
width=960
height=540

if [ -z "${DISPLAY:-}" ]; then
  echo "window-memory: DISPLAY is not set; start Xvfb and point DISPLAY at it" >&2
  exit 2
fi
command -v xdotool >/dev/null || { echo "window-memory: xdotool is not installed" >&2; exit 2; }

dotnet build src/Gearpath.Desktop -c Release -v quiet -nologo >/dev/null
program=src/Gearpath.Desktop/bin/Release/net10.0/Gearpath.Desktop.dll

work=$(mktemp -d)
log=${GEARPATH_MEMORY_LOG:-$work/program.log}
pid=""
cleanup() {
  [ -n "$pid" ] && kill "$pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# A player past the tutorial, so the clicks roam the shipped levels.
echo '{"Demo_Set": 123}' >"$work/prefs.json"
dotnet "$program" --prefs "$work/prefs.json" >"$log" 2>&1 &
pid=$!

window=""
# --all: xdotool matches any one condition by default, and another Gearpath window on the display is not ours.
for _ in $(seq 1 300); do
  window=$(xdotool search --all --pid "$pid" --name '^Gearpath$' 2>/dev/null | head -n 1 || true)
  [ -n "$window" ] && break
  kill -0 "$pid" 2>/dev/null || { echo "window-memory: the program ended before its window opened:" >&2; cat "$log" >&2; exit 1; }
  sleep 0.1
done
[ -n "$window" ] || { echo "window-memory: no game window after 30 s" >&2; exit 1; }

rss_kb() { awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status"; }

RANDOM=$seed
start=$SECONDS
baseline=""
next_sample=0
echo "minute  rss_mb"
while [ $((SECONDS - start)) -lt $((minutes * 60)) ]; do
  kill -0 "$pid" 2>/dev/null || { echo "window-memory: the program ended early:" >&2; tail -n 20 "$log" >&2; exit 1; }
  elapsed=$((SECONDS - start))
  if [ "$elapsed" -ge "$next_sample" ]; then
    rss=$(rss_kb)
    awk -v t="$elapsed" -v r="$rss" 'BEGIN { printf "%6.1f  %6.1f\n", t / 60, r / 1024 }'
    if [ -z "$baseline" ] && [ "$elapsed" -ge 60 ]; then
      baseline=$rss
    fi
    next_sample=$((next_sample + 30))
  fi
  # Mostly quick clicks, some held drags, anywhere in the window; every tenth on the ad close button's
  # corner, so that ads do not hold the game for long.
  x=$((RANDOM % width))
  y=$((RANDOM % height))
  if [ $((RANDOM % 10)) -eq 0 ]; then
    x=$((width - 40))
    y=40
  fi
  xdotool mousemove --window "$window" "$x" "$y"
  if [ $((RANDOM % 4)) -eq 0 ]; then
    xdotool mousedown 1
    xdotool mousemove --window "$window" $(((x + RANDOM % 200) % width)) $(((y + RANDOM % 200) % height))
    sleep 0.2
    xdotool mouseup 1
  else
    xdotool click 1
  fi
  sleep 0.1
done

final=$(rss_kb)
baseline=${baseline:-$final}
growth_kb=$((final - baseline))
awk -v b="$baseline" -v f="$final" -v g="$growth_kb" -v m="$minutes" \
  'BEGIN { printf "window-memory: %d min of random clicks: %.1f MB after the first minute, %.1f MB at the end, growth %.1f MB\n", m, b / 1024, f / 1024, g / 1024 }'
if [ "$growth_kb" -ge $((limit_mb * 1024)) ]; then
  echo "window-memory: grew by ${limit_mb} MB or more" >&2
  exit 1
fi

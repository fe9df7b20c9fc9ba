#!/usr/bin/env bash
# Plays the game in its window under random clicks and reports how its resident memory grows after the
# first minute; fails when it grows by the limit or more. Every 10 s it prints the resident memory beside the
# program's own figures (the managed heap's live and committed megabytes, the scenes seen so far), so managed
# growth can be told from native growth.
#
#   tests/window-memory.sh [MINUTES] [LIMIT_MB]      (defaults: 20 minutes, 5 MB)
#
# Needs an X display (DISPLAY) and xdotool. Builds the program in Release first. GEARPATH_MEMORY_SEED picks
# the random clicks (default 1), the same each run; GEARPATH_MEMORY_LOG keeps the program's output.
# The program first shows every scene for GEARPATH_MEMORY_VISIT_FRAMES frames (default 60, about 30 s in all;
# 0 skips it), so the one-off cost of each scene's first visit (its code compiled, its assets loaded) falls in
# the first minute and not at whatever time the random clicks happen to reach it; the baseline is the first
# sample after one minute that is also 30 s or more after that visit ended, once the run has settled.
# Without a sound card the game runs silent; to measure it with sound, point ALSA at its null output first:
#   printf 'pcm.!default { type null }\n' >/tmp/null-alsa.conf
#   ALSA_CONFIG_PATH=/tmp/null-alsa.conf PULSE_SERVER=unix:/nonexistent tests/window-memory.sh
set -euo pipefail
cd "$(dirname "$0")/.."

minutes=${1:-20}
limit_mb=${2:-5}
seed=${GEARPATH_MEMORY_SEED:-1}
visit_frames=${GEARPATH_MEMORY_VISIT_FRAMES:-60}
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
visit=()
[ "$visit_frames" -gt 0 ] && visit=(--visit-scenes "$visit_frames")
dotnet "$program" --prefs "$work/prefs.json" --log-memory 10 "${visit[@]}" >"$log" 2>&1 &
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
# A second game window on the display would take some of the clicks and play levels of its own.
others=$(xdotool search --name '^Gearpath$' 2>/dev/null | grep -vx "$window" || true)
if [ -n "$others" ]; then
  echo "window-memory: another Gearpath window is open on $DISPLAY; the measurement needs the display alone" >&2
  exit 2
fi

rss_kb() { awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status"; }
# "live committed scenes" from the program's latest memory line.
managed() {
  grep 'Gearpath: memory at ' "$log" | tail -n 1 |
    sed -E 's/.*managed ([0-9.]+) MB live, ([0-9.]+) MB committed.*; ([0-9]+) scenes seen.*/\1 \2 \3/'
}

# Buttons that leave the game (window pixels at 960x540, with a margin): the exit dialog's Yes would quit it and
# end the run; the menu's Privacy opens a web page in front of it.
leaves_game() {
  { [ "$1" -ge 300 ] && [ "$1" -le 480 ] && [ "$2" -ge 314 ] && [ "$2" -le 398 ]; } ||
    { [ "$1" -ge 10 ] && [ "$1" -le 190 ] && [ "$2" -ge 458 ] && [ "$2" -le 530 ]; }
}

RANDOM=$seed
start=$SECONDS
baseline=""
start_rss=""
visited_at=""
next_sample=0
echo "minute  rss_mb  managed_live_mb  managed_committed_mb  scenes_seen"
while [ $((SECONDS - start)) -lt $((minutes * 60)) ]; do
  kill -0 "$pid" 2>/dev/null || { echo "window-memory: the program ended early:" >&2; tail -n 20 "$log" >&2; exit 1; }
  elapsed=$((SECONDS - start))
  if [ "$elapsed" -ge "$next_sample" ]; then
    rss=$(rss_kb)
    read -r live committed scenes <<<"$(managed)" || true
    awk -v t="$elapsed" -v r="$rss" -v l="${live:--}" -v c="${committed:--}" -v s="${scenes:--}" \
      'BEGIN { printf "%6.1f  %6.1f  %15s  %20s  %11s\n", t / 60, r / 1024, l, c, s }'
    start_rss=${start_rss:-$rss}
    if [ -z "$visited_at" ] && { [ "$visit_frames" -eq 0 ] || grep -q 'Gearpath: visited all ' "$log"; }; then
      visited_at=$elapsed
    fi
    if [ -z "$baseline" ] && [ -n "$visited_at" ] && [ "$elapsed" -ge 60 ] && [ $((elapsed - visited_at)) -ge 30 ]; then
      echo "        (baseline)"
      baseline=$rss
      baseline_live=${live:-0}
    fi
    next_sample=$((next_sample + 10))
  fi
  # Mostly quick clicks, some held drags, anywhere in the window but on the buttons that leave the game; every
  # tenth on the ad close button's corner, so that ads do not hold the game for long.
  x=$((RANDOM % width))
  y=$((RANDOM % height))
  if [ $((RANDOM % 10)) -eq 0 ]; then
    x=$((width - 40))
    y=40
  fi
  leaves_game "$x" "$y" && continue
  to_x=$(((x + RANDOM % 200) % width))
  to_y=$(((y + RANDOM % 200) % height))
  xdotool mousemove --window "$window" "$x" "$y"
  if [ $((RANDOM % 4)) -eq 0 ] && ! leaves_game "$to_x" "$to_y"; then
    xdotool mousedown 1
    xdotool mousemove --window "$window" "$to_x" "$to_y"
    sleep 0.2
    xdotool mouseup 1
  else
    xdotool click 1
  fi
  sleep 0.1
done

final=$(rss_kb)
read -r live committed scenes <<<"$(managed)" || true
baseline=${baseline:-$final}
baseline_live=${baseline_live:-${live:-0}}
growth_kb=$((final - baseline))
awk -v s0="$start_rss" -v b="$baseline" -v f="$final" -v g="$growth_kb" -v m="$minutes" -v bl="$baseline_live" -v fl="${live:-0}" -v n="${scenes:-0}" \
  'BEGIN { printf "window-memory: %d min of random clicks, %d scenes seen: resident %.1f MB at the start, %.1f MB at the baseline, %.1f MB at the end, growth %.1f MB (managed live %.1f MB at the baseline, %.1f MB at the end)\n", m, n, s0 / 1024, b / 1024, f / 1024, g / 1024, bl, fl }'
if [ "$growth_kb" -ge $((limit_mb * 1024)) ]; then
  echo "window-memory: grew by ${limit_mb} MB or more" >&2
  exit 1
fi

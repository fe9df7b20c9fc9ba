#!/usr/bin/env bash
# Runs the desktop (window) tests RUNS times in a row (default 10) while another process keeps every core busy,
# and stops at the first failing run. Uses $DISPLAY, or starts Xvfb on $STRESS_DISPLAY (default :98).
# The load is stress-ng (installed with apt-get when missing), or busy shell loops where it cannot be installed.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-10}
cores=$(nproc)
results=$(mktemp -d /tmp/gearpath-stress-XXXXXX)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
}
trap cleanup EXIT

if ! command -v stress-ng >/dev/null 2>&1; then
  echo "stress: installing stress-ng"
  export DEBIAN_FRONTEND=noninteractive
  { apt-get update -qq && apt-get install -y -qq --no-install-recommends stress-ng; } >/dev/null 2>&1 \
    || echo "stress: could not install stress-ng; busy shell loops make the load instead"
fi

if [ -z "${DISPLAY:-}" ]; then
  display=${STRESS_DISPLAY:-:98}
  Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >"$results/xvfb.log" 2>&1 &
  pids+=($!)
  export DISPLAY="$display"
  for _ in $(seq 1 50); do
    [ -e "/tmp/.X11-unix/X${display#:}" ] && break
    sleep 0.1
  done
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build tests/Gearpath.Desktop.Tests -v quiet -nologo

if command -v stress-ng >/dev/null 2>&1; then
  stress-ng --cpu "$cores" --quiet &
  pids+=($!)
else
  for _ in $(seq 1 "$cores"); do
    bash -c 'while :; do :; done' &
    pids+=($!)
  done
fi
echo "stress: $cores cores kept busy; DISPLAY=$DISPLAY"

for run in $(seq 1 "$runs"); do
  started=$SECONDS
  output="$results/run-$run.txt"
  status=0
  dotnet test tests/Gearpath.Desktop.Tests --no-build --nologo >"$output" 2>&1 || status=$?
  summary=$(grep -E '^(Passed|Failed|Skipped)!' "$output" | tail -n 1 || true)
  # A run whose window tests were skipped proves nothing.
  if [ "$status" -ne 0 ] || ! grep -Eq 'Skipped: +0,' <<<"$summary"; then
    tail -n 60 "$output"
    echo "stress: run $run of $runs FAILED after $((SECONDS - started)) s (full output in $output)"
    exit 1
  fi
  echo "stress: run $run of $runs passed in $((SECONDS - started)) s: $summary"
done
echo "stress: $runs runs in a row passed under load"

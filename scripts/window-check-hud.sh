#!/usr/bin/env bash
# Runs the sample in a real window under Xvfb, drives its HUD with xdotool (clicks the wave button, drags the
# movement stick) and checks in the log that each reached the scripts. Exits 0 when both did.
set -euo pipefail
cd "$(dirname "$0")/.."

if [[ -z ${DISPLAY:-} ]]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

work=$(mktemp -d)
log=$work/run.log
game=
cleanup() {
  if [[ -n $game ]]; then
    kill "$game" 2>/dev/null || true
    wait "$game" 2>/dev/null || true
  fi
  rm -rf "$work"
}
trap cleanup EXIT

# Waits up to SECONDS for the log to hold TEXT.
wait_for() {
  local text=$1 seconds=$2
  for (( i = 0; i < seconds * 10; i++ )); do
    grep -qF -- "$text" "$log" && return 0
    sleep 0.1
  done
  echo "window-check: \"$text\" did not reach the log in ${seconds} s" >&2
  tail -n 40 "$log" >&2
  return 1
}

./run.sh --dev --size 1280x720 --data "$work/data" >"$log" 2>&1 &
game=$!
wait_for "hud: controls ready" 180
window=$(xdotool search --sync --onlyvisible --name "Corvane" | head -n 1)
move() { xdotool mousemove --window "$window" "$1" "$2"; sleep 0.1; }

# The wave button: 150 by 64 pixels, 48 in from the lower right corner of the 1280 by 720 window.
move 1157 640
xdotool mousedown 1; sleep 0.2; xdotool mouseup 1
wait_for "hud: wave button clicked" 10

# The stick: its centre 148 pixels in from the lower left corner; dragged up and to the right past its radius.
move 148 572
xdotool mousedown 1; sleep 0.2
for step in 1 2 3 4 5; do
  move $(( 148 + step * 20 )) $(( 572 - step * 20 ))
done
sleep 0.5
xdotool mouseup 1
wait_for "hud: stick begin 0,0" 10
wait_for "hud: stick end 42,42" 10
echo "window-check: the click and the stick both reached Lua"

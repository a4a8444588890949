#!/usr/bin/env bash
# Runs the sample in a real window under Xvfb, drives its HUD with xdotool (clicks the wave button, drags the
# movement stick, flips the sound toggle, drags the volume slider, scrolls the notes, makes the role leap, strike and
# throw a bolt) and checks in the log that each reached the scripts, the click's sound too. Exits 0 when all did.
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

# The wave button: 150 by 64 pixels, 48 in from the right and 120 up from the bottom of the 1280 by 720 window.
move 1157 568
xdotool mousedown 1; sleep 0.2; xdotool mouseup 1
wait_for "hud: wave button clicked" 10
wait_for "hud: click sound sounds/chime.wav" 10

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

# The sound toggle (40 pixels square, its centre 68 in from the right and 220 up), switched off by a click.
move 1212 500
xdotool click 1
wait_for "hud: sound false" 10

# The volume slider (176 by 24, from 104 to 280 in from the right, 208 up), dragged from a quarter to near its end.
move 1040 500
xdotool mousedown 1; sleep 0.2
for step in 1 2 3 4 5 6; do
  move $(( 1040 + step * 20 )) 500
done
sleep 0.3
xdotool mouseup 1
wait_for "hud: volume 0.9" 10

# The notes page above them, scrolled by the wheel.
move 1116 416
xdotool click 5; sleep 0.2; xdotool click 5
wait_for "hud: notes scrolled" 10

# Space makes the role leap: it rises and lands again on the ground.
xdotool key --window "$window" space
wait_for "leap: up" 10
wait_for "leap: landed" 10

# J swings the sword, and K throws a bolt.
xdotool key --window "$window" j
wait_for "role: strike" 10
xdotool key --window "$window" k
wait_for "role: bolt" 10
echo "window-check: the click, the stick, the toggle, the slider, the scroll, the leap, the strike and the bolt all reached Lua"

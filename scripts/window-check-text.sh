#!/usr/bin/env bash
# Runs the sample in a real X window on a virtual display and, with xdotool, presses the HUD's action button, types a
# name into its name field, picks from its weather drop-down and presses the camp panel's rest button; then checks the
# log for what reached Lua. Exit 0 when all four arrived.
#   scripts/window-check-text.sh          (starts its own virtual display)
set -euo pipefail
cd "$(dirname "$0")/.."

if [[ -z "${UI_CHECK_DISPLAY_READY:-}" ]]; then
  export UI_CHECK_DISPLAY_READY=1
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

work=$(mktemp -d)
log=$work/run.log
game=""
finish() {
  if [[ -n "$game" ]]; then
    kill -- "-$game" 2>/dev/null || true
    wait "$game" 2>/dev/null || true
  fi
  rm -rf "$work"
}
trap finish EXIT

# A development build, so that the scripts' messages reach the log. Build and pack first, so that the time-outs
# below measure the game and not the compiler.
./run.sh --headless --frames 1 --data "$work/data" >/dev/null

setsid ./run.sh --dev --size 1280x720 --data "$work/data" >"$log" 2>&1 &
game=$!

wait_for() {
  local pattern=$1 seconds=$2
  for ((i = 0; i < seconds * 10; i++)); do
    grep -q -- "$pattern" "$log" && return 0
    sleep 0.1
  done
  echo "window-check-text: no \"$pattern\" in the log after ${seconds}s" >&2
  cat "$log" >&2
  return 1
}

wait_for "game root awake" 60
window=$(xdotool search --sync --onlyvisible --name "Corvane Sample" | head -n 1)
sleep 1

# The action button lies in the status panel at the top left; the name field at the bottom centre (1280x720).
xdotool mousemove --window "$window" 228 84 click 1
wait_for "hud: set off pressed 1" 10

# Typing goes to the window's focused field; on a loaded machine a first key can be lost before the field has the
# focus, so a try that did not arrive whole is typed again over the whole field.
typed=no
for attempt in 1 2 3; do
  xdotool mousemove --window "$window" 640 668 click 1
  sleep 1
  xdotool windowfocus --sync "$window" 2>/dev/null || true
  xdotool key --window "$window" ctrl+a
  xdotool type --window "$window" --delay 100 "Mei Lin"
  xdotool key --window "$window" Return
  for ((i = 0; i < 50; i++)); do
    grep -q -- "hud: name entered: Mei Lin" "$log" && typed=yes && break
    sleep 0.1
  done
  [[ $typed == yes ]] && break
done
wait_for "hud: name entered: Mei Lin" 1

# The drop-down at the bottom right opens its list upwards, three options from the top down; the third is picked.
xdotool mousemove --window "$window" 1146 668 click 1
sleep 0.5
xdotool mousemove --window "$window" 1146 620 click 1
wait_for "hud: weather 2" 10

# The camp panel at the top right raises its "rest" event from its button through the panel's event table.
wait_for "hud: camp ready" 10
xdotool mousemove --window "$window" 1184 140 click 1
wait_for "hud: camp rest" 10

echo "window-check-text: the clicks, the typed name and the picked option reached Lua"

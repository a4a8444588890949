#!/usr/bin/env bash
# Runs a scene that carries the diagnostics bench (scripts/window-check-bench, set as the sample's boot scene sets it)
# in a real window under Xvfb and drives it with xdotool. In a development run the frame rate is docked top left in
# the colour of its rate, fine, warning or critical as a fixed frame step sets it, and the memory top right in the fine
# colour; three clicks less than half a second apart in the hot spot at the top right open the bench, two do not, and
# clicks 0.6 s apart never do; its close button closes it at the first click. On a 1600 by 600 window, whose scale
# differs across and down, the tabs, a toggle and a slider take their clicks where they are drawn. Without --dev there
# is no bench: no dock, and neither the hot key nor the hot spot opens anything. What only the screen shows is read
# from its pixels (scripts/screen-probe.py). Exits 0 when all held and no run logged an error.
set -euo pipefail
cd "$(dirname "$0")/.."
check=window-check-bench
own_games=yes
screen=1600x720
source scripts/window-check.sh

# The three colours of the docks' figures, and the bench's title bar (grey 0.215).
fine=(71 255 110)
warning=(255 173 28)
critical=(255 71 71)
title_grey=(55 55 55)

# The window's place on the display, which centres it: the probes read the display, the clicks are the window's.
left=0 top=0
# Counts the pixels near a colour in a rectangle of the window: count X Y W H R G B.
count() {
  python3 scripts/screen-probe.py $(( $1 + left )) $(( $2 + top )) "$3" "$4" "$5" "$6" "$7"
}
# Counts the pixels near any of the three dock colours in a rectangle of the window: dock_pixels X Y W H.
dock_pixels() {
  echo $(( $(count "$@" "${fine[@]}") + $(count "$@" "${warning[@]}") + $(count "$@" "${critical[@]}") ))
}
# Waits for a rectangle of the window to hold at least N pixels near a colour, or fewer than N:
# probe_until at-least|below X Y W H R G B N SECONDS
probe_until() {
  local way=$1 x=$2 y=$3 w=$4 h=$5 r=$6 g=$7 b=$8 n=$9 seconds=${10}
  python3 scripts/screen-probe.py $(( x + left )) $(( y + top )) "$w" "$h" "$r" "$g" "$b" "--until-$way" "$n" \
    --seconds "$seconds" >/dev/null
}

# The scene's backdrop, as the window shows it.
backdrop=(26 26 102)

# Starts the bench scene in a window of SIZE with further options of the run, and waits for its first frames: in a
# development run for the start script's word, otherwise (where the scripts' messages are not logged) for the
# backdrop to fill the window's middle.
runs=0
start() {
  local size=$1
  shift
  runs=$(( runs + 1 ))
  log=$work/run-$runs.log
  setsid ./run.sh --content scripts/window-check-bench --size "$size" --data "$work/data-$runs" "$@" >"$log" 2>&1 &
  game=$!
  [[ " $* " == *" --dev "* ]] && wait_for "bench check: running" 180
  window=$(xdotool search --sync --onlyvisible --name "Diagnostics Bench Check" | head -n 1)
  eval "$(xdotool getwindowgeometry --shell "$window")"
  left=$X top=$Y
  probe_until at-least 500 250 200 100 "${backdrop[@]}" 19000 180 || fail "run $runs never drew its backdrop"
  sleep 1
}

# Ends the running game, after a look at its log for errors.
stop() {
  local found
  found=$(errors)
  [[ -z $found ]] || fail "run $runs logged errors:"$'\n'"$found"
  kill -- "-$game" 2>/dev/null || true
  wait "$game" 2>/dev/null || true
  game=
}

# Clicks at a point of the window COUNT times, PAUSE seconds from one release to the next press.
clicks() {
  local x=$1 y=$2 times=$3 pause=$4
  move "$x" "$y"
  for (( i = 0; i < times; i++ )); do
    (( i == 0 )) || sleep "$pause"
    xdotool mousedown 1
    sleep 0.05
    xdotool mouseup 1
  done
}

# The bench's title bar spans the panel from 50 to 1230 of the 1280 by 768 canvas, 50 down; these look at a strip of
# it on either window.
open_1280() { probe_until at-least 300 52 600 10 "${title_grey[@]}" 3000 "$1"; }
closed_1280() { probe_until below 300 52 600 10 "${title_grey[@]}" 100 "$1"; }

# Build and pack first, so that the time-outs below measure the bench and not the compiler.
./run.sh --content scripts/window-check-bench --headless --frames 1 --data "$work/data-0" >/dev/null

# The docks, 1280 by 720, real time: the rate top left in one of the three colours, the memory top right in the fine
# one, and nothing in the lower corners.
start 1280x720 --dev
rate=$(dock_pixels 0 0 300 32)
(( rate >= 100 )) || fail "the frame rate's dock is not at the top left in any of its colours ($rate pixels)"
probe_until at-least 980 0 300 32 "${fine[@]}" 100 5 \
  || fail "the memory dock is not at the top right in the fine colour"
for x in 0 980; do
  (( $(dock_pixels "$x" 680 300 40) < 10 )) || fail "a dock text shows in the lower corner at $x,680"
done

# The hot spot: (0.9, 0, 0.1, 0.05) of the longer side is 1152 to 1280 across and 0 to 64 down. Two quick clicks and
# three slow ones open nothing; three quick ones open the bench (tried again only if it stayed shut, since a loaded
# machine may hold a frame long enough to let two clicks fall into it).
spot=(1230 40)
closed_1280 1 || fail "the bench was open before anything opened it"
clicks "${spot[@]}" 2 0.15
sleep 0.8
closed_1280 1 || fail "two quick clicks on the hot spot opened the bench"
clicks "${spot[@]}" 3 0.55
sleep 0.8
closed_1280 1 || fail "three clicks 0.6 s apart on the hot spot opened the bench"
opened=no
for attempt in 1 2 3; do
  clicks "${spot[@]}" 3 0.15
  open_1280 3 && opened=yes && break
  sleep 0.6
done
[[ $opened == yes ]] || fail "three quick clicks on the hot spot never opened the bench"

# Its close button, the 22 by 22 cross at the right end of the title row, closes it at one click, taken more than half
# a second after the last click on the hot spot so that it could not join their run.
move 1214 66
sleep 0.6
clicks 1214 66 1 0
closed_1280 5 || fail "the close button did not close the bench"
sleep 1
closed_1280 1 || fail "the bench opened again after its close button"
stop

# The fixed frame steps set the rate: 1/40 s is a warning, 1/10 s critical; the first sample ends after a second of
# game time.
rate_colour() {
  local seconds=$1 name=$2
  local -n shade=$2
  start 1280x720 --dev --fixed-step "$seconds"
  probe_until at-least 0 0 300 32 "${shade[@]}" 100 20 \
    || fail "at a frame step of $seconds s the rate's dock is not in the $name colour"
  (( $(count 0 0 300 32 "${fine[@]}") < 10 )) \
    || fail "at a frame step of $seconds s the rate's dock shows the fine colour"
  stop
}
rate_colour 0.025 warning
rate_colour 0.1 critical

# 1600 by 600, at 60 frames a second: the canvas is 1.25 window pixels across a unit and 0.78125 down. F12 opens the
# bench; its title bar lies 39 to 66 down.
start 1600x600 --dev --fixed-step 0.0166667
probe_until at-least 0 0 300 32 "${fine[@]}" 100 20 || fail "at 60 frames a second the rate's dock is not fine"
open_1600() { probe_until at-least 375 42 750 8 "${title_grey[@]}" 3000 "$1"; }
press_bench() {
  for attempt in 1 2 3; do
    xdotool windowfocus --sync "$window" 2>/dev/null || true
    xdotool key --window "$window" F12
    open_1600 5 && return 0
  done
  fail "F12 never opened the bench"
}
press_bench

# The tab bar is 112 units down: "FPS", the second of four, is centred 492 units across. Selected, it shows the
# on-state's grey 0.44 (112).
tab_grey=(112 112 112)
probe_until below 540 84 150 6 "${tab_grey[@]}" 100 1 || fail "the FPS tab was lit before it was chosen"
click 615 88
probe_until at-least 540 84 150 6 "${tab_grey[@]}" 500 5 || fail "a click on the drawn FPS tab did not choose it"

# The FPS tab's dock section: "OFF" of "Dock FPS Min Max" (374, 605 units) takes the dock's second line away.
probe_until at-least 0 19 150 11 "${fine[@]}" 50 5 || fail "the rate's dock had no second line"
click 467 473
probe_until below 0 19 150 11 "${fine[@]}" 5 5 \
  || fail "a click on the drawn \"OFF\" of \"Dock FPS Min Max\" did not take effect"

# "Dock Font Size" runs from 5 to 25 along a slider 540 units down: a click near its right end makes the dock's text
# about twice as large, so that it reaches past 260 pixels across.
(( $(count 260 0 240 40 "${fine[@]}") < 10 )) || fail "the rate's dock was wider than its font size gives"
click 1410 423
probe_until at-least 260 0 240 40 "${fine[@]}" 50 5 \
  || fail "a click on the drawn \"Dock Font Size\" slider did not enlarge the dock"

# The close button at 1214 by 69 units closes the bench at the first click.
click 1518 54
probe_until below 375 42 750 8 "${title_grey[@]}" 100 5 \
  || fail "the close button did not close the bench on 1600 by 600"
stop

# Without --dev the bench removes itself: no dock, and neither F12 nor three quick clicks on the hot spot open it.
start 1280x720
sleep 2
(( $(dock_pixels 0 0 1280 40) < 10 )) || fail "a dock shows in a run without --dev"
xdotool windowfocus --sync "$window" 2>/dev/null || true
xdotool key --window "$window" F12
clicks "${spot[@]}" 3 0.15
sleep 1
closed_1280 1 || fail "the bench opened in a run without --dev"
stop

passed "the docks sat in their corners coloured by the rate; three quick clicks on the hot spot opened the bench and" \
  "two or slow ones did not; on 1600 by 600 its tab, toggle, slider and close button hit where drawn; and without" \
  "--dev there was none"

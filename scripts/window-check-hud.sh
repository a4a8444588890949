#!/usr/bin/env bash
# Runs the sample in a real window under Xvfb and drives its HUD with xdotool: drags the movement stick, presses a
# skill button, opens the bag with B, scrolls it with the wheel, picks an item, drags it onto the next one, closes the
# bag with its button and opens it with the chiming button at the top, opens and closes the role panel with C, makes
# the role leap with Space, strike with J and throw a bolt with K, shows the frame-rate overlay with F3 and hides it,
# and clicks the minimap, which walks the role there.
# Each step is checked in the log; exits 0 when all arrived.
set -euo pipefail
cd "$(dirname "$0")/.."
check=window-check-hud
source scripts/window-check.sh

# The HUD's canvas shows 1334 by 768 units in the 1280 by 720 window, so a unit is 0.9375 pixels; the points below
# are the canvas's, scaled so from the corner or the middle that each part keeps to.

# The stick: its centre 140 units (131 pixels) in from the lower left corner; dragged up and to the right past its
# radius.
move 131 589
xdotool mousedown 1; sleep 0.2
for step in 1 2 3 4 5; do
  move $(( 131 + step * 20 )) $(( 589 - step * 20 ))
done
sleep 0.5
xdotool mouseup 1
wait_for "hud: stick begin 0,0" 10
wait_for "hud: move 0.7,0.7" 10
wait_for "hud: stick end 42,42" 10

# The sword, the largest skill button, 96 units across in the middle of the skills' arc: 150 units up and to the
# left of the arc's centre, 32 units in from the lower right corner.
click_until 1151 591 "hud: skill strike"

# The bag at the right: B opens it, the wheel over its grid scrolls rows into view, a click names an item, and its
# close button at its top right shuts it.
press_until b "hud: bag open"
move 1081 261
for turn in 1 2 3 4 5 6; do
  xdotool click 5; sleep 0.1
done
wait_for "hud: bag scrolled to item" 10
click_until 1081 261 "hud: bag item"

# The picked item dragged 68 units onto the cell at its left: the two change places.
move 1081 261
xdotool mousedown 1; sleep 0.2
for step in 1 2 3 4; do
  move $(( 1081 - step * 16 )) 261
done
sleep 0.3
xdotool mouseup 1
wait_for "hud: bag swap" 10
click_until 1229 99 "hud: bag closed"

# The bag's button at the top right opens it again, with its chime; B closes it.
click_until 964 39 "hud: click sound sounds/chime.wav"
wait_more "hud: bag open" 1 10 || fail "the bag's button did not open the bag"
press_until b "hud: bag closed"

# The role panel at the left, with the role's look and its radar chart in it; C opens and closes it.
press_until c "hud: role open"
wait_for "hud: role shows Role Look" 20
wait_for "hud: radar" 10
press_until c "hud: role closed"

# Space makes the role leap: it rises and lands again on the ground.
press_until space "leap: up"
wait_for "leap: landed" 10

# J swings the sword, and K throws a bolt.
press_until j "role: strike"
press_until k "role: bolt"

# F3 shows the frame-rate overlay, whose first figures the log quotes once they are written; F3 again hides it.
press_until F3 "hud: fps shown"
wait_for "hud: fps overlay fps:" 10
press_until F3 "hud: fps hidden"

# The minimap at the top left, its picture 160 pixels square about (108, 192): a click below and left of its middle
# is on the path near the start, and the role walks there.
paths=$(seen "role: path of")
click_until 96 214 "hud: minimap to"
wait_more "role: path of" "$paths" 10 || fail "the minimap's click set no path"
passed "the stick, the skill, the bag's scroll, pick and swap, the role panel, the leap, the strike, the bolt, the" \
  "frame-rate overlay and the minimap all reached Lua"

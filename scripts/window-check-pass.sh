#!/usr/bin/env bash
# Runs the sample in a real window under Xvfb and clicks the HUD's two bells under glass with xdotool. A click through
# the first bell's one pane reaches the bell as a submit and then as a click, so it rings exactly twice; the second
# bell lies under two panes, and the lower one's guard stops the click it would hand back to itself, so it never
# rings. The game runs on after both: the bag still opens and shuts with B. Exits 0 when all held and no error was
# logged.
set -euo pipefail
cd "$(dirname "$0")/.."
check=window-check-pass
source scripts/window-check.sh

# The bells on the left below the minimap, 112 canvas units wide, 40 high, side by side from 24 units in and 360 down;
# the canvas shows 1334 by 768 units in the 1280 by 720 window, so a unit is 0.9375 pixels.
one_x=75 two_x=188 bells_y=356

# The first bell: one click, retried only while it brought no ring at all (a click lost before the window was ready).
rings=$(seen "hud: bell one rings")
for attempt in 1 2 3; do
  click "$one_x" "$bells_y"
  wait_more "hud: bell one rings" "$rings" 5 && break
done
(( $(seen "hud: bell one rings") > rings )) || fail "three clicks through one pane never rang the first bell"
wait_more "hud: bell one rings" $(( rings + 1 )) 5 || fail "a click through one pane rang the first bell only once"
sleep 1
rung=$(( $(seen "hud: bell one rings") - rings ))
(( rung == 2 )) || fail "a click through one pane rang the first bell $rung times"

# The second bell: three clicks, and not one ring.
for attempt in 1 2 3; do
  click "$two_x" "$bells_y"
done
sleep 2
(( $(seen "hud: bell two rings") == 0 )) || fail "a click through two panes rang the second bell"
kill -0 "$game" 2>/dev/null || fail "the game ended after the clicks through two panes"

# The game runs on.
press_until b "hud: bag open"
press_until b "hud: bag closed"
passed "a click through one pane rang its bell twice, through two never, and the game ran on"

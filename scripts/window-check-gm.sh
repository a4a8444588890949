#!/usr/bin/env bash
# Runs the sample in a real window under Xvfb and switches the developer tools on from the settings: "Developer"
# restarts the game with them, the overlay's "GM调试" opens the GM window in the middle of the screen, a click inside
# it over the ground sets no path for the role, while one beside it does. Exits 0 when all arrived.
set -euo pipefail
cd "$(dirname "$0")/.."
check=window-check-gm
source scripts/window-check.sh

# The settings' "Developer" sits beside their close button, 94 canvas units right of the middle and 196 above it; a
# canvas unit is 0.9375 pixels.
press_until Escape "hud: settings open"
wait_for "hud: settings built" 20
click_until 728 176 "hud: developer tools"
wait_more "hud: ready" 1 120 || fail "the HUD did not come up again after the developer restart"
sleep 1

# "GM调试" at (600, 30), 60 by 23 GUI pixels; its window is 700 by 400 at (290, 210) on this screen.
click 630 41
sleep 1
paths=$(seen "role: path of")
click 640 330
sleep 2
(( $(seen "role: path of") == paths )) || fail "a click on the GM window reached the ground beneath"
click_until 1100 135 "role: path of"

passed "the developer restart opened the tools, and the GM window kept its clicks from the ground beneath"

#!/usr/bin/env bash
# Runs the sample in a real window under Xvfb and drives the HUD's words with xdotool: opens the chat's field with
# Enter, types a line with an emoji key, sends it with Enter and sees the server's echo; opens the settings with Esc,
# picks the low quality, switches the language to Chinese and back, closes them with Esc, and restarts the game from
# them. Each step is checked in the log, and the run fails if the game logged an error; exits 0 when all arrived.
set -euo pipefail
cd "$(dirname "$0")/.."
check=window-check-text
source scripts/window-check.sh

# The chat's field at the bottom: Enter gives it the focus; a line that did not arrive whole (a key lost before the
# field had the focus) is typed again over the whole field, which a click on it focuses.
line="hello [smile] from the meadow"
press_until Return "hud: chat open"
sent=no
for attempt in 1 2 3; do
  xdotool key --window "$window" ctrl+a
  xdotool type --window "$window" --delay 80 "$line"
  xdotool key --window "$window" Return
  wait_more "hud: chat sent $line" 0 5 && sent=yes && break
  click 450 677
done
[[ $sent == yes ]] || fail "the chat line never arrived whole"
# The line shows in the chat as the check's own stand-in server tells it back, with the name it gave the player.
wait_for "net: connected" 30
echoed() {
  grep -F -- "hud: chat line " "$log" | grep -qF -- ": $line"
}
for (( i = 0; i < 100; i++ )); do
  echoed && break
  sleep 0.1
done
echoed || fail "the server's echo of the sent line never showed in the chat"

# The settings in the middle of the screen, built when first opened, their top 222 canvas units above the middle
# (the canvas is 768 units high in the 720-pixel window, so a unit is 0.9375 pixels): Low in the quality row, then
# Chinese and English in the language row.
press_until Escape "hud: settings open"
wait_for "hud: settings built" 20
click_until 721 253 "quality: Low"
click_until 721 332 "hud: language zh 设置"
click_until 559 332 "hud: language en Settings"
press_until Escape "hud: settings closed"

# Restart, at the bottom of the settings, starts the game again from its boot scene, and the HUD comes up anew.
press_until Escape "hud: settings open"
click_until 640 480 "hud: restart"
wait_more "map: loaded" 1 120 || fail "the map did not load again after the restart"
wait_more "hud: ready" 1 60 || fail "the HUD did not come up again after the restart"
passed "the typed chat line and its echo, the quality, both languages, the restart and the settings' keys all reached Lua"

#!/usr/bin/env bash
# Runs the sample in a real window under Xvfb and drives the developer tools with xdotool: "Developer" in the settings
# restarts the game with them on; the overlay's "GM调试" opens the GM window in the middle of the screen; a command typed
# into its field, blanks and all, leaps the role no more than it walks it, and "发送命令" hands it to the sample, whose
# bag it fills; a button of the window over the ground sends its commands and walks the role nowhere, while a click
# beside the window does; "重新登陆" restarts the game; Ctrl+G hides the overlay and the log icon, a second one within
# the second does nothing, and a later one shows them again. What only the screen shows is read from its pixels
# (scripts/screen-probe.py). Exits 0 when all arrived.
set -euo pipefail
cd "$(dirname "$0")/.."
check=window-check-gm
source scripts/window-check.sh

# The skin's buttons are filled with grey 72 where their labels leave room, unless the pointer is over them.
grey=(72 72 72)
# Waits for a rectangle to hold at least N grey pixels, or fewer than N: probe_until at-least|below X Y W H N SECONDS.
probe_until() {
  local way=$1 x=$2 y=$3 w=$4 h=$5 n=$6 seconds=$7
  python3 scripts/screen-probe.py "$x" "$y" "$w" "$h" "${grey[@]}" "--until-$way" "$n" --seconds "$seconds" >/dev/null
}
# The overlay's "GM调试", 60 by 23 at (600, 30); the log icon's button, 120 by 40 at (10, 31); the GM window's close
# button along its bottom, 680 by 50 at (300, 517).
overlay=(600 30 60 23 400)
icon=(10 31 120 40 1500)
gm_window=(300 517 680 50 15000)
shown() { local -n box=$1; probe_until at-least "${box[@]}" "$2"; }
hidden() { local -n box=$1; probe_until below "${box[@]:0:4}" $(( box[4] / 8 )) "$2"; }
# Somewhere over the ground that no control covers, so that none is lit up under the pointer. Never right after a
# click: a frame reads one pointer position, and a release that it sees there is no release over the button.
park() { move 1000 650; }

# The settings' "Developer" sits beside their close button, 94 canvas units right of the middle and 196 above it; a
# canvas unit is 0.9375 pixels.
press_until Escape "hud: settings open"
wait_for "hud: settings built" 20
click_until 728 176 "hud: developer tools"
wait_more "hud: ready" 1 120 || fail "the HUD did not come up again after the developer restart"
park
shown overlay 60 || fail "the overlay's GM button never showed"
shown icon 30 || fail "the log icon never showed"

# "GM调试": its window is 700 by 400 at (290, 210) on this screen.
for attempt in 1 2 3; do
  click 630 41
  shown gm_window 20 && break
done
shown gm_window 1 || fail "\"GM调试\" never opened the GM window"

# The field, between "重新登陆" and "发送命令" at the top of the window: a command typed in it goes to the field, not
# to the role, so its blanks leap nothing. The field holds the keyboard once its border is lit, grey 150 where it is
# 100 without, and only from then on do keys reach it rather than the game, so a click that it did not take is made
# again before anything is typed; the probe reads the field's right end, which stays put while its left end moves
# with its text. The keys go through the display's own input queue, as the clicks do, so that "发送命令" comes after
# the last of them; a line that did not arrive whole is typed again over an emptied field, a key a frame, since a
# frame sees one press of a key.
focus() { xdotool windowfocus --sync "$window" 2>/dev/null || true; }
field_focused() {
  python3 scripts/screen-probe.py 800 228 80 52 150 150 150 --until-at-least 100 --seconds "$1" >/dev/null
}
command="/gm additem:101 1 0"
leaps=$(seen "leap: up")
sent=no
for attempt in 1 2 3; do
  click 750 255
  focus
  field_focused 10 || continue
  (( attempt == 1 )) || xdotool key --repeat 40 --delay 150 BackSpace
  xdotool type --delay 80 "$command"
  click 930 255
  wait_more "gm: $command" 0 20 && sent=yes && break
done
[[ $sent == yes ]] || fail "the typed command never reached the sample's ExecuteGm whole"
wait_for "bag: 1 of item 101, now" 10
(( $(seen "leap: up") == leaps )) || fail "typing into the GM window's field made the role leap"

# "补满行囊", the second of the sample's command buttons, over the ground: it sends its three commands at once, and its
# click sets no path for the role. The click is the window's in the frame that sends them, so any path it set would
# be in the log by then. A click beside the window, below it at the bottom of the screen, does walk the role: that
# is the ground just before the camera wherever the role stands, while what lies at a point higher up changes as the
# role walks (the click on "GM调试" may have sent it off), and can be sky.
paths=$(seen "role: path of")
click 544 309
wait_for "gm: /gm additem:3 1 0" 30
(( $(seen "role: path of") == paths )) || fail "a click on the GM window reached the ground beneath"
click_until 860 665 "role: path of"

# "重新登陆" sends the sample its restart command; the game comes up again with the window still open.
readies=$(seen "hud: ready")
click_until 455 255 "gm: /cmd restart"
wait_more "hud: ready" "$readies" 120 || fail "the HUD did not come up again after \"重新登陆\""
shown gm_window 30 || fail "the GM window did not stay open over the restart"

# "关闭窗口" closes the window; it lies over the ground before the role's feet, and its click walks the role nowhere.
paths=$(seen "role: path of")
for attempt in 1 2 3; do
  click 640 542
  hidden gm_window 20 && break
done
hidden gm_window 1 || fail "\"关闭窗口\" never closed the GM window"
(( $(seen "role: path of") == paths )) || fail "the click on \"关闭窗口\" reached the ground beneath"

park

# Ctrl+G with the left Control held: the overlay and the icon go; G again at once, within the second of game time
# that the toggle waits, changes nothing; and once that second has passed, Ctrl+G shows both again. Control is let go
# only once the screen has answered, since a frame that sees it come up again sees it not held. A key that the window
# missed is pressed again, but only after the last one showed nothing for a while.
focus
gone=no
for attempt in 1 2 3; do
  xdotool keydown Control_L
  xdotool key g
  if hidden overlay 10; then
    xdotool key g
    xdotool keyup Control_L
    gone=yes
    break
  fi
  xdotool keyup Control_L
done
[[ $gone == yes ]] || fail "Ctrl+G never hid the overlay"
hidden icon 10 || fail "Ctrl+G hid the overlay but not the log icon"
sleep 2
hidden overlay 1 || fail "a second Ctrl+G within the second showed the overlay again"
hidden icon 1 || fail "a second Ctrl+G within the second showed the log icon again"
back=no
for attempt in 1 2 3 4 5; do
  focus
  xdotool keydown Control_L
  xdotool key g
  shown overlay 5 && back=yes
  xdotool keyup Control_L
  [[ $back == yes ]] && break
done
[[ $back == yes ]] || fail "Ctrl+G never showed the overlay again"
shown icon 10 || fail "Ctrl+G showed the overlay again but not the log icon"

passed "the developer restart opened the tools; the GM window took a typed command and its buttons, kept its clicks" \
  "from the ground beneath and restarted the game; and Ctrl+G hid and showed the overlay and icon, once a second"

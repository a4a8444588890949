#!/usr/bin/env bash
# Runs the sample in a real window under Xvfb and drives the memory window with xdotool: the settings' "Memory" shows
# it; "展开" opens its details; "刷新" takes a saving census and "记录" records it; two developer commands typed into
# the chat load the creatures' dissolve texture afresh and reload the map with its bundle; "刷新" and "对比" then write
# "TextureCompare.txt", which lists the old texture as gone and the new one as come, with the script trace of where
# the sample loaded it, and the reloaded bundle in neither list; "保存" writes the snapshot files. While the details
# are open, a click on a bell or on the ground under the window reaches neither; with them shut the bell rings. What
# only the screen shows is read from its pixels (scripts/screen-probe.py). Exits 0 when all held and no error was
# logged.
set -euo pipefail
cd "$(dirname "$0")/.."
check=window-check-memory
source scripts/window-check.sh

data=$work/data
compare=$data/TextureCompare.txt
snapshots=$data/TextureSnapShot

# The skin's buttons are filled with grey 72 where their labels leave room, unless the pointer is over them.
grey=(72 72 72)
probe_until() {
  local way=$1 x=$2 y=$3 w=$4 h=$5 n=$6 seconds=$7
  python3 scripts/screen-probe.py "$x" "$y" "$w" "$h" "${grey[@]}" "--until-$way" "$n" --seconds "$seconds" >/dev/null
}
# A frame reads one pointer position for all it saw, so a click is never followed at once by a move elsewhere: on a
# slow frame the release would count there. The probes look at buttons away from the one just clicked, which the
# pointer leaves lit.

# Waits for a file to exist, up to SECONDS.
wait_file() {
  local pattern=$1 seconds=$2
  for (( i = 0; i < seconds * 10; i++ )); do
    compgen -G "$pattern" >/dev/null && return 0
    sleep 0.1
  done
  return 1
}

# Sends a line through the chat, which a development run takes as a GM command when it begins with "/"; a line that
# did not arrive whole is typed again over the whole field.
command() {
  local line=$1
  press_until Return "hud: chat open"
  for attempt in 1 2 3; do
    xdotool key --window "$window" ctrl+a
    xdotool type --window "$window" --delay 80 "$line"
    xdotool key --window "$window" Return
    wait_more "gm: $line" 0 5 && return 0
    press_until Return "hud: chat open"
  done
  fail "the command \"$line\" never arrived whole"
}

# The settings' "Memory" toggle, 6 canvas units left of the middle and 196 above it (a unit is 0.9375 pixels), shows
# the window at the top left: "展开" at (0, 0), 100 by 50.
press_until Escape "hud: settings open"
wait_for "hud: settings built" 20
click_until 634 176 "hud: memory window on"
press_until Escape "hud: settings closed"

# With the details shut the window's blocker is 100 by 50, and the first bell, below it, rings at a click.
click_until 75 356 "hud: bell one rings"

# "展开": the details take the screen's height, with the kinds' toolbar and a row of "清理", "刷新", "记录", "对比"
# 275 down. Before the first "刷新" the kind's list is empty, so neither the record nor "保存" (400 down) shows.
buttons_y=275
save=(500 407)
probe_until below 100 400 300 6 200 1 || fail "\"保存\" showed before the window was opened"
# A second click would shut them again, so "展开" is clicked again only once the details have stayed shut a while.
opened() { probe_until at-least 260 265 230 4 400 "$1"; }
for attempt in 1 2 3; do
  opened 1 && break
  click 50 25
  opened 10 && break
done
opened 1 || fail "\"展开\" never opened the window's details"

# Open, the window's blocker takes the whole screen: a click on the bell or on the ground beneath reaches neither.
rings=$(seen "hud: bell one rings")
paths=$(seen "role: path of")
click 75 356
sleep 1
click 700 560
sleep 3
(( $(seen "hud: bell one rings") == rings )) || fail "a click on the open memory window rang the bell beneath"
(( $(seen "role: path of") == paths )) || fail "a click on the open memory window walked the role"

# "刷新" lists every kind, so the record rows and "保存" show; then "记录".
for attempt in 1 2 3; do
  click 375 "$buttons_y"
  probe_until at-least 100 400 300 6 1200 10 && break
done
probe_until at-least 100 400 300 6 1200 1 || fail "\"刷新\" never listed the census"
click 624 "$buttons_y"

# The dissolve texture loaded afresh, as a new object; then the map, whose bundle "scenes" goes and comes back.
command "/cmd reload actors/dissolve.png"
wait_for "gm: reloaded actors/dissolve.png from " 20
read -r old new <<<"$(last "gm: reloaded actors/dissolve.png from " | sed -E 's/.* from ([0-9]+) as ([0-9]+)$/\1 \2/')"
[[ $old =~ ^[0-9]+$ && $new =~ ^[0-9]+$ ]] || fail "the reload did not tell the texture's old and new ids"
maps=$(seen "map: loaded")
command "/cmd reload map"
wait_more "map: loaded" "$maps" 120 || fail "the map did not load again"
sleep 2

# "刷新" again, then "对比".
click 375 "$buttons_y"
sleep 2
for attempt in 1 2 3; do
  click 873 "$buttons_y"
  wait_file "$compare" 10 && break
done
[[ -f $compare ]] || fail "\"对比\" wrote no TextureCompare.txt"

# The texture section: the new id added, the old one reduced, and the new one's trace from the sample's loader; the
# bundle section lists neither side.
section() {
  awk -v from="$1" -v to="$2" 'index($0, from) == 1 { on = 1; next } on && index($0, to) == 1 { exit } on' "$compare"
}
added=$(section "TextureAddList" "TextureReduceList")
reduced=$(section "TextureReduceList" "------------------------Mesh")
grep -qF "[$new]Name:dissolve," <<<"$added" || fail "TextureAddList lacks the reloaded texture [$new]:"$'\n'"$added"
grep -qF "[$old]Name:dissolve," <<<"$reduced" \
  || fail "TextureReduceList lacks the replaced texture [$old]:"$'\n'"$reduced"
grep -qF "[$old]" <<<"$added" && fail "TextureAddList holds the replaced texture [$old]"
trace=$(section "------------------------Lua TraceBack" "------------------------Mesh")
grep -qF "[$new] [Texture]dissolve" <<<"$trace" || fail "the trace section lacks the reloaded texture:"$'\n'"$trace"
grep -qF "game/assets.lua" <<<"$trace" || fail "the reloaded texture's trace does not lead to the sample's loader"
bundles=$(section "AssetBundleAddList" "------------------------GameObject")
grep -qF "Name:" <<<"$bundles" && fail "a reloaded bundle is listed as added or removed:"$'\n'"$bundles"

# "保存" writes the texture, mesh and material snapshots and the sample's bundle-leak report, each stamped with the
# time; the texture snapshot names the reloaded texture with its trace.
for attempt in 1 2 3; do
  click "${save[@]}"
  wait_file "$snapshots/Texture_*.txt" 10 && break
done
for kind in Texture Mesh Material AssetBundleLeak; do
  wait_file "$snapshots/${kind}_*.txt" 10 || fail "\"保存\" wrote no ${kind} snapshot"
done
snapshot=$(compgen -G "$snapshots/Texture_*.txt" | head -n 1)
grep -qF "[$new]Name:dissolve," "$snapshot" || fail "the texture snapshot lacks the reloaded texture"
grep -qF "Lua TraceBack" "$snapshot" || fail "the texture snapshot has no trace section"

passed "the memory window's census, record and comparison traced the reloaded texture to the sample's loader, left" \
  "the reloaded bundle out, saved its snapshots, and kept its clicks from the HUD beneath"

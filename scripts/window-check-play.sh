#!/usr/bin/env bash
# Plays the sample in a real window under Xvfb with the mouse and the keys, as a player would: clicks the ground by
# a beast and walks there, strikes it with J until it falls and dissolves, walks with W held, leaps and glides with
# Space held, opens and closes the bag (B), the role panel (C) and the settings (Esc), sees the beast come back,
# restarts from the settings, and once the map and the HUD are up again opens the bag by its button, then clicks far
# across the valley, past the pond, and walks round it and up the slope beyond. Each step is checked in the log, and
# the run fails if the game logged an error at any point; exits 0 when all arrived.
set -euo pipefail
cd "$(dirname "$0")/.."
check=window-check-play
source scripts/window-check.sh

# The number in the last log line that holds TEXT, after TEXT.
number_after() {
  last "$1" | sed -E "s/.*$1 *(-?[0-9.]+).*/\1/"
}

# The clicks below are aimed from where the role starts, with the camera as the map places it: the screen points
# fall on the ground where the comments say.

# By the first beast, 11 metres ahead and to the right: the role walks there and stops.
click_until 966 282 "role: path of"
wait_more "role: arrived" 0 30 || fail "the role did not arrive by the beast"

# J swings the sword; the beast that it hits is hurt, and after enough blows dies and dissolves.
beast=
for (( swing = 0; swing < 20; swing++ )); do
  hits=$(seen "creatures: creature_hit")
  press_until j "role: strike"
  if wait_more "creatures: creature_hit" "$hits" 3; then
    beast=${beast:-$(number_after "creatures: creature_hit")}
    [[ $(seen "creatures: $beast dead") -gt 0 ]] && break
  fi
done
[[ -n $beast ]] || fail "no swing of the sword hit a beast"
wait_for "creatures: $beast hurt" 10
wait_for "creatures: $beast dead" 10
wait_for "creatures: $beast dissolves" 10

# W held: the role walks ahead as the camera looks, more than a metre, on the open ground round the beast's spot.
hold_until w 1.5 "role: steered"
walked=$(number_after "role: steered")
awk -v m="$walked" 'BEGIN { exit !(m > 1) }' || fail "W moved the role only $walked m"

# Space held: the role leaps and, still held in the air, glides down to the ground.
before=$(seen "leap: landed")
hold_until space 1.5 "role: glide"
wait_more "leap: landed" "$before" 15 || fail "the glide never landed"

# The bag and the role panel, each opened and closed by its key.
press_until b "hud: bag open"
press_until b "hud: bag closed"
press_until c "hud: role open"
press_until c "hud: role closed"

# The beast that fell is back a while later, whole.
wait_for "creatures: $beast alive, 100 health" 60

# The settings, opened and closed by Esc, and opened again to restart: the map loads anew and the HUD comes up.
press_until Escape "hud: settings open"
press_until Escape "hud: settings closed"
press_until Escape "hud: settings open"
click_until 640 480 "hud: restart"
wait_more "map: loaded" 1 120 || fail "the map did not load again after the restart"
wait_more "hud: ready" 1 60 || fail "the HUD did not come up again after the restart"
sleep 1

# The HUD's buttons answer again: the bag's button at the top right opens the bag, and B closes it.
bags=$(seen "hud: bag open")
click_until 964 39 "hud: click sound sounds/chime.wav"
wait_more "hud: bag open" "$bags" 10 || fail "the bag's button did not open the bag after the restart"
press_until b "hud: bag closed"

# Far across the valley, on the slope beyond the pond, 30 metres ahead and to the right: the straight way there runs
# through the water, so the path goes round it over several waypoints, and the ground rises on the way.
paths=$(seen "role: path of")
click_until 1100 135 "role: path of"
(( $(seen "role: path of") > paths )) || fail "the far click set no path"
waypoints=$(number_after "role: path of")
(( waypoints >= 3 )) || fail "the way round the pond has only $waypoints waypoints"
arrivals=$(seen "role: arrived")
wait_more "role: arrived" "$arrivals" 60 || fail "the role did not arrive across the valley"
read -r low high < <(last "role: arrived" | sed -E 's/.*from (-?[0-9.]+) to (-?[0-9.]+) high.*/\1 \2/')
awk -v low="$low" -v high="$high" 'BEGIN { exit !(high - low > 1) }' ||
  fail "the ground on the way only went from $low to $high high"

passed "walked by the keys and by clicks round the pond and uphill, glided, felled a beast that came back," \
  "opened each panel and restarted, with no error logged"

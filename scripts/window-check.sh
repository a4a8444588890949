# What the window checks share; they source this file. It starts the sample in a real window on a virtual display,
# with a fresh data folder and a stand-in server of its own, and gives the steps that drive it with xdotool and read
# its log:
#   wait_for TEXT SECONDS        waits for the log to hold TEXT
#   press_until KEY TEXT         presses KEY in the window until TEXT reaches the log
#   click X Y                    clicks at a point of the 1280 by 720 window
#   click_until X Y TEXT         clicks there until TEXT reaches the log
#   hold_until KEY SECONDS TEXT  holds KEY down in the window for that long, until TEXT reaches the log
#   fail MESSAGE                 ends the check with MESSAGE and the end of the log
#   passed MESSAGE...            ends the check with MESSAGE, or fails it if the log holds an error
# On a loaded machine a key can be lost (the window may not have the focus yet), so a step that a key starts is
# tried again; each check waits long enough for a slow first frame and then a few seconds a step.
# A check that runs games of its own sets own_games=yes before it sources this file, and screen to the display's size
# when 1280x720 is not enough; it gets the steps, the work folder and the log's path, and starts no sample.

if [[ -z ${WINDOW_CHECK_DISPLAY:-} ]]; then
  export WINDOW_CHECK_DISPLAY=1
  exec xvfb-run -a -s "-screen 0 ${screen:-1280x720}x24" "$0" "$@"
fi

work=$(mktemp -d)
log=$work/run.log
game=
finish() {
  if [[ -n $game ]]; then
    kill -- "-$game" 2>/dev/null || true
    # A game stuck in a frame may never act on the signal, and the check would wait for it for ever: after 10 s it is
    # killed outright.
    ( sleep 10; kill -KILL -- "-$game" 2>/dev/null ) >/dev/null 2>&1 &
    local killer=$!
    wait "$game" 2>/dev/null || true
    kill "$killer" 2>/dev/null || true
  fi
  rm -rf "$work"
}
trap finish EXIT

# Counts the log's lines that hold TEXT.
seen() {
  grep -cF -- "$1" "$log" || true
}

fail() {
  echo "$check: $1" >&2
  if [[ -n $game ]] && ! kill -0 "$game" 2>/dev/null; then
    local status=0
    wait "$game" || status=$?
    echo "$check: the game had ended, with status $status" >&2
    game=
  fi
  tail -n 40 "$log" >&2
  exit 1
}

wait_for() {
  local text=$1 seconds=$2
  for (( i = 0; i < seconds * 10; i++ )); do
    grep -qF -- "$text" "$log" && return 0
    sleep 0.1
  done
  fail "\"$text\" did not reach the log in ${seconds} s"
}

# The last line of the log that holds TEXT.
last() {
  grep -F -- "$1" "$log" | tail -n 1
}

# Waits up to SECONDS for the log to hold TEXT more often than BEFORE times.
wait_more() {
  local text=$1 before=$2 seconds=$3
  for (( i = 0; i < seconds * 10; i++ )); do
    (( $(seen "$text") > before )) && return 0
    sleep 0.1
  done
  return 1
}

press_until() {
  local key=$1 text=$2 before
  before=$(seen "$text")
  for attempt in 1 2 3; do
    xdotool windowfocus --sync "$window" 2>/dev/null || true
    xdotool key --window "$window" "$key"
    wait_more "$text" "$before" 5 && return 0
  done
  fail "$key never brought \"$text\""
}

move() {
  xdotool mousemove --window "$window" "$1" "$2"
  sleep 0.1
}

click() {
  move "$1" "$2"
  xdotool mousedown 1
  sleep 0.15
  xdotool mouseup 1
  sleep 0.2
}

hold_until() {
  local key=$1 seconds=$2 text=$3 before
  before=$(seen "$text")
  for attempt in 1 2 3; do
    xdotool windowfocus --sync "$window" 2>/dev/null || true
    xdotool keydown --window "$window" "$key"
    sleep "$seconds"
    xdotool keyup --window "$window" "$key"
    wait_more "$text" "$before" 5 && return 0
  done
  fail "holding $key never brought \"$text\""
}

# Errors, failed assertions, exceptions and script faults with their tracebacks are all written with one of these
# prefixes; a crash of the runtime itself says it is unhandled.
errors() {
  grep -E -- '^(error|assert|exception): |^Unhandled exception' "$log" || true
}

passed() {
  local found
  found=$(errors)
  [[ -z $found ]] || fail "the game logged errors:"$'\n'"$found"
  echo "$check: $*"
}

click_until() {
  local x=$1 y=$2 text=$3 before
  before=$(seen "$text")
  for attempt in 1 2 3; do
    click "$x" "$y"
    wait_more "$text" "$before" 5 && return 0
  done
  fail "a click at $x,$y never brought \"$text\""
}

[[ ${own_games:-no} == yes ]] && return 0

# The check's own stand-in server, on a free port, so that other games on this machine neither share its creatures
# nor its chat.
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
printf '{ "net": { "host": "127.0.0.1", "port": %d } }\n' "$port" >"$work/settings.json"

# A development build, so that the scripts' messages reach the log. Build and pack first, so that the time-outs
# below measure the game and not the compiler.
./run.sh --headless --frames 1 --data "$work/data" >/dev/null
setsid ./run.sh --dev --size 1280x720 --data "$work/data" --settings "$work/settings.json" >"$log" 2>&1 &
game=$!
# The intro cutscene plays before the HUD comes up, and the checks drive the game only after it, as a player would
# once it has ended.
wait_for "cutscene: end" 180
wait_for "hud: ready" 30
window=$(xdotool search --sync --onlyvisible --name "Corvane Sample" | head -n 1)
sleep 1

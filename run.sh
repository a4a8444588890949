#!/usr/bin/env bash
# Runs a game: ./run.sh [--content SOURCES] [options of corvane run]
# SOURCES is a folder of game sources, sample/ unless given, packed first when it changed; every other option goes to
# `corvane run` (see --help). Sources with a stand-in game server, server/server.lua, get it started beside the game
# and stopped with it.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh

content=sample
settings=
options=()
while (( $# > 0 )); do
  case $1 in
    --content)
      (( $# >= 2 )) || { echo "run.sh: --content wants a folder of game sources" >&2; exit 2; }
      content=$2
      shift 2
      ;;
    --content=*)
      content=${1#--content=}
      shift
      ;;
    --settings)
      settings=${2-}
      options+=("${@:1:2}")
      shift $(( $# >= 2 ? 2 : 1 ))
      ;;
    --settings=*)
      settings=${1#--settings=}
      options+=("$1")
      shift
      ;;
    *)
      options+=("$1")
      shift
      ;;
  esac
done

# The executable as it ships and as the start benchmark measures it, the ReadyToRun image; it is built only when its
# sources changed since the last one.
image=$(scripts/image.sh)
corvane=("$image")

# The stand-in server reads the same settings and serves only when they name this machine. It starts while the sources
# are packed, and the game once it has settled (listening, standing by, or not serving), so that the game's first try
# finds it. Its standard input is a pipe whose other end this process keeps open and hands on to the game; the server
# stops as soon as it ends, that is when the game has ended, however it ended, so a run that was killed leaves no
# server in the next one's way.
server=
if [[ -f $content/server/server.lua ]]; then
  ready=$(mktemp)
  trap 'rm -f "$ready"' EXIT
  server_options=(--settings "$content/settings.json" --watch-input --ready "$ready")
  [[ -n $settings ]] && server_options+=(--settings "$settings")
  exec {game_alive}> >(exec "${corvane[@]}" script "$content/server/server.lua" "${server_options[@]}")
  server=$!
fi

# Packs the sources into artifacts/package/NAME. The packer keeps a record of what it built, so when nothing changed it
# only compares sizes and times and writes nothing; faults in the sources are listed and the run stops.
package=artifacts/package/$(basename "$(realpath "$content")")
mkdir -p artifacts/package
"${corvane[@]}" pack --quiet "$content" "$package"

if [[ -n $server ]]; then
  for (( tenths = 0; tenths < 50; tenths++ )); do
    [[ -s $ready ]] || ! kill -0 "$server" 2>/dev/null && break
    sleep 0.1
  done
  rm -f "$ready"
fi

exec "${corvane[@]}" run "$package" "${options[@]}"

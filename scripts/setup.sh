#!/usr/bin/env bash
# Installs what Corvane needs beyond the .NET SDK on a Debian or Ubuntu machine, and builds its one C library. When
# everything is there already it prints nothing and takes a moment.
set -euo pipefail

packages=(
  libegl1 libgl1 libgl1-mesa-dri libgles2   # OpenGL, in a window and headless through EGL
  xvfb xauth                                # a display for runs in a real window on machines with none
  xdotool                                   # real mouse and key input for the window checks
  python3 libx11-6                          # the window checks' free port and their reads of the screen's pixels
  libluajit-5.1-2 lua-cjson lua-socket      # the script engine and its JSON and socket modules
  libopenal1                                # sound
  fonts-dejavu-core fonts-wqy-microhei      # glyphs, CJK ones included
  libfontconfig1                            # font lookup for the image and glyph library
  zip unzip                                 # the archive tools that the zip tests check our archives against
  openssl                                   # signs hot fixes, as the hot-fix tests and docs/hotfix.md do
  gettext                                   # msgfmt, which makes the catalogues that the localisation tests read
  glslang-tools                             # glslangValidator, through which the packer compiles games' shaders
  gcc                                       # builds the C function that raises bound calls' failures (below)
)

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: Corvane builds with the .NET 10 SDK; install it and put dotnet on PATH" >&2
  exit 1
fi

if ! command -v dpkg-query >/dev/null 2>&1; then
  echo "setup: not a Debian or Ubuntu machine; install your system's packages for: ${packages[*]}" >&2
  exit 1
fi

missing=()
for package in "${packages[@]}"; do
  status=$(dpkg-query -W -f='${Status}' "$package" 2>/dev/null || true)
  [[ $status == "install ok installed" ]] || missing+=("$package")
done
if (( ${#missing[@]} > 0 )); then
  if (( EUID == 0 )); then
    as_root=()
  elif command -v sudo >/dev/null 2>&1; then
    as_root=(sudo)
  else
    echo "setup: Corvane needs these packages; as root, run: apt-get install ${missing[*]}" >&2
    exit 1
  fi

  echo "setup: installing ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  "${as_root[@]}" apt-get update -qq
  "${as_root[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

# The C function that scripts call in place of each bound function, to raise its failures once managed code has
# returned (docs/script-binding.md). The build copies it beside the runtime's assemblies.
source=src/Corvane.Scripting/Native/bound-call.c
library=artifacts/native/libcorvane-bound-call.so
cd "$(dirname "$0")/.."
if [[ ! -f $library || $source -nt $library ]]; then
  mkdir -p "$(dirname "$library")"
  cc -shared -fPIC -O2 -nostdlib -o "$library.next" "$source"
  mv "$library.next" "$library"
fi

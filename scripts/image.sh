#!/usr/bin/env bash
# Builds the game's executable as it ships, published ahead of time into one self-contained ReadyToRun image, and
# prints the path of the executable: artifacts/image/corvane/corvane. ./run.sh runs that image and the start benchmark
# measures it, so that what is measured is what runs.
#
# When nothing that the executable is made of changed since the last image, it builds nothing. The stamp is taken
# before the build, so that an edit made while it runs is seen next time.
set -euo pipefail
cd "$(dirname "$0")/.."

image=artifacts/image/corvane
stamp=artifacts/image/.built
inputs=(src Directory.Build.props Directory.Packages.props global.json)
# The native shim that scripts/setup.sh builds is copied into the image too: an image made before it was built lacks it.
[[ -e artifacts/native ]] && inputs+=(artifacts/native)
if [[ ! -x $image/corvane || ! -f $stamp || -n $(find "${inputs[@]}" -newer "$stamp" -print -quit) ]]; then
  mkdir -p artifacts/image
  touch "$stamp.next"
  # The image's projects build under a pivot of their own: published in place, the self-contained executable would
  # overwrite the plain build that the tests and tools run with `dotnet`, and each build would undo the other.
  dotnet publish src/Corvane.Cli/Corvane.Cli.csproj -c Release -p:PublishReadyToRun=true -p:ArtifactsPivots=image \
    -o "$image" -v q -nologo >&2
  mv "$stamp.next" "$stamp"
fi

echo "$image/corvane"

#!/usr/bin/env bash
# Runs a game: ./run.sh [--content SOURCES] [options of corvane run]
# SOURCES is a folder of game sources, sample/ unless given; every other option goes to `corvane run` (see --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh

content=sample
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
    *)
      options+=("$1")
      shift
      ;;
  esac
done

# Builds only when something the executable is made of changed since the last build here; MSBuild then decides what
# to rebuild. The stamp is taken before the build, so that an edit made while it runs is seen next time.
stamp=artifacts/.run-built
inputs=(src Directory.Build.props Directory.Packages.props global.json)
if [[ ! -f $stamp || -n $(find "${inputs[@]}" -newer "$stamp" -print -quit) ]]; then
  mkdir -p artifacts
  touch "$stamp.next"
  dotnet build src/Corvane.Cli/Corvane.Cli.csproj -c Release -v q -nologo
  mv "$stamp.next" "$stamp"
fi

# Packing: this is where sample/, or SOURCES, is packed into a package when it has changed. Until the packer exists,
# the folder of sources is the package itself.
package=$content

exec dotnet artifacts/bin/Corvane.Cli/release/corvane.dll run "$package" "${options[@]}"

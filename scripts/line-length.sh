#!/usr/bin/env bash
# Fails on any line of 140 columns or more in the committed sources, naming each by file and line. Code, scripts,
# shaders and build files are checked; content and art (scenes, templates, models, data) and docs are not, as they
# are written by tools or hold tables that cannot wrap. Lines are counted in characters, not bytes.
set -euo pipefail
cd "$(dirname "$0")/.."

limit=140
sources=('*.cs' '*.lua' '*.sh' '*.py' '*.shader' '*.glsl' '*.csproj' '*.props' '*.slnx' .ci/run .editorconfig)

found=$(git ls-files -z -- "${sources[@]}" |
  xargs -0 env LC_ALL=C.UTF-8 grep -nHE "^.{$limit,}" -- |
  cut -d: -f1,2 || true)

if [[ -n $found ]]; then
  echo "$found" | sed "s/$/: $limit columns or more/" >&2
  echo "line-length: $(wc -l <<<"$found") lines of $limit columns or more; wrap them near 120" >&2
  exit 1
fi
echo "line-length: no line of $limit columns or more"

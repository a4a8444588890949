#!/usr/bin/env bash
# Writes docs/script-api.md from the [Script] marks; with --check, fails when the committed file is stale.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tools/Corvane.ScriptApi/Corvane.ScriptApi.csproj -c Release -v q -nologo >/dev/null
dotnet artifacts/bin/Corvane.ScriptApi/release/Corvane.ScriptApi.dll "$@" docs/script-api.md

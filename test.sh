#!/usr/bin/env bash
# Builds everything and runs every test project; ends with one line: "N passed, N failed" (and ", N skipped").
# Options are passed to `dotnet test`, such as --filter Name~Touch.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh

dotnet build Corvane.slnx -c Release -v q -nologo

results=artifacts/test-results
rm -rf "$results"
status=0
dotnet test Corvane.slnx -c Release --no-build --logger trx --results-directory "$results" "$@" || status=$?

# Each test project leaves one TRX file; its Counters element has the totals. Skipped tests count in the total but
# not as executed.
passed=0 failed=0 skipped=0
count() {
  local value
  value=$(grep -o "<Counters [^>]*>" "$2" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p")
  echo "${value:-0}"
}
shopt -s nullglob
for trx in "$results"/*.trx; do
  passed=$(( passed + $(count passed "$trx") ))
  failed=$(( failed + $(count failed "$trx") + $(count error "$trx") + $(count timeout "$trx") + $(count aborted "$trx") ))
  skipped=$(( skipped + $(count total "$trx") - $(count executed "$trx") ))
done

line="$passed passed, $failed failed"
(( skipped == 0 )) || line+=", $skipped skipped"
echo "$line"
(( status == 0 && failed == 0 ))

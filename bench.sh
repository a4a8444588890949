#!/usr/bin/env bash
# Runs the benchmark pairs, or those whose class name holds NAME: ./bench.sh [NAME]
# Prints, for each, our time, the baseline's, their ratio and its bar; exits 1 if any bar is missed.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh

dotnet build benchmarks/Corvane.Benchmarks/Corvane.Benchmarks.csproj -c Release -v q -nologo
# The game benchmarks start the sample's stand-in server with the command-line tool.
dotnet build src/Corvane.Cli/Corvane.Cli.csproj -c Release -v q -nologo
exec dotnet artifacts/bin/Corvane.Benchmarks/release/Corvane.Benchmarks.dll "$@"

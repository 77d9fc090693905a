#!/usr/bin/env bash
# The request-body fuzz campaign: every body-reading endpoint of the platform service fed
# N generated bodies (default 100 000 each) through the in-process HTTP pipeline, one at a time.
# Fails on any 5xx; prints per endpoint the answer classes and the slowest input's time.
#   bench/fuzz-bodies.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
export SIGHTLINE_FUZZ_INPUTS="${1:-100000}"
export SIGHTLINE_FUZZ_THREADS=1
dotnet build tests/Sightline.PlatformServer.Tests -c Release -v q -nologo >/dev/null
dotnet test tests/Sightline.PlatformServer.Tests --no-build -c Release --filter "Category=Fuzz" \
  --logger "console;verbosity=detailed" | grep --line-buffered -E '\[Fuzz\]|Failed |Passed!|Failed!'

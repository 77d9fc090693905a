#!/usr/bin/env bash
# Publishes the game precompiled (ReadyToRun) for 64-bit Linux into OUT (default out/sightline):
# the form players run, which starts faster than `dotnet run` because none of the game's own code
# is compiled at start. Needs the .NET runtime on the machine (framework-dependent).
set -euo pipefail
cd "$(dirname "$0")"
OUT="${1:-out/sightline}"
dotnet publish src/Sightline -c Release -r linux-x64 -o "$OUT"
echo "published: $OUT/sightline"

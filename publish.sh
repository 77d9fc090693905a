#!/usr/bin/env bash
# Publishes the game precompiled (ReadyToRun) for this machine's platform into OUT (default out/sightline):
# the form players run. Needs the .NET runtime on the machine (framework-dependent). Further
# arguments go to `dotnet publish` (`--no-build` publishes what `dotnet build -c Release` made).
# The runtime identifier comes from the project's Release settings, not from the command line:
# given there, it would also be handed to the embedded platform service's project, whose two
# builds (with and without it) would then both land in the output.
set -euo pipefail
cd "$(dirname "$0")"
OUT="${1:-out/sightline}"
shift || true
dotnet publish src/Sightline -c Release -o "$OUT" "$@"
echo "published: $OUT/sightline"

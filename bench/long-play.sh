#!/usr/bin/env bash
# Long play: one game process in a real window under Xvfb plays the three training modes in turn
# (scripted fire, short rounds, the results, back to the lobby, the next mode) for MINUTES minutes
# and reports memory and GC pauses. Writes OUT/summary.txt (the summary lines), OUT/soak.csv (one
# sample every 10 s) and OUT/sightline.log.
#
#   bench/long-play.sh [MINUTES [ROUND_SECONDS [OUT]]]     defaults: 30, 30, ./long-play-out
set -euo pipefail
cd "$(dirname "$0")/.."

minutes=${1:-30}
round_seconds=${2:-30}
out=$(realpath -m "${3:-long-play-out}")
mkdir -p "$out"
data=$(mktemp -d /tmp/sightline-soak.XXXXXX)
trap 'rm -rf "$data"' EXIT

dotnet build src/Sightline -c Release -v quiet -nologo >/dev/null
exe=src/Sightline/bin/Release/net10.0/sightline

xvfb-run -a -s '-screen 0 1280x720x24' \
  "$exe" --soak-minutes "$minutes" --game-duration "$round_seconds" --benchmark-fire \
  --scene 0 --window 1280x720 --seed 1 --data-dir "$data" \
  >"$out/stdout.txt" 2>"$out/stderr.txt"

cp "$data/soak.csv" "$out/soak.csv"
cp "$data/sightline.log" "$out/sightline.log" 2>/dev/null || true
# The summary is the block of lines from soak_minutes= to the end.
sed -n '/^soak_minutes=/,$p' "$out/stdout.txt" | tee "$out/summary.txt"

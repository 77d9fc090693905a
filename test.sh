#!/usr/bin/env bash
# Builds Sightline once and runs every test: engine, game and end-to-end (real window under Xvfb).
# Needs no display of its own: the end-to-end tests start private Xvfb servers.
set -euo pipefail
cd "$(dirname "$0")"

# Tools the end-to-end tests drive the game with; installed only when missing and we are root.
packages=(xvfb xdotool libgl1-mesa-dri libgl1 libx11-6 libxi6 libxrandr2 libxcursor1 libxinerama1 libxext6 xauth x11-utils pulseaudio pulseaudio-utils sox imagemagick)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]} > 0)); then
  if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
    echo "Installing: ${missing[*]}"
    apt-get update -q
    DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
  else
    echo "warning: missing packages (${missing[*]}); end-to-end tests may fail" >&2
  fi
fi

dotnet build Sightline.sln -c Release

results="$(pwd)/TestResults"
rm -rf "$results"
mkdir -p "$results"

passed=0
failed=0
status=0
for project in tests/Sightline.Engine.Tests tests/Sightline.Game.Tests tests/Sightline.PlatformServer.Tests tests/Sightline.EndToEnd.Tests; do
  name=$(basename "$project")
  echo "== $name"
  rc=0
  dotnet test "$project" --no-build -c Release --logger "trx;LogFileName=$name.trx" --results-directory "$results" || rc=$?
  trx="$results/$name.trx"
  if [[ -f $trx ]]; then
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n1)
    p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
    f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
    # A run that failed without failing a test (crash, abort) still counts as a failure.
    if ((rc != 0)) && ((${f:-0} == 0)); then failed=$((failed + 1)); fi
  elif ((rc != 0)); then
    failed=$((failed + 1))
  fi
  ((rc == 0)) || status=1
done

echo "$passed passed, $failed failed"
((failed == 0 && status == 0))

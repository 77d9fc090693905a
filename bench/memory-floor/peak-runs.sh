#!/usr/bin/env bash
# Runs the lobby's frame benchmark RUNS times (default 5) under Xvfb and prints each run's
# peak_rss_mb, startup_ms, page faults per frame, overhead and frame median, then the medians.
# Settings to compare go in the environment, e.g.
#   bench/memory-floor/peak-runs.sh 5                          # as built
#   SIGHTLINE_NO_HEAP_TUNING=1 bench/memory-floor/peak-runs.sh 5
# GAME=path/to/sightline picks another build (default: the Release build of this checkout);
# ARGS replaces the benchmark's arguments.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
runs=${1:-5}
game=${GAME:-$here/../../src/Sightline/bin/Release/net10.0/sightline}
args=${ARGS:---benchmark --scene 0 --window 1280x720 --frames 600 --seed 1}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
peaks=() starts=()
for ((i = 1; i <= runs; i++)); do
  rm -rf "${data:?}"/*
  # shellcheck disable=SC2086
  out=$(xvfb-run -a -s '-screen 0 1280x720x24' "$game" $args --data-dir "$data" 2>/dev/null)
  peak=$(sed -n 's/.*peak_rss_mb=\([0-9.]*\).*/\1/p' <<<"$out")
  start=$(sed -n 's/.*startup_ms=\([0-9]*\).*/\1/p' <<<"$out")
  faults=$(sed -n 's/^page_faults_per_frame=\([0-9.]*\).*/\1/p' <<<"$out")
  overhead=$(sed -n 's/^overhead=\([0-9.]*\).*/\1/p' <<<"$out")
  frame=$(sed -n 's/^frame_ms median=\([0-9.]*\).*/\1/p' <<<"$out")
  echo "run=$i peak_rss_mb=$peak startup_ms=$start page_faults_per_frame=$faults overhead=$overhead frame_ms=$frame load=$(cut -d' ' -f1 /proc/loadavg)"
  peaks+=("$peak") starts+=("$start")
done
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }
echo "median peak_rss_mb=$(median "${peaks[@]}") startup_ms=$(median "${starts[@]}")"

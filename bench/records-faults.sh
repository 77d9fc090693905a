#!/usr/bin/env bash
# The records' fault campaigns at full size: KILLS SIGKILLs of a process saving games (default
# 1000), then INPUTS generated inputs for each of the two stored-data loaders (default 100 000).
# Usage: bench/records-faults.sh [--kills N] [--inputs N] [--seed S]
set -euo pipefail
cd "$(dirname "$0")/.."
kills=1000 inputs=100000 seed=()
while (($#)); do
  case $1 in
    --kills) kills=$2; shift 2 ;;
    --inputs) inputs=$2; shift 2 ;;
    --seed) seed=(--seed "$2"); shift 2 ;;
    *) echo "unknown option $1" >&2; exit 64 ;;
  esac
done
dotnet build tests/Sightline.FaultRig -c Release -v q -nologo >/dev/null
rig=tests/Sightline.FaultRig/bin/Release/net10.0/Sightline.FaultRig.dll
dotnet "$rig" kills --kills "$kills" "${seed[@]}"
dotnet "$rig" fuzz --inputs "$inputs"

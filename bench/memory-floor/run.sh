#!/usr/bin/env bash
# The memory floor of this machine's GL stack and of the .NET runtime: builds floor.c against the
# libraylib.so the game's build ships and the same program in C# (MemoryFloor/), runs each RUNS
# times (default 3) under Xvfb at 1280x720 for FRAMES frames (default 600, as the benchmark) and
# prints each run's peak_rss_mb (VmHWM). Needs gcc and a Release build of the game
# (dotnet build Sightline.sln -c Release). OUT keeps the binaries (default: a temporary folder).
#   bench/memory-floor/run.sh [RUNS [FRAMES]]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
runs=${1:-3}
frames=${2:-600}
# The Release build names the machine's runtime, so the library sits beside the executable; a build
# without one keeps it under runtimes/.
out_dir=$here/../../src/Sightline/bin/Release/net10.0
native=$out_dir
[ -f "$native/libraylib.so" ] || native=$out_dir/runtimes/linux-x64/native
[ -f "$native/libraylib.so" ] || { echo "no libraylib.so in $out_dir: build the game first" >&2; exit 1; }
out=${OUT:-$(mktemp -d)}
mkdir -p "$out"
# The library's soname carries raylib's version; the link finds it under that name beside the program.
soname=$(objdump -p "$native/libraylib.so" | awk '/SONAME/ {print $2}')
ln -sf "$(cd "$native" && pwd)/libraylib.so" "$out/$soname"
gcc -O2 -Wall -Wextra -Werror -o "$out/floor" "$here/floor.c" "$out/$soname" -Wl,-rpath,"$out"
dotnet build "$here/MemoryFloor/MemoryFloor.csproj" -c Release -o "$out/csharp" -v quiet -nologo >/dev/null
# raylib writes a screenshot into the working folder: run from OUT.
cd "$out"
for ((i = 1; i <= runs; i++)); do
  echo "c      $(xvfb-run -a -s '-screen 0 1280x720x24' ./floor "$frames" 2>/dev/null | grep peak_rss_mb) load=$(cut -d' ' -f1 /proc/loadavg)"
done
for ((i = 1; i <= runs; i++)); do
  echo "csharp $(xvfb-run -a -s '-screen 0 1280x720x24' ./csharp/MemoryFloor "$frames" 2>/dev/null | grep peak_rss_mb) load=$(cut -d' ' -f1 /proc/loadavg)"
done

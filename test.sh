#!/usr/bin/env bash
# Builds Sightline once and runs every test: engine, game and end-to-end (real window under Xvfb).
# Needs no display of its own: the end-to-end tests start private Xvfb servers.
set -euo pipefail
cd "$(dirname "$0")"

# Tools the end-to-end tests drive the game with, and the PostgreSQL server the platform's storage
# tests run against; installed only when missing and we are root.
packages=(xvfb xdotool libgl1-mesa-dri libgl1 libx11-6 libxi6 libxrandr2 libxcursor1 libxinerama1 libxext6 xauth x11-utils pulseaudio pulseaudio-utils sox imagemagick postgresql)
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
    echo "warning: missing packages (${missing[*]}); end-to-end and PostgreSQL tests may fail" >&2
  fi
fi

# A private PostgreSQL cluster for the platform's storage tests: a temporary folder (owned by the
# postgres user when we are root, since the server refuses to run as root), loopback only, a free
# port, a login role with a generated password. Stopped and removed when the script ends. The
# tests find it through SIGHTLINE_TEST_POSTGRES; that is set even when the server did not start,
# so that the PostgreSQL tests fail and say so instead of being skipped.
pg_dir=""
pg_run=()
stop_postgres() {
  if [[ -n $pg_dir ]]; then
    if [[ -f $pg_dir/data/postmaster.pid ]]; then
      "${pg_run[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1 || true
    fi
    rm -rf "$pg_dir"
  fi
}
trap stop_postgres EXIT

start_postgres() {
  pg_bin=$(find /usr/lib/postgresql -mindepth 2 -maxdepth 2 -name bin -type d 2>/dev/null | sort -V | tail -n1)
  if [[ -z $pg_bin || ! -x $pg_bin/initdb ]]; then
    echo "PostgreSQL server programs not found under /usr/lib/postgresql (package postgresql)"
    return 1
  fi
  pg_dir=$(mktemp -d /tmp/sightline-pg.XXXXXX)
  if [[ $(id -u) -eq 0 ]]; then
    chown postgres:postgres "$pg_dir"
    # From the cluster's folder: the postgres user may not be allowed into this checkout.
    pg_run=(runuser -u postgres -- env -C "$pg_dir")
  fi
  # The socket lives in the private folder, so trust on it reaches only its owner (and root).
  "${pg_run[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -U postgres -E UTF8 --no-locale \
    --auth-local=trust --auth-host=scram-sha-256 >"$pg_dir/initdb.log" 2>&1 || { cat "$pg_dir/initdb.log"; return 1; }
  # Durability is no concern of a throwaway test cluster.
  "${pg_run[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 60 \
    -o "-k $pg_dir -c listen_addresses=127.0.0.1 -p $pg_port -c max_connections=300 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
    start >/dev/null || { tail -n 20 "$pg_dir/server.log"; return 1; }
  "${pg_run[@]}" "$pg_bin/psql" -h "$pg_dir" -p "$pg_port" -U postgres -d postgres -q -v ON_ERROR_STOP=1 \
    <<<"CREATE ROLE sightline_test LOGIN CREATEDB PASSWORD '$pg_password';"
}

pg_port=""
for _ in $(seq 100); do
  candidate=$((20000 + RANDOM % 40000))
  if ! (exec 3<>"/dev/tcp/127.0.0.1/$candidate") 2>/dev/null; then pg_port=$candidate; break; fi
done
pg_password=$(od -An -N18 -tx1 /dev/urandom | tr -d ' \n')
if [[ -n $pg_port ]] && start_postgres; then
  echo "PostgreSQL for the storage tests on 127.0.0.1:$pg_port"
else
  echo "warning: PostgreSQL did not start; the PostgreSQL storage tests will fail" >&2
fi
export SIGHTLINE_TEST_POSTGRES="Host=127.0.0.1;Port=${pg_port:-1};Database=postgres;Username=sightline_test;Password=$pg_password"

dotnet build Sightline.sln -c Release

results="$(pwd)/TestResults"
rm -rf "$results"
mkdir -p "$results"

passed=0
failed=0
status=0
for project in tests/Sightline.Engine.Tests tests/Sightline.Game.Tests tests/Sightline.PlatformServer.Tests tests/Sightline.PlatformClient.Tests tests/Sightline.EndToEnd.Tests; do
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

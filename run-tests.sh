#!/usr/bin/env bash
# Runs every test. Tests that open a real window need an X server, so Xvfb is installed when missing,
# and desktop-file-utils, which checks the package's menu entry; the server's PostgreSQL tests run on
# a throw-away cluster of the machine's PostgreSQL 15, installed when missing (and skipped, with a
# notice, where it cannot be had).
set -euo pipefail
cd "$(dirname "$0")"

SUDO=""
[ "$(id -u)" -eq 0 ] || SUDO="sudo"
updated=""
apt_install() {
  [ -n "$updated" ] || { $SUDO apt-get update -qq; updated=1; }
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "$@" >/dev/null
}

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "Installing Xvfb for the window tests..."
  apt_install xvfb xauth
fi

if ! command -v desktop-file-validate >/dev/null 2>&1; then
  echo "Installing desktop-file-utils to check the package's menu entry..."
  apt_install desktop-file-utils || echo "desktop-file-utils could not be installed."
fi

PGBIN=/usr/lib/postgresql/15/bin
if [ ! -x "$PGBIN/initdb" ] && [ "${MIRELORN_NO_POSTGRES:-}" = "" ]; then
  echo "Installing PostgreSQL 15 for the server's PostgreSQL tests..."
  apt_install postgresql-15 || echo "PostgreSQL 15 could not be installed."
fi

log=$(mktemp)
pgdir=""
stop_pg() {
  if [ -n "$pgdir" ] && [ -d "$pgdir" ]; then
    run_pg "$PGBIN/pg_ctl" -D "$pgdir/data" -m immediate stop >/dev/null 2>&1 || true
    rm -rf "$pgdir"
  fi
}
trap 'stop_pg; rm -f "$log"' EXIT

run_pg() {
  # initdb refuses to run as root.
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

if [ -x "$PGBIN/initdb" ]; then
  pgdir=$(mktemp -d /tmp/mirelorn-pg.XXXXXX)
  [ "$(id -u)" -eq 0 ] && chown postgres "$pgdir"
  port=""
  for _ in $(seq 1 50); do
    p=$((20000 + RANDOM % 40000))
    if ! (echo >"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then port=$p; break; fi
  done
  if run_pg "$PGBIN/initdb" -D "$pgdir/data" -U postgres -A trust --no-sync >/dev/null \
     && run_pg "$PGBIN/pg_ctl" -D "$pgdir/data" -w -l "$pgdir/log" \
          -o "-c listen_addresses=127.0.0.1 -p $port -k $pgdir -c fsync=off -c max_connections=300" start >/dev/null; then
    export MIRELORN_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
    echo "PostgreSQL test cluster on 127.0.0.1:$port"
  else
    echo "NOTICE: the PostgreSQL test cluster did not start; the PostgreSQL tests are skipped."
    [ -f "$pgdir/log" ] && tail -5 "$pgdir/log"
  fi
else
  echo "NOTICE: PostgreSQL 15 is not installed; the server's PostgreSQL tests are skipped."
fi

set +e
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Mirelorn.slnx "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
set -e
# One closing line over all test assemblies.
awk '/(Passed|Failed)! +- +Failed:/ {
       for (i = 1; i <= NF; i++) { gsub(",", "", $(i+1)); if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
     }
     END { if (p + f > 0) printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$rc"

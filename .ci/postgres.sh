#!/usr/bin/env bash
# Starts a private PostgreSQL cluster for the tests that need one: Debian's postgresql, a fresh
# cluster in a temporary folder, run as the postgres user (PostgreSQL refuses to run as root), on
# 127.0.0.1 at a free port. Source this file; it exports DINO_TEST_POSTGRES (a connection string)
# and installs a trap that stops the cluster on exit. When no cluster can be started it exports
# nothing, and the PostgreSQL tests show as skipped.
pg_start_private_cluster() {
  local bindir
  if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
    apt-get update -qq >/dev/null 2>&1 || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null 2>&1 || true
  fi
  bindir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$bindir" ] || [ ! -x "$bindir/initdb" ]; then
    echo "postgres: not installed; PostgreSQL tests will be skipped"
    return 0
  fi
  local run_as=()
  if [ "$(id -u)" -eq 0 ]; then
    id postgres >/dev/null 2>&1 || { echo "postgres: no postgres user; PostgreSQL tests will be skipped"; return 0; }
    run_as=(runuser -u postgres --)
  fi
  PG_TMP=$(mktemp -d /tmp/dino-pg.XXXXXX)
  chmod 755 "$PG_TMP"
  [ "$(id -u)" -eq 0 ] && chown postgres "$PG_TMP"
  local port
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
  local pw="dino-test-$RANDOM$RANDOM"
  printf '%s\n' "$pw" > "$PG_TMP/pwfile"
  [ "$(id -u)" -eq 0 ] && chown postgres "$PG_TMP/pwfile"
  if ! "${run_as[@]}" "$bindir/initdb" -D "$PG_TMP/data" -U dino --pwfile="$PG_TMP/pwfile" -A scram-sha-256 >"$PG_TMP/initdb.log" 2>&1; then
    echo "postgres: initdb failed; PostgreSQL tests will be skipped"; tail -5 "$PG_TMP/initdb.log"; return 0
  fi
  rm -f "$PG_TMP/pwfile"
  if ! "${run_as[@]}" "$bindir/pg_ctl" -D "$PG_TMP/data" -l "$PG_TMP/server.log" -w -t 60 \
      -o "-h 127.0.0.1 -p $port -k $PG_TMP -c max_connections=300 -c fsync=off" start >/dev/null 2>&1; then
    echo "postgres: the server did not start; PostgreSQL tests will be skipped"; tail -5 "$PG_TMP/server.log"; return 0
  fi
  PG_BINDIR=$bindir
  PG_RUN_AS=("${run_as[@]}")
  export DINO_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=dino;Password=$pw;Database=postgres"
  trap pg_stop_private_cluster EXIT
  echo "postgres: private cluster on 127.0.0.1:$port"
}
pg_stop_private_cluster() {
  if [ -n "${PG_TMP:-}" ] && [ -d "$PG_TMP/data" ]; then
    "${PG_RUN_AS[@]}" "$PG_BINDIR/pg_ctl" -D "$PG_TMP/data" -m immediate stop >/dev/null 2>&1 || true
    rm -rf "$PG_TMP"
  fi
}

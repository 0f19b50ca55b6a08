#!/usr/bin/env bash
# A throw-away PostgreSQL cluster for the backend's tests, checks and benchmarks: Debian's package
# (installed when missing), run as the postgres user from a temporary folder, listening on a free
# loopback port only, with a random password (scram-sha-256) for the one database "studio".
#   eval "$(bash tools/pg/start.sh)"       # a new cluster: prints export lines for STUDIO_PG and STUDIO_PG_DIR
#   bash tools/pg/start.sh DIR             # starts the cluster in DIR again (after stop.sh --keep DIR)
# Everything the script says goes to stderr, except the export lines.
set -euo pipefail

say() { echo "pg: $*" >&2; }

find_bin() {
  local d
  for d in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
    [ -x "$d/initdb" ] && { echo "$d"; return 0; }
  done
  return 1
}

if ! bin=$(find_bin); then
  say "installing Debian's postgresql package"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq postgresql >/dev/null
  # The package's own cluster is not ours; keep it from holding port 5432 and memory.
  if command -v pg_lsclusters >/dev/null 2>&1; then
    pg_lsclusters -h 2>/dev/null | while read -r ver name _; do pg_ctlcluster "$ver" "$name" stop >/dev/null 2>&1 || true; done
  fi
  bin=$(find_bin) || { say "no initdb after installing postgresql"; exit 1; }
fi

as_pg() { runuser -u postgres -- "$@"; }

free_port() {
  python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()' 2>/dev/null \
    || echo $(( 20000 + RANDOM % 30000 ))
}

dir="${1:-}"
if [ -n "$dir" ] && [ -f "$dir/data/PG_VERSION" ]; then
  port=$(cat "$dir/port")
else
  if [ -z "$dir" ]; then dir=$(mktemp -d /tmp/studio-pg.XXXXXX); else mkdir -p "$dir"; fi
  chmod 755 "$dir"
  password=$(head -c 24 /dev/urandom | base64 | tr -d '/+=' | head -c 24)
  printf '%s\n' "$password" > "$dir/pwfile"
  chown -R postgres:postgres "$dir"
  chmod 600 "$dir/pwfile"
  as_pg "$bin/initdb" -D "$dir/data" -U postgres --pwfile="$dir/pwfile" -A scram-sha-256 -E UTF8 --no-locale >"$dir/initdb.log" 2>&1 \
    || { say "initdb failed:"; cat "$dir/initdb.log" >&2; exit 1; }
  port=$(free_port)
  echo "$port" > "$dir/port"
  cat >> "$dir/data/postgresql.conf" <<CONF
listen_addresses = '127.0.0.1'
port = $port
unix_socket_directories = '$dir'
max_connections = 200
shared_buffers = 128MB
fsync = on
synchronous_commit = on
logging_collector = off
CONF
  chown postgres:postgres "$dir/port"
fi

started=0
if as_pg "$bin/pg_ctl" -D "$dir/data" status >/dev/null 2>&1; then started=1; fi
for _ in 1 2 3; do
  [ $started -eq 1 ] && break
  if as_pg "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 start >/dev/null 2>&1; then started=1; break; fi
  # The port was taken meanwhile: take another one.
  grep -q "could not bind\|Address already in use" "$dir/server.log" 2>/dev/null || break
  port=$(free_port); echo "$port" > "$dir/port"
  sed -i "s/^port = .*/port = $port/" "$dir/data/postgresql.conf"
done
[ $started -eq 1 ] || { say "the cluster did not start:"; tail -20 "$dir/server.log" >&2; exit 1; }

password=$(cat "$dir/pwfile")
if ! PGPASSWORD="$password" "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -tAc "SELECT 1 FROM pg_database WHERE datname='studio'" | grep -q 1; then
  PGPASSWORD="$password" "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -qc "CREATE DATABASE studio" >/dev/null
fi
say "cluster in $dir on 127.0.0.1:$port"
echo "export STUDIO_PG='Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=studio'"
echo "export STUDIO_PG_DIR='$dir'"

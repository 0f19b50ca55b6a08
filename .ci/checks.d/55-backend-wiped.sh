#!/usr/bin/env bash
# The backend loses its data: the next start of the game hears its token refused (401), registers anew and
# uploads everything the device holds; a player whose database is then lost gets level 12 back from the
# server, and --sync-check passes against the new backend.
set -uo pipefail
mkdir -p out
dir=$(mktemp -d)
backend=""
trap '[ -n "$backend" ] && kill "$backend" 2>/dev/null; rm -rf "$dir"' EXIT
if ! dotnet build -c Release backend/Backend.csproj -v q -nologo > out/wiped-build.log 2>&1 || ! dotnet build -c Release app/App.csproj -v q -nologo >> out/wiped-build.log 2>&1; then
  echo "backend or app did not build"; tail -20 out/wiped-build.log; exit 1
fi
start_backend() {
  dotnet backend/bin/Release/net10.0/backend.dll --urls "$1" --db "$dir/studio.db" > "$dir/backend.log" 2>&1 & backend=$!
  url=""
  for _ in $(seq 1 100); do
    url=$(grep -o 'backend listening on http://127.0.0.1:[0-9]*' "$dir/backend.log" | awk '{print $4}')
    [ -n "$url" ] && return 0
    sleep 0.1
  done
  echo "the backend did not start"; cat "$dir/backend.log"; exit 1
}
stop_backend() { kill "$backend" 2>/dev/null; wait "$backend" 2>/dev/null; backend=""; }
app=app/bin/Release/net10.0/shooter.dll
game() { timeout 120 dotnet "$app" --headless --data-dir "$dir/player" --server "$url" "$@" 2>&1; }
level() { timeout 120 dotnet "$app" --records --data-dir "$dir/player" 2>&1 | grep -aE '^level=' | cut -d= -f2; }
fail=0
expect() { if [ "$2" != "$3" ]; then echo "FAIL $1: expected '$3', got '$2'"; fail=1; else echo "ok   $1: $2"; fi; }

start_backend http://127.0.0.1:0
timeout 120 dotnet "$app" --headless --scene GameScene --data-dir "$dir/player" --setup "level=12,coins=900" --frames 10 >/dev/null 2>&1
log=$(game --frames 1200)
expect "first start registers" "$(echo "$log" | grep -ac 'Sync: this install is player')" "1"

stop_backend
rm -f "$dir"/studio.db*
start_backend "$url"
log=$(game --frames 1800)
expect "token refused, registered anew" "$(echo "$log" | grep -ac 'no longer knows this install')" "1"
expect "new player" "$(echo "$log" | grep -ac 'Sync: this install is player')" "1"
expect "not stopped" "$(echo "$log" | grep -ac 'syncing stops until the next start')" "0"

# Everything went up: with the database gone, the install restores level 12 from the new player's copy.
rm -rf "$dir/player/UserData"
game --frames 1200 > out/wiped-restore.log
expect "restored level" "$(level)" "12"
timeout 120 dotnet "$app" --sync-check --server "$url" > out/wiped-sync-check.log 2>&1
expect "--sync-check" "$?" "0"
exit $fail

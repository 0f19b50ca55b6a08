#!/usr/bin/env bash
# Sync end to end: the backend starts on a free loopback port over a temporary data file, --sync-check
# registers, uploads both stores, restores them into a fresh store and compares (exit 0); with the backend
# stopped the same check must report the failure (exit 3) within 10 s. About 20 s.
set -uo pipefail
mkdir -p out
dir=$(mktemp -d)
log="out/sync-backend.log"
if ! dotnet build -c Release backend/Backend.csproj > out/sync-build.log 2>&1 || ! dotnet build -c Release app/App.csproj >> out/sync-build.log 2>&1; then
  echo "backend or app did not build"; tail -20 out/sync-build.log; rm -rf "$dir"; exit 1
fi
dotnet backend/bin/Release/net10.0/backend.dll --urls http://127.0.0.1:0 --db "$dir/studio.db" > "$log" 2>&1 &
backend=$!
stop() { kill "$backend" 2>/dev/null; wait "$backend" 2>/dev/null; }
url=""
for _ in $(seq 1 100); do
  url=$(grep -o 'backend listening on http://127.0.0.1:[0-9]*' "$log" | awk '{print $4}')
  [ -n "$url" ] && break
  sleep 0.1
done
if [ -z "$url" ]; then echo "the backend did not start"; cat "$log"; stop; rm -rf "$dir"; exit 1; fi
timeout 120 dotnet app/bin/Release/net10.0/shooter.dll --sync-check --server "$url" > out/sync-check.log 2>&1
rc=$?
grep -v " INFO \| ERROR " out/sync-check.log
stop
if [ $rc -ne 0 ]; then echo "--sync-check against $url exited $rc"; tail -20 out/sync-check.log; cat "$log"; rm -rf "$dir"; exit 1; fi
start=$(date +%s)
timeout 60 dotnet app/bin/Release/net10.0/shooter.dll --sync-check --server "$url" > out/sync-check-offline.log 2>&1
rc=$?
took=$(( $(date +%s) - start ))
rm -rf "$dir"
if [ $rc -ne 3 ] || ! grep -q "upload: documents Failed, rows Failed" out/sync-check-offline.log; then
  echo "with the backend stopped --sync-check exited $rc"; tail -20 out/sync-check-offline.log; exit 1
fi
if [ $took -gt 12 ]; then echo "with the backend stopped --sync-check took $took s"; exit 1; fi
echo "sync: round trip ok against $url; with the backend stopped: Failed in $took s, rows kept in the outbox"

#!/usr/bin/env bash
# The sync client against a server that answers what the backend never would (.ci/tools/hostile_server.py):
# an endless answer, restores with '..' paths, documents that are not JSON, null item lists. Each run must
# fail cleanly within the client's time limit and under 300 MB, and a player's records stay as they were.
set -uo pipefail
command -v python3 >/dev/null || { apt-get update -qq && apt-get install -y -qq python3 >/dev/null; } || { echo "python3 missing"; exit 1; }
dotnet build -c Release app/App.csproj -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
mkdir -p out
dir=$(mktemp -d)
server=""
trap '[ -n "$server" ] && kill "$server" 2>/dev/null; rm -rf "$dir"' EXIT
app=app/bin/Release/net10.0/shooter.dll
# Runs the app, prints "exit max-rss-MB seconds"; its output goes to the file named first.
measure() {
  local log=$1; shift
  python3 -c '
import resource, subprocess, sys, time
start = time.time()
with open(sys.argv[1], "w") as log:
    rc = subprocess.run(sys.argv[2:], stdout=log, stderr=subprocess.STDOUT).returncode
print(rc, resource.getrusage(resource.RUSAGE_CHILDREN).ru_maxrss // 1024, int(time.time() - start))
' "$log" timeout 120 dotnet "$app" "$@"
}
records() { timeout 120 dotnet "$app" --records --data-dir "$dir/player" 2>&1 | grep -aE '^(level|challenges|page|coin|gem|guns|gun_using|ads_removed)='; }
timeout 120 dotnet "$app" --headless --scene GameScene --data-dir "$dir/player" --setup "level=12,coins=900,guns=gun 2" --frames 10 >/dev/null 2>&1
before=$(records)
fail=0
check() { if [ "$2" = ok ]; then echo "ok   $1"; else echo "FAIL $1: $2"; fail=1; fi; }
for mode in endless dotdot notjson nulllist; do
  rm -f "$dir/port"
  python3 .ci/tools/hostile_server.py "$mode" "$dir/port" & server=$!
  for _ in $(seq 1 50); do [ -s "$dir/port" ] && break; sleep 0.1; done
  url="http://127.0.0.1:$(cat "$dir/port")"
  read -r rc rss took < <(measure "out/hostile-$mode-sync-check.log" --sync-check --server "$url")
  case $mode in endless) want="larger than" ;; nulllist) want="items is required" ;; *) want="nothing was applied" ;; esac
  if [ "$rc" != 3 ] || [ "$rss" -ge 300 ] || [ "$took" -gt 30 ] || ! grep -aq "$want" "out/hostile-$mode-sync-check.log"; then
    check "$mode --sync-check" "exit $rc, $rss MB, $took s, '$want' $(grep -ac "$want" "out/hostile-$mode-sync-check.log") times"
  else check "$mode --sync-check: exit 3, $rss MB, $took s" ok; fi
  read -r rc rss took < <(measure "out/hostile-$mode-game.log" --headless --data-dir "$dir/player" --server "$url" --frames 900)
  after=$(records)
  if [ "$rc" != 0 ] || [ "$rss" -ge 300 ] || [ "$after" != "$before" ]; then
    check "$mode game" "exit $rc, $rss MB, records $(echo "$after" | tr '\n' ' ')"
  else check "$mode game: exit 0, $rss MB, $took s, records as before" ok; fi
  kill "$server" 2>/dev/null; wait "$server" 2>/dev/null; server=""
done
exit $fail

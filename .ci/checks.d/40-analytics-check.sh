#!/usr/bin/env bash
# The analytics services boot headless, log each form of event, quit and find every call in its recorded
# file; once with every stand-in answering and once with the "no network" preset (dependency check and
# fetch never answer), where no event may be lost at quit. The events tool then prints the last run.
set -uo pipefail
status=0
ok=$(mktemp -d)
timeout 300 dotnet run -c Release --project app -- --analytics-check --data-dir "$ok" 2>&1 | grep -v ' INFO ' | tail -12
[ "${PIPESTATUS[0]}" -eq 0 ] || status=1

offline=$(mktemp -d)
cat > "$offline/services.json" <<'JSON'
{ "dependencies": { "check": { "answer": "never" } },
  "remote_config": { "fetch": { "answer": "never" } } }
JSON
timeout 300 dotnet run -c Release --no-build --project app -- --analytics-check --data-dir "$offline" 2>&1 | grep -v ' INFO ' | tail -12
[ "${PIPESTATUS[0]}" -eq 0 ] || status=1

timeout 120 dotnet run -c Release --project tools/events -- --data-dir "$ok" --service firebase > "$ok/events.txt" 2>&1 || status=1
head -5 "$ok/events.txt"
grep -q 'plus_coin where="analytics check" reason="check" amount=12' "$ok/events.txt" || { echo "events: plus_coin not printed"; status=1; }
rm -rf "$ok" "$offline"
exit $status

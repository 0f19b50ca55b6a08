#!/usr/bin/env bash
# A player at level 12 with 900 coins and two guns keeps all of it through every damage of prefs.json a
# flaky disk or a careless hand can do: the store's password lives in keys.json, apart from the preferences.
set -uo pipefail
dotnet build -c Release app/App.csproj -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
run() { timeout 120 dotnet run -c Release --no-build --project app -- --data-dir "$dir" "$@" 2>&1; }
records() { run --records | grep -aE '^(level|coin|guns)=' | tr '\n' ' '; }
run --headless --scene GameScene --setup "level=12,coins=900,guns=gun 2" --frames 30 >/dev/null || { echo "setup run failed"; exit 1; }
want="level=12 coin=900 guns=gun 1,gun 2 "
got=$(records)
[ "$got" = "$want" ] || { echo "FAIL setup: expected '$want', got '$got'"; exit 1; }
fail=0
damage() {
  rm -f "$dir/prefs.json.bak"
  case "$1" in
    duplicate) printf '{"a":1,"a":2}' > "$dir/prefs.json" ;;
    garbage) head -c 300 /dev/urandom > "$dir/prefs.json" ;;
    empty) : > "$dir/prefs.json" ;;
    half) head -c "$(( $(stat -c %s "$dir/prefs.json") / 2 ))" "$dir/prefs.json" > "$dir/half" && mv "$dir/half" "$dir/prefs.json" ;;
    array) printf '[]' > "$dir/prefs.json" ;;
    wrongtype) printf '{"korvo.passwordholder": 5, "korvo.sync.account": [1]}' > "$dir/prefs.json" ;;
    deleted) rm -f "$dir/prefs.json" ;;
  esac
}
for d in duplicate garbage empty half array wrongtype deleted; do
  damage "$d"
  out=$(run --records); rc=$?
  got=$(echo "$out" | grep -aE '^(level|coin|guns)=' | tr '\n' ' ')
  if [ $rc -ne 0 ] || [ "$got" != "$want" ]; then echo "FAIL $d: exit $rc, '$got'"; echo "$out" | grep -aE 'ERROR|EXCEPTION' | head -5; fail=1
  else echo "ok   $d: $got"; fi
done
exit $fail

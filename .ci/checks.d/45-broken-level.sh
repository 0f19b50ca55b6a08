#!/usr/bin/env bash
# A level file broken by a content update is played as level 1 with a toast, but the player's stored level
# stays: once the file is mended, the next start opens the level stored before.
set -uo pipefail
dotnet build -c Release app/App.csproj -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
level=app/bin/Release/net10.0/content/levels/level_012.json
[ -f "$level" ] || { echo "no $level in the build output"; exit 1; }
dir=$(mktemp -d)
cp "$level" "$dir/level_012.json"
trap 'cp "$dir/level_012.json" "$level"; rm -rf "$dir"' EXIT
run() { timeout 120 dotnet run -c Release --no-build --project app -- --headless --data-dir "$dir/data" "$@" 2>&1; }
value() { grep -aE "^$1=" | tail -1 | cut -d= -f2; }
fail=0
expect() { if [ "$2" != "$3" ]; then echo "FAIL $1: expected '$3', got '$2'"; fail=1; else echo "ok   $1: $2"; fi; }
run --scene GameScene --setup "level=12,coins=900" --frames 10 >/dev/null
expect "stored" "$(run --records | value level)" "12"

printf '{ "name": 5 ' > "$level"
log=$(run --frames 400)
expect "played" "$(echo "$log" | grep -ac 'playing level 1 in its place; the stored level stays 12')" "1"
expect "toast" "$(echo "$log" | grep -ac 'Toast: toast_level_not_loaded')" "1"
expect "named" "$(echo "$log" | grep -ac "Level 'levels/level_012' field 'name'")" "1"
expect "after the broken start" "$(run --records | value level)" "12"

cp "$dir/level_012.json" "$level"
log=$(run --frames 400)
expect "mended: played" "$(echo "$log" | grep -ac 'currentLevel 12$')" "1"
expect "mended: stored" "$(run --records | value level)" "12"
exit $fail

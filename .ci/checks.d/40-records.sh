#!/usr/bin/env bash
# Three headless runs on one day count three openings and one open day; 660 stepped frames (11 s) add 10 seconds online.
set -uo pipefail
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
run() { timeout 300 dotnet run -c Release --project app -- --records --data-dir "$dir" "$@" 2>&1; }
value() { grep -E "^$1=" | tail -1 | cut -d= -f2; }
for i in 1 2 3; do out=$(run) || { echo "$out"; echo "records run $i failed"; exit 1; }; done
echo "$out" | grep -E '^[a-z_]+='
opens=$(echo "$out" | value opens); days=$(echo "$out" | value open_days); before=$(echo "$out" | value seconds_today)
[ "$opens" = 3 ] && [ "$days" = 1 ] || { echo "expected opens=3 open_days=1, got opens=$opens open_days=$days"; exit 1; }
out=$(run --frames 660) || { echo "$out"; exit 1; }
after=$(echo "$out" | value seconds_today)
[ "$after" = $((before + 10)) ] || { echo "expected seconds_today=$((before + 10)) after 660 frames, got $after"; exit 1; }
echo "records: opens=3 open_days=1, seconds today $before -> $after"

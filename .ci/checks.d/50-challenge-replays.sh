#!/usr/bin/env bash
# Challenge list replays, headless: four skips paid by finished videos reach page 2 at 40% with level 4
# cleared; with skipped videos nothing changes; after nine completions a skip of level 10 grants the
# golden bazooka (owned, in use), hides the challenge button and rebuilds the normal level with it; the
# shop sells a gun for the coins there are and refuses one beyond them.
set -uo pipefail
dotnet build -c Release app/App.csproj -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
run() { timeout 120 dotnet run -c Release --no-build --project app -- "$@" 2>&1; }
value() { grep -E "^$1=" | tail -1 | cut -d= -f2; }
fail=0
expect() { if [ "$2" != "$3" ]; then echo "FAIL $1: expected '$3', got '$2'"; fail=1; else echo "ok   $1: $2"; fi; }
skips=content/replays/challenge-four-skips.txt
tenth=content/replays/challenge-tenth-skip.txt

d=$(mktemp -d)
log=$(run --headless --scene GameScene --data-dir "$d" --ads-result finished --input "$skips" --frames 720)
rec=$(run --records --data-dir "$d")
expect "finished: list" "$(echo "$log" | grep -o 'Challenge list: page [0-9], [0-9]*%' | tail -1)" "Challenge list: page 2, 40%"
expect "finished: completed" "$(echo "$rec" | value challenges)" "1,2,3,4"
expect "finished: page" "$(echo "$rec" | value page)" "2"
rm -rf "$d"

d=$(mktemp -d)
log=$(run --headless --scene GameScene --data-dir "$d" --ads-result skipped --input "$skips" --frames 720)
rec=$(run --records --data-dir "$d")
expect "skipped: list" "$(echo "$log" | grep -o 'Challenge list: page [0-9], [0-9]*%' | tail -1)" "Challenge list: page 1, 0%"
expect "skipped: completed" "$(echo "$rec" | value challenges)" ""
rm -rf "$d"

d=$(mktemp -d)
log=$(run --headless --scene GameScene --data-dir "$d" --ads-result finished --setup "challenges=1-9" --input "$tenth" --frames 400)
rec=$(run --records --data-dir "$d")
expect "tenth: reward" "$(echo "$log" | grep -c 'Challenge reward: gun "0" owned and in use')" "1"
expect "tenth: button" "$(echo "$log" | grep -c 'Challenge button hidden: the reward gun is owned')" "1"
expect "tenth: rebuilt" "$(echo "$log" | grep -c 'currentLevel 1$')" "2"
expect "tenth: gun in use" "$(echo "$rec" | value gun_using)" "0"
expect "tenth: guns" "$(echo "$rec" | value guns)" "gun 1,0"
expect "tenth: completed" "$(echo "$rec" | value challenges)" "1,2,3,4,5,6,7,8,9,10"
rm -rf "$d"
# The shop: with 2000 coins the grenade launcher is bought (500 left), the shotgun then refused.
d=$(mktemp -d)
log=$(run --headless --scene GameScene --data-dir "$d" --setup "coins=2000" --input content/replays/shop-buy-two.txt --frames 260)
rec=$(run --records --data-dir "$d")
expect "shop: success toast" "$(echo "$log" | grep -c 'Toast: Buy gun success!')" "1"
expect "shop: not enough coins toast" "$(echo "$log" | grep -c 'Toast: ban khong du coin')" "1"
expect "shop: coins" "$(echo "$rec" | value coin)" "500"
expect "shop: guns" "$(echo "$rec" | value guns)" "gun 1,gun 2"
expect "shop: gun in use" "$(echo "$rec" | value gun_using)" "gun 2"
rm -rf "$d"
exit $fail

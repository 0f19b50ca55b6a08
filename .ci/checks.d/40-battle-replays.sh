#!/usr/bin/env bash
# The normal battle played headless from replayed touches, as a player plays it: clears, bonuses and pay,
# the out-of-bullets wait (ended once the level rests), the rewarded x2 and refill with the stand-in ads answering finished or skipped,
# and how soon after "Try again" the stick takes a finger. Each run is checked on its log lines. The runs open
# the game scene directly (it logs the guest in itself), so the replayed frames count from the level's load.
set -uo pipefail
mkdir -p out
dotnet build -c Release app > out/battle-build.log 2>&1 || { echo "the app did not build"; tail -20 out/battle-build.log; exit 1; }
fail=0

# run NAME LEVEL ADS FRAMES: plays content/replays/NAME.txt in a fresh data folder; the log goes to out/battle-NAME-ADS.log
run() {
  local name=$1 level=$2 ads=$3 frames=$4 data
  data=$(mktemp -d)
  log="out/battle-$name-$ads.log"
  timeout 120 dotnet run -c Release --no-build --project app -- --headless --seed 1 --data-dir "$data" --scene GameScene --level "$level" \
    --ads-result "$ads" --input "content/replays/$name.txt" --frames "$frames" > "$log" 2>&1
  local rc=$?
  rm -rf "$data"
  if [ $rc -ne 0 ]; then echo "$name ($ads): the program exited with $rc"; tail -20 "$log"; fail=1; return 1; fi
  if grep -q " EXCEP \|Unhandled exception" "$log"; then echo "$name ($ads): an exception in the log"; grep -A5 " EXCEP " "$log" | head; fail=1; fi
}
has() { grep -qF -- "$2" "$1" || { echo "$(basename "$1"): missing \"$2\""; fail=1; }; }
lacks() { ! grep -qF -- "$2" "$1" || { echo "$(basename "$1"): unexpected \"$2\""; fail=1; }; }

run level2-first-shot 2 finished 700 && {
  has "$log" "Banner: ANNIHILATION at level 2"
  has "$log" "Win paid 285 coins (100 + 150 + 35)"
  has "$log" "x2 paid 285 coins more: Success, total 570, balance 570"
  has "$log" "next level"
  has "$log" "currentLevel 3"
}
run level2-first-shot 2 skipped 700 && {
  has "$log" "Win paid 285 coins (100 + 150 + 35)"
  has "$log" "rewarded video for \"button x2 money\" answered Skipped: no reward"
  lacks "$log" "x2 paid"
}
run level2-miss-then-both 2 failed 700 && {
  has "$log" "Banner: DOUBLE KILLS at level 2"
  lacks "$log" "ANNIHILATION"
  has "$log" "Win paid 135 coins (100 + 0 + 35)"
}
run level1-three-misses 1 finished 1000 && {
  # The lose wait ends once the level rests (at least 1 s after the blast), not after its full 7 s.
  grep -qE "Lose \(out of bullet\) at level 1, 1\.[0-9]* s after the last explosion" "$log" || { echo "level1-three-misses: the out-of-bullets popup did not open within 2 s of the last explosion"; grep "Lose (" "$log"; fail=1; }
  has "$log" "Lose wait ended early"
  has "$log" "Refilled level 1: 3 bullets, 0 of 1 enemies down"
}
run level1-three-misses 1 skipped 1000 && {
  has "$log" "rewarded video for \"button reload bullet\" answered Skipped: no reward"
  lacks "$log" "Refilled"
}
run level1-retry 1 failed 1100 && {
  has "$log" "try again"
  grep -A1000 "try again" "$log" | grep -q "Start aim at level 1 (frame 1041" || { echo "level1-retry: the press 1.8 s after Try again did not start the aim"; fail=1; }
}
run level1-retry-earliest 1 failed 1020 && {
  earliest=$(grep -A1000 "try again" "$log" | grep -m1 -oE "Start aim at level 1 \(frame [0-9]+" | grep -oE "[0-9]+$")
  if [ -z "$earliest" ]; then echo "level1-retry-earliest: no press after Try again started the aim"; fail=1
  else echo "fast retry: the earliest press that starts the aim comes $(( (earliest - 932) * 1000 / 60 )) ms after the Try again tap"; fi
}
run levels-1-to-10 1 failed 12600 && {
  wins=$(grep -c "Win paid" "$log")
  [ "$wins" -eq 10 ] || { echo "levels-1-to-10: $wins of 10 levels won"; grep -E "Win paid|Lose \\(" "$log"; fail=1; }
  has "$log" "currentLevel 11"
  echo "levels 1 to 10 in a row: $wins wins, $(grep -oE "balance [0-9]+" "$log" | tail -1)"
}
[ $fail -eq 0 ] && echo "battle replays: clears, bonuses, pay, x2, refill, out-of-bullets wait and fast retry as expected"
exit $fail

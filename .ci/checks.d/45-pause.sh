#!/usr/bin/env bash
# The pause popup driven headless by replayed taps and keys: the gear, sound off, resume, the gear again
# and restart; the records afterwards hold "sound" 0 and the level unchanged. Then Escape twice: the popup
# opens and closes at the same instant of game time (time stood still in between).
set -uo pipefail
mkdir -p out
dotnet build -c Release app > out/pause-build.log 2>&1 || { echo "the app did not build"; tail -20 out/pause-build.log; exit 1; }
fail=0
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
play() { timeout 120 dotnet run -c Release --no-build --project app -- --headless --seed 1 --data-dir "$data" --scene GameScene --level 3 --ads-result failed "$@"; }

play --input content/replays/pause-settings.txt --frames 300 > out/pause-settings.log 2>&1 || { echo "pause-settings: the program failed"; tail -20 out/pause-settings.log; fail=1; }
for line in "Pause: opened by gear" "Pause: sound off" "Restart level 3"; do
  grep -qF "$line" out/pause-settings.log || { echo "pause-settings: missing \"$line\""; fail=1; }
done
[ "$(grep -c "Pause: closed" out/pause-settings.log)" -eq 2 ] || { echo "pause-settings: the popup did not close twice"; fail=1; }
# Errors of the pause, the battle or the analytics (a label whose key is missing is the language check's business).
! grep " ERROR \| EXCEP " out/pause-settings.log | grep -qv "Language key" || { echo "pause-settings: errors in the log"; grep " ERROR \| EXCEP " out/pause-settings.log | head; fail=1; }
records=$(timeout 120 dotnet run -c Release --no-build --project app -- --records --data-dir "$data" 2>&1)
echo "$records" | grep -qx "sound=0" || { echo "records: expected sound=0"; echo "$records"; fail=1; }
echo "$records" | grep -qx "level=3" || { echo "records: expected level=3"; echo "$records"; fail=1; }

play --input content/replays/pause-escape-twice.txt --frames 200 > out/pause-escape.log 2>&1 || { echo "pause-escape: the program failed"; fail=1; }
opened=$(grep -oE "Pause: opened by key at game time [0-9.]+" out/pause-escape.log | grep -oE "[0-9.]+$")
closed=$(grep -oE "Pause: closed at game time [0-9.]+" out/pause-escape.log | grep -oE "[0-9.]+$")
if [ -z "$opened" ] || [ "$opened" != "$closed" ]; then echo "pause-escape: opened at '$opened', closed at '$closed'"; fail=1
else echo "pause: Escape opened the popup and closed it at game time $opened s (60 frames later)"; fi
[ $fail -eq 0 ] && echo "pause: gear, sound off, resume, restart and Escape twice as expected; the records keep sound=0, level=3"
exit $fail

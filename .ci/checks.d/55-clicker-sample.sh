#!/usr/bin/env bash
# The starter sample (samples/clicker) built and played headless as a new game would be: with no --data-dir it
# keeps its data in its own folder (never the shooter's); ten scripted clicks open the double offer, a watched
# rewarded video doubles the count, a skipped one does not; each restart finds the count kept; both languages, the
# switch's choice kept too.
set -uo pipefail
mkdir -p out
dotnet run --project tools/language -- --source samples/clicker/languages --content samples/clicker/content --check > out/clicker-language-db.log 2>&1 \
  || { echo "the clicker's language database differs from samples/clicker/languages"; cat out/clicker-language-db.log; exit 1; }
dotnet build -c Release samples/clicker/Clicker.csproj > out/clicker-build.log 2>&1 || { echo "the clicker did not build"; tail -20 out/clicker-build.log; exit 1; }
home=$(mktemp -d); trap 'rm -rf "$home"' EXIT
data="$home/.local/share/KorvoClicker"; mkdir -p "$data"
script=out/clicker-clicks.txt; : > "$script"
for i in 0 1 2 3 4 5 6 7 8 9; do f=$((10 + i * 6)); printf '%s\n' "$f down 640 420" "$((f + 2)) up 640 420" >> "$script"; done
printf '%s\n' "90 down 790 482" "92 up 790 482" >> "$script"    # the offer's "Watch"
run() { # $1: what the stand-in viewer does (watch or skip), then the clicker's flags
  printf '{ "ads": { "player": "%s" } }\n' "$1" > "$data/services.json"; shift
  env -u CLICKER_DATA_DIR -u SHOOTER_DATA_DIR -u XDG_DATA_HOME HOME="$home" timeout 120 \
    dotnet run -c Release --no-build --project samples/clicker -- --headless "$@" 2>&1; }
expect() { grep -qF "$2" "$1" || { echo "missing in $1: $2"; grep "Clicker:" "$1" | tail -8; exit 1; }; }
run watch --input "$script" --frames 600 > out/clicker-1.log || { echo "the first run failed"; tail -20 out/clicker-1.log; exit 1; }
expect out/clicker-1.log 'Clicker: count 10 (click), "Clicks: 10"'
expect out/clicker-1.log "Clicker: rewarded ad Finished"
expect out/clicker-1.log 'Clicker: count 20 (doubled), "Clicks: 20"'
[ -f "$data/UserData/guest.db" ] || { echo "the clicker's store is not in its own folder $data"; exit 1; }
[ -z "$(find "$home" -path '*BazookaRagdoll*' -print -quit)" ] || { echo "the clicker wrote into the shooter's folder"; exit 1; }
[ "$(grep -c '"name":"click"' "$data/analytics/firebase.jsonl")" = 10 ] || { echo "expected 10 click events in the analytics journal"; exit 1; }
run skip --language vi --input "$script" --frames 600 > out/clicker-2.log || { echo "the second run failed"; tail -20 out/clicker-2.log; exit 1; }
expect out/clicker-2.log 'Clicker: count 20 (loaded), "Số lần nhấn: 20"'
expect out/clicker-2.log "Clicker: rewarded ad Skipped"
grep -q "(doubled)" out/clicker-2.log && { echo "a skipped video doubled the count"; exit 1; }
printf '%s\n' "5 down 1120 650" "7 up 1120 650" > out/clicker-language.txt    # the language switch
run skip --input out/clicker-language.txt --frames 20 > out/clicker-3.log || { echo "the third run failed"; tail -20 out/clicker-3.log; exit 1; }
expect out/clicker-3.log 'Clicker: count 30 (loaded), "Clicks: 30"'
expect out/clicker-3.log "Clicker: language vi"
run skip --frames 2 > out/clicker-4.log || { echo "the fourth run failed"; tail -20 out/clicker-4.log; exit 1; }
expect out/clicker-4.log 'Clicker: count 30 (loaded), "Số lần nhấn: 30"'
# The scene opened directly (--scene), before any login: its read and its writes are named and refused, and the
# stored count survives them.
run skip --scene Clicker --input "$script" --frames 100 > out/clicker-early.log || { echo "the early run failed"; tail -20 out/clicker-early.log; exit 1; }
expect out/clicker-early.log "ClickCounter.Start read the player store (clicker) before the login finished"
expect out/clicker-early.log "ClickCounter.Save wrote to the player store (clicker) before the login finished: the write is refused"
run skip --frames 2 > out/clicker-5.log || { echo "the last run failed"; tail -20 out/clicker-5.log; exit 1; }
expect out/clicker-5.log 'Clicker: count 30 (loaded)'
if grep -q " EXCEP \|Unhandled exception\| ERROR " out/clicker-[0-9].log; then echo "an error in the log"; grep -h " EXCEP \| ERROR " out/clicker-[0-9].log | head; exit 1; fi
echo "clicker: its own data folder, 10 clicks, offer, watched x2 (20), skipped kept (30), restarts kept the count and the chosen language, en and vi; writes before the login refused, the count kept"

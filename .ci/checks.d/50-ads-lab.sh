#!/usr/bin/env bash
# The Ads Lab runs headless on a settings file where AdMob never answers a rewarded load, with replayed
# taps: the x2 button's video is watched (paid exactly once), the reload pass after it gives up AdMob's
# stuck load at its time-out, and the next rewarded request is still served (and skipped: no pay).
set -uo pipefail
mkdir -p out
dir=$(mktemp -d)
script="$PWD/out/ci-ads-lab.txt"
log="$PWD/out/ads-lab.log"
cat > "$dir/services.json" <<'JSON'
{ "ads": { "rewarded_seconds": 2, "admob.rewarded": { "answer": "never" } } }
JSON
printf '%s\n' "120 down 274 108" "121 up 274 108" "270 down 640 435" "271 up 640 435" \
  "480 down 274 200" "481 up 274 200" "540 down 1150 648" "541 up 1150 648" > "$script"
timeout 300 dotnet run -c Release --project app -- --headless --scene "Ads Lab" --data-dir "$dir" --input "$script" --frames 660 > "$log" 2>&1
rc=$?
rm -rf "$dir"
if [ $rc -ne 0 ]; then echo "the program exited with $rc"; tail -20 "$log"; exit 1; fi
fail=0
paid=$(grep -c "Ads Lab: .* paid (coins" "$log")
if [ "$paid" -ne 1 ]; then echo "expected one paid reward, saw $paid"; fail=1; fi
grep -q "Ads Lab: Rewarded - popup win normal - button x2 money -> Finished, paid (coins 100)" "$log" || { echo "the x2 video was not paid"; fail=1; }
grep -q "AM: reload pass timed out; loads that never answered were given up: rewarded videos" "$log" || { echo "the never-answering network was not timed out"; fail=1; }
grep -q "Ads Lab: Rewarded - popup lose normal - button reload bullet -> Skipped (coins 100)" "$log" || { echo "the request after the time-out was not served"; fail=1; }
if [ $fail -ne 0 ]; then grep -E "Ads Lab|AM:|ERROR" "$log" | tail -30; exit 1; fi
grep "Ads Lab:" "$log"
echo "ads lab: paid once, stuck load given up, next request served"

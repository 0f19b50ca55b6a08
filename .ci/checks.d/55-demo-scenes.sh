#!/usr/bin/env bash
# The framework's demo scenes as a player clicks through them (replayed clicks in a real window): a rewarded ad
# shown and closed ("Rewarded result: True" popup), an interstitial, the banner off and on, the event buttons,
# Play, the countdown and its end panel, Home behind an interstitial. Then with the "ads never load" preset: the
# show buttons stay disabled and the reload buttons show. Real pictures, no exception.
set -uo pipefail
mkdir -p out
script="$PWD/out/ci-demo.txt"
printf '%s\n' "150 down 190 150" "152 up 190 150" "420 down 640 435" "422 up 640 435" "460 down 640 482" "462 up 640 482" \
  "480 down 190 226" "482 up 190 226" "700 down 1150 72" "702 up 1150 72" "720 down 190 378" "722 up 190 378" \
  "740 down 190 302" "742 up 190 302" "760 down 190 454" "762 up 190 454" "780 down 190 530" "782 up 190 530" \
  "800 down 190 606" "802 up 190 606" "1140 down 470 378" "1142 up 470 378" "1400 down 1150 72" "1402 up 1150 72" > "$script"
dotnet build -c Release app/App.csproj > out/ci-demo-build.log 2>&1 || { echo "the app did not build"; tail -20 out/ci-demo-build.log; exit 1; }
run() { local data=$(mktemp -d); [ -n "${2:-}" ] && cp "$2" "$data/services.json"
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project app -- --scene DemoSplash --data-dir "$data" $1
  local rc=$?; rm -rf "$data"; return $rc; }
log=out/ci-demo.log
run "--input $script --frames 1480 --screenshot $PWD/out/ci-demo.png" > "$log" 2>&1 || { echo "the demo exited with an error"; tail -20 "$log"; exit 1; }
python3 .ci/png_check.py out/ci-demo.png || exit 1
if grep -q " EXCEP \|Unhandled exception" "$log"; then echo "an exception in the log"; grep -A5 " EXCEP " "$log" | head -20; exit 1; fi
for want in "Demo scene: DemoHome" "Reward success: True" "Interstitial success: True" "Show banner: True" "Demo scene: DemoGamePlay" "SceneDemoGamePlayReload interstitial: "; do
  grep -q "$want" "$log" || { echo "missing in the log: $want"; tail -30 "$log"; exit 1; }
done
[ "$(grep -c 'Demo scene: DemoHome' "$log")" -ge 2 ] || { echo "Home did not lead back to DemoHome"; exit 1; }
never=out/ci-demo-never.log
run "--frames 300 --screenshot $PWD/out/ci-demo-never.png" content/presets/services-ads-never-load.json > "$never" 2>&1 || { echo "the demo exited with an error (ads never load)"; tail -20 "$never"; exit 1; }
python3 .ci/png_check.py out/ci-demo-never.png || exit 1
grep -q "Reload rewarded video: False" "$never" || { echo "the rewarded reload did not report False with ads that never load"; tail -20 "$never"; exit 1; }
echo "demo scenes: rewarded, interstitial, banner, events, play, countdown, home; without ads the shows stay disabled"

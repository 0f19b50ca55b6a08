#!/usr/bin/env bash
# The framework's demo scenes as a program of their own (samples/demo), headless, with no --data-dir: its texts are
# what samples/demo/languages builds, its data goes to its own folder (never the shooter's), and the clicks through
# splash, home (rewarded, interstitial, banner, events), play, replay and back home answer as in the shooter's --scene DemoSplash.
set -uo pipefail
mkdir -p out
dotnet run --project tools/language -- --source samples/demo/languages --content samples/demo/content --check > out/demo-sample-language-db.log 2>&1 \
  || { echo "the demo's language database differs from samples/demo/languages"; cat out/demo-sample-language-db.log; exit 1; }
dotnet build -c Release samples/demo/DemoSample.csproj > out/demo-sample-build.log 2>&1 || { echo "the demo did not build"; tail -20 out/demo-sample-build.log; exit 1; }
home=$(mktemp -d); trap 'rm -rf "$home"' EXIT
script=out/demo-sample-clicks.txt
printf '%s\n' "150 down 190 150" "152 up 190 150" "420 down 640 435" "422 up 640 435" "460 down 640 482" "462 up 640 482" \
  "480 down 190 226" "482 up 190 226" "700 down 1150 72" "702 up 1150 72" "720 down 190 378" "722 up 190 378" \
  "740 down 190 302" "742 up 190 302" "760 down 190 454" "762 up 190 454" "780 down 190 530" "782 up 190 530" \
  "800 down 190 606" "802 up 190 606" "1140 down 470 378" "1142 up 470 378" "1400 down 1150 72" "1402 up 1150 72" > "$script"
log=out/demo-sample.log
env -u KORVO_DEMO_DATA_DIR -u SHOOTER_DATA_DIR -u XDG_DATA_HOME HOME="$home" timeout 180 \
  dotnet run -c Release --no-build --project samples/demo -- --headless --input "$script" --frames 1480 > "$log" 2>&1 \
  || { echo "the demo exited with an error"; tail -20 "$log"; exit 1; }
for want in "Demo scene: DemoHome" "Reward success: True" "Interstitial success: True" "Show banner: True" "Demo scene: DemoGamePlay"; do
  grep -qF "$want" "$log" || { echo "missing in the log: $want"; tail -30 "$log"; exit 1; }
done
[ "$(grep -c 'Demo scene: DemoHome' "$log")" -ge 2 ] || { echo "Home did not lead back to DemoHome"; exit 1; }
[ -d "$home/.local/share/KorvoDemo/analytics" ] || { echo "the demo's data is not in its own folder"; exit 1; }
[ -z "$(find "$home" -path '*BazookaRagdoll*' -print -quit)" ] || { echo "the demo wrote into the shooter's folder"; exit 1; }
if grep -q " EXCEP \|Unhandled exception\|is not in the language database" "$log"; then echo "an error in the log"; grep " EXCEP \|not in the language" "$log" | head; exit 1; fi
echo "demo sample: its own data folder and texts; rewarded, interstitial, banner, play, home"

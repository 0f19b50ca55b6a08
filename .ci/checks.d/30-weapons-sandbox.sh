#!/usr/bin/env bash
# The weapons sandbox opens with --level sandbox; a scripted drag aims (dashed preview, wider camera)
# and the release fires: the log shows the shot and the picture of the aim is a real one.
set -uo pipefail
mkdir -p out
shot="$PWD/out/ci-weapons-aim.png"
script="$PWD/out/ci-weapons-aim.txt"
rm -f "$shot"
printf '%s\n' "30 down 900 300" "34 drag 860 324" "40 drag 790 366" "46 drag 729 403" "90 up 729 403" > "$script"
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project app -- --level sandbox --input "$script" --frames 70 --screenshot "$shot" > out/weapons-aim.log 2>&1
rc=$?
if [ $rc -ne 0 ]; then echo "the program exited with $rc"; tail -20 out/weapons-aim.log; exit 1; fi
python3 .ci/png_check.py "$shot" || exit 1
timeout 300 dotnet run -c Release --project app -- --headless --level sandbox --input "$script" --frames 150 > out/weapons-fire.log 2>&1
if ! grep -q "Fireeee" out/weapons-fire.log; then echo "no shot left the gun"; tail -20 out/weapons-fire.log; exit 1; fi
if grep -q "EXCEP\|ERROR" out/weapons-fire.log; then echo "errors in the log"; grep "EXCEP\|ERROR" out/weapons-fire.log | head; exit 1; fi
echo "weapons sandbox: aimed, previewed and fired"

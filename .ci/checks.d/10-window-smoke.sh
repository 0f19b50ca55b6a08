#!/usr/bin/env bash
# The program runs in a real window under a virtual display and draws a non-blank picture.
set -uo pipefail
shot="$PWD/out/ci-window.png"
rm -f "$shot"
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project app -- --frames 300 --screenshot "$shot" > out/window.log 2>&1
rc=$?
if [ $rc -ne 0 ]; then echo "the program exited with $rc"; tail -20 out/window.log; exit 1; fi
python3 .ci/png_check.py "$shot"

#!/usr/bin/env bash
# The weapons sandbox played as a player plays it: a replayed drag fires a rocket into the ground beside
# the gunner on the mound, headless. The log must show the shot, the blast on his ragdoll and his death
# (the sandbox tells each death it hears on the event bus), and no exception.
set -uo pipefail
mkdir -p out
replay="content/replays/sandbox-rocket-ground.txt"
log="out/sandbox-shots.log"
timeout 120 dotnet run -c Release --project app -- --headless --seed 1 --level sandbox --input "$replay" --frames 200 > "$log" 2>&1
rc=$?
if [ $rc -ne 0 ]; then echo "the program exited with $rc"; tail -20 "$log"; exit 1; fi
if grep -q " EXCEP \|Unhandled exception" "$log"; then echo "an exception in the log"; grep -A5 " EXCEP \|Unhandled exception" "$log" | head -20; exit 1; fi
if ! grep -q "Fireeee" "$log"; then echo "no shot left the gun"; tail -20 "$log"; exit 1; fi
if ! grep -q "add force to ragdoll" "$log"; then echo "the blast pushed no ragdoll"; tail -20 "$log"; exit 1; fi
if ! grep -q "sandbox: enemy down, 1 of 3" "$log"; then echo "no enemy died"; tail -20 "$log"; exit 1; fi
echo "weapons sandbox: a rocket into the ground killed $(grep -c 'sandbox: enemy down' "$log") of 3 enemies"

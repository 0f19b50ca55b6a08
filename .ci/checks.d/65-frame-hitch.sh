#!/usr/bin/env bash
# No frame a player could see is a long stall: the built program runs in a window under Xvfb through the boot into
# level 1 (a shot, its blast, the win popup), the UI gallery, the Ads Lab with a rewarded video and the demo from
# splash to play, with a frame log; each scene's worst frame's work, median of 3 runs, must stay under a loose
# 100 ms bound (a return of the 300 ms frames the language database's opening once made fails it; the goal, 33 ms,
# is reported beside). bench "frames.hitch".
set -uo pipefail
mkdir -p out
if ! dotnet build -c Release app > out/hitch-app-build.log 2>&1 || ! dotnet build -c Release bench/Bench.csproj > out/hitch-bench-build.log 2>&1; then
  echo "the program or the benchmarks did not build"; tail -20 out/hitch-app-build.log out/hitch-bench-build.log; exit 1
fi
timeout 900 dotnet bench/bin/Release/net10.0/Bench.dll frames.hitch --runs 3 --bound 100 | tee out/frame-hitch.txt
exit "${PIPESTATUS[0]}"

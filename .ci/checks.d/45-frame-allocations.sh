#!/usr/bin/env bash
# The game scene's steady frames (at rest, aiming, settling, a popup standing) allocate nothing of ours: the game
# boots headless and plays levels 1 to 10 as a session, every frame's main-thread bytes counted outside the physics
# library's own steps (bench "game.frame" and its own check). Counted bytes, not times: the result does not
# depend on the machine's load. Where the bytes go: dotnet run -c Release --project bench -- game.frame --sites
set -uo pipefail
mkdir -p out
if ! dotnet build -c Release bench/Bench.csproj > out/frame-bench-build.log 2>&1; then
  echo "the benchmarks did not build"; tail -20 out/frame-bench-build.log; exit 1
fi
timeout 300 dotnet bench/bin/Release/net10.0/Bench.dll game.frame | tee out/frame-allocations.txt
exit "${PIPESTATUS[0]}"

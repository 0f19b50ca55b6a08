#!/usr/bin/env bash
# Every authored level can be won: the level prover plays each one headless through the touch input,
# checks that nothing dies while it settles, and sweeps 360 aim directions a shot. Non-zero when a level
# cannot be won. About 10 s on 15 cores, under 2 minutes on one.
set -uo pipefail
mkdir -p out
if ! dotnet build -c Release tools/prover/Prover.csproj > out/prover-build.log 2>&1; then
  echo "the prover did not build"; tail -20 out/prover-build.log; exit 1
fi
timeout 600 dotnet tools/prover/bin/Release/net10.0/prover.dll --json out/prove-levels.json | tee out/prove-levels.txt
exit "${PIPESTATUS[0]}"

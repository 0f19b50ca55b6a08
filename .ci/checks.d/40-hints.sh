#!/usr/bin/env bash
# Every shipped hint still wins its level with the current physics: each is played headless from the
# level's start exactly as the prover found it. A stale hint fails the build, naming the level; refresh
# them with: dotnet run -c Release --project tools/prover -- --hints content/hints/hints.json
set -uo pipefail
mkdir -p out
if ! dotnet build -c Release tools/prover/Prover.csproj > out/hints-build.log 2>&1; then
  echo "the prover did not build"; tail -20 out/hints-build.log; exit 1
fi
timeout 300 dotnet tools/prover/bin/Release/net10.0/prover.dll --check-hints content/hints/hints.json | tee out/hints.txt
exit "${PIPESTATUS[0]}"

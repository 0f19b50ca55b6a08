#!/usr/bin/env bash
# Every authored level can be won: the level prover plays each one headless through the touch input,
# checks that nothing dies while it settles, and sweeps 360 aim directions a shot: levels 1 to 40 at
# their bullets, layouts 10 to 40 also with one bullet (the first sweep), the challenges 1001 to 1010
# with one bullet and their 7 s waits. Non-zero when a level cannot be won. It also draws the
# difficulty chart (out/difficulty.png). Then it proves every level once more with the full waits and
# fails when any level's verdicts differ: ending a decision wait once the level rests must never change
# an outcome. About 10 to 25 s a run for 50 levels on 15 busy cores.
set -uo pipefail
mkdir -p out
if ! dotnet build -c Release tools/prover/Prover.csproj > out/prover-build.log 2>&1; then
  echo "the prover did not build"; tail -20 out/prover-build.log; exit 1
fi
prover=tools/prover/bin/Release/net10.0/prover.dll
timeout 1200 dotnet "$prover" --json out/prove-levels.json --chart out/difficulty.png | tee out/prove-levels.txt
status="${PIPESTATUS[0]}"
[ "$status" -eq 0 ] || exit "$status"
timeout 1200 dotnet "$prover" --full-waits --json out/prove-levels-full-waits.json > out/prove-levels-full-waits.txt
status=$?
tail -1 out/prove-levels-full-waits.txt
[ "$status" -eq 0 ] || { echo "the full-wait proof failed"; exit "$status"; }
dotnet "$prover" --same-verdicts out/prove-levels.json out/prove-levels-full-waits.json

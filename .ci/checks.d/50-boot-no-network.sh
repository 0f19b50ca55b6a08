#!/usr/bin/env bash
# The boot with no network (the "no network" preset of services.json): the login is local and succeeds, the
# remote values' wait ends with TimeOut 3 s after it, the analytics bootstrap gives up 5 s later, the service
# starts follow and the game scene is asked for about 8 s after the login. A paced headless run (real time, as a
# player waits; the login's worker needs it), stopped after 20 s; the times are the engine's clock in each
# "Boot stage" line, which advances one frame's time a frame. Then the game must have become playable.
set -uo pipefail
mkdir -p out
data=$(mktemp -d); log=out/boot-no-network.log
cp content/presets/services-no-network.json "$data/services.json"
dotnet build -c Release app/App.csproj > out/boot-no-network-build.log 2>&1 || { echo "the app did not build"; tail -20 out/boot-no-network-build.log; exit 1; }
timeout 20 dotnet run -c Release --no-build --project app -- --headless --data-dir "$data" > "$log" 2>&1
rc=$?; rm -rf "$data"
if [ $rc -ne 124 ] && [ $rc -ne 0 ]; then echo "the program exited with $rc"; tail -20 "$log"; exit 1; fi
if grep -q " EXCEP \|Unhandled exception" "$log"; then echo "an exception in the log"; grep -A5 " EXCEP " "$log" | head -20; exit 1; fi
clock() { grep -m1 "Boot stage: $1 at" "$log" | sed -E 's/.*clock ([0-9.]+) s.*/\1/'; }
login=$(clock login); config=$(clock "remote config"); asked=$(clock "scene asked")
grep -q "Login status: True" "$log" || { echo "the local login did not succeed"; exit 1; }
grep -q "Remote config: TimeOut" "$log" || { echo "the remote config wait did not end with TimeOut"; tail -20 "$log"; exit 1; }
python3 - "$login" "$config" "$asked" "$(clock 'analytics bootstrap')" <<'PY' || exit 1
import sys
login, config, asked = map(float, sys.argv[1:4])
boot = sys.argv[4]
def near(what, got, want, tol=0.15):
    ok = abs(got - want) <= tol
    print(f"{what}: {got:.3f} s (want {want:.1f} s) {'ok' if ok else 'WRONG'}")
    return ok
ok = near("remote config wait after the login", config - login, 3.0)
if boot:
    ok &= near("bootstrap give-up after the remote config", float(boot) - config, 5.0)
    ok &= near("game scene asked after the login", asked - login, 8.0, 0.3)
else:
    print("this build has no analytics bootstrap: its 5 s wait is not checked")
sys.exit(0 if ok else 1)
PY
if grep -q "Boot: analytics bootstrap is not in this build" "$log"; then :; else
  grep -q "^.*Firebase: " "$log" || { echo "no Firebase line"; exit 1; }
fi
grep -q "playable at frame " "$log" || { echo "the game never became playable"; tail -20 "$log"; exit 1; }
echo "boot without network: $(grep -m1 'playable at frame' "$log" | sed 's/.*INFO  //')"

#!/usr/bin/env bash
# The studio's insight end to end. A replay of levels 1-3 runs headless with --server pointing where no backend
# listens, and is killed (kill -9) once its events are flushed to the outbox; the backend starts; the next start
# of the game sends them: the backend holds the start and win of levels 1-3 exactly once. Then 300 player bots
# post their events, the dashboard is refused without the admin token, and headless Chromium (Debian's
# package) loads it with the token and saves out/dashboard.png; the funnel and prediction tables are read back.
set -uo pipefail
mkdir -p out
dir=$(mktemp -d)
backend=""
game=""
stop() {
  [ -n "$game" ] && kill -9 "$game" 2>/dev/null
  [ -n "$backend" ] && { kill "$backend" 2>/dev/null; wait "$backend" 2>/dev/null; }
}
fail() { echo "studio insight: $*"; stop; rm -rf "$dir"; exit 1; }

if ! command -v chromium >/dev/null 2>&1; then
  apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq chromium >/dev/null || fail "chromium could not be installed"
fi
for p in backend/Backend.csproj app/App.csproj tools/playerbots/Playerbots.csproj; do
  dotnet build -c Release "$p" >> out/studio-build.log 2>&1 || { tail -20 out/studio-build.log; fail "$p did not build"; }
done
shooter=app/bin/Release/net10.0/shooter.dll
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
url="http://127.0.0.1:$port"
player="$dir/player"
outbox="$player/studio/outbox.db"

# 1. Offline: the replay's events wait in the outbox; the game is killed once the win of level 3 is on disk.
dotnet "$shooter" --headless --data-dir "$player" --scene GameScene --level 1 --ads-result failed \
  --input content/replays/levels-1-to-10.txt --frames 200000 --server "$url" > out/studio-game-1.log 2>&1 &
game=$!
flushed=""
for _ in $(seq 1 600); do
  flushed=$(python3 - "$outbox" <<'PY' 2>/dev/null
import sqlite3, sys, json
c = sqlite3.connect(sys.argv[1])
wins = [json.loads(j) for (j,) in c.execute("SELECT json FROM outbox")]
print("yes" if any(e["name"] == "player_win_normal" and e["parameters"][0]["value"] == 3 for e in wins) else "")
PY
)
  [ "$flushed" = "yes" ] && break
  sleep 0.2
done
[ "$flushed" = "yes" ] || fail "the win of level 3 never reached the outbox (see out/studio-game-1.log)"
kill -9 "$game"; wait "$game" 2>/dev/null; game=""
waiting=$(python3 -c "import sqlite3,sys; print(sqlite3.connect(sys.argv[1]).execute('SELECT COUNT(*) FROM outbox').fetchone()[0])" "$outbox")
echo "killed with $waiting events in the outbox"

# 2. The backend on that address, with an admin token and room for the bots' registrations.
head -c 32 /dev/urandom | base64 | tr -d '/+=\n' > "$dir/admin.txt"
admin=$(cat "$dir/admin.txt")
dotnet backend/bin/Release/net10.0/backend.dll --urls "$url" --db "$dir/studio.db" --admin-token-file "$dir/admin.txt" \
  --register-limit 100000 > out/studio-backend.log 2>&1 &
backend=$!
for _ in $(seq 1 100); do grep -q 'backend listening' out/studio-backend.log && break; sleep 0.1; done
grep -q 'backend listening' out/studio-backend.log || fail "the backend did not start: $(cat out/studio-backend.log)"

# 3. The next start sends what the killed run left (the stored level is 4 now: nothing of 1-3 is logged again).
timeout 300 dotnet "$shooter" --headless --data-dir "$player" --scene GameScene --ads-result failed --frames 3000 --server "$url" > out/studio-game-2.log 2>&1 \
  || fail "the second run failed (see out/studio-game-2.log)"
counts=$(python3 - "$dir/studio.events.db" <<'PY'
import sqlite3, sys, json
c = sqlite3.connect(sys.argv[1])
n = {}
for name, params in c.execute("SELECT name, parameters FROM events"):
    if name in ("start_level_normal", "player_win_normal"):
        level = json.loads(params)[0]["value"]
        n[(name, level)] = n.get((name, level), 0) + 1
print(" ".join(f"{name}:{level}={n.get((name, level), 0)}" for name in ("start_level_normal", "player_win_normal") for level in (1, 2, 3)))
PY
)
echo "game events stored: $counts"
for level in 1 2 3; do
  for name in start_level_normal player_win_normal; do
    echo "$counts" | grep -q "$name:$level=1" || fail "$name of level $level is not stored exactly once ($counts)"
  done
done
left=$(python3 -c "import sqlite3,sys; print(sqlite3.connect(sys.argv[1]).execute('SELECT COUNT(*) FROM outbox').fetchone()[0])" "$outbox")
[ "$left" = "0" ] || fail "$left events are still in the outbox after the second run"

# 4. The bots, through the same client path.
timeout 300 dotnet tools/playerbots/bin/Release/net10.0/playerbots.dll --server "$url" --players 300 | tee out/studio-bots.log
[ "${PIPESTATUS[0]}" -eq 0 ] || fail "the player bots failed"

# 5. The dashboard: nothing without the admin token; the page and its tables with it.
status=$(curl -s -o "$dir/refused.html" -w '%{http_code}' "$url/dashboard")
[ "$status" = "401" ] || fail "/dashboard without the admin token answered $status"
grep -q "popup win normal" "$dir/refused.html" && fail "the refusal shows data"
curl -s -H "Authorization: Bearer $admin" -o out/dashboard.html "$url/dashboard" || fail "/dashboard with the admin token failed"
python3 - out/dashboard.html <<'PY' || fail "the dashboard's tables are not as expected"
import re, sys
html = open(sys.argv[1], encoding="utf-8").read()
def table(id):
    body = re.search(r'<table id="%s">(.*?)</table>' % id, html, re.S).group(1)
    rows = re.findall(r"<tr[^>]*>(.*?)</tr>", body, re.S)[1:]
    return [re.findall(r"<td[^>]*>(.*?)</td>", r) for r in rows]
funnel, difficulty = table("funnel"), table("difficulty")
assert len(funnel) == 40 and len(difficulty) == 40, (len(funnel), len(difficulty))
assert int(funnel[0][1]) >= 301, funnel[0]          # the bots and the game's own player reached level 1
assert all(int(r[1]) >= int(r[2]) for r in funnel)   # nobody won a level without reaching it
assert int(funnel[0][1]) >= int(funnel[39][1])
judged = [r for r in difficulty if r[7] in ("as predicted", "far worse than predicted")]
assert all(r[2].endswith("%") for r in difficulty) and len(judged) >= 5, judged
print("dashboard: funnel level 1 reached %s won %s quit %s; level 10 reached %s; %d levels judged against the prover, %d far worse"
      % (funnel[0][1], funnel[0][2], funnel[0][3], funnel[9][1], len(judged), sum(r[7] == "far worse than predicted" for r in judged)))
PY
sandbox=""
[ "$(id -u)" = "0" ] && sandbox="--no-sandbox"
rm -f out/dashboard.png
timeout 120 chromium --headless --disable-gpu --disable-quic --no-first-run --disable-background-networking \
  --disable-component-update --disable-sync $sandbox --user-data-dir="$dir/chromium" --window-size=1280,4200 \
  --screenshot=out/dashboard.png "http://studio:$admin@127.0.0.1:$port/dashboard" > out/studio-chromium.log 2>&1
[ -s out/dashboard.png ] || fail "chromium saved no screenshot: $(tail -5 out/studio-chromium.log)"
python3 .ci/png_check.py out/dashboard.png || fail "the dashboard screenshot is not a picture"
stop
rm -rf "$dir"
echo "studio insight: ok (out/dashboard.png)"

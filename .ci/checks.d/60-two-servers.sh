#!/usr/bin/env bash
# Stateless servers, proved: two backend processes on two loopback ports over one PostgreSQL database, and the
# bounded load client (32 clients, 20 s, 30% late revisions, requests alternating between the servers, registrations
# on both) checks every acknowledged write is stored, no revision went backwards and no read saw less than what was
# acknowledged. Then the same with the cluster stopped for 3 s in the middle: requests fail 503 within 5 s, nothing
# acknowledged is lost, the servers serve again once it is back. About a minute.
set -uo pipefail
mkdir -p out
own_cluster=0
if [ -z "${STUDIO_PG:-}" ] || [ -z "${STUDIO_PG_DIR:-}" ]; then
  eval "$(bash tools/pg/start.sh 2>>out/pg-start.log)" || { echo "no PostgreSQL cluster"; exit 1; }
  own_cluster=1
fi
if ! dotnet build -c Release backend/Backend.csproj > out/two-servers-build.log 2>&1 || ! dotnet build -c Release tools/syncload/SyncLoad.csproj >> out/two-servers-build.log 2>&1; then
  echo "backend or syncload did not build"; tail -20 out/two-servers-build.log; exit 1
fi

# A database of its own in the cluster, named from the connection string's parts (never echoed).
pg_part() { printf '%s' "$STUDIO_PG" | tr ';' '\n' | sed -n "s/^$1=//p"; }
bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V -r | head -1)
psql_admin() { PGOPTIONS="-c client_min_messages=warning" PGPASSWORD="$(pg_part Password)" "$bin/psql" -h "$(pg_part Host)" -p "$(pg_part Port)" -U "$(pg_part Username)" -d postgres -qtAc "$1"; }
psql_admin "DROP DATABASE IF EXISTS two_servers WITH (FORCE)" >/dev/null && psql_admin "CREATE DATABASE two_servers" >/dev/null || { echo "cannot create the database"; exit 1; }
export STUDIO_PG="${STUDIO_PG/Database=$(pg_part Database)/Database=two_servers}"

pids=()
urls=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; wait "$p" 2>/dev/null; done
  # The cluster must be up again for whatever runs after this check.
  bash tools/pg/start.sh "$STUDIO_PG_DIR" >/dev/null 2>&1
  psql_admin "DROP DATABASE IF EXISTS two_servers WITH (FORCE)" >/dev/null 2>&1
  [ $own_cluster -eq 1 ] && bash tools/pg/stop.sh "$STUDIO_PG_DIR"
}
trap cleanup EXIT
for n in 1 2; do
  dotnet backend/bin/Release/net10.0/backend.dll --urls http://127.0.0.1:0 --storage postgres --register-limit 100000 > "out/two-servers-backend$n.log" 2>&1 &
  pids+=($!)
done
for n in 1 2; do
  url=""
  for _ in $(seq 1 150); do
    url=$(grep -o 'backend listening on http://127.0.0.1:[0-9]*' "out/two-servers-backend$n.log" | awk '{print $4}')
    [ -n "$url" ] && break
    sleep 0.1
  done
  [ -n "$url" ] || { echo "backend $n did not start"; cat "out/two-servers-backend$n.log"; exit 1; }
  urls+=("$url")
done
servers="${urls[0]},${urls[1]}"
load=tools/syncload/bin/Release/net10.0/syncload.dll

if ! timeout 120 dotnet "$load" --servers "$servers" --clients 32 --seconds 20 --late 0.3 > out/two-servers-load.log 2>&1; then
  echo "two servers over one database:"; cat out/two-servers-load.log; exit 1
fi
cat out/two-servers-load.log

# The database goes away for 3 s in the middle of a run.
timeout 120 dotnet "$load" --servers "$servers" --clients 32 --seconds 20 --late 0.3 --outage --max-failure-ms 5000 > out/two-servers-outage.log 2>&1 &
loader=$!
sleep 7
bash tools/pg/stop.sh --keep "$STUDIO_PG_DIR"
sleep 3
bash tools/pg/start.sh "$STUDIO_PG_DIR" >/dev/null 2>>out/pg-start.log || { echo "the cluster did not start again"; exit 1; }
wait $loader
rc=$?
cat out/two-servers-outage.log
if [ $rc -ne 0 ]; then echo "with the database stopped and started again the load client found faults"; exit 1; fi
echo "two servers: every acknowledged write stored, no read went backwards, through a database restart too"

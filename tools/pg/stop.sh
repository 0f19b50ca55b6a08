#!/usr/bin/env bash
# Stops the cluster that start.sh made and removes its folder (with --keep, leaves it to be started again).
#   bash tools/pg/stop.sh [--keep] [DIR]     # DIR defaults to $STUDIO_PG_DIR
set -uo pipefail
keep=0
if [ "${1:-}" = "--keep" ]; then keep=1; shift; fi
dir="${1:-${STUDIO_PG_DIR:-}}"
if [ -z "$dir" ] || [ ! -d "$dir" ]; then echo "pg: no cluster folder given (DIR or STUDIO_PG_DIR)" >&2; exit 1; fi
case "$dir" in /tmp/*) ;; *) [ -f "$dir/pwfile" ] || { echo "pg: $dir is not a cluster folder of start.sh" >&2; exit 1; } ;; esac
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r | head -1)
if [ -f "$dir/data/postmaster.pid" ]; then
  runuser -u postgres -- "$bin/pg_ctl" -D "$dir/data" -m fast -w -t 30 stop >/dev/null 2>&1 \
    || runuser -u postgres -- "$bin/pg_ctl" -D "$dir/data" -m immediate -w stop >/dev/null 2>&1
fi
if [ $keep -eq 0 ]; then
  [ -f "$dir/pwfile" ] && rm -rf "$dir"
fi
exit 0

#!/usr/bin/env bash
# A headless run logs the guest into the encrypted store, saves and reloads a document and a resource row.
set -uo pipefail
dir=$(mktemp -d)
timeout 300 dotnet run -c Release --project app -- --store-check --data-dir "$dir" 2>&1 | tail -8
rc=${PIPESTATUS[0]}
rm -rf "$dir"
exit $rc

#!/usr/bin/env bash
# The shipped language database is what languages/ builds: the tool rebuilds it into a temporary file and
# compares every table's contents with content/Korvo/Database/Language.db (the encryption differs each build).
set -uo pipefail
mkdir -p out
timeout 300 dotnet run --project tools/language -- --check 2>&1 | tail -5
exit "${PIPESTATUS[0]}"

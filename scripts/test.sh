#!/usr/bin/env bash
# Runs every test of the solution, end-to-end window tests included.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh || { echo "could not install test dependencies"; exit 1; }
log=$(mktemp)
dotnet test Spherefront.slnx -c Release --nologo -v q --logger "console;verbosity=minimal" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
# One closing line for the whole run, summed over the test projects.
awk '/(Passed|Failed)!/ {
        for (i = 1; i <= NF; i++) {
            if ($i == "Failed:") { f += $(i+1) } if ($i == "Passed:") { p += $(i+1) } if ($i == "Skipped:") { s += $(i+1) }
        }
     } END { gsub(",", "", p); printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit $rc

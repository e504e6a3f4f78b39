#!/usr/bin/env bash
# Runs every test of the solution, end-to-end window tests included.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh || { echo "could not install test dependencies"; exit 1; }
# Layout and naming: a file that `dotnet format` would change fails the run (the build itself fails on a
# naming breach, through EnforceCodeStyleInBuild).
fmt_rc=0
dotnet format Spherefront.slnx --verify-no-changes -v q || {
    fmt_rc=1
    echo "dotnet format: the files above differ from the formatter's layout; run 'dotnet format Spherefront.slnx'"
}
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
[ "$rc" -eq 0 ] && rc=$fmt_rc
exit $rc

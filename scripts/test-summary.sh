#!/usr/bin/env bash
# Sums up the log of a test run: ./scripts/test-summary.sh LOG [STATUS]
# The last line is always "N passed, N failed" alone, for whatever reads the counts. A test process that dies (a crash, a
# native fault, the time-out) reports none of its tests, so the counts alone would read as success: such processes are named
# on the line before, and the exit code is then not 0 even when the run's own STATUS was.
set -euo pipefail
log=$1
status=${2:-0}

# A run of several test commands has a summary of each, which add up.
count() { awk -v label="$1:" '$1 == label && NF == 2 { n += $2 } END { print n + 0 }' "$log"; }

# Each process's line of result is followed by its exit code when that is not 0; 2 means failed tests and 8 none found.
crashed=$(awk '
    $1 ~ /\.dll$/ && $2 ~ /^\(net/ { n = split($1, parts, "/"); name = parts[n]; sub(/\.dll$/, "", name) }
    $1 == "Exit" && $2 == "code:" && $3 != 0 && $3 != 2 && $3 != 8 && !(name in seen) {
        seen[name]; count++; list = list (list == "" ? "" : ", ") name " (exit code " $3 ")"
    }
    END { if (count) printf "%d test process%s crashed: %s", count, count == 1 ? "" : "es", list }
' "$log")

if [[ -n $crashed ]]; then
    echo "$crashed"
    ((status != 0)) || status=1
fi
echo "$(count succeeded) passed, $(count failed) failed"
exit "$status"

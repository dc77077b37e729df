#!/usr/bin/env bash
# Runs a test group again and again on a starved machine, to bring out races that a quiet run hides
# (answers from worker threads coming late, a popup over what a test opened, waits on frame counts).
#   tests/stress.sh [PROJECT] [FILTER] [ROUNDS] [CORES] [BURNERS]
#   tests/stress.sh tests/Kavlo.Tests "FullyQualifiedName~Audit|FullyQualifiedName~Menu" 5 0-1 4
# Build first (Release); the tests and the burners share the cores given.
set -uo pipefail
cd "$(dirname "$0")/.."
project=${1:-tests/Kavlo.Tests}
filter=${2:-FullyQualifiedName~Audit}
rounds=${3:-5}
cores=${4:-0-1}
burners=${5:-4}

pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done' EXIT
for _ in $(seq 1 "$burners"); do taskset -c "$cores" sh -c 'while :; do :; done' & pids+=($!); done

failed=0
log=$(mktemp)
for r in $(seq 1 "$rounds"); do
  taskset -c "$cores" dotnet test "$project" -c Release --no-build -nologo --filter "$filter" --logger "console;verbosity=minimal" >"$log" 2>&1
  grep -E '^\s*Failed |Error Message' -A2 "$log" | grep -vE '^\s*at ' || true
  echo "round $r: $(grep -E '^(Passed|Failed)!' "$log" | tail -1)"
  grep -q -E '^Passed!' "$log" || failed=$((failed + 1))
done
rm -f "$log"
echo "$rounds rounds, $failed with failures"
[ "$failed" -eq 0 ]

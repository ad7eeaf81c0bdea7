#!/usr/bin/env bash
# The whole test suite run again and again while busy loops keep every core busy: a test that fails only
# here depends on the machine's timing or load, which is a fault of the test. Builds once, starts LOAD
# busy loops (one per core by default) at the script's own priority, runs `dotnet test` RUNS times, and
# prints each failed test with its run, then how many runs failed. Run it under nice on a shared machine.
#   nice bash bench/suite-under-load.sh [RUNS] [LOAD]   (default 20 runs, one loop per core)
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-20}
load=${2:-$(nproc)}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LP_NUM_THREADS=${LP_NUM_THREADS:-2}

dotnet build Quorrin.slnx -v q -nologo >/dev/null || { echo "build failed"; exit 1; }

loops=()
stop_loops() { [ ${#loops[@]} -eq 0 ] || kill "${loops[@]}" 2>/dev/null; }
trap stop_loops EXIT
for _ in $(seq "$load"); do
  sh -c 'while :; do :; done' &
  loops+=($!)
done

logs=$(mktemp -d)
failed_runs=0
for run in $(seq "$runs"); do
  log="$logs/run-$run.log"
  dotnet test Quorrin.slnx --no-build >"$log" 2>&1 || failed_runs=$((failed_runs + 1))
  grep -E '^\s+Failed [A-Za-z]' "$log" | sed "s/^ */run $run: /"
  echo "run $run of $runs: $(grep -cE '^\s+Failed [A-Za-z]' "$log") failed, $(grep -E 'Passed!|Failed!' "$log" \
    | grep -oE 'Total: +[0-9]+' | awk '{ s += $2 } END { print s }') tests; load average $(cut -d' ' -f1 /proc/loadavg)"
done
echo "$failed_runs of $runs runs had a failure ($load busy loops on $(nproc) cores); logs in $logs"
[ "$failed_runs" -eq 0 ]

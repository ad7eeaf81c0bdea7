#!/usr/bin/env bash
# Start-to-first-frame of the published ReadyToRun game against the same publish without ReadyToRun
# (code compiled by the JIT at start), in one run: both published for linux-x64, then started in
# turns under one virtual X server, each time with fresh data folders. Prints the medians and the ratios.
# The .NET runtime a self-contained publish carries is precompiled either way; a third row runs the
# JIT publish with that switched off too (DOTNET_ReadyToRun=0), to show what precompiling buys in all.
#   bench/startup-ratio.sh [STARTS]   (default 9 starts of each)
set -euo pipefail
cd "$(dirname "$0")/.."
starts=${1:-9}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LP_NUM_THREADS=${LP_NUM_THREADS:-2}

for kind in r2r jit; do
  r2r=false; [ $kind = r2r ] && r2r=true
  dotnet publish src/Quorrin/Quorrin.csproj -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=$r2r \
    -p:DebugType=none -o "$work/$kind" -v q -nologo >/dev/null
done

cat > "$work/starts.sh" <<'INNER'
# Runs inside one X server: the kinds alternate, so all see the same machine load. Each start
# gives the wall time to its first frame (the game's own log line) and the processor time of the
# whole short run, which a busy machine disturbs less.
work=$1 starts=$2
TIMEFORMAT='%U %S'
for ((i = 0; i < starts; i++)); do
  for kind in r2r jit none; do
    home=$work/home-$kind-$i
    publish=$kind precompiled=1
    [ $kind = none ] && publish=jit precompiled=0
    cpu=$( { time DOTNET_ReadyToRun=$precompiled QUORRIN_DATA_DIR=$home/data QUORRIN_STATE_DIR=$home/state \
      QUORRIN_CONFIG_DIR=$home/config "$work/$publish/Quorrin" --frames 3 > "$home.log" 2>&1; } 2>&1 )
    wall=$(sed -n 's/.*First frame drawn \([0-9.]*\) s after.*/\1/p' "$home.log")
    [ -n "$wall" ] || { echo "the $kind start drew no frame:" >&2; tail -20 "$home.log" >&2; exit 1; }
    echo "$kind $wall $(echo "$cpu" | awk '{print $1 + $2}')"
  done
done
INNER
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/starts.sh" "$work" "$starts" > "$work/times"

median() { grep "^$1 " "$work/times" | awk -v c="$2" '{print $c}' | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
r2r=$(median r2r 2) jit=$(median jit 2) none=$(median none 2)
r2r_cpu=$(median r2r 3) jit_cpu=$(median jit 3) none_cpu=$(median none 3)
echo "median of $starts starts each (load average now: $(cut -d' ' -f1 /proc/loadavg))"
echo "start to first frame: ReadyToRun $r2r s, JIT $jit s, JIT with the runtime's own code too $none s"
echo "processor time of a 3-frame run: ReadyToRun $r2r_cpu s, JIT $jit_cpu s, JIT with the runtime's own code too $none_cpu s"
awk -v r="$r2r" -v j="$jit" -v rc="$r2r_cpu" -v jc="$jit_cpu" \
  'BEGIN {printf "ReadyToRun / JIT: first frame %.2f, processor time %.2f\n", r / j, rc / jc}'
awk -v r="$r2r" -v n="$none" -v rc="$r2r_cpu" -v nc="$none_cpu" \
  'BEGIN {printf "ReadyToRun / JIT with the runtime too: first frame %.2f, processor time %.2f\n", r / n, rc / nc}'

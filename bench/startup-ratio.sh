#!/usr/bin/env bash
# Start-to-first-frame of the published ReadyToRun game against the same publish without ReadyToRun
# (code compiled by the JIT at start), in one run: both published for linux-x64, then started in
# turns under one virtual X server, each time with fresh data folders. Prints the medians and the ratio.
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
#!/bin/sh
# Runs inside one X server: r2r and jit alternate, so both see the same machine load.
work=$1 starts=$2
i=0
while [ $i -lt "$starts" ]; do
  for kind in r2r jit; do
    home=$work/home-$kind-$i
    QUORRIN_DATA_DIR=$home/data QUORRIN_STATE_DIR=$home/state QUORRIN_CONFIG_DIR=$home/config \
      "$work/$kind/Quorrin" --frames 3 2>&1 | sed -n "s/.*First frame drawn \([0-9.]*\) s after.*/$kind \1/p"
  done
  i=$((i + 1))
done
INNER
xvfb-run -a -s "-screen 0 1280x1024x24" sh "$work/starts.sh" "$work" "$starts" > "$work/times"

median() { grep "^$1 " "$work/times" | awk '{print $2}' | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
r2r=$(median r2r)
jit=$(median jit)
echo "start to first frame, median of $starts starts each: ReadyToRun $r2r s, JIT $jit s"
awk -v r="$r2r" -v j="$jit" 'BEGIN {printf "ReadyToRun / JIT = %.2f\n", r / j}'

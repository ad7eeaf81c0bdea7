#!/usr/bin/env bash
# Frame cost of this tree against another checkout of the game (an older commit), in one run: both
# built in Release, then started in turns (base, new, base, new, ...) under one virtual X server with a
# 540x960 window, uncapped, the software rasteriser on LP_NUM_THREADS threads. Three screens: the menu,
# a run in flight (the tutorial over, the countdown not yet in its last seconds), and the game over
# panel after a crash into the wall. Every run steps 1/60 s a frame, so both
# trees see the same frames; the figures leave out the first frames of each screen (start-up, the
# tutorial, the crash's animation). Prints fps and work per frame (update + draw) p50/p99 of each, the
# ratio new / base, the drawn area of the new tree in window-sized layers, and the frame period of the
# new tree capped at 60 fps. The last frame of every screen is kept as a PNG to check what was measured.
#   bench/frame-ratio.sh BASE_TREE [REPETITIONS] [OUT_DIR]   (default 3 repetitions)
set -euo pipefail
cd "$(dirname "$0")/.."
base_tree=$(realpath "$1")
reps=${2:-3}
out=${3:-$(mktemp -d)}
mkdir -p "$out"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LP_NUM_THREADS=${LP_NUM_THREADS:-2}

for tree in "$base_tree" "$PWD"; do
  dotnet build "$tree/src/Quorrin/Quorrin.csproj" -c Release -v q -nologo >/dev/null
done

cat > "$out/runs.sh" <<'INNER'
# Runs inside one X server. Each screen: its scene, its input, its frames and the first frame measured.
out=$1 reps=$2 base=$3 new=$4
screens=(
  "menu|Start||720|121"
  "play|Game|400:down@540,1500|940|460"
  "gameover|Game|400:down@20,1500|1100|600"
)
run() { # tree-name exe screen capped rep
  local name=$1 exe=$2 screen=$3 capped=$4 rep=$5
  IFS='|' read -r label scene input frames first <<< "$screen"
  local tag=$label-$name-$capped-$rep home=$out/home-$label-$name-$capped-$rep
  local args=(--scene "$scene" --frames "$frames" --fixed-dt --frame-log "$out/$tag.tsv" --screenshot "$out/$tag.png"
    --data-dir "$home/data" --state-dir "$home/state" --config-dir "$home/config")
  [ -n "$input" ] && args+=(--input "$input")
  [ "$capped" = uncapped ] && args+=(--uncapped)
  "$exe" "${args[@]}" > "$out/$tag.log" 2>&1 || echo "$tag failed" >&2
  echo "$label $name $capped $rep $first $out/$tag.tsv"
}
for ((r = 1; r <= reps; r++)); do
  for screen in "${screens[@]}"; do
    run base "$base" "$screen" uncapped "$r"
    run new "$new" "$screen" uncapped "$r"
  done
done
for screen in "${screens[@]}"; do
  run new "$new" "$screen" capped 1
done
INNER
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$out/runs.sh" "$out" "$reps" \
  "$base_tree/src/Quorrin/bin/Release/net10.0/Quorrin" "$PWD/src/Quorrin/bin/Release/net10.0/Quorrin" > "$out/runs"

# One line per run: fps over the measured frames, work p50 and p99, period p50 and p99, mean layers.
# The older frame log has no work or layers column: its draw time holds no wait when uncapped.
while read -r label name capped rep first tsv; do
  awk -v first="$first" -v label="$label" -v name="$name" -v capped="$capped" '
    NR == 1 { for (i = 1; i <= NF; i++) col[$i] = i; next }
    $1 >= first {
      n++; period[n] = $col["frame_ms"]; sum += $col["frame_ms"]
      work[n] = ("work_ms" in col) ? $col["work_ms"] : $col["update_ms"] + $col["draw_ms"]
      layers += ("layers" in col) ? $col["layers"] : 0
    }
    function sorted(a, m, s,   i, j, v) { for (i = 1; i <= m; i++) { v = a[i]; for (j = i - 1; j >= 1 && s[j] > v; j--) s[j + 1] = s[j]; s[j + 1] = v } }
    function pct(a, p,   k, s) { sorted(a, n, s); k = int(p * n + 0.999999); if (k < 1) k = 1; return s[k] }
    END { printf "%s %s %s %.1f %.2f %.2f %.2f %.2f %.2f\n", label, name, capped, n / (sum / 1000), pct(work, 0.5), pct(work, 0.99), pct(period, 0.5), pct(period, 0.99), layers / n }
  ' "$tsv"
done < "$out/runs" > "$out/figures"

echo "load average at the end: $(cut -d' ' -f1 /proc/loadavg); LP_NUM_THREADS=$LP_NUM_THREADS; $reps repetitions; runs in $out"
echo "| screen | fps base | fps new | fps new/base | work p50 base | work p50 new | base/new | work p99 base | work p99 new | layers new | capped period p50 / p99 new |"
echo "|---|---|---|---|---|---|---|---|---|---|---|"
for label in menu play gameover; do
  awk -v label="$label" '
    function median(a, n,   s, i, j, v) { for (i = 1; i <= n; i++) { v = a[i]; for (j = i - 1; j >= 1 && s[j] > v; j--) s[j + 1] = s[j]; s[j + 1] = v }
      return (n % 2) ? s[(n + 1) / 2] : (s[n / 2] + s[n / 2 + 1]) / 2 }
    $1 == label && $3 == "uncapped" { k = $2; c[k]++; fps[k, c[k]] = $4; w50[k, c[k]] = $5; w99[k, c[k]] = $6; lay[k, c[k]] = $9 }
    $1 == label && $3 == "capped" { cp50 = $7; cp99 = $8 }
    END {
      for (k in c) { for (i = 1; i <= c[k]; i++) { f[i] = fps[k, i]; a[i] = w50[k, i]; b[i] = w99[k, i]; l[i] = lay[k, i] }
        F[k] = median(f, c[k]); A[k] = median(a, c[k]); B[k] = median(b, c[k]); L[k] = median(l, c[k]) }
      printf "| %s | %.0f | %.0f | %.2f | %.2f ms | %.2f ms | %.2f | %.2f ms | %.2f ms | %.2f | %.2f / %.2f ms |\n",
        label, F["base"], F["new"], F["new"] / F["base"], A["base"], A["new"], A["base"] / A["new"], B["base"], B["new"], L["new"], cp50, cp99
    }' "$out/figures"
done

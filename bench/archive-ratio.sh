#!/usr/bin/env bash
# How much each game archive weighs against the smallest Raylib-cs program published and archived the same way
# (self-contained, ReadyToRun, no symbols; tar.gz -9, or zip for Windows), and what the game adds unpacked.
#   bench/archive-ratio.sh [RID...]    (the game's archives from tools/release.sh; default: every game runtime)
# The goal is 1.45 at most. Run tools/release.sh first; this builds only the bare program.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
version=$(dotnet msbuild src/Quorrin/Quorrin.csproj -getProperty:Version)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build tools/Quorrin.Release -c Release -o "$work/tool" -v q -nologo >/dev/null
mb() { awk -v b="$1" 'BEGIN { printf "%.1f", b / 1048576 }'; }

printf '%-10s %10s %10s %7s\n' runtime "game MB" "bare MB" ratio
for rid in "${rids[@]}"; do
  case $rid in win-*) ext=zip ;; *) ext=tar.gz ;; esac
  game=artifacts/release/quorrin-$version-$rid.$ext
  [ -f "$game" ] || { echo "no $game: run tools/release.sh $rid first" >&2; exit 1; }
  bare=$work/$rid/bare-raylib-$rid
  dotnet publish bench/bare-raylib/BareRaylib.csproj -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none -o "$bare" -v q -nologo >/dev/null
  if [ "$ext" = zip ]; then
    dotnet "$work/tool/Quorrin.Release.dll" zip "$bare" "$work/bare-$rid.zip" >/dev/null
  else
    tar -C "$work/$rid" --sort=name --owner=0 --group=0 --numeric-owner --mtime=@0 -cf - "$(basename "$bare")" | gzip -9n > "$work/bare-$rid.$ext"
  fi
  game_bytes=$(stat -c %s "$game")
  bare_bytes=$(stat -c %s "$work/bare-$rid.$ext")
  printf '%-10s %10s %10s %7s\n' "$rid" "$(mb "$game_bytes")" "$(mb "$bare_bytes")" "$(awk -v g="$game_bytes" -v b="$bare_bytes" 'BEGIN { printf "%.3f", g / b }')"
  # What the game adds, unpacked: every file the bare program does not have, by what it is.
  mkdir -p "$work/game-$rid"
  if [ "$ext" = zip ]; then (cd "$work/game-$rid" && unzip -q "$root/$game"); else tar -xzf "$game" -C "$work/game-$rid"; fi
  app=$(dirname "$(find "$work/game-$rid" \( -name Quorrin -o -name Quorrin.exe \) -type f | head -1)")
  (cd "$app" && find . -type f -printf '%P %s\n') | while read -r file size; do
    [ -e "$bare/$file" ] && continue
    case $file in
      assets/*) kind="assets" ;;
      Quorrin*) kind="the game's own code" ;;
      Microsoft.AspNetCore.*|Microsoft.Extensions.*|Microsoft.Net.Http.Headers.dll|Microsoft.JSInterop.dll) kind="ASP.NET Core and extensions" ;;
      Npgsql*) kind="Npgsql" ;;
      Microsoft.Identity.*|Microsoft.IdentityModel.*) kind="MSAL" ;;
      *e_sqlite3*|SQLitePCLRaw*|Microsoft.Data.Sqlite*) kind="SQLite" ;;
      *) kind="other runtime files" ;;
    esac
    printf '%s\t%s\n' "$kind" "$size"
  done | awk -F'\t' '{ s[$1] += $2; t += $2 } END { for (k in s) printf "    %-28s %6.1f MB\n", k, s[k] / 1048576; printf "    %-28s %6.1f MB\n", "added in all", t / 1048576 }' | sort -t'|' -k1
done

#!/usr/bin/env bash
# Builds the releases players download: tools/release.sh [RID...]  (every platform when none is named)
#
# Each game release is a self-contained ReadyToRun publish with the assets, raylib's native library,
# the shipped settings and the licences, archived as artifacts/release/quorrin-VERSION-RID.tar.gz
# (.zip for Windows). linux-x64 and linux-arm64 also get the standalone backend server,
# quorrin-server-VERSION-RID.tar.gz. artifacts/release/ is emptied first; SHA256SUMS lists its archives.
# Last, the finished folder is read back: every archive asked for, its checksum, and in each what its
# system needs (the program and raylib for that processor, assets, settings, licences).
#
# Not trimmed: a trimmed build fails the window smoke test (the settings binder finds no properties,
# so every setting reads as missing and the game stops with exit 78), and the trimmer warns about the
# same reflection in JSON reading, the embedded server and the engine's component kinds.
#
# linux-arm64 has no game release: the raylib package ships no native library for it (and Debian 12,
# which this runs on, has no raylib package to take one from), so such a game could not open its window.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

all_rids=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
game_rids=" linux-x64 win-x64 osx-x64 osx-arm64 "
server_rids=" linux-x64 linux-arm64 "
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all_rids[@]}")
for rid in "${rids[@]}"; do
  case " ${all_rids[*]} " in *" $rid "*) ;; *) echo "release.sh: unknown runtime '$rid' (one of: ${all_rids[*]})" >&2; exit 64 ;; esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/Quorrin/Quorrin.csproj -getProperty:Version)
# Archives made from the same commit are the same bytes: every file dated by the commit.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
out=$root/artifacts/release
work=$root/artifacts/release-work
# The release folder holds only what this run built, so SHA256SUMS never vouches for a stale archive.
rm -rf "$out" "$work"
mkdir -p "$out" "$work"

step() { printf '\n== %s\n' "$*"; }

step "release tools"
dotnet build tools/Quorrin.Release -c Release -o "$work/tools/release" -v q -nologo >/dev/null
dotnet build tools/Quorrin.AssetGen -c Release -o "$work/tools/assetgen" -v q -nologo >/dev/null
release_tool() { dotnet "$work/tools/release/Quorrin.Release.dll" "$@"; }
dotnet "$work/tools/assetgen/Quorrin.AssetGen.dll" icons assets/Icon/icon.png "$work/icons"

fill() {  # fill TEMPLATE OUT RID [MINIMUM_MACOS]
  sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$release_date/g" -e "s/@RID@/$3/g" -e "s/@MINIMUM_MACOS@/${4:-}/g" "$1" > "$2"
}

# The game ships only the assemblies it can load: what its own reference, followed through, and SQLite's loader, which
# the SQLite library loads by name. Left out besides: the Windows-only web servers (the embedded server is Kestrel on
# loopback) and the PostgreSQL driver, which only the standalone server's PostgreSQL storage uses.
game_prune=(--keep SQLitePCLRaw.batteries_v2 --drop Microsoft.AspNetCore.Server.HttpSys --drop Microsoft.AspNetCore.Server.IIS
  --drop Microsoft.AspNetCore.Server.IISIntegration --drop Npgsql)

publish() {  # publish PROJECT RID OUT [extra msbuild arguments]
  local project=$1 rid=$2 dir=$3
  shift 3
  dotnet publish "$project" -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none -o "$dir" -v q -nologo "$@"
  [ "$project" != src/Quorrin/Quorrin.csproj ] || release_tool prune "$dir" Quorrin "${game_prune[@]}"
  release_tool notices "$(dirname "$project")/obj/project.assets.json" "$rid" \
    "$(basename "$project" .csproj) $version for $rid: third-party software" "$dir" packaging/licences "$work/$rid-notices.txt"
}

tarball() {  # tarball FOLDER ARCHIVE
  tar -C "$(dirname "$1")" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
    -cf - "$(basename "$1")" | gzip -9n > "$2"
}

game_linux() {
  local rid=$1 top=$work/$rid/quorrin-$version-$rid
  publish src/Quorrin/Quorrin.csproj "$rid" "$top/lib/quorrin"
  mkdir -p "$top/bin" "$top/share/applications" "$top/share/metainfo"
  ln -s ../lib/quorrin/Quorrin "$top/bin/quorrin"
  cp packaging/linux/io.quorringames.Quorrin.desktop "$top/share/applications/"
  fill packaging/linux/io.quorringames.Quorrin.metainfo.xml "$top/share/metainfo/io.quorringames.Quorrin.metainfo.xml" "$rid"
  for size_dir in "$work"/icons/hicolor/*; do
    mkdir -p "$top/share/icons/hicolor/$(basename "$size_dir")/apps"
    cp "$size_dir/apps/quorrin.png" "$top/share/icons/hicolor/$(basename "$size_dir")/apps/io.quorringames.Quorrin.png"
  done
  cp packaging/linux/install.sh "$top/"
  fill packaging/linux/README.txt "$top/README.txt" "$rid"
  cp "$work/$rid-notices.txt" "$top/THIRD-PARTY-NOTICES.txt"
  tarball "$top" "$out/quorrin-$version-$rid.tar.gz"
}

game_windows() {
  local rid=$1 top=$work/$rid/quorrin-$version-$rid
  fill packaging/windows/Quorrin.manifest "$work/Quorrin.manifest" "$rid"
  publish src/Quorrin/Quorrin.csproj "$rid" "$top" -p:QuorrinWindowsIcon="$work/icons/quorrin.ico" -p:QuorrinWindowsManifest="$work/Quorrin.manifest"
  release_tool name-windows-program "$top/Quorrin.exe"
  fill packaging/windows/README.txt "$top/README.txt" "$rid"
  sed -i 's/$/\r/' "$top/README.txt"
  cp "$work/$rid-notices.txt" "$top/THIRD-PARTY-NOTICES.txt"
  release_tool zip "$top" "$out/quorrin-$version-$rid.zip"
}

game_macos() {
  local rid=$1 top=$work/$rid/quorrin-$version-$rid
  local contents=$top/Quorrin.app/Contents
  publish src/Quorrin/Quorrin.csproj "$rid" "$contents/MacOS"
  local minimum
  minimum=$(release_tool minimum-macos "$contents/MacOS")
  mkdir -p "$contents/Resources"
  # A bundle keeps its programs in Contents/MacOS and the rest in Contents/Resources, where the game looks first.
  mv "$contents/MacOS/assets" "$contents/Resources/assets"
  cp "$work/icons/quorrin.icns" "$contents/Resources/"
  fill packaging/macos/Info.plist "$contents/Info.plist" "$rid" "$minimum"
  printf 'APPL????' > "$contents/PkgInfo"
  fill packaging/macos/README.txt "$top/README.txt" "$rid" "$minimum"
  cp "$work/$rid-notices.txt" "$top/THIRD-PARTY-NOTICES.txt"
  tarball "$top" "$out/quorrin-$version-$rid.tar.gz"
}

server() {
  local rid=$1 top=$work/$rid/quorrin-server-$version-$rid
  publish src/Quorrin.Backend/Quorrin.Backend.csproj "$rid" "$top"
  fill packaging/server/README.md "$top/README.md" "$rid"
  cp packaging/server/quorrin-server.service "$top/"
  cp "$work/$rid-notices.txt" "$top/THIRD-PARTY-NOTICES.txt"
  tarball "$top" "$out/quorrin-server-$version-$rid.tar.gz"
}

for rid in "${rids[@]}"; do
  started=$SECONDS
  if [[ $game_rids == *" $rid "* ]]; then
    step "Quorrin $version for $rid"
    case $rid in
      linux-*) game_linux "$rid" ;;
      win-*) game_windows "$rid" ;;
      osx-*) game_macos "$rid" ;;
    esac
  else
    echo "no game release for $rid: raylib ships no native library for it"
  fi
  if [[ $server_rids == *" $rid "* ]]; then
    step "Quorrin server $version for $rid"
    server "$rid"
  fi
  echo "$rid done in $((SECONDS - started)) s"
done

step "checksums"
(cd "$out" && find . -maxdepth 1 -type f \( -name '*.tar.gz' -o -name '*.zip' \) -printf '%f\n' | LC_ALL=C sort | xargs -r sha256sum > SHA256SUMS)
cat "$out/SHA256SUMS"
step "check"
# The archives the runtimes asked for, named apart from the steps that make them, so a step that made
# nothing is caught too.
archives=()
for rid in "${rids[@]}"; do
  if [[ $game_rids == *" $rid "* ]]; then
    case $rid in win-*) archives+=("quorrin-$version-$rid.zip") ;; *) archives+=("quorrin-$version-$rid.tar.gz") ;; esac
  fi
  [[ $server_rids != *" $rid "* ]] || archives+=("quorrin-server-$version-$rid.tar.gz")
done
release_tool check "$out" "$version" "${archives[@]}"

#!/bin/sh
# Installs Quorrin from this unpacked release so that it appears in the desktop's menu, or removes it.
#
#   ./install.sh                 for this user: the game in ~/.local/lib/quorrin, the menu entry and
#                                icons in ~/.local/share, the command "quorrin" in ~/.local/bin
#   sudo ./install.sh            for everyone: the game in /opt/quorrin, the rest under /usr/local
#   ./install.sh --prefix DIR    the game in DIR/lib/quorrin, the rest in DIR/bin and DIR/share
#   ./install.sh --uninstall     removes what the same form of the command installed (the game keeps a
#                                copy of this script: ~/.local/lib/quorrin/install.sh --uninstall)
#
# Saved progress, settings and logs are the player's: --uninstall leaves them where they are.
set -eu
# Whatever the caller's umask, what is installed is readable by every user (a system install under umask 077
# would otherwise leave /opt/quorrin and the menu entry to root alone); the modes are also set below.
umask 022

id=io.quorringames.Quorrin
here=$(cd "$(dirname "$0")" && pwd)

usage() {
  echo "usage: $0 [--prefix DIR] [--uninstall]" >&2
  exit 64
}

uninstall=no
prefix=
while [ $# -gt 0 ]; do
  case $1 in
    --uninstall) uninstall=yes ;;
    --prefix) [ $# -ge 2 ] || usage; prefix=$2; shift ;;
    --prefix=*) prefix=${1#--prefix=} ;;
    -h|--help) awk 'NR > 1 && !/^#/ { exit } NR > 1 { sub(/^# ?/, ""); print }' "$0"; exit 0 ;;
    *) echo "unknown option: $1" >&2; usage ;;
  esac
  shift
done

if [ -n "$prefix" ]; then
  case $prefix in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
  app=$prefix/lib/quorrin bin=$prefix/bin share=$prefix/share
elif [ "$(id -u)" = 0 ]; then
  app=/opt/quorrin bin=/usr/local/bin share=/usr/local/share
else
  : "${HOME:?HOME is not set}"
  app=$HOME/.local/lib/quorrin bin=$HOME/.local/bin share=${XDG_DATA_HOME:-$HOME/.local/share}
fi
case $app in
  *[\\\"\`\$%\|\&]*) echo "install.sh: choose a folder whose path has none of \\ \" \` \$ % | &: $app" >&2; exit 64 ;;
esac
desktop=$share/applications/$id.desktop
metainfo=$share/metainfo/$id.metainfo.xml
marker=$app/.installed-by-quorrin

# The desktop picks up new entries by itself; these caches, where a system keeps them, are refreshed too.
refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
  [ -f "$share/icons/hicolor/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 \
    && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
}

remove() {
  if [ -e "$app" ] && [ ! -f "$marker" ]; then
    echo "$app was not installed by this script; it is left alone." >&2
    exit 1
  fi
  rm -rf "$app"
  rm -f "$desktop" "$metainfo"
  for icon in "$share"/icons/hicolor/*/apps/$id.png; do
    if [ -e "$icon" ]; then rm -f "$icon"; fi
  done
  # The command is removed only while it is still this game's link.
  if [ -L "$bin/quorrin" ] && [ "$(readlink "$bin/quorrin")" = "$app/Quorrin" ]; then
    rm -f "$bin/quorrin"
  fi
}

if [ "$uninstall" = yes ]; then
  remove
  refresh
  echo "Quorrin is uninstalled from $app."
  echo "Saved progress, settings and logs are kept (README.txt says where, to remove them too)."
  exit 0
fi

[ -x "$here/lib/quorrin/Quorrin" ] || { echo "run install.sh from the unpacked release: $here/lib/quorrin/Quorrin is missing" >&2; exit 1; }

# Everything that would stop the install is found before anything is copied, so a refusal leaves no half install.
clash() {
  echo "install.sh: $1" >&2
  echo "Nothing was installed. Move it away (or install elsewhere with --prefix DIR) and run install.sh again." >&2
  exit 1
}
if [ -e "$app" ] && [ ! -f "$marker" ]; then
  clash "$app already exists and was not installed by this script."
fi
if { [ -e "$bin/quorrin" ] || [ -L "$bin/quorrin" ]; } && [ "$(readlink "$bin/quorrin" 2>/dev/null || true)" != "$app/Quorrin" ]; then
  clash "$bin/quorrin already exists and is not this game's command."
fi
if [ -e "$desktop" ] && ! grep -qxF "Exec=\"$app/Quorrin\"" "$desktop"; then
  clash "the menu entry $desktop already exists and starts something else."
fi

remove   # an earlier version goes first, so no stale file of it stays behind
mkdir -p "$(dirname "$app")" "$bin" "$share/applications" "$share/metainfo"
cp -R "$here/lib/quorrin" "$app"
# A copy of this script stays with the game, so it can be removed after the download is gone.
cp "$here/install.sh" "$app/install.sh"
: > "$marker"
# Modes of their own, not the unpacked folder's: folders and programs 0755, every other file 0644.
chmod -R u=rwX,go=rX "$app"
chmod 0755 "$app/Quorrin" "$app/install.sh"
ln -s "$app/Quorrin" "$bin/quorrin"
for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$icon" "$share/icons/hicolor/$size/apps/"
  chmod 0644 "$share/icons/hicolor/$size/apps/$id.png"
done
# The menu entry starts the installed game by its full path, whether or not the command folder is on PATH.
sed -e "s|^Exec=.*|Exec=\"$app/Quorrin\"|" -e "s|^TryExec=.*|TryExec=$app/Quorrin|" \
  "$here/share/applications/$id.desktop" > "$desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$metainfo"
chmod 0644 "$desktop" "$metainfo"
refresh

echo "Quorrin is installed in $app and in the desktop's menu (Games)."
# The runtime stops at once without ICU (names and texts are compared with it); say so now rather than at the first start.
ldconfig=$(command -v ldconfig || echo /sbin/ldconfig)
if [ -x "$ldconfig" ] && ! "$ldconfig" -p 2>/dev/null | grep -q 'libicuuc\.so'; then
  echo "The game also needs the ICU library, which this system lacks: install the package libicu72 (Debian 12)," >&2
  echo "libicu74 (Ubuntu 24.04) or your system's libicu." >&2
fi
case ":$PATH:" in
  *":$bin:"*) echo "Start it from the menu, or with: quorrin" ;;
  *) echo "Start it from the menu, or with: $bin/quorrin" ;;
esac
echo "To remove it: $app/install.sh --uninstall${prefix:+ --prefix $prefix}"

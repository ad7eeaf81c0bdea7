#!/usr/bin/env bash
# Tries a linux release archive as a new player would: unpacks it in a fresh home, installs it with
# install.sh, checks the menu entry and the AppStream file with the desktop's own validators, starts
# the game from the menu under a virtual X server (the desktop's launcher finds the entry by its id and
# runs it), starts it once more by its Exec line for a bounded run with a screenshot, and uninstalls it.
#   tools/check-linux-install.sh artifacts/release/quorrin-VERSION-linux-x64.tar.gz
# QUORRIN_CHECK_SCREENSHOT=PATH keeps the installed game's first screen.
# Needs desktop-file-validate (desktop-file-utils), appstreamcli (appstream), gtk-launch (libgtk-3-bin)
# and xvfb-run (xvfb, xauth).
set -euo pipefail
archive=$(realpath "$1")
id=io.quorringames.Quorrin
fail() { echo "check-linux-install: $*" >&2; exit 1; }
for tool in desktop-file-validate appstreamcli gtk-launch xvfb-run; do
  command -v "$tool" >/dev/null || fail "$tool is not installed"
done

home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
# A player of their own: nothing of the build machine's HOME, XDG folders or display, and, where this
# runs as root (CI), not root either, so install.sh takes its per-user form as a player's would.
as_player=()
if [ "$(id -u)" = 0 ]; then
  command -v setpriv >/dev/null || fail "setpriv (util-linux) is needed to try the install as a plain user"
  chown 65534:65534 "$home"
  as_player=(setpriv --reuid=65534 --regid=65534 --clear-groups)
fi
run_as_player() {
  env -i HOME="$home" PATH="$home/.local/bin:/usr/bin:/bin" LANG=C.UTF-8 LP_NUM_THREADS="${LP_NUM_THREADS:-2}" "${as_player[@]}" "$@"
}

# Downloaded into the player's home, where the player can read it whatever folder the build is in.
run_as_player mkdir -p "$home/Downloads"
cp "$archive" "$home/Downloads/" && chown --reference="$home" "$home/Downloads/$(basename "$archive")"
archive=$home/Downloads/$(basename "$archive")
run_as_player tar -xzf "$archive" -C "$home/Downloads"
unpacked=$home/Downloads/$(basename "$archive" .tar.gz)
[ -d "$unpacked" ] || fail "the archive does not unpack into one folder named after it"
(cd "$home" && run_as_player sh "$unpacked/install.sh")

desktop=$home/.local/share/applications/$id.desktop
[ -f "$desktop" ] || fail "no menu entry at $desktop"
desktop-file-validate "$desktop"
appstreamcli validate --no-net "$home/.local/share/metainfo/$id.metainfo.xml"
for size in 16x16 32x32 48x48 64x64 128x128 256x256; do
  [ -f "$home/.local/share/icons/hicolor/$size/apps/$id.png" ] || fail "no $size icon"
done
grep -qx "Icon=$id" "$desktop" || fail "the menu entry names another icon"

# The download can go: the installed game must not need it.
run_as_player rm -rf "$unpacked"

exec_line=$(sed -n 's/^Exec=//p' "$desktop")
program=$(eval "printf '%s' $exec_line")
[ -x "$program" ] || fail "the menu entry starts '$program', which is not an installed program"
# One thing to start: the server inside the game has no program of its own beside it.
others=$(find "$(dirname "$program")" -maxdepth 1 -type f -perm -u+x ! -name '*.so' ! -name '*.dll' ! -name install.sh ! -path "$program")
[ -z "$others" ] || fail "the installed game has other programs beside it: $others"
run_as_player "$program" --version

# Picked from the menu: the desktop's launcher looks the entry up by its id where the menu does and
# runs it. The game keeps running until its display goes away, when the virtual X server stops.
game_log=$home/.local/state/quorrin/quorrin.log
(cd "$home" && run_as_player xvfb-run -a -s "-screen 0 1280x1024x24" sh -c '
  gtk-launch "$1" || exit 1
  for _ in $(seq 60); do grep -qs "First frame drawn" "$2" && exit 0; sleep 1; done
  exit 1' launch "$id" "$game_log") > "$home/menu-launch.log" 2>&1 \
  || { cat "$home/menu-launch.log" "$game_log" 2>/dev/null; fail "the menu entry did not start the game"; }
# That copy holds the data folder until it has gone; the next start would find it running.
for proc in /proc/[0-9]*; do
  [ "$(readlink "$proc/exe" 2>/dev/null)" = "$(realpath "$program")" ] || continue
  pid=${proc#/proc/}
  for _ in $(seq 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
  if kill -0 "$pid" 2>/dev/null; then kill "$pid"; fail "the game started from the menu outlived its display"; fi
done

# Once more by the Exec line, from the home folder: a bounded run that draws frames.
log=$home/game.log
(cd "$home" && run_as_player xvfb-run -a -s "-screen 0 1280x1024x24" "$program" --frames 90 --screenshot "$home/menu.png") > "$log" 2>&1 \
  || { cat "$log"; fail "the installed game did not run"; }
grep -q "First frame drawn" "$log" || { cat "$log"; fail "the installed game drew no frame"; }
[ -s "$home/menu.png" ] || fail "the installed game wrote no screenshot"
[ -z "${QUORRIN_CHECK_SCREENSHOT:-}" ] || cp "$home/menu.png" "$QUORRIN_CHECK_SCREENSHOT"
[ -d "$home/.local/share/quorrin" ] || fail "the game kept no data in ~/.local/share/quorrin"
[ -z "$(find "$home" -maxdepth 1 -name '*.db' -o -maxdepth 1 -name 'progress.json')" ] || fail "the game wrote into the working folder"

# The download is gone; the copy of install.sh kept with the game removes it.
(cd "$home" && run_as_player sh "$home/.local/lib/quorrin/install.sh" --uninstall)
left=$(find "$home/.local" -path "$home/.local/share/quorrin" -prune -o -path "$home/.local/state/quorrin" -prune \
  -o \( -name "$id*" -o -name 'quorrin' -o -name 'Quorrin' \) -print)
[ -z "$left" ] || fail "left behind after --uninstall: $left"
[ -d "$home/.local/share/quorrin" ] || fail "--uninstall removed the player's saved data"
echo "check-linux-install: installed, validated, started from the menu and by its Exec line, and uninstalled: $(basename "$archive")"

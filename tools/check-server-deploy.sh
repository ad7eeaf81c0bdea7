#!/usr/bin/env bash
# Walks docs/DEPLOY.md's install steps as an operator would, on a server release archive, in a throwaway root:
# the page's own commands, with /opt, /etc and /var/lib moved under that root, a throwaway user for "quorrin" and
# a free port for 5080. systemctl is played by this script: daemon-reload rates the installed unit with
# systemd-analyze's offline security check (2.0 or better), enable --now starts its ExecStart as its user with its
# Environment, StateDirectory and WorkingDirectory. Then the page's health check must answer as its comment says,
# a refused Host name must leave its line in the server's log, and a stop must be clean.
#   tools/check-server-deploy.sh artifacts/release/quorrin-server-VERSION-linux-x64.tar.gz
# Runs as root (it adds and removes the throwaway user); needs systemd-analyze, setpriv and curl.
set -euo pipefail
cd "$(dirname "$0")/.."
archive=$(realpath "$1")
fail() { echo "check-server-deploy: $*" >&2; exit 1; }
[ "$(id -u)" = 0 ] || fail "run it as root: the steps add a system user"
for tool in systemd-analyze setpriv curl useradd; do command -v "$tool" >/dev/null || fail "$tool is not installed"; done
name=$(basename "$archive" .tar.gz)
version=${name#quorrin-server-}; version=${version%-linux-*}

# The install steps: the first sh block after "Install it as root:".
steps=$(awk '/Install it as root:$/ { found = 1 } found && /^```sh$/ { inside = 1; next } inside && /^```$/ { exit } inside { print }' docs/DEPLOY.md)
[ -n "$steps" ] || fail "docs/DEPLOY.md has no install steps after \"Install it as root:\""
expected=$(printf '%s\n' "$steps" | sed -n 's/^curl .*# *//p')
[ -n "$expected" ] || fail "the steps' health check says nothing of what it answers"

root=$(mktemp -d /tmp/quorrin-deploy-XXXXXX)
chmod 0755 "$root"
user=qdeploy$$
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
server_pid=
cleanup() {
  if [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; then
    for _ in $(seq 50); do kill -0 "$server_pid" 2>/dev/null || break; sleep 0.2; done
    kill -KILL "$server_pid" 2>/dev/null || true
  fi
  # A user with a process left is not removed; none of this walk's may outlive it.
  if id "$user" >/dev/null 2>&1; then userdel "$user" || echo "check-server-deploy: could not remove the user $user" >&2; fi
  rm -rf "$root"
}
trap cleanup EXIT
moved() {  # the page's paths, names and port, moved into the throwaway root
  sed -e "s|/opt/quorrin-server|$root/opt/quorrin-server|g" -e "s|/etc/quorrin-server|$root/etc/quorrin-server|g" \
    -e "s|/etc/systemd/system|$root/etc/systemd/system|g" -e "s|/var/lib/quorrin-server|$root/var/lib/quorrin-server|g" \
    -e "s/ quorrin\$/ $user/" -e "s/-g quorrin /-g $user /g" -e "s/chgrp quorrin /chgrp $user /g" \
    -e "s/^User=quorrin\$/User=$user/" -e "s/^Group=quorrin\$/Group=$user/" \
    -e "s/:5080/:$port/g" -e "s/quorrin-server-VERSION-/quorrin-server-$version-/g"
}
mkdir -p "$root/etc/systemd/system" "$root/download"
cp "$archive" "$root/download/"
printf '%s\n' "$steps" | moved > "$root/steps.sh"

unit_value() { sed -n "s/^$1=//p" "$root/etc/systemd/system/quorrin-server.service" | tail -1; }
systemctl() {
  case "$*" in
    daemon-reload)
      systemd-analyze security --offline=yes --threshold=20 "$root/etc/systemd/system/quorrin-server.service" > "$root/security.txt" 2>&1 \
        || { cat "$root/security.txt"; fail "the unit rates worse than 2.0 in systemd-analyze security"; }
      tail -1 "$root/security.txt" ;;
    "enable --now quorrin-server")
      # Moved into the root as the installed copy, the way systemd would read it.
      moved < "$root/etc/systemd/system/quorrin-server.service" > "$root/unit" && mv "$root/unit" "$root/etc/systemd/system/quorrin-server.service"
      local state mode run_as
      state=$root/var/lib/$(unit_value StateDirectory)
      mode=$(unit_value StateDirectoryMode)
      run_as=$(unit_value User)
      install -d -m "${mode:-0755}" -o "$run_as" -g "$(unit_value Group)" "$state"
      (cd "$(unit_value WorkingDirectory)" && exec setpriv --reuid="$run_as" --regid="$(unit_value Group)" --init-groups \
        env -i PATH=/usr/bin:/bin HOME="$state" $(unit_value Environment) $(unit_value ExecStart) > "$root/server.log" 2>&1) &
      ;;
    *) fail "the steps ask systemctl for '$*', which this walk does not play" ;;
  esac
}

echo "check-server-deploy: the steps, moved into $root:"
sed 's/^/  /' "$root/steps.sh"
cd "$root/download"
# The steps run in a subshell of this one, so that systemctl is the one above.
status=0
( set -e; source "$root/steps.sh" ) > "$root/steps.out" 2>&1 || status=$?
server_pid=$(pgrep -f "^$root/opt/quorrin-server/Quorrin.Backend" | head -1 || true)
cat "$root/steps.out"
[ "$status" = 0 ] || { cat "$root/server.log" 2>/dev/null; fail "the install steps failed (exit $status)"; }
[ "$(tail -c "${#expected}" "$root/steps.out")" = "$expected" ] || { cat "$root/server.log"; fail "the health check did not answer $expected"; }
[ -n "$server_pid" ] || fail "no server is running after the steps"
[ "$(stat -c %a "$root/var/lib/quorrin-server")" = 700 ] || fail "the data folder is not the service user's alone"
[ "$(stat -c %U "$root/var/lib/quorrin-server/backend.db")" = "$user" ] || fail "the database does not belong to the service user"

# A name the settings do not list: 400, and the log says why.
refused=$(curl -s -o /dev/null -w '%{http_code}' -H 'Host: elsewhere.example' "http://127.0.0.1:$port/healthz")
[ "$refused" = 400 ] || fail "a request for another Host name got $refused, not 400"
for _ in $(seq 20); do grep -q "Refused a request for the Host name elsewhere.example" "$root/server.log" && break; sleep 0.2; done
grep -q "Refused a request for the Host name elsewhere.example" "$root/server.log" || { cat "$root/server.log"; fail "the refused Host name left no line in the log"; }

# systemctl stop: SIGTERM, then up to TimeoutStopSec for a clean exit.
kill -TERM "$server_pid"
for _ in $(seq $(( $(unit_value TimeoutStopSec) * 5 ))); do kill -0 "$server_pid" 2>/dev/null || break; sleep 0.2; done
! kill -0 "$server_pid" 2>/dev/null || fail "the server did not stop within TimeoutStopSec"
grep -q "Application is shutting down" "$root/server.log" || { cat "$root/server.log"; fail "the server did not stop cleanly"; }
server_pid=
echo "check-server-deploy: installed as DEPLOY.md says, started by its unit, healthy, refused a stray Host with a log line, stopped: $(basename "$archive")"

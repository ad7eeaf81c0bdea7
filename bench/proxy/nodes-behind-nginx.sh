#!/usr/bin/env bash
# Several server nodes on one PostgreSQL database behind nginx, on this machine: what the backend-nodes bench
# measures, for an operator to try by hand. Stops everything it started on Ctrl-C.
#
#   QUORRIN_POSTGRES='Host=127.0.0.1;Port=5432;Database=quorrin;Username=quorrin;Password=…' \
#     bash bench/proxy/nodes-behind-nginx.sh [--nodes 3] [--port 8080] [--first-node-port 5081] [--title-id A17F]
#
# The connection string goes by the environment, never the command line. Each node gets --urls
# http://127.0.0.1:PORT; nginx listens on 127.0.0.1:--port and answers nothing itself.
set -euo pipefail
cd "$(dirname "$0")/../.."
nodes=3 port=8080 first=5081 title=A17F
while [ $# -gt 0 ]; do
  case "$1" in
    --nodes) nodes=$2; shift 2 ;;
    --port) port=$2; shift 2 ;;
    --first-node-port) first=$2; shift 2 ;;
    --title-id) title=$2; shift 2 ;;
    *) echo "unknown argument $1" >&2; exit 2 ;;
  esac
done
[ -n "${QUORRIN_POSTGRES:-}" ] || { echo "set QUORRIN_POSTGRES to the database's connection string" >&2; exit 2; }
command -v nginx >/dev/null || { echo "nginx is not installed (apt-get install nginx)" >&2; exit 2; }

out=$(mktemp -d)
dotnet publish src/Quorrin.Backend -c Release -o "$out/server" -v q >/dev/null
pids=()
stop() { for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done; rm -rf "$out"; }
trap stop EXIT INT TERM

servers=""
for ((n = 0; n < nodes; n++)); do
  node_port=$((first + n))
  Backend__Storage=Postgres Backend__PostgresConnectionString=$QUORRIN_POSTGRES \
    dotnet "$out/server/Quorrin.Backend.dll" --urls "http://127.0.0.1:$node_port" --title-id "$title" \
    >"$out/node-$n.log" 2>&1 &
  pids+=($!)
  servers+="server 127.0.0.1:$node_port max_fails=1 fail_timeout=2s; "
done
for ((n = 0; n < nodes; n++)); do
  until curl -sf "http://127.0.0.1:$((first + n))/readyz" >/dev/null; do
    kill -0 "${pids[$n]}" 2>/dev/null || { echo "node $n exited:"; cat "$out/node-$n.log"; exit 1; }
    sleep 0.2
  done
done

mkdir -p "$out/nginx"
sed -e "s|@PREFIX@|$out/nginx|g" -e "s|@WORKERS@|2|" -e "s|@LISTEN@|127.0.0.1:$port|" -e "s|@SERVERS@|$servers|" \
  bench/proxy/nginx-nodes.conf >"$out/nginx/nginx.conf"
nginx -t -q -c "$out/nginx/nginx.conf" -p "$out/nginx"
nginx -c "$out/nginx/nginx.conf" -p "$out/nginx" &
pids+=($!)
echo "$nodes nodes ready behind http://127.0.0.1:$port (node logs in $out); Ctrl-C stops them"
wait

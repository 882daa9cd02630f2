#!/usr/bin/env bash
# Drives a cluster of three nodes on this machine: starts a private PostgreSQL and Redis, three
# nodes (published by publish-server.sh) on loopback ports, spreads N clients over the nodes'
# login ports, prints the figures with each node's memory and processor time, and stops
# everything by process id.
# With KILL_AFTER > 0 the second node is killed (SIGKILL) that many seconds into the run. With
# NODES=1 it runs the single server instead (no cluster, accounts in SQLite) on the same ports:
# the one-node figure beside the cluster's on the same machine.
# Usage: tools/LoadDriver/run-cluster-load.sh [CLIENTS=2000] [ROUNDS=1] [THINK_MS=0] [KILL_AFTER=0] [NODES=3]
set -euo pipefail
cd "$(dirname "$0")/../.."
clients=${1:-2000}
rounds=${2:-1}
think=${3:-0}
kill_after=${4:-0}
nodes=${5:-3}
bin=/usr/lib/postgresql/15/bin
work=$(mktemp -d)
chmod 755 "$work"
as_postgres=()
[ "$(id -u)" -eq 0 ] && as_postgres=(runuser -u postgres --)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  done
  "${as_postgres[@]}" "$bin/pg_ctl" -D "$work/pg/data" -m immediate -w stop >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

tools/LoadDriver/publish-server.sh "$work/server"
dotnet build -c Release tools/LoadDriver -nologo -clp:ErrorsOnly

mkdir "$work/pg" && chown postgres "$work/pg" 2>/dev/null || true
"${as_postgres[@]}" "$bin/initdb" -D "$work/pg/data" -A trust -U postgres --no-sync >/dev/null
"${as_postgres[@]}" "$bin/pg_ctl" -D "$work/pg/data" -o "-p 27432 -k $work/pg -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=400" \
  -l "$work/pg/log" -w start >/dev/null
"$bin/psql" -h 127.0.0.1 -p 27432 -U postgres -qc "CREATE DATABASE mahjong"
redis-server --port 27379 --bind 127.0.0.1 --save '' --appendonly no >"$work/redis.log" 2>&1 &
pids+=($!)

export MAHJONG_Server__Storage__ConnectionString='Host=127.0.0.1;Port=27432;Database=mahjong;Username=postgres;Maximum Pool Size=60'
login_ports=()
node_pids=()
cluster=(--redis 127.0.0.1:27379 --store PostgreSql)
for n in $(seq "$nodes"); do
  as_node=()
  [ "$nodes" -gt 1 ] && as_node=(--cluster "node$n" "${cluster[@]}" --silo-port "2711$n" --gateway-port "2712$n")
  dotnet "$work/server/Server.dll" "${as_node[@]}" --data "$work/node$n" \
    --login-port "2710$n" --lobby-port "2720$n" --game-port "2730$n" --files-port "2740$n" \
    --Server:Game:BotFillDelay=00:05:00 --Logging:LogLevel:Default=Warning \
    --Server:Connection:MaxConnections=60000 --Server:Connection:MaxConnectionsPerAddress=60000 \
    --Server:Login:GuestLoginsPerAddress=1000000 --Server:Game:RejoinsPerAddress=1000000 >"$work/node$n.log" 2>&1 &
  pids+=($!)
  node_pids+=($!)
  login_ports+=("2710$n")
  # The first node migrates the schema before the others start.
  for _ in $(seq 300); do
    (exec 3<>"/dev/tcp/127.0.0.1/2710$n") 2>/dev/null && break
    sleep 0.1
  done
done

if [ "$kill_after" -gt 0 ]; then
  (sleep "$kill_after"; kill -9 "${node_pids[1]}"; echo "--- node2 (pid ${node_pids[1]}) killed after $kill_after s ---") &
fi

status=0
dotnet tools/LoadDriver/bin/Release/net10.0/LoadDriver.dll --login-port "$(IFS=,; echo "${login_ports[*]}")" \
  --clients "$clients" --rounds "$rounds" --think-ms "$think" --server-pid "$(IFS=,; echo "${node_pids[*]}")" --duration 280 || status=$?
for n in $(seq "$nodes"); do
  if [ -s "$work/node$n.log" ]; then
    echo "--- node$n log (warnings and errors, last lines) ---"
    tail -n 5 "$work/node$n.log" | cut -c1-300
  fi
done
exit "$status"

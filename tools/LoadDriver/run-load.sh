#!/usr/bin/env bash
# Publishes the server (tools/LoadDriver/publish-server.sh), builds the load driver (Release), measures the plain TCP echo floor with N
# connections, starts a standalone server on loopback ports, drives it with N clients for R rounds
# each, prints the figures and stops the server.
# Usage: tools/LoadDriver/run-load.sh [CLIENTS=2000] [ROUNDS=1] [THINK_MS=0]
set -euo pipefail
cd "$(dirname "$0")/../.."
clients=${1:-2000}
rounds=${2:-1}
think=${3:-0}
work=$(mktemp -d)

# Four ports nothing listens on (other runs may hold fixed ones), below the range the system
# hands out to outgoing connections, which the run itself fills: the first of four free in a row.
port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }
base=${PORT_BASE:-$((20000 + RANDOM % 10000))}
until port_free "$base" && port_free $((base + 1)) && port_free $((base + 2)) && port_free $((base + 3)); do
  base=$((base + 4))
done

tools/LoadDriver/publish-server.sh "$work/server"
dotnet build -c Release tools/LoadDriver -nologo -clp:ErrorsOnly

echo "--- baseline: plain TCP echo ---"
dotnet tools/LoadDriver/bin/Release/net10.0/LoadDriver.dll --echo --clients "$clients" --duration 20

# Bots wait long, so every table is four driven players. Every driven client comes from this one
# address, so the limits per address are lifted to the whole run's.
dotnet "$work/server/Server.dll" --data "$work/data" \
  --login-port "$base" --lobby-port $((base + 1)) --game-port $((base + 2)) --files-port $((base + 3)) \
  --Server:Game:BotFillDelay=00:05:00 --Logging:LogLevel:Default=Warning \
  --Server:Connection:MaxConnections=60000 --Server:Connection:MaxConnectionsPerAddress=60000 \
  --Server:Login:GuestLoginsPerAddress=1000000 --Server:Game:RejoinsPerAddress=1000000 >"$work/server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null; wait "$server" 2>/dev/null; rm -rf "$work"' EXIT

for _ in $(seq 100); do
  (exec 3<>/dev/tcp/127.0.0.1/$base) 2>/dev/null && break
  sleep 0.1
done

status=0
dotnet tools/LoadDriver/bin/Release/net10.0/LoadDriver.dll --login-port "$base" \
  --clients "$clients" --rounds "$rounds" --think-ms "$think" --server-pid "$server" --duration 280 || status=$?
if [ -s "$work/server.log" ]; then
  echo "--- server log (warnings and errors) ---"
  tail -n 20 "$work/server.log"
fi
exit "$status"

#!/usr/bin/env bash
# Installs what is missing, builds and starts the game. Extra arguments go to the client
# (for example --windowed 1280x720, --data-dir DIR, --server HOST:PORT).
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Desktop/Desktop.csproj -c Release -nologo -clp:ErrorsOnly
exec dotnet src/Desktop/bin/Release/net10.0/Mahjong.dll "$@"

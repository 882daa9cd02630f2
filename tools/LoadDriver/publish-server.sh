#!/usr/bin/env bash
# Publishes the standalone server into DIR as it would be deployed: Release, compiled ahead of time
# (ReadyToRun), on the installed shared framework. Usage: tools/LoadDriver/publish-server.sh DIR
set -euo pipefail
cd "$(dirname "$0")/../.."
case "$(uname -m)" in
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
dotnet publish src/Server -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  -o "$1" -nologo -clp:ErrorsOnly -v quiet

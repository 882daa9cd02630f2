#!/usr/bin/env bash
# Installs the Debian packages the client and its tests need, only those that are missing.
set -euo pipefail

packages=(
  xvfb            # tests that open the real window run under a virtual X server
  xauth           # used by xvfb-run
  lua-lpeg        # the scripts' "lpeg" module
  lua-cjson       # backs the scripts' JSON module
  fonts-wqy-microhei  # CJK font for window text
  xz-utils        # tests check that LZMA containers are the format xz reads
  pulseaudio      # the audio test plays through a private sound server with a null sink
  pulseaudio-utils  # parec records that sink
  sox             # and sox measures the recording
  nginx-light     # the update tests also fetch a resource set from a standard web server
  xclip           # sharing puts text and pictures on the X clipboard
  xdg-utils       # the web view opens pages in the user's browser (xdg-open)
  iproute2        # ss -K drops the game connection in the windowed round (a network that fails)
  postgresql      # the account store tests also run against a private PostgreSQL 15 server
  redis-server    # the cluster tests keep the nodes' membership and grain state in a private Redis
)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed'; then
    missing+=("$p")
  fi
done

if [ "${#missing[@]}" -gt 0 ]; then
  sudo=()
  [ "$(id -u)" -ne 0 ] && sudo=(sudo)
  echo "Installing: ${missing[*]}"
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -q
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is required (dotnet on PATH)." >&2
  exit 1
fi

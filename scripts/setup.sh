#!/usr/bin/env bash
# Installs what a fresh machine lacks: the Debian packages the shell and its tests load, then the NuGet restore.
# A second run finds everything present and only restores.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(libluajit-5.1-2 liblua5.1-0 lua-lpeg lua-socket lua-cjson lua-bitop
          xvfb xauth libgl1-mesa-dri fonts-dejavu-core fonts-wqy-microhei
          protobuf-compiler libprotobuf-dev curl xdotool tzdata strace unzip ffmpeg libx11-6 libxi6
          libavcodec59 libavformat59 libavutil57 libswscale6)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  as_root=()
  [ "$(id -u)" -eq 0 ] || as_root=(sudo)
  "${as_root[@]}" apt-get update -qq
  DEBIAN_FRONTEND=noninteractive "${as_root[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

dotnet restore Shell.slnx --verbosity quiet

#!/usr/bin/env bash
# Builds the sample content into the package folder: the built-in texts to build/package/data, the update
# screen to build/package/startup, the bundles to build/package/assetbundles.
set -euo pipefail
cd "$(dirname "$0")/.."

out=$(dotnet build tools/ContentBuild/ContentBuild.csproj -c Debug --no-restore -v quiet -nologo 2>&1) || { echo "$out"; exit 1; }
# The language fonts are large system files (see setup.sh), copied in at build time rather than committed.
# The CJK one is a collection; the engine's font reader takes its first font.
mkdir -p content/fonts build/package
cp -u /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf content/fonts/DejaVuSans.ttf
cp -u /usr/share/fonts/truetype/wqy/wqy-microhei.ttc content/fonts/wqy-microhei.ttf
rm -rf build/package/data build/package/startup
cp -r content/data build/package/data
# The update screen shows before any bundle is read: its files and font lie in the package as they are.
cp -r content/startup build/package/startup
cp content/fonts/wqy-microhei.ttf build/package/startup/wqy-microhei.ttf
dotnet tools/ContentBuild/bin/Debug/net10.0/ContentBuild.dll content build/package/assetbundles

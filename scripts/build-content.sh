#!/usr/bin/env bash
# Builds the sample content into the package folder: the built-in texts to build/package/data, the update
# screen to build/package/startup, the bundles to build/package/assetbundles.
set -euo pipefail
cd "$(dirname "$0")/.."

out=$(dotnet build tools/ContentBuild/ContentBuild.csproj -c Debug --no-restore -v quiet -nologo 2>&1) || { echo "$out"; exit 1; }
out=$(dotnet build tools/MapGen/MapGen.csproj -c Debug --no-restore -v quiet -nologo 2>&1) || { echo "$out"; exit 1; }
# Files this build makes lie under build/built, in the shape of the content tree, and join the content there: the
# world map's data files, made from a seed (build/mapgen also gets the block grid's picture), ship in the "bigmap"
# bundle, where the map finds them by name; the language fonts are large system files (see setup.sh). The CJK one is
# a collection; the engine's font reader takes its first font.
dotnet tools/MapGen/bin/Debug/net10.0/MapGen.dll build/mapgen
built=build/built
mkdir -p $built/bigmap $built/fonts build/package
cp build/mapgen/bigmap_envdata.bytes build/mapgen/bigmap_blockdata.bytes $built/bigmap/
cp -u /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf $built/fonts/DejaVuSans.ttf
cp -u /usr/share/fonts/truetype/wqy/wqy-microhei.ttc $built/fonts/wqy-microhei.ttf
rm -rf build/package/data build/package/startup
cp -r content/data build/package/data
# The update screen shows before any bundle is read: its files and font lie in the package as they are.
cp -r content/startup build/package/startup
cp $built/fonts/wqy-microhei.ttf build/package/startup/wqy-microhei.ttf
dotnet tools/ContentBuild/bin/Debug/net10.0/ContentBuild.dll content build/package/assetbundles --built $built --movie-cache build/movie

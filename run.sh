#!/usr/bin/env bash
# Set-up, build, build the sample content, then start the game on it. Extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")"

./scripts/setup.sh
dotnet build src/App/App.csproj -c Debug --no-restore -v quiet -nologo
./scripts/build-content.sh
exec dotnet src/App/bin/Debug/net10.0/vantor.dll --package build/package "$@"

#!/usr/bin/env bash
# Set-up, build, build the sample content, then start the game on it. Extra arguments go to the game.
# When nothing changed since the last run, the game starts at once.
set -euo pipefail
cd "$(dirname "$0")"

stamp=build/.run-ready
changed() {
  [ ! -f "$stamp" ] || [ -n "$(find src tools content scripts Directory.Build.props Directory.Packages.props Shell.slnx \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
if changed; then
  ./scripts/setup.sh
  dotnet build src/App/App.csproj -c Debug --no-restore -v quiet -nologo
  ./scripts/build-content.sh
  touch "$stamp"
fi
exec dotnet src/App/bin/Debug/net10.0/vantor.dll --package build/package "$@"

#!/usr/bin/env bash
# Runs the game in a window (extra arguments go to the game, e.g. --help). The build carries the back end that
# online play starts, so this one command is enough; several copies may be started at once.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh
# One build at a time: a second copy started alongside waits for the first one's build, then finds nothing to do.
flock .play-build.lock dotnet build src/PinDuel -c Release -nologo -clp:ErrorsOnly >&2
exec dotnet src/PinDuel/bin/Release/net10.0/pinduel.dll "$@"

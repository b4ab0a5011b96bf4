#!/usr/bin/env bash
# Runs the game in a window (extra arguments go to the game, e.g. --help). The build carries the back end that
# online play starts, so this one command is enough; several copies may be started at once.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh
# The published build, compiled ahead of time (ReadyToRun), opens its first frame in about half the time of a plain
# build. One publish at a time: a second copy started alongside waits for the first one's, then finds nothing to do.
flock .play-build.lock dotnet publish src/PinDuel -c Release --use-current-runtime --self-contained false \
  -p:PublishReadyToRun=true -o out/pinduel -nologo -clp:ErrorsOnly >&2
exec dotnet out/pinduel/pinduel.dll "$@"

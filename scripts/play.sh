#!/usr/bin/env bash
# Runs the game in a window (extra arguments go to the game, e.g. --help).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh
exec dotnet run --project src/PinDuel -c Release -- "$@"

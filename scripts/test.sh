#!/usr/bin/env bash
# Runs every test: installs what they need, starts the services they use, stops them afterwards.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh test

pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

# DynamoDB stand-in for the back end's distributed store.
if python3 -c 'import moto' 2>/dev/null; then
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
  python3 scripts/dynamodb-standin.py 127.0.0.1 "$port" >/tmp/pinduel-moto.log 2>&1 &
  pids+=($!)
  export PINDUEL_TEST_DYNAMODB_URL="http://127.0.0.1:$port"
fi

# A virtual display for the window tests.
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null; then
  disp=":$((90 + RANDOM % 100))"
  Xvfb "$disp" -screen 0 1280x1024x24 -nolisten tcp >/tmp/pinduel-xvfb.log 2>&1 &
  pids+=($!)
  export DISPLAY="$disp"
  sleep 1
fi

dotnet build PinDuel.slnx -c Release -nologo -clp:ErrorsOnly
log=$(mktemp)
set +e
dotnet test PinDuel.slnx -c Release --no-build -nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One line over every test project, from the per-project summaries ("Passed!  - Failed: 0, Passed: 12, Skipped: 1, ...").
awk '/(Passed|Failed)! +- +Failed:/ {
       for (i = 1; i <= NF; i++) {
         v = $(i + 1); gsub(/,/, "", v)
         if ($i == "Failed:") f += v; else if ($i == "Passed:") p += v; else if ($i == "Skipped:") s += v
       }
       n++
     }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s; if (n == 0) print "(no test summaries found)" }' "$log"
rm -f "$log"
exit "$status"

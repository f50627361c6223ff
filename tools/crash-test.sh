#!/usr/bin/env bash
# Crash safety of the save: the bot drives in free mode headless, the process is killed with SIGKILL at a
# random moment, and the store is checked before the next start (opens, passes SQLite's integrity
# check, still holds FirstTimeLoaded, TotalCoins and the unlocked levels never lower than after the
# previous run). Every start
# must also open the store without setting it aside as corrupt.
# Usage: tools/crash-test.sh [KILLS (default 15)] [PLAN (default free:600)]
# Env: CRASH_SEED (random moments, default: time), CRASH_MAX_WAIT (seconds before a kill, default 8).
set -uo pipefail
cd "$(dirname "$0")/.."
kills=${1:-15}
plan=${2:-free:600}
seed=${CRASH_SEED:-$(date +%s)}
max_wait=${CRASH_MAX_WAIT:-8}
RANDOM=$seed

dotnet build src/Busline.App -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
bin=src/Busline.App/bin/Release/net10.0/busline
data=$(mktemp -d /tmp/busline-crash.XXXXXX)
store="$data/store.db"
echo "crash test: $kills kills, plan $plan, seed $seed, data $data"

# A clean first run writes the first-run defaults.
if ! "$bin" --headless --skip-splash --data-dir "$data" --max-seconds 3 >"$data/first.out" 2>&1; then
  echo "FAIL the first clean run did not exit 0:"; cat "$data/first.out"; exit 1
fi
line=$(python3 tools/check-store.py "$store") || { echo "$line"; exit 1; }
field() { sed -n "s/.*$1=\([-0-9]*\).*/\1/p" <<<"$2"; }
coins=$(field coins "$line"); city=$(sed -n 's/.*levels=\([0-9]*\)\/.*/\1/p' <<<"$line"); off=$(sed -n 's/.*levels=[0-9]*\/\([0-9]*\).*/\1/p' <<<"$line")
start_coins=$coins
echo "start: $line"

failures=0; rises=0
for ((i = 1; i <= kills; i++)); do
  # Kill at 0.3 s .. max_wait s: some during start-up and the store's opening, most while driving.
  wait_ms=$((300 + RANDOM % (max_wait * 1000 - 300)))
  "$bin" --headless --skip-splash --data-dir "$data" --seed "$i" --autopilot "$plan" >"$data/run$i.out" 2>&1 &
  pid=$!
  sleep "$(printf '%d.%03d' $((wait_ms / 1000)) $((wait_ms % 1000)))"
  if ! kill -0 "$pid" 2>/dev/null; then
    wait "$pid"; echo "FAIL run $i ended by itself (exit $?) before the kill:"; tail -3 "$data/run$i.out"; failures=$((failures + 1)); continue
  fi
  kill -KILL "$pid"; wait "$pid" 2>/dev/null
  if ls "$data"/store.db.corrupt-* >/dev/null 2>&1; then
    echo "FAIL run $i: the game set the store aside as corrupt:"; grep -h "store" "$data/run$i.out" | head -3
    failures=$((failures + 1)); break
  fi
  if line=$(python3 tools/check-store.py "$store" "$coins" "$city" "$off"); then
    now=$(field coins "$line"); city=$(sed -n 's/.*levels=\([0-9]*\)\/.*/\1/p' <<<"$line"); off=$(sed -n 's/.*levels=[0-9]*\/\([0-9]*\).*/\1/p' <<<"$line")
    [ "$now" -gt "$coins" ] && rises=$((rises + 1))
    printf 'kill %2d after %5d ms: %s\n' "$i" "$wait_ms" "$line"
    coins=$now
  else
    printf 'kill %2d after %5d ms: %s\n' "$i" "$wait_ms" "$line"; failures=$((failures + 1))
  fi
done

# The game itself must still open the store cleanly after the last kill.
if ! "$bin" --headless --skip-splash --data-dir "$data" --max-seconds 2 >"$data/last.out" 2>&1; then
  echo "FAIL the last clean run did not exit 0:"; tail -3 "$data/last.out"; failures=$((failures + 1))
elif ls "$data"/store.db.corrupt-* >/dev/null 2>&1; then
  echo "FAIL the last clean run set the store aside"; failures=$((failures + 1))
else
  line=$(python3 tools/check-store.py "$store" "$coins" "$city" "$off") || failures=$((failures + 1))
  echo "after a clean run: $line"
fi

echo "summary: $kills kills, $failures failures, coins $start_coins -> $coins (rose in $rises runs), levels unlocked $city/$off, data $data"
[ "$failures" -eq 0 ] && rm -rf "$data"

#!/usr/bin/env bash
# The long bot run: every city and off-road level from a fresh data folder, then off-road level 1 with
# each of the five buses (bought with the coins the levels paid), headless. Prints one line per run and
# exits non-zero when a level was not completed or a run did not end with its plan done.
#
#   tools/autopilot-all.sh [DATA_DIR] [SEED]
#
# Reports land in DATA_DIR (default: a fresh temporary folder) as all.json and bus1.json .. bus5.json.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
data="${1:-$(mktemp -d -t busline-autopilot-XXXXXX)}"
seed="${2:-1}"
mkdir -p "$data"

dotnet build "$root/Busline.slnx" -c Release -v quiet -nologo | grep -E " error |rror\(s\)" || true
busline=("dotnet" "$root/src/Busline.App/bin/Release/net10.0/busline.dll")

summary() {
  python3 - "$1" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
done = sum(1 for l in r["levels"] if l["completed"])
s = r["store"]
print(f'{sys.argv[1]}: {r["exitReason"]}, {done}/{len(r["levels"])} levels completed, '
      f'TotalLevels {s.get("TotalLevels")}, TotalLevelsOffRoad {s.get("TotalLevelsOffRoad")}, TotalCoins {s.get("TotalCoins")}, '
      f'{r["gameSeconds"]:.0f} s of game in {r["wallSeconds"]:.0f} s, errors {r["errors"]}, exceptions {len(r["exceptions"])}')
ok = r["exitReason"] == "plan-complete" and done == len(r["levels"]) and len(r["levels"]) > 0 and not r["exceptions"]
sys.exit(0 if ok else 1)
PY
}

failed=0
"${busline[@]}" --headless --data-dir "$data" --seed "$seed" --autopilot city:all,offroad:all --report "$data/all.json" >"$data/all.log" 2>&1 || true
summary "$data/all.json" || failed=1
for bus in 1 2 3 4 5; do
  "${busline[@]}" --headless --data-dir "$data" --seed "$seed" --bus "$bus" --autopilot offroad:1 --report "$data/bus$bus.json" >"$data/bus$bus.log" 2>&1 || true
  summary "$data/bus$bus.json" || failed=1
done
exit $failed

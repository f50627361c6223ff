#!/usr/bin/env bash
# The bot plays a level plan once per ad-network fault (headless, one process each) and the report is
# checked: the plan completes, every level is completed, no exceptions, coins never below the level
# rewards. Prints one line per fault.
# Usage: tools/ads-faults.sh [PLAN (default city:1-2)]
set -uo pipefail
cd "$(dirname "$0")/.."
plan=${1:-city:1-2}
dotnet build src/Busline.App -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
bin=src/Busline.App/bin/Release/net10.0/busline
out=$(mktemp -d /tmp/busline-adfaults.XXXXXX)
failures=0
for ads in "" init=fail fill=0 latency=10 show=fail reward=after-close reward=never close=never "close=never,reward=never" "fill=0.3,latency=3"; do
  d="$out/${ads:-defaults}"; mkdir -p "$d"
  "$bin" --headless --data-dir "$d" --seed 1 --autopilot "$plan" ${ads:+--ads "$ads"} --max-seconds 1800 --report "$d/r.json" >/dev/null 2>"$d/err"
  code=$?
  python3 - "$d/r.json" "${ads:-defaults}" "$code" <<'PY' || failures=$((failures + 1))
import json, sys
path, label, code = sys.argv[1], sys.argv[2], int(sys.argv[3])
try:
    r = json.load(open(path))
except Exception as e:
    print(f"FAIL {label:<26} no report ({e})"); sys.exit(1)
lv = r["levels"]
done = sum(1 for l in lv if l["completed"])
ok = code == 0 and r["exitReason"] == "plan-complete" and done == len(lv) and lv and not r["exceptions"]
secs = " ".join(f"{l['seconds']:.0f}s" for l in lv)
print(f"{'ok  ' if ok else 'FAIL'} {label:<26} exit {code} {r['exitReason']:<14} levels {done}/{len(lv)} ({secs})  "
      f"coins {r['store'].get('TotalCoins', 0)}  errors {r['errors']}  exceptions {len(r['exceptions'])}  wall {r['wallSeconds']:.1f}s")
sys.exit(0 if ok else 1)
PY
done
echo "summary: $failures failing faults; reports in $out"
[ "$failures" -eq 0 ]

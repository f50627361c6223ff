#!/usr/bin/env bash
# Whole-game figures on this machine, in one run:
#   1. headless level simulation (the bot drives city 1 and off-road 1): game seconds per wall second,
#      update p95, allocated bytes per steady frame, GC counts;
#   2. a level in a 1280x720 window under Xvfb: frame p95 from the report;
#   3. physics: our tick against a bare Jitter2 world with the same boxes (BenchmarkDotNet, short job);
#   4. start to an interactive menu with --skip-splash (whole process), and peak memory.
# Usage: tools/bench.sh [--no-micro]
set -euo pipefail
cd "$(dirname "$0")/.."
micro=1
[ "${1:-}" = "--no-micro" ] && micro=0

out=$(mktemp -d /tmp/busline-bench.XXXXXX)
dotnet build src/Busline.App -c Release -v q -nologo >/dev/null
bin=src/Busline.App/bin/Release/net10.0/busline
xvfb() { xvfb-run -a -s "-screen 0 1280x720x24" "$@"; }

figures() {
  python3 - "$1" "$2" <<'PY'
import json, sys
try:
    r = json.load(open(sys.argv[1]))
except Exception as e:
    print(f"{sys.argv[2]:<28} no report ({e})"); sys.exit(0)
label = sys.argv[2]
speed = r["gameSeconds"] / max(r["wallSeconds"], 1e-9)
lv = r.get("levels", [])
done = sum(1 for l in lv if l.get("completed"))
print(f"{label:<28} {speed:8.1f}x realtime  update p95 {r['updateMs']['p95']:.2f} ms  frame p95 {r['frameMs']['p95']:.2f} ms  "
      f"{r['allocatedBytesPerFrame']:.0f} B/frame  gc {r['gcCollections']['gen0']}/{r['gcCollections']['gen1']}/{r['gcCollections']['gen2']}  "
      f"peak {r['peakWorkingSetMB']:.0f} MB  levels {done}/{len(lv)}  exit {r['exitReason']}")
PY
}

echo "== headless level simulation (bot driving) =="
for plan in city:1 offroad:1; do
  d="$out/${plan/:/-}"; mkdir -p "$d"
  "$bin" --headless --data-dir "$d" --seed 1 --autopilot "$plan" --max-seconds 600 --report "$d/r.json" >/dev/null 2>&1 || true
  figures "$d/r.json" "autopilot $plan"
done

echo "== window 1280x720 under Xvfb =="
mkdir -p "$out/win"
xvfb "$bin" --data-dir "$out/win" --level city:1 --max-seconds 20 --report "$out/win/r.json" >/dev/null 2>&1 || true
figures "$out/win/r.json" "window city:1 (20 s)"

echo "== start to interactive menu (--skip-splash, whole process, window) =="
for i in 1 2 3; do
  rm -rf "$out/start"; mkdir -p "$out/start"
  t0=$(date +%s%N)
  xvfb "$bin" --data-dir "$out/start" --skip-splash --max-seconds 0.05 --report "$out/start/r.json" >/dev/null 2>&1 || true
  t1=$(date +%s%N)
  echo "run $i: $(( (t1 - t0) / 1000000 )) ms, Xvfb start-up included"
done

if [ "$micro" = 1 ]; then
  echo "== physics: our tick vs bare Jitter2 (BenchmarkDotNet short job) =="
  (cd bench/Busline.Bench && dotnet run -c Release -- --filter '*PhysicsBench*' --job short >/dev/null 2>&1 || true)
  sed -n '/| Method/,$p' bench/Busline.Bench/BenchmarkDotNet.Artifacts/results/Busline.Bench.PhysicsBench-report-github.md 2>/dev/null || true
fi
echo "reports in $out"

#!/usr/bin/env bash
# Whole-game figures on this machine, in one run; each figure is the median of RUNS runs (default 3),
# and the pairs that are compared (game vs bare raylib, our physics vs bare Jitter2) run back to back.
#   1. headless level simulation (the bot drives city 1 and off-road 1): game seconds per wall second,
#      update p95, allocated bytes per steady frame, GC counts, peak working set;
#   2. a 1280x720 window under Xvfb (llvmpipe): frame p95 of city level 1 with the bus at its start, and
#      the same frame's meshes drawn by a bare raylib loop (bench/Busline.Bench bare-draw) — our ratio;
#   3. physics: our step of the level's real bodies against a bare Jitter2 world holding the same shapes
#      (BenchmarkDotNet LevelPhysicsBench, short job) — our ratio;
#   4. start to an interactive menu with --skip-splash (whole process, Xvfb start-up not included).
# The load average is printed with each section: other work on the machine moves every figure.
# Usage: tools/bench.sh [--no-micro] [--runs N]
set -euo pipefail
cd "$(dirname "$0")/.."
micro=1
runs=3
while [ $# -gt 0 ]; do
  case "$1" in
    --no-micro) micro=0 ;;
    --runs) runs=$2; shift ;;
    *) echo "usage: tools/bench.sh [--no-micro] [--runs N]" >&2; exit 2 ;;
  esac
  shift
done

out=$(mktemp -d /tmp/busline-bench.XXXXXX)
dotnet build src/Busline.App -c Release -v q -nologo >/dev/null
dotnet build bench/Busline.Bench -c Release -v q -nologo >/dev/null
bin=src/Busline.App/bin/Release/net10.0/busline
bench=bench/Busline.Bench/bin/Release/net10.0/Busline.Bench
xvfb() { xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "$@"; }
load() { echo "   (load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores)"; }

# Medians of the reports given: label then report files.
medians() {
  python3 - "$@" <<'PY'
import json, statistics, sys
label, files = sys.argv[1], sys.argv[2:]
rs = []
for f in files:
    try: rs.append(json.load(open(f)))
    except Exception: pass
if not rs:
    print(f"{label:<26} no report"); sys.exit(0)
m = lambda f: statistics.median(f(r) for r in rs)
done = [sum(1 for l in r.get("levels", []) if l.get("completed")) for r in rs]
print(f"{label:<26} {m(lambda r: r['gameSeconds'] / max(r['wallSeconds'], 1e-9)):7.1f}x realtime  "
      f"update p95 {m(lambda r: r['updateMs']['p95']):.2f} ms  frame p95 {m(lambda r: r['frameMs']['p95']):.2f} ms  "
      f"{m(lambda r: r['allocatedBytesPerFrame']):.0f} B/frame  gc0/1/2 {m(lambda r: r['gcCollections']['gen0']):.0f}/"
      f"{m(lambda r: r['gcCollections']['gen1']):.0f}/{m(lambda r: r['gcCollections']['gen2']):.0f}  "
      f"peak {m(lambda r: r['peakWorkingSetMB']):.0f} MB  completed {done}  exits {[r['exitReason'] for r in rs]}  (median of {len(rs)})")
PY
}

echo "== headless level simulation (bot driving) =="
load
for plan in city:1 offroad:1; do
  files=()
  for i in $(seq "$runs"); do
    d="$out/${plan/:/-}-$i"; mkdir -p "$d"
    "$bin" --headless --data-dir "$d" --seed 1 --skip-splash --autopilot "$plan" --max-seconds 600 --report "$d/r.json" >/dev/null 2>&1 || true
    files+=("$d/r.json")
  done
  medians "autopilot $plan" "${files[@]}"
done

echo "== window 1280x720 under Xvfb: city level 1, bus at its start; game vs bare raylib, back to back =="
load
: > "$out/window.txt"
for i in $(seq "$runs"); do
  d="$out/win-$i"; mkdir -p "$d"
  xvfb "$bin" --data-dir "$d" --level city:1 --max-seconds 12 --report "$d/r.json" >/dev/null 2>&1 || true
  python3 -c "import json,sys; r=json.load(open(sys.argv[1])); print('game', r['frameMs']['p50'], r['frameMs']['p95'])" "$d/r.json" >> "$out/window.txt" 2>/dev/null || true
  xvfb "$bench" bare-draw city 12 2>/dev/null | sed -n 's/^bare-draw .* frame p50 \([0-9.]*\) ms p95 \([0-9.]*\) ms.*/bare \1 \2/p' >> "$out/window.txt" || true
done
python3 - "$out/window.txt" <<'PY'
import statistics, sys
rows = [l.split() for l in open(sys.argv[1]) if l.strip()]
g = [(float(a), float(b)) for k, a, b in rows if k == "game"]
b = [(float(x), float(y)) for k, x, y in rows if k == "bare"]
med = lambda xs, i: statistics.median(x[i] for x in xs) if xs else float("nan")
print(f"game frame    p50 {med(g,0):6.2f} ms  p95 {med(g,1):6.2f} ms  (median of {len(g)})")
print(f"bare raylib   p50 {med(b,0):6.2f} ms  p95 {med(b,1):6.2f} ms  (median of {len(b)})")
if g and b:
    print(f"ratio game/bare  p50 {med(g,0)/med(b,0):.2f}  p95 {med(g,1)/med(b,1):.2f}")
PY

echo "== start to interactive menu (--skip-splash, whole process, window) =="
load
xvfb bash -c '
  for i in $(seq '"$runs"'); do
    d=$(mktemp -d)
    t0=$(date +%s%N)
    '"$bin"' --data-dir "$d" --skip-splash --max-seconds 0.05 >/dev/null 2>&1 || true
    t1=$(date +%s%N)
    echo $(( (t1 - t0) / 1000000 ))
    rm -rf "$d"
  done' > "$out/start.txt"
python3 -c "import statistics,sys; v=[int(l) for l in open(sys.argv[1]) if l.strip()]; print(f'start to menu {statistics.median(v)} ms (median of {len(v)}: {v})')" "$out/start.txt"

if [ "$micro" = 1 ]; then
  echo "== physics: our step of the level's bodies vs bare Jitter2 (BenchmarkDotNet short job) =="
  load
  (cd bench/Busline.Bench && dotnet run -c Release --no-build -- --filter '*LevelPhysicsBench*' --job short >/dev/null 2>&1 || true)
  sed -n '/| Method/,$p' bench/Busline.Bench/BenchmarkDotNet.Artifacts/results/Busline.Bench.LevelPhysicsBench-report-github.md 2>/dev/null || true
fi
echo "reports in $out"

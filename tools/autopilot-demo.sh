#!/usr/bin/env bash
# The bot as a demo in a window, with screenshots along the way. With a display ($DISPLAY set) it opens
# one window and plays the plan; without one it runs under a virtual X server (xvfb-run), once per
# screenshot time, each run from its own fresh data folder (the runs repeat the same game).
#
#   tools/autopilot-demo.sh [PLAN] [OUT_DIR] [SECONDS...]
#
# Defaults: PLAN city:1, OUT_DIR a fresh temporary folder, screenshots at 6 14 24 34 46 58 s of game time.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
plan="${1:-city:1}"
out="${2:-$(mktemp -d -t busline-demo-XXXXXX)}"
shift $(( $# > 2 ? 2 : $# ))
times=("$@")
[ ${#times[@]} -eq 0 ] && times=(6 14 24 34 46 58)
mkdir -p "$out"

dotnet build "$root/Busline.slnx" -c Release -v quiet -nologo | grep -E " error |rror\(s\)" || true
busline=("dotnet" "$root/src/Busline.App/bin/Release/net10.0/busline.dll")

if [ -n "${DISPLAY:-}" ]; then
  exec "${busline[@]}" --data-dir "$out/data" --seed 1 --autopilot "$plan" --report "$out/report.json"
fi

pids=()
for t in "${times[@]}"; do
  (
    xvfb-run -a -n $((200 + RANDOM % 700)) -s "-screen 0 1280x720x24" \
      "${busline[@]}" --data-dir "$out/data-$t" --seed 1 --autopilot "$plan" \
      --screenshot "$out/shot-$(printf '%03d' "$t")s.png" --screenshot-at "$t" --max-seconds $((t + 2)) \
      --report "$out/report-$t.json" >"$out/run-$t.log" 2>&1 || true
  ) &
  pids+=($!)
  sleep 1
done
for p in "${pids[@]}"; do wait "$p"; done
ls -1 "$out"/shot-*.png 2>/dev/null || echo "no screenshots were saved; see $out/run-*.log"

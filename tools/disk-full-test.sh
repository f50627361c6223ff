#!/usr/bin/env bash
# A full disk under the save: the data folder lies on a small tmpfs (needs root for mount; skips with a
# message otherwise). 1) Starting on a full disk: one line on stderr, exit 2, the store untouched.
# 2) The disk fills while the bot drives: the game logs the failed saves and plays on (exit 0); the
# store stays intact and keeps what was saved before the disk filled; once space is back a clean run
# opens it (exit 0) without setting it aside.
# Usage: tools/disk-full-test.sh
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Busline.App -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
bin=$PWD/src/Busline.App/bin/Release/net10.0/busline
fs=$(mktemp -d /tmp/busline-diskfull.XXXXXX)
if ! mount -t tmpfs -o size=256k tmpfs "$fs" 2>/dev/null; then
  echo "skipped: cannot mount a small tmpfs here (needs root)"; rmdir "$fs"; exit 0
fi
trap 'umount "$fs"; rmdir "$fs"' EXIT
data="$fs/data"; failures=0
fill() { dd if=/dev/zero of="$fs/filler" bs=1k count=100000 2>/dev/null; }
fail() { echo "FAIL $*"; failures=$((failures + 1)); }

"$bin" --headless --skip-splash --data-dir "$data" --max-seconds 2 >/dev/null 2>&1 || fail "first clean run"
before=$(python3 tools/check-store.py "$data/store.db") || fail "first store: $before"

# 1. Starting on a full disk.
fill; sum=$(sha256sum "$data/store.db")
err=$("$bin" --headless --skip-splash --data-dir "$data" --max-seconds 2 2>&1 >/dev/null); code=$?
lines=$(grep -c . <<<"$err")
[ "$code" -eq 2 ] && [ "$lines" -eq 1 ] || fail "start on a full disk: exit $code, $lines lines: $err"
[ "$sum" = "$(sha256sum "$data/store.db")" ] || fail "the store changed on a refused start"
echo "full at start:  exit $code: $err"
rm -f "$fs/filler"

# 2. The disk fills while the bot drives and banks coins.
# stdout and stderr go to files on the same disk, as a launcher logging beside the save would; the
# report goes elsewhere (a report that cannot be written is rightly exit 2).
report=$(mktemp /tmp/busline-diskfull-report.XXXXXX.json)
"$bin" --headless --data-dir "$data" --seed 3 --autopilot free:120 --report "$report" >"$fs/out" 2>"$fs/err" &
pid=$!
sleep 3
saved=$(python3 tools/check-store.py "$data/store.db") || fail "store before the disk filled: $saved"
coins=$(sed -n 's/.*coins=\([-0-9]*\).*/\1/p' <<<"$saved")
fill
wait "$pid"; code=$?
[ "$code" -eq 0 ] || fail "run on a filling disk exited $code"
played=$(python3 -c "import json,sys; r=json.load(open(sys.argv[1])); print(r['exitReason'], 'coins in play', r['store'].get('TotalCoins', 0), 'exceptions', len(r['exceptions']))" "$report")
rm -f "$report"
errors=$(grep -c "cannot save" "$data/busline.log")
after=$(python3 tools/check-store.py "$data/store.db" "$coins") || fail "store after the disk filled: $after"
echo "filled mid-run: exit $code ($played), $errors failed saves logged, store $after (had $coins coins saved before)"
rm -f "$fs/filler"
"$bin" --headless --skip-splash --data-dir "$data" --max-seconds 2 >/dev/null 2>&1 || fail "clean run after space came back"
ls "$data"/store.db.corrupt-* >/dev/null 2>&1 && fail "the store was set aside"
last=$(python3 tools/check-store.py "$data/store.db" "$coins") || fail "store after space came back: $last"
echo "space back:     $last"
echo "summary: $failures failures"
[ "$failures" -eq 0 ]

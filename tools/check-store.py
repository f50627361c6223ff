#!/usr/bin/env python3
"""Checks a Busline store after the game was killed.

Usage: check-store.py STORE_DB [MIN_COINS [MIN_CITY_LEVELS MIN_OFFROAD_LEVELS]]

Copies the file (with its -wal/-shm journal) to a scratch folder first, so the check never changes
what the next start of the game finds. Prints one line "ok coins=N keys=K" and exits 0, or prints
"FAIL ..." and exits 1 when the file does not open, fails SQLite's integrity check, has lost the
first-run flag, or holds fewer coins (or unlocked levels) than given.
"""
import os
import shutil
import sqlite3
import sys
import tempfile


def fail(msg):
    print(f"FAIL {msg}")
    sys.exit(1)


def main():
    if len(sys.argv) not in (2, 3, 5):
        print(__doc__.strip().splitlines()[2], file=sys.stderr)
        sys.exit(2)
    path = sys.argv[1]
    min_coins = int(sys.argv[2]) if len(sys.argv) >= 3 else None
    min_levels = (int(sys.argv[3]), int(sys.argv[4])) if len(sys.argv) == 5 else None
    if not os.path.isfile(path):
        fail(f"no store at {path}")
    with tempfile.TemporaryDirectory(prefix="busline-check-") as scratch:
        copy = os.path.join(scratch, "store.db")
        for suffix in ("", "-wal", "-shm"):
            if os.path.exists(path + suffix):
                shutil.copyfile(path + suffix, copy + suffix)
        try:
            db = sqlite3.connect(copy)
            check = db.execute("PRAGMA integrity_check").fetchall()
            if check != [("ok",)]:
                fail(f"integrity check: {check[:3]}")
            rows = db.execute("SELECT key, kind, typeof(value), value FROM prefs").fetchall()
            db.close()
        except sqlite3.Error as e:
            fail(f"cannot read the store: {e}")
    values = {key: (kind, typ, value) for key, kind, typ, value in rows}
    first = values.get("FirstTimeLoaded")
    if first is None:
        fail("FirstTimeLoaded is missing")
    coins = values.get("TotalCoins")
    if coins is None:
        coins = 0  # a missing key reads 0: nothing earned yet
    elif coins[1] != "integer":
        fail(f"TotalCoins is not an integer: {coins}")
    else:
        coins = coins[2]
    if min_coins is not None and coins < min_coins:
        fail(f"TotalCoins fell from {min_coins} to {coins}")
    levels = []
    for key in ("TotalLevels", "TotalLevelsOffRoad"):
        v = values.get(key)
        if v is not None and v[1] != "integer":
            fail(f"{key} is not an integer: {v}")
        levels.append(v[2] if v else 0)
    if min_levels is not None and (levels[0] < min_levels[0] or levels[1] < min_levels[1]):
        fail(f"unlocked levels fell from {min_levels[0]}/{min_levels[1]} to {levels[0]}/{levels[1]}")
    print(f"ok coins={coins} levels={levels[0]}/{levels[1]} keys={len(values)}")


if __name__ == "__main__":
    main()

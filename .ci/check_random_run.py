#!/usr/bin/env python3
"""Checks a random-input run of the desktop game.

Usage: check_random_run.py DATA_DIR SECONDS EXIT_CODE

DATA_DIR is the run's data folder (its log file and saved state), SECONDS the span asked for with
--random-input, EXIT_CODE the program's exit code. The run passes when the program exited cleanly,
the random input ran its whole span (nothing quit the game early), the log has no exception or failed
game code, and every saved-state database in the folder opens and passes SQLite's integrity check.
Prints the run's figures either way.
"""

import pathlib
import re
import shutil
import sqlite3
import sys
import tempfile

SUMMARY = re.compile(r"Random input \(seed (\d+)\) ran ([\d.]+) s: (\d+) frames, (.*)$")
# An exception or a failed piece of game code: what the game logs when something threw.
FAULT = re.compile(r"Exception|Unhandled|stopped because of an error| failed: ")


def saved_states(folder: pathlib.Path):
    for path in sorted(folder.rglob("*")):
        if path.is_file() and path.suffix not in (".log", ".txt"):
            with path.open("rb") as f:
                if f.read(16) == b"SQLite format 3\x00":
                    yield path


def check_store(path: pathlib.Path):
    """Opens a copy of a saved state (with its journal, if the game left one); returns (problem or None, description)."""
    scratch = pathlib.Path(tempfile.mkdtemp())
    for suffix in ("", "-wal", "-journal"):
        part = path.with_name(path.name + suffix)
        if part.exists():
            shutil.copy(part, scratch / part.name)
    leftovers = [s for s in ("-wal", "-journal") if path.with_name(path.name + s).exists()]
    try:
        con = sqlite3.connect(scratch / path.name)
        try:
            result = con.execute("PRAGMA integrity_check").fetchone()[0]
            tables = [r[0] for r in con.execute("SELECT name FROM sqlite_master WHERE type = 'table'")]
            rows = {t: con.execute(f'SELECT COUNT(*) FROM "{t}"').fetchone()[0] for t in tables}
        finally:
            con.close()
    except sqlite3.Error as e:
        shutil.rmtree(scratch, ignore_errors=True)
        return f"cannot be opened: {e}", ""
    shutil.rmtree(scratch, ignore_errors=True)
    described = ", ".join(f"{t} {n} rows" for t, n in rows.items()) or "no tables"
    if leftovers:
        described += f" (the game left its {' and '.join(leftovers)} file: it did not close the store)"
    if result != "ok":
        return f"integrity check says: {result}", described
    return None, described


def main(argv):
    if len(argv) != 4:
        print(__doc__, file=sys.stderr)
        return 2
    folder = pathlib.Path(argv[1])
    seconds = float(argv[2])
    exit_code = int(argv[3])
    problems = []

    if exit_code != 0:
        problems.append(f"the program exited with {exit_code}")

    log = folder / "skypatrol.log"
    lines = log.read_text(encoding="utf-8", errors="replace").splitlines() if log.exists() else []
    if not lines:
        problems.append(f"there is no log at {log}")

    summary = next((m for m in map(SUMMARY.search, lines) if m), None)
    if summary is None:
        problems.append("the log has no random-input summary: the run did not finish its loop")
    else:
        ran = float(summary.group(2))
        print(f"random input: seed {summary.group(1)}, {ran:.1f} s, {summary.group(3)} frames, {summary.group(4)}")
        if ran < seconds - 1:
            problems.append(f"the random input ran {ran:.1f} s of {seconds:.0f} s: the game closed early")

    errors = [l for l in lines if "[error]" in l]
    faults = [l for l in errors if FAULT.search(l)]
    print(f"log: {len(lines)} lines, {len(errors)} errors, {len(faults)} exceptions or failed game code")
    for line in errors[:20]:
        print("  " + line[:2000])
    if faults:
        problems.append(f"{len(faults)} exceptions or failures of game code in the log")

    stores = list(saved_states(folder))
    if not stores:
        problems.append(f"no saved state in {folder}")
    for store in stores:
        problem, described = check_store(store)
        print(f"saved state {store.name}: {'opens, integrity ok' if problem is None else problem}; {described}")
        if problem is not None:
            problems.append(f"the saved state {store} {problem}")

    for p in problems:
        print(f"FAIL: {p}", file=sys.stderr)
    if not problems:
        print("random-input run: ok")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))

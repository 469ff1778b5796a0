#!/usr/bin/env python3
"""Builds the game's word document from the vocabulary tables.

Reads every tools/words/words-*.tsv, checks it and writes
src/Mirelorn/assets/data/WordData.xml. Standard library only.

Usage: python3 tools/words/build_word_data.py [--out PATH]
"""

import argparse
import glob
import os
import sys
from xml.sax.saxutils import escape

WORD_COUNT = 655
WORDS_PER_STAGE = 5
MAX_ENGLISH = 24  # longer definitions do not fit an answer button
COLUMNS = ["num", "japanese", "reading", "romaji", "english", "theme"]

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
DEFAULT_OUT = os.path.join(ROOT, "src", "Mirelorn", "assets", "data", "WordData.xml")


class DataError(Exception):
    pass


def read_table(path):
    """Returns the rows of one table as dicts, after the per-file checks."""
    name = os.path.relpath(path, ROOT)
    rows = []
    with open(path, encoding="utf-8", newline="") as f:
        lines = f.read().splitlines()
    if not lines or lines[0].lstrip("\ufeff").split("\t") != COLUMNS:
        raise DataError(f"{name}: header must be: " + "\t".join(COLUMNS))
    for lineno, line in enumerate(lines[1:], start=2):
        if not line.strip():
            continue
        where = f"{name}:{lineno}"
        cells = line.split("\t")
        if len(cells) != len(COLUMNS):
            raise DataError(f"{where}: expected {len(COLUMNS)} tab-separated fields, found {len(cells)}")
        row = dict(zip(COLUMNS, (c.strip() for c in cells)))
        for col in COLUMNS:
            if not row[col]:
                raise DataError(f"{where}: empty field '{col}'")
            # the game splits "word[pronunciation]" at the first "["
            if col != "num" and ("[" in row[col] or "]" in row[col]):
                raise DataError(f"{where}: '[' or ']' in field '{col}': {row[col]}")
        if not row["num"].isdigit():
            raise DataError(f"{where}: word number is not a number: {row['num']}")
        row["num"] = int(row["num"])
        if row["num"] >= WORD_COUNT:
            raise DataError(f"{where}: word number {row['num']} is beyond {WORD_COUNT - 1}")
        row["where"] = where
        rows.append(row)
    if not rows:
        raise DataError(f"{name}: no words")
    nums = sorted(r["num"] for r in rows)
    gaps = sorted(set(range(nums[0], nums[-1] + 1)) - set(nums))
    if gaps:
        raise DataError(f"{name}: missing word numbers {format_ranges(gaps)}")
    return rows


def format_ranges(nums):
    parts, start, prev = [], None, None
    for n in nums:
        if start is None:
            start = prev = n
        elif n == prev + 1:
            prev = n
        else:
            parts.append(str(start) if start == prev else f"{start}..{prev}")
            start = prev = n
    if start is not None:
        parts.append(str(start) if start == prev else f"{start}..{prev}")
    return ", ".join(parts)


def check_all(rows):
    """Checks across all tables; returns the warnings."""
    errors, warnings = [], []
    by_num, by_word = {}, {}
    for r in rows:
        if r["num"] in by_num:
            errors.append(f"word number {r['num']} twice: {by_num[r['num']]['where']} and {r['where']}")
        else:
            by_num[r["num"]] = r
        if r["japanese"] in by_word:
            errors.append(f"word {r['japanese']} twice: {by_word[r['japanese']]['where']} and {r['where']}")
        else:
            by_word[r["japanese"]] = r
    if errors:
        raise DataError("\n".join(errors))

    missing = sorted(set(range(WORD_COUNT)) - set(by_num))
    if missing:
        warnings.append(f"words missing (written without them): {format_ranges(missing)}")
    for r in rows:
        if len(r["english"]) > MAX_ENGLISH:
            warnings.append(f"{r['where']}: definition longer than {MAX_ENGLISH} characters: {r['english']}")
    stages = {}
    for r in rows:
        stages.setdefault(r["num"] // WORDS_PER_STAGE, set()).add(r["theme"])
    for stage, themes in sorted(stages.items()):
        if len(themes) > 1:
            warnings.append(f"stage {stage} mixes themes: {', '.join(sorted(themes))}")
    # a question shows its word with three neighbours; equal definitions there are unanswerable
    last = WORD_COUNT - 1
    for k in sorted(by_num):
        if k <= 1:
            options = [k, k + 1, k + 2, k + 3]
        elif k == last:
            options = [k, k - 1, k - 2, k - 3]
        else:
            options = [k, k - 1, k - 2, k + 1]
        english = [by_num[o]["english"] for o in options if o in by_num]
        if len(set(english)) < len(english):
            warnings.append(f"word {k}: answer options share a definition: {english}")
    return warnings


def attr(value):
    return escape(value, {'"': "&quot;", "\t": "&#9;", "\n": "&#10;", "\r": "&#13;"})


def render(rows):
    out = ['<?xml version="1.0" encoding="utf-8"?>', "<rows>"]
    for r in sorted(rows, key=lambda r: r["num"]):
        out.append(
            f'  <WORD_{r["num"]} Japanese="{attr(r["japanese"])}"'
            f' Pronunciation="[{attr(r["romaji"])}]"'
            f' English="{attr(r["english"])}"'
            f' Reading="{attr(r["reading"])}" />'
        )
    out.append("</rows>")
    return "\n".join(out) + "\n"


def main(argv=None):
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=DEFAULT_OUT, help="where to write the word document")
    args = parser.parse_args(argv)

    tables = sorted(glob.glob(os.path.join(HERE, "words-*.tsv")))
    if not tables:
        print(f"error: no words-*.tsv in {HERE}", file=sys.stderr)
        return 1
    try:
        rows = [row for path in tables for row in read_table(path)]
        warnings = check_all(rows)
    except DataError as e:
        print(f"error: {e}", file=sys.stderr)
        return 1
    for w in warnings:
        print(f"warning: {w}", file=sys.stderr)

    os.makedirs(os.path.dirname(os.path.abspath(args.out)), exist_ok=True)
    with open(args.out, "w", encoding="utf-8", newline="\n") as f:
        f.write(render(rows))
    print(f"wrote {len(rows)} words from {len(tables)} table(s) to {os.path.relpath(args.out, ROOT)}")
    return 0


if __name__ == "__main__":
    sys.exit(main())

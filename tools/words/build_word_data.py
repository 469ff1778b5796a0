#!/usr/bin/env python3
"""Builds the game's word document from the vocabulary tables.

Reads every tools/words/words-*.tsv, checks it and writes
src/Mirelorn/assets/data/WordData.xml. Standard library only.

Usage: python3 tools/words/build_word_data.py [--out PATH]
"""

import argparse
import glob
import os
import re
import sys
import unicodedata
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


def head_words(english):
    """The head of each sense of a definition: the verb of "to ...", else the phrase itself.

    "to give (humble)" and "to give me" share "give"; "a cold (illness)" and "cold (weather)"
    share "cold". Qualifiers in brackets do not tell answer buttons apart at a glance.
    """
    heads = set()
    for sense in re.split(r"[,;]", re.sub(r"\([^)]*\)", " ", english)):
        words = sense.lower().split()
        if words[:1] == ["to"] and len(words) > 1:
            verb = words[1:]
            # "to get dirty", "to be in time": the word after the light verb carries the meaning
            if verb[0] in ("get", "be") and len(verb) > 1:
                verb = verb[1:]
            heads.add(verb[0])
        else:
            while words[:1] and words[0] in ("a", "an", "the"):
                words = words[1:]
            if words:
                heads.add(" ".join(words))
    return heads


def plain_latin(text):
    """Lower case without macrons, apostrophes or hyphens, to compare romaji with English."""
    folded = unicodedata.normalize("NFKD", text.lower())
    return "".join(ch for ch in folded if ch.isalnum() or ch == " ").strip()


def options_of(k):
    """The word numbers one question offers: the word itself and its three neighbours."""
    last = WORD_COUNT - 1
    if k <= 1:
        return [k, k + 1, k + 2, k + 3]
    if k == last:
        return [k, k - 1, k - 2, k - 3]
    return [k, k - 1, k - 2, k + 1]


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
    for r in rows:
        # with the romanization on screen, a loanword spelled like its answer gives it away
        romaji = plain_latin(r["romaji"])
        english = plain_latin(re.sub(r"\([^)]*\)", " ", r["english"]))
        if romaji in english.split() or romaji == english.replace(" ", ""):
            warnings.append(f"{r['where']}: romanization {r['romaji']} gives away the answer: {r['english']}")
    # a question shows its word with three neighbours; equal definitions there are unanswerable,
    # and two that share a head word ("to give (humble)", "to give me") are guesswork
    reported = set()
    for k in sorted(by_num):
        options = [o for o in options_of(k) if o in by_num]
        english = [by_num[o]["english"] for o in options]
        if len(set(english)) < len(english):
            warnings.append(f"word {k}: answer options share a definition: {english}")
            continue
        for i, a in enumerate(options):
            for b in options[i + 1:]:
                shared = head_words(by_num[a]["english"]) & head_words(by_num[b]["english"])
                if shared and (min(a, b), max(a, b)) not in reported:
                    reported.add((min(a, b), max(a, b)))
                    warnings.append(
                        f"words {a} and {b} can be options of one question and share the head word"
                        f" '{sorted(shared)[0]}': {by_num[a]['english']} / {by_num[b]['english']}")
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

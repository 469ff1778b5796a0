#!/usr/bin/env python3
"""Builds the game's word document from the vocabulary tables.

Reads every tools/words/words-*.tsv, checks it and writes
src/Mirelorn/assets/data/WordData.xml. Standard library only.

Usage: python3 tools/words/build_word_data.py [--out PATH]
       python3 tools/words/build_word_data.py --check [TABLE ...]   clash report only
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
NEIGHBOURS = 3  # random-word battles and dungeons offer neighbours this close
COLUMNS = ["num", "japanese", "reading", "romaji", "english", "theme"]

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
DEFAULT_OUT = os.path.join(ROOT, "src", "Mirelorn", "assets", "data", "WordData.xml")
SYNONYMS = os.path.join(HERE, "synonyms.txt")
BORROWED = os.path.join(HERE, "borrowed.txt")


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


def meet(a, b):
    """Whether words a and b can be answer buttons of one question.

    A stage battle takes its wrong answers from its own five words; random-word battles and
    dungeons take the nearest neighbours first (k-2, k-1, k+1 ...), so words three or fewer
    numbers apart meet there.
    """
    return a // WORDS_PER_STAGE == b // WORDS_PER_STAGE or abs(a - b) <= NEIGHBOURS


def read_list(path):
    """The lines of a side table, without comments and blank lines."""
    with open(path, encoding="utf-8") as f:
        return [line.strip() for line in f if line.strip() and not line.startswith("#")]


def read_synonyms(path):
    """Each group as a set of head words."""
    return [{w.strip().lower() for w in line.split(",") if w.strip()} for line in read_list(path)]


def clash(a, b, synonyms):
    """Why two words cannot be offered together, or None: one definition, one head word, two
    head words of one synonym group, or one reading (早い and 速い sound and romanize alike)."""
    if a["english"].lower() == b["english"].lower():
        return "the same definition"
    if kana_key(a["reading"]) == kana_key(b["reading"]):
        return f"the same reading {a['reading']}"
    ha, hb = head_words(a["english"]), head_words(b["english"])
    shared = ha & hb
    if shared:
        return f"the head word '{sorted(shared)[0]}'"
    for group in synonyms:
        x, y = sorted(ha & group), sorted(hb & group)
        if x and y:
            return f"synonyms '{x[0]}' / '{y[0]}'"
    return None


def clashes(rows, synonyms):
    """Every pair of words that can meet in one question and are too close to tell apart."""
    by_num = {r["num"]: r for r in rows}
    found = []
    nums = sorted(by_num)
    for i, a in enumerate(nums):
        for b in nums[i + 1:]:
            if b - a > WORDS_PER_STAGE + NEIGHBOURS:
                break
            if not meet(a, b):
                continue
            why = clash(by_num[a], by_num[b], synonyms)
            if why:
                ra, rb = by_num[a], by_num[b]
                found.append(f"words {a} {ra['japanese']} \"{ra['english']}\" and {b} {rb['japanese']}"
                             f" \"{rb['english']}\" share {why}")
    return found


def kana_key(reading):
    """A reading in hiragana, so that ゴミ and ごみ compare equal."""
    return "".join(chr(ord(c) - 0x60) if "ァ" <= c <= "ヶ" else c for c in reading)


def is_katakana(text):
    return all("ァ" <= c <= "ヺ" or c == "ー" for c in text)


def sound_skeleton(word, silent_r=False):
    """The consonants of a word as a Japanese ear hears them, for matching a romanization with
    the English it came from: kōhī and coffee both give "kf", terebi "trb" and television "trbsn".
    Vowels (and y) are dropped, doubled letters merged, r before a consonant or at the end is
    silent where asked (door, shirt; but energy is enerugī), l is r, v is b, h and ph are f, ts and ch are t, sh and c before e/i/y
    are s, other c, ck and q are k, j is g."""
    w = plain_latin(word).replace(" ", "")
    w = re.sub(r"ph", "f", w)
    w = re.sub(r"ck|q", "k", w)
    w = re.sub(r"c(?=[eiy])", "s", w)
    w = w.replace("c", "k").replace("x", "ks")
    w = w.replace("sh", "s").replace("ts", "t").replace("ch", "t")
    w = w.replace("h", "f").replace("l", "r").replace("v", "b").replace("j", "g").replace("z", "s")
    if silent_r:
        w = re.sub(r"r(?=[^aeiouy]|$)", "", w)
    out = ""
    for ch in w:
        if ch in "aeiouy" or (out and out[-1] == ch):
            continue
        out += ch
    return out


def spells_answer(row, borrowed):
    """Whether the romanization gives the answer away: it spells it (ピアノ [piano] "piano"), it is
    or the answer holds an English word borrowed from Japanese (tsunami, kanji, yen), or it sounds
    like a word of the answer (kōhī "coffee", terebi "television")."""
    romaji = plain_latin(row["romaji"]).replace(" ", "")
    english = plain_latin(re.sub(r"\([^)]*\)", " ", row["english"]))
    words = english.split()
    if romaji in words or romaji == english.replace(" ", ""):
        return "it spells the answer"
    if romaji in borrowed or borrowed & set(words):
        return "English has borrowed the word"
    # a loanword only needs its start to match (nōto "notebook", terebi "television"); a word in
    # kanji or hiragana must match whole (namae "name"), or kuni would be heard in country
    loan = is_katakana(row["japanese"])
    r = sound_skeleton(romaji)
    for e in {sound_skeleton(w, silent) for w in words + [english] for silent in (False, True)}:
        if r == e and (loan or len(r) >= 2):
            return f"it sounds like the answer ({r})"
        common = 0
        while common < min(len(r), len(e)) and r[common] == e[common]:
            common += 1
        if loan and common >= 2 and common / max(len(r), len(e)) >= 0.5:
            return f"it sounds like the answer ({r} / {e})"
    return None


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
    return warnings


def attr(value):
    return escape(value, {'"': "&quot;", "\t": "&#9;", "\n": "&#10;", "\r": "&#13;"})


def render(rows, borrowed):
    out = ['<?xml version="1.0" encoding="utf-8"?>', "<rows>"]
    for r in sorted(rows, key=lambda r: r["num"]):
        # the battle shows the kana instead of a romanization that would give the answer away
        hide = ' HideRomaji="1"' if spells_answer(r, borrowed) else ""
        out.append(
            f'  <WORD_{r["num"]} Japanese="{attr(r["japanese"])}"'
            f' Pronunciation="[{attr(r["romaji"])}]"'
            f' English="{attr(r["english"])}"'
            f' Reading="{attr(r["reading"])}"'
            f' Theme="{attr(r["theme"])}"{hide} />'
        )
    out.append("</rows>")
    return "\n".join(out) + "\n"


def main(argv=None):
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=DEFAULT_OUT, help="where to write the word document")
    parser.add_argument("--check", action="store_true",
                        help="only check: print the clash report and the hidden romanizations, write nothing")
    parser.add_argument("tables", nargs="*", help="tables to read instead of tools/words/words-*.tsv")
    args = parser.parse_args(argv)

    tables = args.tables or sorted(glob.glob(os.path.join(HERE, "words-*.tsv")))
    if not tables:
        print(f"error: no words-*.tsv in {HERE}", file=sys.stderr)
        return 1
    try:
        rows = [row for path in tables for row in read_table(path)]
        warnings = check_all(rows)
        synonyms = read_synonyms(SYNONYMS)
        borrowed = set(read_list(BORROWED))
    except (DataError, OSError) as e:
        print(f"error: {e}", file=sys.stderr)
        return 1
    for w in warnings:
        print(f"warning: {w}", file=sys.stderr)
    found = clashes(rows, synonyms)
    if args.check:
        print(f"clash report: {len(found)} pair(s) of words that can meet in one question are too close")
        for c in found:
            print(f"  {c}")
        hidden = [(r, why) for r in sorted(rows, key=lambda r: r["num"]) if (why := spells_answer(r, borrowed))]
        print(f"romanization hidden: {len(hidden)} word(s)")
        for r, why in hidden:
            print(f"  {r['num']} {r['japanese']} [{r['romaji']}] \"{r['english']}\": {why}")
        return 1 if found else 0
    if found:
        for c in found:
            print(f"error: {c}", file=sys.stderr)
        print(f"error: {len(found)} pair(s) of words that can meet in one question are too close;"
              " gloss them apart or move them (tools/words/synonyms.txt lists the synonyms)", file=sys.stderr)
        return 1

    os.makedirs(os.path.dirname(os.path.abspath(args.out)), exist_ok=True)
    with open(args.out, "w", encoding="utf-8", newline="\n") as f:
        f.write(render(rows, borrowed))
    print(f"wrote {len(rows)} words from {len(tables)} table(s) to {os.path.relpath(args.out, ROOT)}")
    return 0


if __name__ == "__main__":
    sys.exit(main())

#!/usr/bin/env python3
"""Writes src/Mirelorn/core/TextId.cs: a named constant for every localized text of
src/Mirelorn/assets/data/LanguageData.xml, so code says LanguageDataLoad.Text(TextId.Close) rather
than Text(25). Run it after adding or changing a text; a test fails while the two are out of step.

Names come from the English text: its first words in PascalCase ("Not enough gold or rubies." ->
NotEnoughGoldOrRubies); a name taken twice gets its number. The file records a digest of every key
and text it was made from, which the test recomputes."""
import hashlib
import pathlib
import re
import sys
import xml.etree.ElementTree as ET

ROOT = pathlib.Path(__file__).resolve().parents[2]
DOC = ROOT / "src/Mirelorn/assets/data/LanguageData.xml"
OUT = ROOT / "src/Mirelorn/core/TextId.cs"
MAX_WORDS = 5


def texts():
    found = {}
    for e in ET.parse(DOC).getroot():
        m = re.fullmatch(r"TRANS_(\d+)", e.tag)
        if m:
            found[int(m.group(1))] = e.get("English", "")
    return dict(sorted(found.items()))


def digest(items):
    h = hashlib.sha256()
    for n, text in items.items():
        h.update(f"{n}\t{text}\n".encode("utf-8"))
    return h.hexdigest()


def name_of(text):
    words = re.findall(r"[A-Za-z0-9]+", text.replace("'", ""))[:MAX_WORDS]
    name = "".join(w[:1].upper() + w[1:] for w in words)
    if not name:
        return "Text"
    return "N" + name if name[0].isdigit() else name


def main():
    items = texts()
    names = {}
    taken = {}
    for n, text in items.items():
        taken.setdefault(name_of(text), []).append(n)
    for base, ns in taken.items():
        for n in ns:
            names[n] = base if len(ns) == 1 else f"{base}{n}"
    lines = [
        "// Made by tools/text/text_ids.py from assets/data/LanguageData.xml; run it again after changing a text.",
        "namespace Mirelorn.Core;",
        "",
        "/// <summary>The localized texts by name: the number of each key \"TRANS_\" + n.</summary>",
        "public static class TextId",
        "{",
        "    /// <summary>A digest of the keys and texts this list was made from.</summary>",
        f"    public const string Source = \"{digest(items)}\";",
        "",
    ]
    for n, text in items.items():
        shown = text.replace("\n", "↵").replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;")
        if len(shown) > 80:
            shown = shown[:77] + "..."
        lines.append(f"    /// <summary>{shown}</summary>")
        lines.append(f"    public const int {names[n]} = {n};")
    lines.append("}")
    OUT.write_text("\n".join(lines) + "\n", encoding="utf-8")
    print(f"{OUT.relative_to(ROOT)}: {len(items)} texts")


if __name__ == "__main__":
    sys.exit(main())

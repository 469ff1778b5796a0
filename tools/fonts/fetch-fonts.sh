#!/usr/bin/env bash
# Rebuilds src/Mirelorn/assets/fonts/ from the npm packages of Noto Sans JP and
# Noto Sans KR (SIL OFL 1.1). The fonts are kept whole, not subset: word data
# fetched from the web may bring any kanji, and the glyph atlas only rasterises
# the characters actually in use.
#
# Needs: npm, tar, python3 (standard library only). Usage: fetch-fonts.sh
# Package versions can be overridden with JP_VERSION / KR_VERSION.
set -euo pipefail

JP_PACKAGE=@expo-google-fonts/noto-sans-jp
KR_PACKAGE=@expo-google-fonts/noto-sans-kr
JP_VERSION=${JP_VERSION:-0.4.3}
KR_VERSION=${KR_VERSION:-0.4.3}

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
dest=$root/src/Mirelorn/assets/fonts

missing=()
for tool in npm tar python3 sha256sum; do
    command -v "$tool" >/dev/null || missing+=("$tool")
done
if ((${#missing[@]})); then
    echo "fetch-fonts: missing tools: ${missing[*]} (Debian: npm, tar, python3, coreutils)" >&2
    exit 1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

unpack() { # package version folder
    (cd "$work" && npm pack --silent "$1@$2" >"$3.name")
    mkdir -p "$work/$3"
    tar -xzf "$work/$(cat "$work/$3.name")" -C "$work/$3"
}

echo "fetch-fonts: downloading $JP_PACKAGE@$JP_VERSION and $KR_PACKAGE@$KR_VERSION"
unpack "$JP_PACKAGE" "$JP_VERSION" jp
unpack "$KR_PACKAGE" "$KR_VERSION" kr

mkdir -p "$dest"
cp "$work/jp/package/400Regular/NotoSansJP_400Regular.ttf" "$dest/NotoSansJP-Regular.ttf"
cp "$work/jp/package/700Bold/NotoSansJP_700Bold.ttf" "$dest/NotoSansJP-Bold.ttf"
cp "$work/kr/package/400Regular/NotoSansKR_400Regular.ttf" "$dest/NotoSansKR-Regular.ttf"
# Both packages carry the same OFL text; keep one copy beside the fonts.
cmp -s "$work/jp/package/LICENSE_FONT" "$work/kr/package/LICENSE_FONT" ||
    echo "fetch-fonts: warning: the two packages ship different licence texts; using the JP one" >&2
cp "$work/jp/package/LICENSE_FONT" "$dest/OFL.txt"

# stb_truetype (raylib's loader) reads plain TrueType outlines only: refuse
# CFF-flavoured or variable fonts and check the coverage the game relies on.
python3 - "$dest" <<'EOF'
import struct, sys, pathlib

def tables(data):
    magic, count = struct.unpack(">4sH", data[:6])
    tags = {}
    for i in range(count):
        tag, _, off, length = struct.unpack(">4sIII", data[12 + 16 * i: 28 + 16 * i])
        tags[tag.decode("latin-1")] = data[off:off + length]
    return magic, tags

def cmap_codepoints(cmap):
    _, n = struct.unpack(">HH", cmap[:4])
    best = None
    for i in range(n):
        pid, eid, off = struct.unpack(">HHI", cmap[4 + 8 * i: 12 + 8 * i])
        if struct.unpack(">H", cmap[off:off + 2])[0] == 12 and (pid, eid) in ((3, 10), (0, 4), (0, 6)):
            best = off
    if best is None:
        raise SystemExit("no format 12 cmap")
    ngroups = struct.unpack(">I", cmap[best + 12: best + 16])[0]
    cps = set()
    for g in range(ngroups):
        start, end, _ = struct.unpack(">III", cmap[best + 16 + 12 * g: best + 28 + 12 * g])
        cps.update(range(start, end + 1))
    return cps

kana = set(range(0x3041, 0x3097)) | set(range(0x30A1, 0x30FB)) | {0x30FC}
latin = set(range(0x20, 0x7F)) | {ord(c) for c in "āīūēōĀĪŪĒŌ"}
punct = {ord(c) for c in "、。「」『』（）！？・〜ー…―"}
hangul = set(range(0xAC00, 0xD7A4))
need = {
    "NotoSansJP-Regular.ttf": kana | latin | punct | {ord(c) for c in "日本語学校新聞"},
    "NotoSansJP-Bold.ttf": kana | latin | punct,
    "NotoSansKR-Regular.ttf": hangul | latin,
}
bad = False
for name, wanted in need.items():
    path = pathlib.Path(sys.argv[1]) / name
    data = path.read_bytes()
    magic, tags = tables(data)
    problems = []
    if magic != b"\x00\x01\x00\x00" or "glyf" not in tags:
        problems.append("not TrueType glyf outlines")
    if "fvar" in tags:
        problems.append("variable font")
    cps = cmap_codepoints(tags["cmap"])
    lacking = sorted(wanted - cps)
    if lacking:
        problems.append("lacks " + " ".join(f"U+{c:04X}" for c in lacking[:10]))
    print(f"  {name}: {len(data) / 1e6:.1f} MB, {len(cps)} characters" + (", " + "; ".join(problems) if problems else ""))
    bad = bad or bool(problems)
sys.exit(1 if bad else 0)
EOF

{
    echo "# Fonts"
    echo
    echo "Full, unmodified TrueType fonts under the SIL Open Font License 1.1 (\`OFL.txt\`)."
    echo "Rebuilt by \`tools/fonts/fetch-fonts.sh\` from the npm packages:"
    echo
    echo "| File | Package | From |"
    echo "|---|---|---|"
    echo "| NotoSansJP-Regular.ttf | $JP_PACKAGE@$JP_VERSION | 400Regular/NotoSansJP_400Regular.ttf |"
    echo "| NotoSansJP-Bold.ttf | $JP_PACKAGE@$JP_VERSION | 700Bold/NotoSansJP_700Bold.ttf |"
    echo "| NotoSansKR-Regular.ttf | $KR_PACKAGE@$KR_VERSION | 400Regular/NotoSansKR_400Regular.ttf |"
    echo
    echo "Noto Sans JP covers kana, kanji, Latin (with macrons) and punctuation; Noto Sans KR adds"
    echo "the Hangul syllables. They are static fonts with plain glyf outlines, which stb_truetype"
    echo "(raylib's loader) reads. Not subset, so word data from the web can use any kanji."
    echo
    echo "SHA-256:"
    echo
    echo '```'
    (cd "$dest" && sha256sum NotoSansJP-Regular.ttf NotoSansJP-Bold.ttf NotoSansKR-Regular.ttf)
    echo '```'
} >"$dest/README.md"

echo "fetch-fonts: wrote $dest"

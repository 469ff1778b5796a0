#!/usr/bin/env bash
# Speaks every word of the word document from its kana reading with espeak-ng,
# in two voices, and writes
#   <out>/WordAudio_0/WordAudio_<n>.ogg   (voice set 0, female-sounding)
#   <out>/WordAudio_1/WordAudio_<n>.ogg   (voice set 1, male-sounding)
# as mono 22050 Hz Ogg Vorbis, trimmed and peak-normalised.
#
# Incremental: each file carries a VOICEKEY tag (hash of reading, voice settings,
# espeak-ng version and pipeline revision); files whose key still matches are
# kept, the rest are rebuilt, and files of words no longer in the document are
# removed. --all rebuilds every file; a rebuild gives byte-identical files.
#
# Usage: build-voices.sh [--all] [--jobs N] [--data WordData.xml] [--out DIR]
#        build-voices.sh --phonemes ...   only lists what espeak-ng would say
# Needs (Debian): espeak-ng, sox, libsox-fmt-all, vorbis-tools, python3.
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
data=$root/src/Mirelorn/assets/data/WordData.xml
out=$root/src/Mirelorn/assets/voices
jobs=$(nproc 2>/dev/null || echo 4)
force=0
show=0

while (($#)); do
    case $1 in
    --all) force=1 ;;
    --phonemes) show=1 ;;
    --jobs) jobs=$2; shift ;;
    --data) data=$2; shift ;;
    --out) out=$2; shift ;;
    -h | --help) sed -n '2,/^[^#]/{/^#/s/^# \{0,1\}//p}' "${BASH_SOURCE[0]}"; exit 0 ;;
    *) echo "build-voices: unknown option $1" >&2; exit 2 ;;
    esac
    shift
done

# --- tools -------------------------------------------------------------------
missing=()
need() { command -v "$1" >/dev/null || missing+=("$2"); }
need espeak-ng espeak-ng
need sox sox
need oggenc vorbis-tools
need vorbiscomment vorbis-tools
need python3 python3
need xargs findutils
need sha1sum coreutils
if command -v sox >/dev/null && ! sox -h 2>/dev/null | grep -A2 'AUDIO FILE FORMATS' | grep -qw vorbis; then
    missing+=(libsox-fmt-all)
fi
if command -v espeak-ng >/dev/null && ! espeak-ng --voices=ja 2>/dev/null | grep -q 'jpx/ja'; then
    missing+=(espeak-ng-data)
fi
if ((${#missing[@]})); then
    echo "build-voices: missing Debian packages: $(printf '%s\n' "${missing[@]}" | sort -u | tr '\n' ' ')" >&2
    echo "  apt-get install $(printf '%s\n' "${missing[@]}" | sort -u | tr '\n' ' ')" >&2
    exit 1
fi
[[ -f $data ]] || { echo "build-voices: no word document at $data" >&2; exit 1; }

# --- voice settings ----------------------------------------------------------
# espeak-ng variant, speed (words per minute; espeak's default is 175, so both
# are a little slower than its normal pace), pitch (0-99, default 50).
export VOICE_0="f3 145 60"
export VOICE_1="m3 135 38"
export QUALITY=1            # Vorbis -q: about 35 kbit/s for mono 22 kHz speech
export PEAK_DB=-1           # peak after normalising, dBFS
# Bump when the pipeline below changes so that every file is rebuilt.
export SYNTH_REV=3
ESPEAK_VERSION=$(espeak-ng --version | sed -n 's/.*speech: \([^ ]*\).*/\1/p')
export ESPEAK_VERSION FORCE=$force SHOW=$show OUT=$out

# --- word list -----------------------------------------------------------------
# One job line per word and voice: number, voice set, cleaned reading. The
# reading is kept to kana; clause breaks become "、" so that espeak pauses there.
joblist=$(mktemp)
numbers=$(mktemp)
trap 'rm -f "$joblist" "$numbers"' EXIT
python3 - "$data" "$joblist" "$numbers" <<'EOF'
import re, sys, unicodedata
import xml.etree.ElementTree as ET

src, joblist, numbers = sys.argv[1:4]
try:
    root = ET.parse(src).getroot()
except ET.ParseError as e:
    sys.exit(f"build-voices: {src} is not well-formed XML: {e}")
if root.tag != "rows":
    sys.exit(f"build-voices: root element is <{root.tag}>, expected <rows>")

def is_kana(ch):
    o = ord(ch)
    return 0x3041 <= o <= 0x3096 or 0x309D <= o <= 0x309E or 0x30A1 <= o <= 0x30FA or 0x30FC <= o <= 0x30FE

pause = set("、。，,.．；;：:！!？?")
spaces = set("・ 　")  # word breaks inside a phrase: no pause
words = {}
for el in root:
    m = re.fullmatch(r"WORD_(0|[1-9][0-9]*)", el.tag)
    if not m:
        continue
    n = int(m.group(1))
    if n in words:
        print(f"build-voices: warning: {el.tag} occurs twice; the last one is spoken", file=sys.stderr)
    reading = unicodedata.normalize("NFKC", el.get("Reading") or "")
    # NFKC folds half-width kana and full-width punctuation; a wave dash or
    # brackets (〜する, (お)かね) are dropped without a warning.
    clauses, cur, dropped = [], "", ""
    for ch in reading:
        if is_kana(ch):
            # espeak names these as "Japanese letter": spell them out.
            ch = {"ヵ": "カ", "ヶ": "ケ", "ゎ": "わ", "ヮ": "ワ"}.get(ch, ch)
            if ch in "ゝヽゞヾ":
                if not cur or cur[-1] == " ":
                    continue
                ch = cur[-1] if ch in "ゝヽ" else unicodedata.normalize("NFC", cur[-1] + "\u3099")
            # A long mark after nothing, ん or っ has no vowel to lengthen.
            if ch == "ー" and (not cur or cur[-1] in "んンっッー "):
                continue
            cur += ch
        elif ch in pause:
            if cur.strip():
                clauses.append(cur.strip())
            cur = ""
        elif ch in spaces:
            if cur and cur[-1] != " ":
                cur += " "
        else:
            dropped += ch
    if cur.strip():
        clauses.append(cur.strip())
    if dropped.strip("〜~()（）[]「」『』-‐ "):
        print(f"build-voices: warning: {el.tag} reading {reading!r}: ignored {dropped!r} (not kana)", file=sys.stderr)
    if not clauses:
        print(f"build-voices: warning: {el.tag} has no kana reading; no voice is made", file=sys.stderr)
        continue
    # The greetings end in the particle は, said "wa".
    if re.search(r"(にち|ばん)は$", clauses[-1]):
        clauses[-1] = clauses[-1][:-1] + "わ"
    words[n] = "、".join(clauses)

with open(joblist, "w", encoding="utf-8") as f:
    for n in sorted(words):
        for v in (0, 1):
            f.write(f"{n}\t{v}\t{words[n]}\n")
with open(numbers, "w") as f:
    f.write("".join(f"{n}\n" for n in sorted(words)))
print(f"build-voices: {len(words)} words in {src}", file=sys.stderr)
EOF

# --- one file (run by xargs in a child bash) ------------------------------------------------------------------
speak_one() {
    local n v reading
    IFS=$'\t' read -r n v reading <<<"$1"
    local settings_var=VOICE_$v
    local variant speed pitch
    read -r variant speed pitch <<<"${!settings_var}"
    local file=$OUT/WordAudio_$v/WordAudio_$n.ogg
    local key
    key=$(printf '%s|%s|%s|%s|%s|%s' "$SYNTH_REV" "$ESPEAK_VERSION" "${!settings_var}" "$QUALITY" "$PEAK_DB" "$reading" | sha1sum | cut -c1-40)
    if [[ $SHOW == 0 && $FORCE == 0 && -f $file ]] && vorbiscomment -l "$file" 2>/dev/null | grep -qx "VOICEKEY=$key"; then
        echo kept
        return
    fi

    # Kana to espeak phonemes, clause by clause, then fixes for rules of
    # espeak-ng's Japanese dictionary that misread common words:
    #  - りゃ/りゅ/りょ come out with an extra "a" (りょこう as "ryaokou");
    #  - ん before p/b/m becomes a nasal "u" instead of "m" (さんぽ, しんぶん),
    #    and before じ instead of "n" (かんじ, にんじん);
    #  - っ before ぱ/ぴ/ぺ/ぽ becomes "h" instead of a doubled "p" (いっぱい).
    local text="" clause phon clauses
    mapfile -t clauses <<<"${reading//、/$'\n'}"
    for clause in "${clauses[@]}"; do
        phon=$(espeak-ng -v ja -q -x "$clause" | tr '\n' ' ' | sed \
            -e "s/r\`_j\([,']\{0,1\}\)a\([,']\{0,1\}\)\([auo]\)/r\`_j\1\2\3/g" \
            -e "s/u~\([,']\{0,1\}\)\([pbm]\)/m\1\2/g" \
            -e "s/u~\([,']\{0,1\}\)d_z/n\1d_z/g" \
            -e "s/h\([,']\{0,1\}\)p/p\1p/g")
        if [[ $phon == *"(en)"* ]]; then
            echo "build-voices: warning: WORD_$n: espeak-ng spelled part of '$clause' as a letter name" >&2
            # shellcheck disable=SC2001 # a pattern, not a fixed string
            phon=$(sed -e 's/_:(en)[^ ]*//g' <<<"$phon")
        fi
        text+=${text:+、}"[[${phon}]]"
    done

    if [[ $SHOW == 1 ]]; then
        if [[ $v == 0 ]]; then printf 'WORD_%s\t%s\t%s\n' "$n" "$reading" "$text"; fi
        return
    fi

    # Global, not local: the child bash removes it on exit, also after a failure.
    tmp=$(mktemp -d)
    trap 'rm -rf "$tmp"' EXIT
    espeak-ng -v "ja+$variant" -s "$speed" -p "$pitch" -w "$tmp/raw.wav" "$text"
    # Trim silence from both ends (sox trims only the front, hence the
    # reverses), keep a few milliseconds so the first consonant is not clipped.
    # No dither (-D): it is random, and the files should rebuild byte for byte.
    local peak=$PEAK_DB
    for _ in 1 2 3; do
        sox -D "$tmp/raw.wav" -b 16 "$tmp/voice.wav" channels 1 rate 22050 \
            silence 1 0.005 -50d reverse silence 1 0.005 -50d reverse \
            pad 0.01 0.03 gain -n "$peak"
        # A serial number taken from the key keeps rebuilt files byte-identical.
        oggenc -Q -q "$QUALITY" -s "$((16#${key:0:7}))" -c "TITLE=$reading" -c "ARTIST=espeak-ng $ESPEAK_VERSION ja+$variant speed $speed pitch $pitch" \
            -c "VOICEKEY=$key" -o "$tmp/voice.ogg" "$tmp/voice.wav"
        # Lossy coding can overshoot the peak; step down until it stays below -0.5 dBFS.
        if sox "$tmp/voice.ogg" -n stat 2>&1 | awk '/^Maximum amplitude/{a=$3} /^Minimum amplitude/{b=-$3} END{exit !((a>b?a:b) <= 0.944)}'; then
            break
        fi
        peak=$((peak - 1))
    done
    mkdir -p "$OUT/WordAudio_$v"
    mv -f "$tmp/voice.ogg" "$file"
    echo built
}
export -f speak_one

if ((show)); then
    # shellcheck disable=SC2016 # expanded by the child bash
    xargs -d '\n' -P "$jobs" -n 1 bash -c 'set -eo pipefail; speak_one "$1"' _ <"$joblist" | sort -t_ -k2 -n
    exit 0
fi
mkdir -p "$out/WordAudio_0" "$out/WordAudio_1"
start=$SECONDS
failed=0
# shellcheck disable=SC2016 # expanded by the child bash
results=$(xargs -d '\n' -P "$jobs" -n 1 bash -c 'set -eo pipefail; speak_one "$1"' _ <"$joblist") || failed=1
built=$(grep -c '^built$' <<<"$results" || true)
kept=$(grep -c '^kept$' <<<"$results" || true)

# Files of words that left the document.
declare -A present
while read -r n; do present[$n]=1; done <"$numbers"
words=${#present[@]}
pruned=0
for v in 0 1; do
    for f in "$out/WordAudio_$v"/WordAudio_*.ogg; do
        [[ -e $f ]] || continue
        n=${f##*/WordAudio_}
        n=${n%.ogg}
        if [[ -z ${present[$n]:-} ]]; then
            rm -f "$f"
            pruned=$((pruned + 1))
        fi
    done
done

read -r v0_variant v0_speed v0_pitch <<<"$VOICE_0"
read -r v1_variant v1_speed v1_pitch <<<"$VOICE_1"
cat >"$out/README.md" <<EOF
# Word voices

\`WordAudio_<set>/WordAudio_<n>.ogg\`: word number n of \`assets/data/WordData.xml\` spoken in
voice set 0 or 1 (the player's "VoiceSet"). Made by \`tools/voices/build-voices.sh\` (Debian
packages espeak-ng, sox, libsox-fmt-all, vorbis-tools, python3). Rerun it after the word document
changes: it rebuilds only the files whose reading or settings changed and removes those of words
that left the document; \`--all\` rebuilds everything, \`--phonemes\` lists what would be said.

- Spoken from each word's kana reading (the \`Reading\` attribute), not from the kanji, by
  espeak-ng $ESPEAK_VERSION with its Japanese voice. espeak-ng reads hiragana and katakana
  directly; it does not read kanji (it says "Chinese letter") nor romaji (it spells the Latin
  letters). A word whose reading has no kana gets no file.
- The kana are turned into espeak phonemes first, and misreadings of its Japanese rules are
  corrected before the phonemes are spoken: りゃ/りゅ/りょ got an extra "a" (りょこう as
  "ryaokou"); ん before p, b, m became a nasal vowel instead of "m" (さんぽ, しんぶん), and
  before じ instead of "n" (かんじ); っ before ぱ, ぴ, ぺ, ぽ became "h" instead of a doubled
  "p" (いっぱい).
  ・ and spaces are word breaks, 、 and 。 short pauses; iteration marks are spelled out, and
  the greetings ending in は (こんにちは, こんばんは) end in "wa".
- Set 0: variant $v0_variant (female-sounding), speed $v0_speed words/min, pitch $v0_pitch.
  Set 1: variant $v1_variant (male-sounding), speed $v1_speed words/min, pitch $v1_pitch.
  Both a little slower than espeak's normal 175 words/min.
- sox trims leading and trailing silence (below -50 dBFS), keeps 10 ms before and 30 ms after,
  and normalises the peak to $PEAK_DB dBFS (a step lower where Vorbis coding would overshoot
  -0.5 dBFS).
  Mono, 22050 Hz, Ogg Vorbis quality $QUALITY (oggenc).
- Each file's tags hold its reading (TITLE), the voice settings (ARTIST) and the build key
  (VOICEKEY) that the script compares to decide what to rebuild.

espeak-ng is GPL-3.0 software; the licence covers the program, not the audio it produces, so
these recordings are the game's own assets like the others.
EOF

echo "build-voices: $words words, $built files built, $kept kept, $pruned removed, $((SECONDS - start)) s with $jobs jobs"
if ((failed)); then
    echo "build-voices: some files failed to build (see the messages above); rerun to retry them" >&2
    exit 1
fi

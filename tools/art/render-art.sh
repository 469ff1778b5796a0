#!/usr/bin/env bash
# Renders the art set listed in manifest.tsv from the flat SVGs of the npm package
# fluentui-emoji into src/Mirelorn/assets/art/ (NAME.png and NAME@2x.png), and the menu icon of the
# installed game into tools/package/icons/.
#
# Needs: npm, rsvg-convert (Debian: apt-get install librsvg2-bin), python3 for recoloured rows.
# Set FLUENTUI_EMOJI_DIR to an unpacked copy of the package to skip the download.
set -euo pipefail

PACKAGE_VERSION=1.3.0
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
manifest="$here/manifest.tsv"
out="$root/src/Mirelorn/assets/art"

command -v rsvg-convert >/dev/null || { echo "rsvg-convert missing: apt-get install librsvg2-bin" >&2; exit 1; }

tmp=""
cleanup() { [ -n "$tmp" ] && rm -rf "$tmp"; }
trap cleanup EXIT

pkg="${FLUENTUI_EMOJI_DIR:-}"
if [ -z "$pkg" ]; then
    command -v npm >/dev/null || { echo "npm missing" >&2; exit 1; }
    tmp="$(mktemp -d)"
    echo "installing fluentui-emoji@$PACKAGE_VERSION into $tmp" >&2
    npm install --prefix "$tmp" --no-save --no-package-lock --ignore-scripts --no-audit --no-fund \
        "fluentui-emoji@$PACKAGE_VERSION" >/dev/null
    pkg="$tmp/node_modules/fluentui-emoji"
fi
svgs="$pkg/icons/flat"
[ -d "$svgs" ] || { echo "no icons/flat in $pkg" >&2; exit 1; }

# Check the whole manifest before touching the output, so a typo leaves the old set intact.
missing=0
while IFS=$'\t' read -r name source size rest; do
    case "$name" in ''|'#'*|name) continue ;; esac
    if [ -z "$source" ] || ! [[ "$size" =~ ^[0-9]+$ ]] || ! [[ "$rest" =~ ^(hue=-?[0-9]+)?$ ]]; then
        echo "bad manifest row: $name" >&2; missing=1; continue
    fi
    [ -f "$svgs/$source.svg" ] || { echo "not in the package: $source ($name)" >&2; missing=1; }
done < "$manifest"
[ "$missing" -eq 0 ] || exit 1

# Gives every #rrggbb of an SVG the one hue (degrees), keeping lightness and saturation, so
# a recoloured picture keeps its shading.
recolour() {
    python3 -c '
import colorsys, re, sys
hue = float(sys.argv[1]) / 360.0
def shift(m):
    r, g, b = (int(m.group(1)[i:i + 2], 16) / 255.0 for i in (0, 2, 4))
    h, l, s = colorsys.rgb_to_hls(r, g, b)
    r, g, b = colorsys.hls_to_rgb(hue % 1.0, l, s)
    return "#%02x%02x%02x" % tuple(round(c * 255) for c in (r, g, b))
sys.stdout.write(re.sub(r"#([0-9a-fA-F]{6})\b", shift, sys.stdin.read()))
' "$1"
}

work="$(mktemp -d)"
trap 'cleanup; rm -rf "$work"' EXIT

mkdir -p "$out"
# Rows dropped from the manifest must not linger; the painted backdrops are not manifest rows.
find "$out" -maxdepth 1 -name '*.png' ! -name 'backdrop_*' -delete

count=0
while IFS=$'\t' read -r name source size rest; do
    case "$name" in ''|'#'*|name) continue ;; esac
    svg="$svgs/$source.svg"
    if [ -n "$rest" ]; then
        svg="$work/$name.svg"
        recolour "${rest#hue=}" < "$svgs/$source.svg" > "$svg"
    fi
    rsvg-convert --keep-aspect-ratio -w "$size" -h "$size" -o "$out/$name.png" "$svg"
    rsvg-convert --keep-aspect-ratio -w $((size * 2)) -h $((size * 2)) -o "$out/$name@2x.png" "$svg"
    count=$((count + 1))
done < "$manifest"

# The installed game's menu icon (tools/package.sh), the title emblem at the freedesktop theme's sizes.
icons="$root/tools/package/icons"
mkdir -p "$icons"
emblem="$(awk -F'\t' '$1 == "title_emblem" { print $2 }' "$manifest")"
for size in 48 128 256; do
    rsvg-convert --keep-aspect-ratio -w "$size" -h "$size" -o "$icons/mirelorn-$size.png" "$svgs/$emblem.svg"
done

{
    echo "The pictures in this folder are rendered from the npm package fluentui-emoji $PACKAGE_VERSION,"
    echo "which repackages Microsoft's Fluent UI Emoji (https://github.com/microsoft/fluentui-emoji)."
    echo "Both are published under the MIT licence. The package's licence follows, then Microsoft's."
    echo
    echo "---------------------------------------------------------------- fluentui-emoji (npm)"
    echo
    cat "$pkg/LICENSE"
    echo
    echo "---------------------------------------------------------------- microsoft/fluentui-emoji"
    echo
    cat "$here/LICENSE-microsoft-fluentui-emoji.txt"
} > "$out/LICENSE-fluentui-emoji.txt"

echo "rendered $count pictures (each at 1x and 2x) into $out" >&2

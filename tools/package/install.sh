#!/usr/bin/env bash
# Installs Mirelorn from the unpacked package this script sits in, for the current player only:
#
#   ~/.local/bin/mirelorn                                     the launcher
#   ~/.local/lib/mirelorn/                                    the game, its assets, this script and
#                                                             the list of what was installed
#   $XDG_DATA_HOME/applications/mirelorn.desktop              the menu entry
#   $XDG_DATA_HOME/icons/hicolor/SIZExSIZE/apps/mirelorn.png  its icon at 48, 128 and 256 px
#
# (XDG_DATA_HOME is ~/.local/share when unset.) With --uninstall it removes exactly what the install
# put there, folders it had to create included once they are empty. The player's own data folder
# ($XDG_DATA_HOME/Mirelorn: profile, settings, logs) is never touched.
set -euo pipefail

usage() { echo "usage: install.sh [--uninstall]" >&2; exit 2; }
mode=install
case "${1:-}" in
    '') ;;
    --uninstall) mode=uninstall ;;
    -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) usage ;;
esac
[ $# -le 1 ] || usage

: "${HOME:?HOME is not set}"
# A relative XDG_DATA_HOME counts as unset, as desktops treat it.
data_home="${XDG_DATA_HOME:-}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
data_home="${data_home%/}"

bin_dir="$HOME/.local/bin"
lib_dir="$HOME/.local/lib/mirelorn"
apps_dir="$data_home/applications"
icons_dir="$data_home/icons/hicolor"
sizes=(48 128 256)
list="$lib_dir/installed.txt"

launcher="$bin_dir/mirelorn"
entry="$apps_dir/mirelorn.desktop"
icon_path() { echo "$icons_dir/${1}x${1}/apps/mirelorn.png"; }

# Whether a recorded path is one an install of this game writes: the list may have been edited,
# and nothing else is ever removed.
ours() {
    case "$1" in
        "$HOME/.local/bin/mirelorn" | "$HOME/.local/lib/mirelorn") return 0 ;;
        /*/applications/mirelorn.desktop | /*/icons/hicolor/*x*/apps/mirelorn.png) [[ "$1" != *'/../'* && "$1" != *'/./'* ]] ;;
        *) return 1 ;;
    esac
}

# Removes what the list names: the files and the game's folder, then the folders the install
# created, deepest first, each only when nothing else is left in it.
remove_listed() {
    local kind path dirs=()
    while IFS=' ' read -r kind path; do
        case "$kind" in
            file) if ours "$path" && [ -f "$path" ] && [ "$path" != "$HOME/.local/lib/mirelorn" ]; then rm -f -- "$path"; echo "removed $path"; fi ;;
            tree) if [ "$path" = "$lib_dir" ] && [ -d "$path" ]; then rm -rf -- "$path"; echo "removed $path/"; fi ;;
            dir) dirs+=("$path") ;;
        esac
    done
    local i
    for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
        path="${dirs[i]}"
        case "$path" in "$HOME"/* | "$data_home"/*) ;; *) continue ;; esac
        if [ -d "$path" ] && rmdir -- "$path" 2>/dev/null; then echo "removed $path/"; fi
    done
}

uninstall() {
    if [ ! -f "$list" ]; then
        echo "Mirelorn is not installed in $lib_dir."
        return 0
    fi
    local recorded
    recorded="$(cat -- "$list")"
    remove_listed <<<"$recorded"
    echo "Mirelorn is uninstalled. Your progress stays in $data_home/Mirelorn."
}

# An Exec value: quoted where the desktop entry format asks for it, then with the format's own
# escape of backslashes; % is doubled so no path is read as a field code.
exec_value() {
    local p="$1"
    if [[ "$p" =~ [[:space:]\"\'\\\>\<~\|\&\;\$\*\?\#\(\)\`] ]]; then
        p="${p//\\/\\\\}"; p="${p//\"/\\\"}"; p="${p//\`/\\\`}"; p="${p//\$/\\\$}"
        p="\"$p\""
    fi
    p="${p//\\/\\\\}"
    printf '%s' "${p//%/%%}"
}

install() {
    local here
    here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
    [ -x "$here/lib/mirelorn/Mirelorn" ] || { echo "install.sh: no game in $here/lib/mirelorn; run it from the unpacked package" >&2; exit 1; }
    for s in "${sizes[@]}"; do
        [ -f "$here/share/icons/hicolor/${s}x${s}/apps/mirelorn.png" ] || { echo "install.sh: the package has no ${s} px icon" >&2; exit 1; }
    done
    [ -f "$here/share/applications/mirelorn.desktop" ] || { echo "install.sh: the package has no menu entry" >&2; exit 1; }

    # An earlier install is replaced; anything else in the way is left alone and the install stops.
    if [ -f "$list" ]; then
        uninstall >/dev/null
    fi
    local target targets=("$lib_dir" "$launcher" "$entry")
    for s in "${sizes[@]}"; do targets+=("$(icon_path "$s")"); done
    for target in "${targets[@]}"; do
        if [ -e "$target" ] || [ -L "$target" ]; then
            echo "install.sh: $target is in the way and was not installed by Mirelorn; move it away first" >&2
            exit 1
        fi
    done

    record=()
    # Rolls back a half-done install.
    trap 'if [ ${#record[@]} -gt 0 ]; then printf "%s\n" "${record[@]}" | remove_listed >/dev/null; fi' EXIT
    make_dirs() {
        local d="$1" missing=()
        while [ ! -d "$d" ]; do missing+=("$d"); d="$(dirname -- "$d")"; done
        local i
        for ((i = ${#missing[@]} - 1; i >= 0; i--)); do
            mkdir -- "${missing[i]}"
            record+=("dir ${missing[i]}")
        done
    }

    make_dirs "$(dirname -- "$lib_dir")"
    record+=("tree $lib_dir")
    cp -R -- "$here/lib/mirelorn" "$lib_dir"
    cp -- "$here/install.sh" "$lib_dir/install.sh"
    chmod 755 "$lib_dir/install.sh"

    make_dirs "$bin_dir"
    record+=("file $launcher")
    local quoted="'${lib_dir//\'/\'\\\'\'}/Mirelorn'"
    printf '#!/bin/sh\n# Starts Mirelorn, installed by %s.\nexec %s "$@"\n' "$lib_dir/install.sh" "$quoted" >"$launcher"
    chmod 755 "$launcher"

    make_dirs "$apps_dir"
    record+=("file $entry")
    EXEC="$(exec_value "$launcher")" TRY="${launcher//\\/\\\\}" awk '
        /^Exec=/ { print "Exec=" ENVIRON["EXEC"]; next }
        /^TryExec=/ { print "TryExec=" ENVIRON["TRY"]; next }
        { print }' "$here/share/applications/mirelorn.desktop" >"$entry"
    chmod 644 "$entry"

    for s in "${sizes[@]}"; do
        target="$(icon_path "$s")"
        make_dirs "$(dirname -- "$target")"
        record+=("file $target")
        cp -- "$here/share/icons/hicolor/${s}x${s}/apps/mirelorn.png" "$target"
        chmod 644 "$target"
    done

    printf '%s\n' "${record[@]}" >"$list"
    trap - EXIT
    local r
    for r in "${record[@]}"; do
        case "$r" in file\ *) echo "installed ${r#file }" ;; tree\ *) echo "installed ${r#tree }/" ;; esac
    done
    echo "Mirelorn is installed: find it in the desktop's menu, or run $launcher."
    case ":$PATH:" in *":$bin_dir:"*) ;; *) echo "($bin_dir is not on your PATH, so the command mirelorn alone is not found.)" ;; esac
}

"$mode"

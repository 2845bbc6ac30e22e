#!/usr/bin/env bash
# Removes what packaging/install.sh installed for the current user: exactly the files it recorded (the
# program, its libraries, menu entry, icons, manual page and metainfo), when they are still as it left them,
# and the folders it created when they are empty. A reminder the game left pending is stopped. The player's
# progress ($XDG_DATA_HOME/quorrel) and the game's cache stay unless --purge is given.
#
# usage: packaging/uninstall.sh [--prefix DIR] [--purge]
#   --prefix DIR   remove what install.sh --prefix DIR installed there
#   --purge        also delete the progress, settings and logs ($XDG_DATA_HOME/quorrel) and the cache
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
purge=0
PREFIX=""
while [ $# -gt 0 ]; do
    case "$1" in
        --purge) purge=1 ;;
        --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }; PREFIX="$2"; shift ;;
        --prefix=*) PREFIX="${1#--prefix=}" ;;
        -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "uninstall.sh: unknown argument '$1' (see --help)" >&2; exit 2 ;;
    esac
    shift
done
while [ -n "$PREFIX" ] && [ "${PREFIX%/}" != "$PREFIX" ]; do PREFIX="${PREFIX%/}"; done
# A staged tree belongs to the package manager, which removes it.
unset DESTDIR
export PREFIX

# shellcheck source=packaging/common.sh
. "$here/common.sh"
[ -z "$PREFIX" ] || check_prefix "$PREFIX"

files=() dirs=()
if [ -f "$MANIFEST" ]; then
    while IFS=$'\t' read -r kind _ path; do
        case "$kind" in
            file) files+=("$path") ;;
            dir) dirs+=("$path") ;;
        esac
    done < "$MANIFEST"
else
    found=0
    for t in "$BIN_TARGET" "$LIB_DIR/libraylib.so" "$DESKTOP_TARGET"; do
        if [ -e "$t" ]; then
            echo "uninstall.sh: refusing: '$t' exists but install.sh has no record of it ($MANIFEST is missing); leaving it" >&2
            found=1
        fi
    done
    if [ "$found" -ne 0 ]; then exit 1; fi
    echo "Quorrel is not installed for this user (no $MANIFEST)"
fi

# Check everything first: a file changed since it was installed is not ours to delete, and then nothing is.
refused=0
for f in ${files[@]+"${files[@]}"}; do
    if { [ -e "$f" ] || [ -L "$f" ]; } && ! is_ours "$f"; then
        echo "uninstall.sh: refusing: '$f' has changed since it was installed (or was replaced); leaving everything" >&2
        refused=1
    fi
done
if [ "$refused" -ne 0 ]; then exit 1; fi

for f in ${files[@]+"${files[@]}"}; do
    if [ -e "$f" ]; then
        rm -f "$f"
        echo "removed $f"
    else
        echo "already gone: $f"
    fi
done
rm -f "$MANIFEST"
[ ${#files[@]} -eq 0 ] || echo "removed the install record $MANIFEST"

# The game keeps a reminder pending while the player is away: a one-shot user timer that would show a
# notification from a game no longer there. Stopping it removes it (the game starts it with --collect).
if command -v systemctl >/dev/null 2>&1; then
    while read -r unit _; do
        case "$unit" in
            quorrel-reminder-*.timer)
                if systemctl --user stop "$unit" 2>/dev/null; then echo "stopped the pending reminder $unit"; fi
                systemctl --user stop "${unit%.timer}.service" 2>/dev/null || true
                systemctl --user reset-failed "${unit%.timer}.service" 2>/dev/null || true ;;
        esac
    done < <(systemctl --user list-units --all --plain --no-legend --type=timer 'quorrel-reminder-*' 2>/dev/null || true)
fi

# An older single-file build unpacked raylib here on its first start; today's build unpacks nothing.
if [ -d "$UNPACK_DIR" ] && [ ! -L "$UNPACK_DIR" ]; then
    rm -rf "$UNPACK_DIR"
    echo "removed the native library an older build unpacked in $UNPACK_DIR"
    # The runtime made the folder above it for this; it goes too if nothing else uses it.
    rmdir "$(dirname "$UNPACK_DIR")" 2>/dev/null || true
fi

if [ "$purge" -eq 1 ]; then
    for d in "$PROGRESS_DIR" "$GAME_CACHE_DIR"; do
        if [ -d "$d" ] && [ ! -L "$d" ]; then
            rm -rf "$d"
            echo "purged $d"
        fi
    done
elif [ -d "$PROGRESS_DIR" ]; then
    echo "kept your progress and settings in $PROGRESS_DIR (uninstall.sh --purge deletes them)"
fi

# Folders install.sh created, deepest first, where nothing else has been put since.
if [ ${#dirs[@]} -gt 0 ]; then
    while IFS= read -r d; do
        if [ -d "$d" ] && rmdir "$d" 2>/dev/null; then echo "removed the empty folder $d"; fi
    done < <(printf '%s\n' "${dirs[@]}" | sort -r)
fi

refresh_desktop_caches
echo "Quorrel is uninstalled"

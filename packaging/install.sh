#!/usr/bin/env bash
# Installs Quorrel for the current user, in the places the freedesktop rules name:
#   ~/.local/bin/quorrel                                   the program, a native executable
#   ~/.local/lib/quorrel/lib*.so                           the native libraries it ships, raylib among them
#   $XDG_DATA_HOME/applications/quorrel.desktop            the menu entry
#   $XDG_DATA_HOME/icons/hicolor/NxN/apps/quorrel.png      the icon, drawn by the game itself
# ($XDG_DATA_HOME is ~/.local/share unless set.) What was installed is recorded, with checksums, in
# $XDG_STATE_HOME/quorrel/installed (~/.local/state), so packaging/uninstall.sh removes exactly that.
# A file already in one of those places that this script did not put there is never overwritten.
#
# usage: packaging/install.sh [EXECUTABLE]
#   installs EXECUTABLE with every lib*.so beside it (libraylib.so must be there); by default what
#   dotnet publish src/Quorrel.Desktop -c Release -r linux-x64 leaves in its publish folder
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
default_exe="$here/../src/Quorrel.Desktop/bin/Release/net10.0/linux-x64/publish/quorrel"

case "${1:-}" in
    -h|--help)
        sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'
        exit 0 ;;
esac
[ $# -le 1 ] || { echo "install.sh: at most one argument, the executable (see --help)" >&2; exit 2; }

# shellcheck source=packaging/common.sh
. "$here/common.sh"

exe="${1:-$default_exe}"
if [ ! -f "$exe" ]; then
    echo "install.sh: no executable at '$exe'" >&2
    echo "  build it first: dotnet publish src/Quorrel.Desktop -c Release -r linux-x64" >&2
    exit 1
fi
if [ ! -x "$exe" ]; then
    echo "install.sh: '$exe' is not executable" >&2
    exit 1
fi
# The libraries come from the executable's real folder, where the game itself looks for them.
exe_dir="$(dirname "$(readlink -f "$exe")")"
if [ ! -f "$exe_dir/libraylib.so" ]; then
    echo "install.sh: no libraylib.so beside '$exe' (in '$exe_dir'); the game cannot open its window without it" >&2
    echo "  install the executable from the folder dotnet publish made, with the lib*.so files it left beside it" >&2
    exit 1
fi
libs=()
for f in "$exe_dir"/lib*.so; do
    if [ -f "$f" ]; then libs+=("$(basename "$f")"); fi
done
if ! version="$("$exe" --version 2>/dev/null)" || [ "${version#quorrel }" = "$version" ]; then
    echo "install.sh: '$exe' does not answer --version as Quorrel does; not installing it" >&2
    exit 1
fi

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

# Everything is made in a staging folder first, so a failure here changes nothing installed.
cp "$exe" "$stage/quorrel"
mkdir "$stage/lib"
for l in "${libs[@]}"; do cp "$exe_dir/$l" "$stage/lib/$l"; done
for n in $ICON_SIZES; do
    "$exe" --write-icon "$stage/icon-$n.png" "$n"
done
desktop_entry "$BIN_TARGET" > "$stage/quorrel.desktop"

# Pairs of staged file and target.
pairs=("$stage/quorrel" "$BIN_TARGET" "$stage/quorrel.desktop" "$DESKTOP_TARGET")
for l in "${libs[@]}"; do pairs+=("$stage/lib/$l" "$LIB_DIR/$l"); done
for n in $ICON_SIZES; do pairs+=("$stage/icon-$n.png" "$(icon_target "$n")"); done

# Files an earlier install put in place that this one does not ship (a library the game no longer needs).
stale=()
if [ -f "$MANIFEST" ]; then
    while IFS=$'\t' read -r kind _ path; do
        [ "$kind" = file ] || continue
        shipped=0
        for ((i = 1; i < ${#pairs[@]}; i += 2)); do
            if [ "${pairs[i]}" = "$path" ]; then shipped=1; break; fi
        done
        [ "$shipped" -eq 1 ] || stale+=("$path")
    done < "$MANIFEST"
fi

refused=0
for ((i = 1; i < ${#pairs[@]}; i += 2)); do
    target="${pairs[i]}"
    if [ -e "$target" ] || [ -L "$target" ]; then
        if ! is_ours "$target"; then
            echo "install.sh: refusing: '$target' exists and was not installed by this script" >&2
            refused=1
        fi
    fi
done
if [ "$refused" -ne 0 ]; then
    echo "install.sh: nothing was changed; move those files away (or uninstall what put them there) and run again" >&2
    exit 1
fi

# The record names the new files before they are copied (keeping the old entries until the end), so an
# install cut short can always be run again or undone.
new_manifest="$stage/installed"
: > "$new_manifest"
if [ -f "$MANIFEST" ]; then
    while IFS=$'\t' read -r kind _ path; do
        [ "$kind" = dir ] && [ -d "$path" ] && printf 'dir\t-\t%s\n' "$path" >> "$new_manifest"
    done < "$MANIFEST"
fi
for ((i = 0; i < ${#pairs[@]}; i += 2)); do
    printf 'file\t%s\t%s\n' "$(checksum "${pairs[i]}")" "${pairs[i + 1]}" >> "$new_manifest"
done

# Folders this install creates are recorded, so uninstalling takes them away again when they are empty.
record_dirs() {
    local d="$1" missing=()
    while [ ! -d "$d" ]; do missing+=("$d"); d="$(dirname "$d")"; done
    for ((j = ${#missing[@]} - 1; j >= 0; j--)); do
        mkdir "${missing[j]}"
        printf 'dir\t-\t%s\n' "${missing[j]}" >> "$new_manifest"
    done
}
for ((i = 1; i < ${#pairs[@]}; i += 2)); do record_dirs "$(dirname "${pairs[i]}")"; done
record_dirs "$STATE_DIR"
write_manifest() { sort -u "$@" > "$MANIFEST.new" && mv -f "$MANIFEST.new" "$MANIFEST"; }
if [ -f "$MANIFEST" ]; then write_manifest "$MANIFEST" "$new_manifest"; else write_manifest "$new_manifest"; fi

for ((i = 0; i < ${#pairs[@]}; i += 2)); do
    src="${pairs[i]}" target="${pairs[i + 1]}"
    # Copy beside, then rename: the target is never half-written.
    cp "$src" "$target.installing"
    if [ "$target" = "$BIN_TARGET" ]; then chmod 755 "$target.installing"; else chmod 644 "$target.installing"; fi
    mv -f "$target.installing" "$target"
    echo "installed $target"
done
# The earlier install's leftovers go when they are still as it left them; the record forgets them either way.
for f in ${stale[@]+"${stale[@]}"}; do
    if is_ours "$f"; then
        rm -f "$f"
        echo "removed $f (installed before, no longer shipped)"
    elif [ -e "$f" ] || [ -L "$f" ]; then
        echo "note: left $f, installed before but changed since; it is no longer part of Quorrel"
    fi
done
write_manifest "$new_manifest"
echo "recorded what was installed in $MANIFEST"

refresh_desktop_caches
echo "$version is installed; it is in your applications menu as Quorrel"
case ":$PATH:" in
    *":$HOME/.local/bin:"*) ;;
    *) echo "note: $HOME/.local/bin is not on your PATH; the menu entry works, or run $BIN_TARGET" ;;
esac

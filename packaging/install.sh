#!/usr/bin/env bash
# Installs Quorrel for the current user, in the places the freedesktop rules name:
#   ~/.local/bin/quorrel                                   the program, a native executable
#   ~/.local/lib/quorrel/lib*.so                           the native libraries it ships, raylib among them
#   $XDG_DATA_HOME/applications/quorrel.desktop            the menu entry
#   $XDG_DATA_HOME/icons/hicolor/*/apps/quorrel.{png,svg}  the icon, drawn by the game itself, and its scalable form
#   $XDG_DATA_HOME/man/man6/quorrel.6                      the manual page, written by the game from its options
#   $XDG_DATA_HOME/metainfo/example.quorrel.Quorrel.metainfo.xml   what software centres show
# ($XDG_DATA_HOME is ~/.local/share unless set.) What was installed is recorded, with checksums, in
# $XDG_STATE_HOME/quorrel/installed (~/.local/state), so packaging/uninstall.sh removes exactly that.
# A file already in one of those places that this script did not put there is never overwritten.
#
# usage: packaging/install.sh [--prefix DIR] [--with-plotting | --without-plotting] [EXECUTABLE]
#   EXECUTABLE          install this build, with every lib*.so beside it (libraylib.so must be there); by
#                       default what dotnet publish src/Quorrel.Desktop -c Release -r linux-x64 leaves
#   --with-plotting     also install the plotting libraries (plotting/ beside the executable, 11.5 MB),
#                       which only quorrel balance uses; an install keeps them until --without-plotting
#   --prefix DIR        lay the game out as a distribution package does: DIR/bin, DIR/lib/quorrel and
#                       DIR/share (recorded in DIR/lib/quorrel/installed; uninstall.sh --prefix DIR)
#   DESTDIR=STAGE       with --prefix, build that layout under STAGE instead, for a package or flatpak
#                       build: the menu entry still runs DIR/bin/quorrel, and nothing is recorded
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
default_exe="$here/../src/Quorrel.Desktop/bin/Release/net10.0/linux-x64/publish/quorrel"

usage_lines() { sed -n '2,22p' "$0" | sed 's/^# \{0,1\}//'; }
plotting=""
exe=""
PREFIX=""
while [ $# -gt 0 ]; do
    case "$1" in
        -h|--help) usage_lines; exit 0 ;;
        --with-plotting) plotting=yes ;;
        --without-plotting) plotting=no ;;
        --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; PREFIX="$2"; shift ;;
        --prefix=*) PREFIX="${1#--prefix=}" ;;
        --) shift; [ $# -le 1 ] || { echo "install.sh: at most one executable (see --help)" >&2; exit 2; }; exe="${1:-}"; break ;;
        -*) echo "install.sh: unknown option '$1' (see --help)" >&2; exit 2 ;;
        *) [ -z "$exe" ] || { echo "install.sh: at most one executable (see --help)" >&2; exit 2; }; exe="$1" ;;
    esac
    shift
done
if [ -n "${DESTDIR:-}" ] && [ -z "$PREFIX" ]; then
    echo "install.sh: DESTDIR stages a --prefix layout; give --prefix DIR too (such as --prefix /usr)" >&2
    exit 2
fi
if [ -n "$PREFIX" ]; then
    while [ "${PREFIX%/}" != "$PREFIX" ]; do PREFIX="${PREFIX%/}"; done
    [ -n "$PREFIX" ] || { echo "install.sh: --prefix / would scatter the game over the root; use --prefix /usr" >&2; exit 2; }
fi
export PREFIX

# shellcheck source=packaging/common.sh
. "$here/common.sh"
[ -z "$PREFIX" ] || check_prefix "$PREFIX"
staging=0
[ -z "${DESTDIR:-}" ] || staging=1

exe="${exe:-$default_exe}"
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
    if [ -f "$f" ]; then libs+=("$f"); fi
done
if ! version="$("$exe" --version 2>/dev/null)" || [ "${version#quorrel }" = "$version" ]; then
    echo "install.sh: '$exe' does not answer --version as Quorrel does; not installing it" >&2
    exit 1
fi

# The plotting part: asked for, or kept from the install before.
if [ -z "$plotting" ]; then
    plotting=no
    if [ "$staging" -eq 0 ] && [ -f "$MANIFEST" ]; then
        while IFS=$'\t' read -r kind _ path; do
            if [ "$kind" = file ] && [ "$path" = "$LIB_DIR/libSkiaSharp.so" ]; then plotting=yes; fi
        done < "$MANIFEST"
    fi
fi
if [ "$plotting" = yes ]; then
    for l in $PLOTTING_LIBS; do
        if [ ! -f "$exe_dir/plotting/$l" ]; then
            echo "install.sh: no plotting/$l beside '$exe' (in '$exe_dir'); the plotting part cannot be installed" >&2
            echo "  it comes with dotnet publish src/Quorrel.Desktop -c Release -r linux-x64; or install with --without-plotting" >&2
            exit 1
        fi
        libs+=("$exe_dir/plotting/$l")
    done
fi

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

# Everything is made in a staging folder first, so a failure here changes nothing installed.
cp "$exe" "$stage/quorrel"
mkdir "$stage/lib"
for l in "${libs[@]}"; do cp "$l" "$stage/lib/$(basename "$l")"; done
for n in $ICON_SIZES; do
    "$exe" --write-icon "$stage/icon-$n.png" "$n"
done
"$exe" --write-icon "$stage/icon.svg" 256
"$exe" --write-man "$stage/quorrel.6"
cp "$here/quorrel.metainfo.xml" "$stage/metainfo.xml"
desktop_entry "$RUN_PATH" > "$stage/quorrel.desktop"

# Pairs of staged file and target.
pairs=("$stage/quorrel" "$BIN_TARGET" "$stage/quorrel.desktop" "$DESKTOP_TARGET")
for l in "${libs[@]}"; do pairs+=("$stage/lib/$(basename "$l")" "$LIB_DIR/$(basename "$l")"); done
for n in $ICON_SIZES; do pairs+=("$stage/icon-$n.png" "$(icon_target "$n")"); done
pairs+=("$stage/icon.svg" "$SVG_TARGET" "$stage/quorrel.6" "$MAN_TARGET" "$stage/metainfo.xml" "$METAINFO_TARGET")

copy_in() { # STAGED TARGET: copy beside, then rename, so the target is never half-written
    cp "$1" "$2.installing"
    if [ "$2" = "$BIN_TARGET" ]; then chmod 755 "$2.installing"; else chmod 644 "$2.installing"; fi
    mv -f "$2.installing" "$2"
}

if [ "$staging" -eq 1 ]; then
    # A package build's tree: the package manager will own these files, so nothing is recorded, and a
    # tree staged before is simply replaced.
    for ((i = 0; i < ${#pairs[@]}; i += 2)); do
        mkdir -p "$(dirname "${pairs[i + 1]}")"
        copy_in "${pairs[i]}" "${pairs[i + 1]}"
        echo "staged ${pairs[i + 1]}"
    done
    echo "$version is staged in $DESTDIR for $PREFIX"
    exit 0
fi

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
    copy_in "${pairs[i]}" "${pairs[i + 1]}"
    echo "installed ${pairs[i + 1]}"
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
if [ "$plotting" = no ]; then
    echo "note: quorrel balance draws its chart only with the plotting libraries: install.sh --with-plotting adds them"
fi
bin_dir="$(dirname "$BIN_TARGET")"
case ":$PATH:" in
    *":$bin_dir:"*) ;;
    *) echo "note: $bin_dir is not on your PATH; the menu entry works, or run $BIN_TARGET" ;;
esac

# Shared by install.sh and uninstall.sh: where Quorrel's files go, and how to tell they are ours.
# Paths follow the XDG base directory rules: a relative XDG_* value is invalid and ignored.

xdg_dir() { # VARIABLE_VALUE DEFAULT
    case "$1" in
        /*) printf '%s' "$1" ;;
        *) printf '%s' "$2" ;;
    esac
}

[ -n "${HOME:-}" ] || { echo "quorrel packaging: HOME is not set" >&2; exit 1; }
DATA_HOME="$(xdg_dir "${XDG_DATA_HOME:-}" "$HOME/.local/share")"
STATE_HOME="$(xdg_dir "${XDG_STATE_HOME:-}" "$HOME/.local/state")"
CACHE_HOME="$(xdg_dir "${XDG_CACHE_HOME:-}" "$HOME/.cache")"

# The software-centre id, reverse DNS of the game's address; the metainfo file is named after it.
APP_ID="example.quorrel.Quorrel"

# PREFIX (install.sh --prefix DIR) lays the game out as a system or flatpak package does, under DIR, with
# DESTDIR (when set) in front of every path written; without it, the game goes to the current user's places.
if [ -n "${PREFIX:-}" ]; then
    ROOT="${DESTDIR:-}$PREFIX"
    BIN_TARGET="$ROOT/bin/quorrel"
    # The path the menu entry runs: where the program will be once the staged tree is in place.
    RUN_PATH="$PREFIX/bin/quorrel"
    LIB_DIR="$ROOT/lib/quorrel"
    SHARE_DIR="$ROOT/share"
    STATE_DIR="$LIB_DIR"
else
    BIN_TARGET="$HOME/.local/bin/quorrel"
    RUN_PATH="$BIN_TARGET"
    # The native libraries the game ships, where it looks for them from ~/.local/bin (../lib/quorrel).
    LIB_DIR="$HOME/.local/lib/quorrel"
    SHARE_DIR="$DATA_HOME"
    STATE_DIR="$STATE_HOME/quorrel"
fi
DESKTOP_TARGET="$SHARE_DIR/applications/quorrel.desktop"
ICON_SIZES="16 32 48 64 128 256 512"
icon_target() { printf '%s' "$SHARE_DIR/icons/hicolor/$1x$1/apps/quorrel.png"; }
SVG_TARGET="$SHARE_DIR/icons/hicolor/scalable/apps/quorrel.svg"
MAN_TARGET="$SHARE_DIR/man/man6/quorrel.6"
METAINFO_TARGET="$SHARE_DIR/metainfo/$APP_ID.metainfo.xml"
# Only quorrel balance draws plots; their libraries are an optional part of the install.
PLOTTING_LIBS="libSkiaSharp.so libHarfBuzzSharp.so"

MANIFEST="$STATE_DIR/installed"
# The player's progress and the game's cache; kept unless uninstall.sh --purge.
PROGRESS_DIR="$DATA_HOME/quorrel"
GAME_CACHE_DIR="$CACHE_HOME/quorrel"
# Where the older single-file build unpacked raylib's native library on its first start; the ahead-of-time
# build unpacks nothing, and uninstall.sh clears this away after an older install.
UNPACK_DIR="$(xdg_dir "${DOTNET_BUNDLE_EXTRACT_BASE_DIR:-}" "$HOME/.net")/quorrel"

checksum() { sha256sum "$1" | cut -d ' ' -f 1; }

# Ours: a plain file recorded by install.sh with exactly its present content.
is_ours() {
    local target="$1" sum kind hash path
    [ -f "$target" ] && [ ! -L "$target" ] && [ -f "$MANIFEST" ] || return 1
    sum="$(checksum "$target")"
    while IFS=$'\t' read -r kind hash path; do
        [ "$kind" = file ] && [ "$path" = "$target" ] && [ "$hash" = "$sum" ] && return 0
    done < "$MANIFEST"
    return 1
}

# An Exec value: quoted, as desktop entries require, when the path has reserved characters.
exec_value() {
    case "$1" in
        *[!A-Za-z0-9/._+-]*)
            local q="$1"
            q="${q//\\/\\\\}"; q="${q//\"/\\\"}"; q="${q//\`/\\\`}"; q="${q//\$/\\\$}"
            q="\"$q\""
            # The entry's own string escaping doubles every backslash once more.
            printf '%s' "${q//\\/\\\\}" ;;
        *) printf '%s' "$1" ;;
    esac
}

desktop_entry() { # EXECUTABLE_PATH
    cat <<ENTRY
[Desktop Entry]
Type=Application
Version=1.4
Name=Quorrel
GenericName=Knife Throwing Game
Comment=Throw knives at a moving wooden board; quick hits build a combo
Exec=$(exec_value "$1")
TryExec=${1//\\/\\\\}
Icon=quorrel
Terminal=false
Categories=Game;ArcadeGame;
Keywords=knife;throw;arcade;board;target;
StartupWMClass=Quorrel
ENTRY
}

refresh_desktop_caches() {
    # A staged tree is not live: the package's own triggers refresh the caches where it is installed.
    [ -z "${DESTDIR:-}" ] || return 0
    # The entry names no MIME types, so there is no desktop database to update. For icons, a changed
    # theme folder's time tells the desktop to look again.
    if [ -d "$SHARE_DIR/icons/hicolor" ]; then
        touch "$SHARE_DIR/icons/hicolor"
        if [ -f "$SHARE_DIR/icons/hicolor/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
            gtk-update-icon-cache -q -t "$SHARE_DIR/icons/hicolor" 2>/dev/null || true
        fi
    fi
}

# A --prefix must be a plain absolute folder: it is written into the menu entry.
check_prefix() {
    case "$1" in
        /*) ;;
        *) echo "quorrel packaging: --prefix wants an absolute folder, not '$1'" >&2; exit 2 ;;
    esac
    case "$1" in
        *$'\n'*|*$'\t'*) echo "quorrel packaging: --prefix '$1' holds a line break or tab" >&2; exit 2 ;;
    esac
}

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

BIN_TARGET="$HOME/.local/bin/quorrel"
# The native libraries the game ships, where it looks for them from ~/.local/bin (../lib/quorrel).
LIB_DIR="$HOME/.local/lib/quorrel"
DESKTOP_TARGET="$DATA_HOME/applications/quorrel.desktop"
ICON_SIZES="16 32 48 64 128 256 512"
icon_target() { printf '%s' "$DATA_HOME/icons/hicolor/$1x$1/apps/quorrel.png"; }

STATE_DIR="$STATE_HOME/quorrel"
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
    # The entry names no MIME types, so there is no desktop database to update. For icons, a changed
    # theme folder's time tells the desktop to look again.
    if [ -d "$DATA_HOME/icons/hicolor" ]; then
        touch "$DATA_HOME/icons/hicolor"
        if [ -f "$DATA_HOME/icons/hicolor/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
            gtk-update-icon-cache -q -t "$DATA_HOME/icons/hicolor" 2>/dev/null || true
        fi
    fi
}

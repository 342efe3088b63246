#!/bin/sh
# Installs the published game for one user (or, given a prefix such as /usr/local, for all):
#   ./install.sh [PREFIX]          PREFIX defaults to ~/.local
# It copies the program, its menu entry, its icon and its licences; ./install.sh --uninstall [PREFIX] takes them away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
remove=false
if [ "${1:-}" = "--uninstall" ]; then remove=true; shift; fi
prefix=${1:-"$HOME/.local"}
bin="$prefix/bin/zarnik"
entry="$prefix/share/applications/zarnik.desktop"
icon="$prefix/share/icons/hicolor/256x256/apps/zarnik.png"
doc="$prefix/share/doc/zarnik"
if $remove; then
  rm -f "$bin" "$entry" "$icon"
  rm -rf "$doc"
  echo "Zarnik removed from $prefix."
  exit 0
fi
[ -f "$here/zarnik" ] || { echo "install.sh: no zarnik program beside this script; publish first (see the README)." >&2; exit 1; }
install -D -m 755 "$here/zarnik" "$bin"
install -D -m 644 "$here/zarnik.desktop" "$entry"
install -D -m 644 "$here/zarnik.png" "$icon"
install -D -m 644 "$here/LICENSE" "$doc/LICENSE"
install -D -m 644 "$here/THIRD-PARTY-NOTICES.md" "$doc/THIRD-PARTY-NOTICES.md"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "Zarnik installed: $bin (menu entry and icon under $prefix/share)."
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "Add $prefix/bin to PATH to start it as zarnik from a shell." ;; esac

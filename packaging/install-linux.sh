#!/usr/bin/env bash
# Installs a published Linux build for the current user: the game under ~/.local/opt/breachline, a menu
# entry and its icon. Run from the published folder (publish/linux-x64/), or pass that folder.
set -euo pipefail
from="$(cd "${1:-$(dirname "$0")}" && pwd)"
[[ -x "$from/Breachline" ]] || { echo "no Breachline executable in $from" >&2; exit 1; }
to="${XDG_DATA_HOME:-$HOME/.local/share}"
opt="$HOME/.local/opt/breachline"
mkdir -p "$opt" "$to/applications" "$to/icons/hicolor/256x256/apps"
cp -a "$from/." "$opt/"
cp "$from/breachline.png" "$to/icons/hicolor/256x256/apps/breachline.png"
sed "s|^Exec=.*|Exec=\"$opt/Breachline\"|" "$from/breachline.desktop" > "$to/applications/breachline.desktop"
echo "installed in $opt; the menu entry is $to/applications/breachline.desktop"

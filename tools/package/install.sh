#!/usr/bin/env bash
# Installs this build for the current user: the game under ~/.local/lib/harbor-ferry, the command
# harbor-ferry in ~/.local/bin, and a menu entry with its icon. Run it again to update; --remove uninstalls.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/harbor-ferry"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor/128x128/apps"

if [ "${1:-}" = "--remove" ]; then
  rm -rf "$lib" "$bin/harbor-ferry" "$apps/harbor-ferry.desktop" "$icons/harbor-ferry.png"
  echo "Harbour Ferry removed (your settings and progress stay in $data/harbor-ferry)"
  exit 0
fi

mkdir -p "$lib" "$bin" "$apps" "$icons"
rm -rf "$lib.new"
cp -r "$here/app" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/HarborFerry" "$bin/harbor-ferry"
cp "$here/harbor-ferry.png" "$icons/harbor-ferry.png"
sed "s|^Exec=.*|Exec=$lib/HarborFerry|; s|^Icon=.*|Icon=$icons/harbor-ferry.png|" "$here/harbor-ferry.desktop" > "$apps/harbor-ferry.desktop"
command -v update-desktop-database >/dev/null && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Harbour Ferry installed: run harbor-ferry, or find it in your applications menu"

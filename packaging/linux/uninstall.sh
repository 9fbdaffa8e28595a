#!/usr/bin/env bash
# Removes what install.sh put in place. The player's data (records, preferences, log) stays unless --remove-data is given.
set -euo pipefail
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
remove_data=false
case "${1:-}" in
  "") ;;
  --remove-data) remove_data=true ;;
  *) echo "usage: uninstall.sh [--remove-data]" >&2; exit 2 ;;
esac

rm -f "$data_home/applications/quillrush.desktop" "$data_home/icons/hicolor/256x256/apps/quillrush.png"
if [ -L "$HOME/.local/bin/quillrush" ]; then
  rm -f "$HOME/.local/bin/quillrush"
fi
rm -rf "$HOME/.local/lib/quillrush"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data_home/applications" 2>/dev/null || true

if $remove_data; then
  rm -rf "$data_home/quillrush"
  echo "Quillrush and your games are removed."
else
  echo "Quillrush is removed. Your games are still in $data_home/quillrush (uninstall.sh --remove-data removes them too)."
fi

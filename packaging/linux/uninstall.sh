#!/usr/bin/env bash
# Removes what install.sh put in place. The player's games (records in the data folder, settings and preferences in the
# config folder, the log in the state folder, the bundle in the cache folder) stay unless --remove-data is given.
set -euo pipefail
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
remove_data=false
case "${1:-}" in
  "") ;;
  --remove-data) remove_data=true ;;
  *) echo "usage: uninstall.sh [--remove-data]" >&2; exit 2 ;;
esac

icons=$data_home/icons/hicolor
rm -f "$data_home/applications/quillrush.desktop"
for size in 16 24 32 48 64 128 256 512; do
  rm -f "$icons/${size}x${size}/apps/quillrush.png"
done
rm -f "$icons/scalable/apps/quillrush.svg"
if [ -L "$HOME/.local/bin/quillrush" ]; then
  rm -f "$HOME/.local/bin/quillrush"
fi
rm -rf "$HOME/.local/lib/quillrush"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data_home/applications" 2>/dev/null || true

# An icon cache that indexes nothing but our icons goes with them; one that holds other programs' is brought up to date.
if [ -d "$icons" ] && [ -z "$(find "$icons" -type f ! -name icon-theme.cache -print -quit)" ]; then
  rm -f "$icons/icon-theme.cache"
else
  command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
fi

# Folders the install made and nothing else uses now: removed only when empty, so no one else's files go.
for folder in "$icons"/*/apps "$icons"/* "$icons" "$data_home/icons" "$data_home/applications" "$HOME/.local/lib" "$HOME/.local/bin"; do
  [ -d "$folder" ] && rmdir --ignore-fail-on-non-empty "$folder" 2>/dev/null || true
done

if $remove_data; then
  rm -rf "$data_home/quillrush" "${XDG_CONFIG_HOME:-$HOME/.config}/quillrush" "${XDG_STATE_HOME:-$HOME/.local/state}/quillrush" \
    "${XDG_CACHE_HOME:-$HOME/.cache}/quillrush"
  echo "Quillrush and your games are removed."
else
  echo "Quillrush is removed. Your games are still in $data_home/quillrush (uninstall.sh --remove-data removes them too)."
fi

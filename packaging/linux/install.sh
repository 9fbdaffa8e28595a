#!/usr/bin/env bash
# Installs this Quillrush release for the current user only (no root): the program in ~/.local/lib/quillrush,
# a "quillrush" command in ~/.local/bin, and an entry with the game's icon in the desktop's applications menu.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
program_dir=$HOME/.local/lib/quillrush
bin_dir=$HOME/.local/bin
entry=$data_home/applications/quillrush.desktop
icons=$data_home/icons/hicolor

if [ ! -x "$here/Quillrush.Desktop" ]; then
  echo "install.sh must be run from the unpacked Quillrush release (Quillrush.Desktop is not next to it)" >&2
  exit 1
fi

if [ "$here" != "$program_dir" ]; then
  rm -rf "$program_dir.new"
  mkdir -p "$(dirname "$program_dir")"
  cp -a "$here" "$program_dir.new"
  rm -rf "$program_dir"
  mv "$program_dir.new" "$program_dir"
fi

mkdir -p "$bin_dir" "$(dirname "$entry")"
ln -sfn "$program_dir/Quillrush.Desktop" "$bin_dir/quillrush"
# The icon at every size a desktop's menu, dock or task switcher asks for, so none is scaled from another.
for size in 16 24 32 48 64 128 256 512; do
  "$program_dir/Quillrush.Desktop" --write-icon "$icons/${size}x${size}/apps/quillrush.png" --icon-size "$size"
done
"$program_dir/Quillrush.Desktop" --write-icon "$icons/scalable/apps/quillrush.svg"
sed "s|@EXEC@|\"$program_dir/Quillrush.Desktop\"|" "$program_dir/quillrush.desktop" > "$entry"
chmod 644 "$entry"

# Menus refresh on their own; these only make it quicker where the tools exist.
command -v update-desktop-database >/dev/null && update-desktop-database -q "$(dirname "$entry")" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true

echo "Quillrush is installed: find it in your applications menu, or run $bin_dir/quillrush"
echo "Your games are kept in ${data_home}/quillrush; $program_dir/uninstall.sh removes the program and keeps them."

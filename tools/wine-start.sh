#!/usr/bin/env bash
# Starts the Windows release under Wine, to check on a Linux machine that the Windows build runs:
#   tools/wine-start.sh RELEASE_FOLDER DATA_FOLDER [GAME OPTIONS...]
# The Wine prefix is made beside the data folder (DATA_FOLDER.wine) on first use. Two facts of the distribution's
# Wine 8: .NET stops with "Internal CLR error (0x80131506)" unless write-xor-execute is off, and the Windows SDL has
# no x11 video driver, so SDL_VIDEODRIVER must not be set.
set -euo pipefail
[ $# -ge 2 ] || { echo "usage: tools/wine-start.sh RELEASE_FOLDER DATA_FOLDER [GAME OPTIONS...]" >&2; exit 2; }
release=$(cd "$1" && pwd)
mkdir -p "$2"
data=$(cd "$2" && pwd)
shift 2
export WINEPREFIX=${WINEPREFIX:-$data.wine} WINEDEBUG=${WINEDEBUG:--all} DOTNET_EnableWriteXorExecute=0
unset SDL_VIDEODRIVER
[ -d "$WINEPREFIX" ] || wineboot --init >/dev/null 2>&1
exec wine "$release/Quillrush.Desktop.exe" --data-dir "Z:${data//\//\\}" "$@"

#!/usr/bin/env bash
# Runs every test: headless game logic, the backend over loopback, and the real window under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
export SDL_VIDEODRIVER=x11

# Tests never touch the player's own folders, even one that forgets to choose its own.
xdg=$(mktemp -d)
export XDG_DATA_HOME=$xdg/data XDG_CONFIG_HOME=$xdg/config XDG_STATE_HOME=$xdg/state XDG_CACHE_HOME=$xdg/cache
trap 'rm -rf "$xdg"' EXIT

# The house style first: the build enforces .editorconfig's rules, format checks the layout.
dotnet format Quillrush.sln --verify-no-changes -v quiet
dotnet build Quillrush.sln -c Debug --nologo -v quiet
# One test project at a time: the window tests want the machine's full attention. A failure prints its message.
dotnet test Quillrush.sln --no-build --nologo -v quiet -m:1 --logger "console;verbosity=minimal" -- RunConfiguration.TestSessionTimeout=3000000

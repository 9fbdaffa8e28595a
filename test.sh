#!/usr/bin/env bash
# Runs every test: headless game logic, the backend over loopback, and the real window under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
export SDL_VIDEODRIVER=x11

# Tests never touch the player's own data folder, even one that forgets to choose its own.
XDG_DATA_HOME=$(mktemp -d)
export XDG_DATA_HOME
trap 'rm -rf "$XDG_DATA_HOME"' EXIT

# The house style first: the build enforces .editorconfig's rules, format checks the layout.
dotnet format Quillrush.sln --verify-no-changes -v quiet
dotnet build Quillrush.sln -c Debug --nologo -v quiet
# One test project at a time: the window tests want the machine's full attention.
dotnet test Quillrush.sln --no-build --nologo -v quiet -m:1 -- RunConfiguration.TestSessionTimeout=3000000

#!/usr/bin/env bash
# Runs every test: headless game logic, the backend over loopback, and the real window under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
export SDL_VIDEODRIVER=x11
dotnet build Quillrush.sln -c Debug --nologo -v quiet
dotnet test Quillrush.sln --no-build --nologo -v quiet -- RunConfiguration.TestSessionTimeout=3000000

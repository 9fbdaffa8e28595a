#!/usr/bin/env bash
# Runs every test: headless game logic, the backend over loopback, and the real window under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
export SDL_VIDEODRIVER=x11

# Tests never touch the player's own folders, even one that forgets to choose its own.
xdg=$(mktemp -d)
export XDG_DATA_HOME=$xdg/data XDG_CONFIG_HOME=$xdg/config XDG_STATE_HOME=$xdg/state XDG_CACHE_HOME=$xdg/cache
trap 'rm -rf "$xdg"' EXIT

dotnet build Quillrush.sln -c Debug --nologo -v quiet
# Then at once: the layout check (the build already enforced .editorconfig's rules; format only reads the sources)
# and the three test projects, each into its own log, printed whole (with its time) as it ends. The window tests
# choose how many windows run side by side (QUILLRUSH_WINDOW_TESTS, see tests/Quillrush.Desktop.Tests/README.md).
# A failure prints its message.
logs=$xdg/logs
mkdir -p "$logs"
steps=(format Quillrush.Tests Quillrush.Server.Tests Quillrush.Desktop.Tests)
run() {
  local start=$SECONDS status=0
  if [ "$1" = format ]; then
    dotnet format Quillrush.sln --verify-no-changes --no-restore -v quiet >"$logs/$1" 2>&1 || status=$?
  else
    dotnet test "tests/$1" --no-build --nologo -v quiet --logger "console;verbosity=minimal" \
      -- RunConfiguration.TestSessionTimeout=3000000 >"$logs/$1" 2>&1 || status=$?
  fi
  echo "$1: $((SECONDS - start)) s$([ $status = 0 ] || echo ", failed ($status)")" >>"$logs/$1"
  return $status
}
pids=()
for step in "${steps[@]}"; do
  run "$step" &
  pids+=($!)
done
failed=0
for i in "${!steps[@]}"; do
  wait "${pids[$i]}" || failed=1
  cat "$logs/${steps[$i]}"
done
exit $failed

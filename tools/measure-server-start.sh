#!/usr/bin/env bash
# Launch time (to the "ready" line) and peak memory of the embedded-default server, as a whole process.
# Usage: tools/measure-server-start.sh [BUILD-FOLDER]  (default: a Release build of src/Quillrush.Server)
set -euo pipefail
bin="${1:-}"
if [[ -z "$bin" ]]; then
    bin="$(mktemp -d)"
    dotnet build "$(dirname "$0")/../src/Quillrush.Server" -c Release --nologo -v quiet -o "$bin" >/dev/null
fi
data="$(mktemp -d)"
out="$(mktemp)"
start=$(date +%s.%N)
/usr/bin/time -v -o "$out.time" dotnet "$bin/Quillrush.Server.dll" --port 0 --data-dir "$data" >"$out" 2>&1 &
until grep -q "Press Ctrl-C" "$out"; do sleep 0.01; done
ready=$(date +%s.%N)
pid=$(pgrep -P $! -f Quillrush.Server.dll)
orleans=$(grep -c -i orleans "/proc/$pid/maps" || true)
kill -TERM "$pid"
wait
echo "ready after: $(echo "$ready - $start" | bc) s"
grep "Maximum resident" "$out.time"
echo "Orleans files mapped: $orleans"
rm -rf "$data" "$out" "$out.time"

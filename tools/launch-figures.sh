#!/usr/bin/env bash
# Launch time (to the "ready" line) and peak memory of the standalone server on a fresh data folder, N runs.
#   tools/launch-figures.sh [server-folder] [runs] [-- extra server arguments]
# server-folder defaults to the Release build (dotnet build src/Quillrush.Server -c Release).
set -euo pipefail
cd "$(dirname "$0")/.."
folder=${1:-src/Quillrush.Server/bin/Release/net10.0}
runs=${2:-5}
shift $(( $# > 2 ? 2 : $# )); [ "${1:-}" = "--" ] && shift
for run in $(seq 1 "$runs"); do
  data=$(mktemp -d); out=$(mktemp); stats=$(mktemp)
  start=$(date +%s.%N)
  /usr/bin/time -v -o "$stats" dotnet "$folder/Quillrush.Server.dll" --port 0 --data-dir "$data" "$@" >"$out" 2>&1 &
  pid=$!
  until grep -q "ready on" "$out"; do sleep 0.02; kill -0 $pid 2>/dev/null || { cat "$out"; exit 1; }; done
  ready=$(date +%s.%N)
  sleep 1 # settle: peak memory of a started, idle server
  server=$(pgrep -P $pid -f Quillrush.Server.dll || true)
  # Assemblies are mapped files: whether the PostgreSQL driver was loaded at all.
  npgsql=$(grep -q 'Npgsql.dll' "/proc/$server/maps" 2>/dev/null && echo yes || echo no)
  [ -n "$server" ] && kill -TERM "$server"
  wait $pid || true
  printf 'run %d: ready after %.0f ms, peak RSS %s kB, Npgsql loaded: %s\n' "$run" "$(echo "($ready - $start) * 1000" | bc)" \
    "$(awk -F': ' '/Maximum resident/ {print $2}' "$stats")" "$npgsql"
  rm -rf "$data" "$out" "$stats"
done

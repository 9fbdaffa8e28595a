#!/usr/bin/env bash
# Builds the releases a player runs without the .NET SDK, one folder and one archive per system:
#   artifacts/publish/linux-x64, win-x64, osx-arm64 and artifacts/quillrush-VERSION-RID.tar.gz
# Each is self-contained (runtime, content, fonts and licences inside). Usage: tools/publish.sh [RID...]
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Quillrush.Desktop -getProperty:Version)

for rid in "${rids[@]}"; do
  profile=src/Quillrush.Desktop/Properties/PublishProfiles/$rid.pubxml
  [ -f "$profile" ] || { echo "no publish profile for $rid ($profile)" >&2; exit 2; }
  rm -rf "artifacts/publish/$rid"
  echo "publishing $rid"
  dotnet publish src/Quillrush.Desktop -p:PublishProfile="$rid" --nologo -v quiet
  tar -C artifacts/publish -czf "artifacts/quillrush-$version-$rid.tar.gz" "$rid"
  echo "  artifacts/publish/$rid ($(du -sh "artifacts/publish/$rid" | cut -f1)), artifacts/quillrush-$version-$rid.tar.gz ($(du -sh "artifacts/quillrush-$version-$rid.tar.gz" | cut -f1))"
done

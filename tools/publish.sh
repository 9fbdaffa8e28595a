#!/usr/bin/env bash
# Builds the releases a player runs without the .NET SDK, one folder and one archive per system, each archive
# unpacking into a folder named with the version:
#   linux-x64:  artifacts/quillrush-VERSION-linux-x64.tar.gz  (install.sh inside puts it in the applications menu)
#   win-x64:    artifacts/quillrush-VERSION-win-x64.zip       (a windowed Quillrush.Desktop.exe)
#   osx-arm64:  artifacts/quillrush-VERSION-osx-arm64.zip     (Quillrush.app)
# and artifacts/SHA256SUMS for every archive there. Each release is self-contained (runtime, content, fonts and
# licences inside). Usage: tools/publish.sh [RID...]
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Quillrush.Desktop -getProperty:Version)

# Zip archives keep the files' modes (a macOS program must stay executable); python's zipfile is on every build machine.
zip_folder() { (cd "$1" && python3 -m zipfile -c "$2" "$3"); }

# The macOS bundle: the program and its files in Contents/MacOS, the icon set in Contents/Resources.
app_bundle() {
  local published=$1 app=$2
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a "$published/." "$app/Contents/MacOS/"
  sed "s|@VERSION@|$version|g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  dotnet src/Quillrush.Desktop/bin/Release/net10.0/Quillrush.Desktop.dll --write-icon "$app/Contents/Resources/quillrush.icns"
}

for rid in "${rids[@]}"; do
  profile=src/Quillrush.Desktop/Properties/PublishProfiles/$rid.pubxml
  [ -f "$profile" ] || { echo "no publish profile for $rid ($profile)" >&2; exit 2; }
  rm -rf "artifacts/publish/$rid" "artifacts/quillrush-$version-$rid".*
  echo "publishing $rid"
  dotnet publish src/Quillrush.Desktop -p:PublishProfile="$rid" --nologo -v quiet

  name=quillrush-$version-$rid
  staging=artifacts/staging
  rm -rf "$staging" && mkdir -p "$staging/$name"
  case "$rid" in
    linux-*)
      cp -a "artifacts/publish/$rid/." "$staging/$name/"
      archive=$name.tar.gz
      tar -C "$staging" -czf "artifacts/$archive" "$name" ;;
    win-*)
      cp -a "artifacts/publish/$rid/." "$staging/$name/"
      archive=$name.zip
      zip_folder "$staging" "../$archive" "$name" ;;
    osx-*)
      dotnet build src/Quillrush.Desktop -c Release --nologo -v quiet >/dev/null
      app_bundle "artifacts/publish/$rid" "$staging/$name/Quillrush.app"
      archive=$name.zip
      zip_folder "$staging" "../$archive" "$name" ;;
  esac
  rm -rf "$staging"
  echo "  artifacts/publish/$rid ($(du -sh "artifacts/publish/$rid" | cut -f1)), artifacts/$archive ($(du -sh "artifacts/$archive" | cut -f1))"
done

(cd artifacts && sha256sum quillrush-*.tar.gz quillrush-*.zip 2>/dev/null > SHA256SUMS)
echo "  artifacts/SHA256SUMS"

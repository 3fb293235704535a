#!/usr/bin/env bash
# Makes the builds a player installs: ./publish.sh [RID...] (default: linux-x64 win-x64).
# Each goes to dist/cordon-VERSION-RID/ (self-contained: no .NET needed on the player's machine) with an archive
# beside it: dist/cordon-VERSION-RID.tar.gz for Linux and macOS, dist/cordon-VERSION-RID.zip for Windows.
# The build settings themselves live in packaging/Publish.targets, so `dotnet publish app -r RID` makes the same
# folder; this script adds the Linux desktop entry and the archives.
set -euo pipefail
cd "$(dirname "$0")"

rids=("$@")
if [ "${#rids[@]}" -eq 0 ]; then
  rids=(linux-x64 win-x64)
fi
version=$(dotnet msbuild app/Cordon.App.csproj -nologo -getProperty:Version)
mkdir -p dist

for rid in "${rids[@]}"; do
  name="cordon-$version-$rid"
  out="dist/$name"
  echo "publish.sh: $rid -> $out"
  rm -rf "$out" "dist/$name.tar.gz" "dist/$name.zip"
  dotnet publish app/Cordon.App.csproj -c Release -r "$rid" -o "$out" -nologo
  case "$rid" in
    linux-*)
      cp packaging/cordon.desktop "$out/"
      ;;
  esac
  case "$rid" in
    win-*)
      if command -v zip >/dev/null 2>&1; then
        (cd dist && zip -qr -X "$name.zip" "$name")
      else
        (cd dist && python3 -m zipfile -c "$name.zip" "$name")
      fi
      echo "publish.sh: dist/$name.zip"
      ;;
    *)
      tar -C dist -czf "dist/$name.tar.gz" "$name"
      echo "publish.sh: dist/$name.tar.gz"
      ;;
  esac
done

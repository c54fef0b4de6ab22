#!/usr/bin/env bash
# Builds the release for one platform and packs it: release/KickArena-VERSION-RID/ and
# release/KickArena-VERSION-RID.tar.gz. linux-x64 (the default) is a native executable;
# win-x64 and osx-arm64 are self-contained single files (built here, not run here).
#   tools/release.sh [linux-x64|win-x64|osx-arm64]
set -euo pipefail
cd "$(dirname "$0")/.."
rid="${1:-linux-x64}"
version="$(dotnet msbuild src/KickArena.Desktop -getProperty:Version -nologo)"
commit="$(git rev-parse --short HEAD 2>/dev/null || true)"
name="KickArena-${version}${commit:+-$commit}-$rid"
mkdir -p release
rm -rf "release/$name" "release/$name.tar.gz"
dotnet publish src/KickArena.Desktop -r "$rid" -o "release/$name" -nologo
tar -C release -czf "release/$name.tar.gz" "$name"
echo "release/$name.tar.gz"

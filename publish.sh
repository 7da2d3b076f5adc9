#!/usr/bin/env bash
# Makes the downloads a player runs without the .NET SDK: one self-contained executable per platform,
# with the native libraries it loads (raylib, SQLite) and the assets beside it, packed as
# dist/trailgrit-<version>-linux-x64.tar.gz and dist/trailgrit-<version>-win-x64.zip. The Linux one
# also carries a menu entry (trailgrit.desktop) and its icon (trailgrit.png), which the game draws.
#
#   ./publish.sh [--out DIR] [RID ...]    (RIDs: linux-x64, win-x64; both when none is given)
set -euo pipefail
cd "$(dirname "$0")"

out=dist
if [ "${1:-}" = "--out" ]; then
  out=$2
  shift 2
fi
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

project=src/Trailgrit.Desktop/Trailgrit.Desktop.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
mkdir -p "$out"
out=$(cd "$out" && pwd)

for rid in "${rids[@]}"; do
  name="trailgrit-$version-$rid"
  stage="$out/stage/$name"
  rm -rf "$stage"
  # Single-file keeps the runtime and the game's assemblies in the executable; the native libraries
  # stay beside it, where the loader finds them without unpacking anything at start-up. The symbols
  # go inside the assemblies, so a crash's stack trace still names its lines. Compiled ahead of time
  # (ReadyToRun), the game reaches its first frame about a tenth sooner than from the JIT alone.
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -clp:ErrorsOnly \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=embedded \
    -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
    -o "$stage"
  case "$rid" in
    win-*)
      archive="$out/$name.zip"
      rm -f "$archive"
      if command -v zip >/dev/null 2>&1; then
        (cd "$out/stage" && zip -qr "$archive" "$name")
      else
        (cd "$out/stage" && python3 -m zipfile -c "$archive" "$name")
      fi
      ;;
    *)
      cp src/Trailgrit.Desktop/linux/trailgrit.desktop "$stage/"
      "$stage/Trailgrit" --write-icon "$stage/trailgrit.png"
      archive="$out/$name.tar.gz"
      tar -czf "$archive" -C "$out/stage" "$name"
      ;;
  esac
  echo "$archive: $(du -h "$archive" | cut -f1) packed, $(du -sh "$stage" | cut -f1) unpacked"
done

#!/usr/bin/env bash
# Makes self-contained ReadyToRun builds of the game, one folder and one archive per system:
#   build/release.sh                 linux-x64, win-x64 and osx-arm64
#   build/release.sh linux-x64       only the ones named
# Output: artifacts/gravelhold-<system>/ (run Gravelhold or Gravelhold.exe in it) and artifacts/gravelhold-<system>.tar.gz
# (.zip for Windows when zip is installed). Each build carries the .NET runtime, the levels and the fonts.
set -euo pipefail
cd "$(dirname "$0")/.."

systems=("$@")
if [ ${#systems[@]} -eq 0 ]; then
  systems=(linux-x64 win-x64 osx-arm64)
fi

for rid in "${systems[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "release.sh: unknown system '$rid'; expected linux-x64, win-x64 or osx-arm64" >&2; exit 2 ;;
  esac

  out="artifacts/gravelhold-$rid"
  rm -rf "$out"
  # Left-over ReadyToRun intermediates of another kind of build (a composite one, say) can be taken up as they
  # are and crash the program at start: each build of a system starts from none.
  rm -rf src/*/obj/Release/*/"$rid" src/*/bin/Release/*/"$rid"
  echo "== $rid -> $out"
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false -o "$out" -v quiet -nologo

  for needed in levels fonts; do
    if [ -z "$(ls -A "$out/$needed" 2>/dev/null)" ]; then
      echo "release.sh: the $rid build has no $needed/ folder" >&2
      exit 1
    fi
  done

  (cd artifacts && tar -czf "gravelhold-$rid.tar.gz" "gravelhold-$rid")
  if [ "$rid" = win-x64 ] && command -v zip >/dev/null 2>&1; then
    (cd artifacts && rm -f "gravelhold-$rid.zip" && zip -qr "gravelhold-$rid.zip" "gravelhold-$rid")
  fi
done

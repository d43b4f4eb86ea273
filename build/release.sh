#!/usr/bin/env bash
# Makes self-contained ReadyToRun builds of the game, one folder and one archive per system:
#   build/release.sh                 linux-x64, win-x64 and osx-arm64
#   build/release.sh linux-x64       only the ones named
# Output: artifacts/gravelhold-<system>/ (run Gravelhold, Gravelhold.exe or Gravelhold.app in it) and
# artifacts/gravelhold-<version>-<system>.tar.gz (.zip for Windows when zip is installed). Each build carries the .NET
# runtime, the levels, the fonts, CHANGELOG.md and an .itch.toml naming what to launch; the Linux one its desktop
# entry, icon and AppStream metadata under share/ with install-desktop-entry.sh, the macOS one is an .app bundle.
# The version is the one in Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")/.."
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)"
app_id=org.gravelhold.Gravelhold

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

  cp CHANGELOG.md "$out/"
  case "$rid" in
    linux-x64)
      install -Dm644 "build/linux/$app_id.desktop" "$out/share/applications/$app_id.desktop"
      install -Dm644 build/icon/gravelhold.png "$out/share/icons/hicolor/256x256/apps/$app_id.png"
      mkdir -p "$out/share/metainfo"
      sed "s/@VERSION@/$version/; s/@DATE@/$(date -u +%F)/" "build/linux/$app_id.metainfo.xml" >"$out/share/metainfo/$app_id.metainfo.xml"
      install -m755 build/linux/install-desktop-entry.sh "$out/install-desktop-entry.sh"
      launch=Gravelhold; platform=linux ;;
    win-x64)
      launch=Gravelhold.exe; platform=windows ;;
    osx-arm64)
      # The program and everything beside it move into the bundle's MacOS folder, where it looks for them.
      bundle="$out/Gravelhold.app/Contents"
      mkdir -p "$bundle/MacOS" "$bundle/Resources"
      find "$out" -mindepth 1 -maxdepth 1 ! -name Gravelhold.app ! -name CHANGELOG.md -exec mv {} "$bundle/MacOS/" \;
      cp build/icon/gravelhold.png "$bundle/Resources/gravelhold.png"
      sed "s/@VERSION@/$version/g" build/macos/Info.plist >"$bundle/Info.plist"
      launch=Gravelhold.app; platform=osx ;;
  esac

  # The launch actions an indie store's launcher reads from the root of an uploaded build.
  printf '[[actions]]\nname = "play"\npath = "%s"\nplatform = "%s"\n' "$launch" "$platform" >"$out/.itch.toml"

  archive="gravelhold-$version-$rid"
  (cd artifacts && tar -czf "$archive.tar.gz" "gravelhold-$rid")
  if [ "$rid" = win-x64 ] && command -v zip >/dev/null 2>&1; then
    (cd artifacts && rm -f "$archive.zip" && zip -qr "$archive.zip" "gravelhold-$rid")
  fi
done

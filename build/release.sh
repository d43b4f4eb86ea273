#!/usr/bin/env bash
# Makes self-contained ReadyToRun builds of the game, one folder and one archive per system:
#   build/release.sh                 linux-x64, win-x64 and osx-arm64
#   build/release.sh linux-x64       only the ones named
# Output: artifacts/gravelhold-<system>/ (run Gravelhold, Gravelhold.exe or Gravelhold.app in it) and
# artifacts/gravelhold-<version>-<system>.tar.gz (and a .zip for Windows, made by build/zip.cs). Each build carries
# the .NET runtime, the levels, the fonts, CHANGELOG.md and an .itch.toml naming what to launch; the Linux one its
# desktop entry, icons and AppStream metadata under share/ with install-desktop-entry.sh, the macOS one is an .app
# bundle with its icon. An archive holds the build's folder and, beside it at its root, an .itch.toml naming the
# program inside that folder, so the manifest is at the root of whatever is uploaded, the folder or an archive.
# The version is the one in Directory.Build.props; its release date is the one its CHANGELOG.md heading gives.
set -euo pipefail
cd "$(dirname "$0")/.."
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)"
app_id=org.gravelhold.Gravelhold
# The heading of this version in the changelog, "## 0.9.0 (2027-01-03) — ...", dates the release.
release_date="$(sed -n "s/^## ${version//./\\.} (\([0-9]\{4\}-[0-9]\{2\}-[0-9]\{2\}\)).*/\1/p" CHANGELOG.md | head -n 1)"
if [ -z "$release_date" ]; then
  echo "release.sh: CHANGELOG.md has no heading '## $version (YYYY-MM-DD) ...' for this version" >&2
  exit 1
fi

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
      for icon in build/icon/hicolor/*/gravelhold.png; do
        size="$(basename "$(dirname "$icon")")"
        install -Dm644 "$icon" "$out/share/icons/hicolor/$size/apps/$app_id.png"
      done
      install -Dm644 build/icon/gravelhold.svg "$out/share/icons/hicolor/scalable/apps/$app_id.svg"
      mkdir -p "$out/share/metainfo"
      sed "s/@VERSION@/$version/; s/@DATE@/$release_date/" "build/linux/$app_id.metainfo.xml" >"$out/share/metainfo/$app_id.metainfo.xml"
      install -m755 build/linux/install-desktop-entry.sh "$out/install-desktop-entry.sh"
      launch=Gravelhold; platform=linux ;;
    win-x64)
      launch=Gravelhold.exe; platform=windows ;;
    osx-arm64)
      # The program and everything beside it move into the bundle's MacOS folder, where it looks for them.
      bundle="$out/Gravelhold.app/Contents"
      mkdir -p "$bundle/MacOS" "$bundle/Resources"
      find "$out" -mindepth 1 -maxdepth 1 ! -name Gravelhold.app ! -name CHANGELOG.md -exec mv {} "$bundle/MacOS/" \;
      # Finder and the Dock take the bundle's icon from an .icns named by CFBundleIconFile.
      cp build/icon/gravelhold.icns "$bundle/Resources/gravelhold.icns"
      sed "s/@VERSION@/$version/g" build/macos/Info.plist >"$bundle/Info.plist"
      launch=Gravelhold.app; platform=osx ;;
  esac

  # The launch actions an indie store's launcher reads from the root of an uploaded build: the folder's names the
  # program beside it, the archive's (which holds the folder) the program inside the folder.
  itch() { printf '[[actions]]\nname = "play"\npath = "%s"\nplatform = "%s"\n' "$1" "$platform"; }
  itch "$launch" >"$out/.itch.toml"
  root="artifacts/.archive-root-$rid"
  rm -rf "$root" && mkdir -p "$root"
  itch "gravelhold-$rid/$launch" >"$root/.itch.toml"

  archive="gravelhold-$version-$rid"
  rm -f "artifacts/$archive.tar.gz" "artifacts/$archive.zip"
  tar -czf "artifacts/$archive.tar.gz" -C "$root" .itch.toml -C "$PWD/artifacts" "gravelhold-$rid"
  if [ "$rid" = win-x64 ]; then
    # Made by the SDK itself, so no zip program is needed.
    dotnet run --file build/zip.cs -- "artifacts/$archive.zip" ".itch.toml=$root/.itch.toml" "gravelhold-$rid=$out"
  fi
  rm -rf "$root"
done

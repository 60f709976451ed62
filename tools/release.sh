#!/usr/bin/env bash
# Builds the player archives: a self-contained publish (the .NET runtime inside, no SDK needed) for each
# platform, with the native raylib library, the assets, the icon, the licences and a short PLAYING.txt,
# packed as out/release/curbside-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows).
#
#   tools/release.sh                 all four: linux-x64 win-x64 osx-x64 osx-arm64
#   tools/release.sh linux-x64 ...   only those
#   RELEASE_OUT=DIR tools/release.sh   somewhere else than out/release
#
# Not trimmed: the profile is read and written with XmlSerializer, the analytics event log uses reflection-based JSON,
# scheduled calls find methods by name and the engine finds component steps by reflection. The trimmer warns
# about all of them (IL2026, IL2070, IL2075, IL2080), and a trimmed build (33 MB instead of 84 MB unpacked)
# fails in the driving scene at run time.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
out=${RELEASE_OUT:-"$root/out/release"}
project=src/Curbside.Desktop/Curbside.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
runtime_version=$(dotnet msbuild "$project" -getProperty:BundledNETCoreAppPackageVersion)
packages=$(dotnet nuget locals global-packages --list | sed -E 's/^global-packages: *//')
jitter_version=$(sed -nE 's/.*Include="Jitter2" Version="([^"]+)".*/\1/p' src/Curbside.Platform/Curbside.Platform.csproj)
echo "Curbside $version, .NET runtime $runtime_version, for: ${rids[*]}"

work="$out/work"
rm -rf "$work"
mkdir -p "$work" "$out"
bash tools/make-icons.sh "$work/icons" >/dev/null

native_library() {
  case "$1" in
    linux-*) echo libraylib.so ;;
    win-*) echo raylib.dll ;;
    osx-*) echo libraylib.dylib ;;
  esac
}

for rid in "${rids[@]}"; do
  name="curbside-$version-$rid"
  dir="$work/$name"
  echo "== $name"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    -p:PublishTrimmed=false -p:SatelliteResourceLanguages=en -o "$dir" -v quiet -nologo
  lib=$(native_library "$rid")
  if [ ! -f "$dir/$lib" ]; then
    echo "error: $name has no $lib (the Raylib-cs package ships none for $rid)" >&2
    exit 1
  fi
  [ -d "$dir/assets/audio/voices" ] || { echo "error: $name has no assets" >&2; exit 1; }

  mkdir -p "$dir/licenses"
  cp tools/release/licenses/*.txt "$dir/licenses/"
  cp "$packages/jitter2/$jitter_version/LICENSE" "$dir/licenses/Jitter2.txt"
  cp "$packages/jitter2/$jitter_version/THIRD-PARTY-NOTICES.txt" "$dir/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
  runtime_pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime_version"
  cp "$runtime_pack/LICENSE.TXT" "$dir/licenses/dotnet-runtime.txt"
  cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt"

  sed -e "s/@VERSION@/$version/" -e "s/@RID@/$rid/" tools/release/PLAYING.txt > "$dir/PLAYING.txt"
  case "$rid" in
    linux-*)
      mkdir -p "$dir/icons"
      cp "$work"/icons/curbside-*.png "$dir/icons/"
      cp "$work/icons/curbside.png" "$dir/curbside.png"
      # The window's class is its title ("Curbside VERSION"), which lets the desktop match the window to the entry.
      sed -e "s/@VERSION@/$version/" tools/release/curbside.desktop > "$dir/curbside.desktop"
      cp tools/release/install-desktop-entry.sh "$dir/"
      chmod +x "$dir/curbside" "$dir/install-desktop-entry.sh" ;;
    win-*)
      cp "$work/icons/curbside.ico" "$work/icons/curbside.png" "$dir/" ;;
    osx-*)
      # An application bundle, so Finder shows the icon and starts the game with a double click: the whole
      # publish goes into Contents/MacOS (the game finds its assets next to the program).
      app="$dir/Curbside.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      find "$dir" -mindepth 1 -maxdepth 1 ! -name Curbside.app ! -name licenses ! -name PLAYING.txt -exec mv {} "$app/MacOS/" \;
      cp "$work/icons/curbside.icns" "$app/Resources/"
      sed -e "s/@VERSION@/$version/g" tools/release/Info.plist > "$app/Info.plist"
      chmod +x "$app/MacOS/curbside" ;;
  esac

  case "$rid" in
    win-*) archive="$out/$name.zip"; rm -f "$archive"; (cd "$work" && zip -qr -9 "$archive" "$name") ;;
    *) archive="$out/$name.tar.gz"; (cd "$work" && tar -czf "$archive" --owner=0 --group=0 "$name") ;;
  esac
  echo "   $(du -h "$archive" | cut -f1)  $archive"
done
rm -rf "$work"

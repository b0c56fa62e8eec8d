#!/usr/bin/env bash
# Builds the archives a player downloads: a self-contained, single-file program with ReadyToRun code and the
# window library's native part for each system, named with the game's version.
#   packaging/publish.sh [OUTPUT-FOLDER] [RID ...]      (default: artifacts, all five systems)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-artifacts}")
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)

version=$(dotnet msbuild src/Stardrift.Desktop -getProperty:Version | tr -d '[:space:]')
[ -n "$version" ] || { echo "publish: the build names no version" >&2; exit 1; }
today=$(date -u +%Y-%m-%d)
stage="$out/stage"
rm -rf "$stage"
mkdir -p "$stage" "$out"

echo "Painting the icons"
dotnet run -c Release --project tools/Stardrift.IconTool -- "$stage/icons" >/dev/null
icons="$stage/icons"

publish() { # rid folder [extra msbuild properties]
  local rid=$1 folder=$2
  shift 2
  # The ahead-of-time code of the program and the runtime is compiled as one image (what a single file gets by
  # default, said here as it was measured: a cold busy level ran at 429x real time against 368x with each assembly
  # compiled on its own, on the same code; see the JIT settings in Stardrift.Desktop.csproj). The intermediate
  # ahead-of-time folder is made afresh: one left by a publish with other settings gave a program that aborted at once.
  rm -rf src/Stardrift.Desktop/obj/Release/*/"$rid"/R2R
  dotnet publish src/Stardrift.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
    -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=none "$@" -o "$folder" >"$stage/publish-$rid.log" 2>&1 \
    || { cat "$stage/publish-$rid.log" >&2; echo "publish: $rid failed" >&2; exit 1; }
}

for rid in "${rids[@]}"; do
  name="stardrift-$version-$rid"
  echo "Publishing $name"
  case "$rid" in
    linux-*)
      dir="$stage/$name"
      publish "$rid" "$dir/usr/bin"
      mv "$dir/usr/bin/Stardrift.Desktop" "$dir/usr/bin/stardrift"
      cp packaging/linux/AppRun packaging/linux/install-desktop-entry.sh "$dir/"
      cp packaging/linux/stardrift.desktop "$dir/stardrift.desktop"
      cp "$icons/stardrift-256.png" "$dir/stardrift.png"
      mkdir -p "$dir/usr/share/applications" "$dir/usr/share/metainfo"
      cp packaging/linux/stardrift.desktop "$dir/usr/share/applications/"
      sed "s/@VERSION@/$version/; s/@DATE@/$today/" packaging/linux/org.stardrift.Stardrift.metainfo.xml \
        > "$dir/usr/share/metainfo/org.stardrift.Stardrift.metainfo.xml"
      for size in 16 32 48 64 128 256 512; do
        mkdir -p "$dir/usr/share/icons/hicolor/${size}x${size}/apps"
        cp "$icons/stardrift-$size.png" "$dir/usr/share/icons/hicolor/${size}x${size}/apps/stardrift.png"
      done
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      dir="$stage/$name"
      publish "$rid" "$dir" "-p:ApplicationIcon=$icons/stardrift.ico"
      mv "$dir/Stardrift.Desktop.exe" "$dir/Stardrift.exe"
      (cd "$stage" && rm -f "$out/$name.zip" && python3 -m zipfile -c "$out/$name.zip" "$name")
      ;;
    osx-*)
      dir="$stage/$name"
      app="$dir/Stardrift.app/Contents"
      publish "$rid" "$app/MacOS"
      mv "$app/MacOS/Stardrift.Desktop" "$app/MacOS/stardrift"
      mkdir -p "$app/Resources"
      cp "$icons/stardrift.icns" "$app/Resources/stardrift.icns"
      sed "s/@VERSION@/$version/g" packaging/macos-Info.plist > "$app/Info.plist"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      ;;
    *) echo "publish: no packaging for $rid" >&2; exit 2 ;;
  esac
done

echo "Archives in $out:"
(cd "$out" && ls -l stardrift-"$version"-* | awk '{ printf "  %-40s %6.1f MB\n", $9, $5 / 1048576 }')

#!/usr/bin/env bash
# Makes the builds a player downloads, from this machine: build/publish.sh [RID...] (all of linux-x64 linux-arm64
# win-x64 osx-x64 osx-arm64 when none is named). Each is self-contained (no .NET needed where it runs) and compiled
# ahead of time as ReadyToRun, with the window library for its platform:
#   artifacts/publish/pillfall-VERSION-RID/             the game's folder (start Pillfall, or Pillfall.exe)
#   artifacts/publish/pillfall-VERSION-osx-*/Pillfall.app  the macOS application
#   artifacts/publish/pillfall-db-VERSION-linux-*/      the standalone database service (deploy/pillfall-db.service)
#   artifacts/pillfall_VERSION_amd64.deb                the Linux package (linux-x64)
# A platform whose window library the Raylib-cs package does not ship (linux-arm64) gets no game build: that is said,
# and the script fails when such a platform was named on its command line. Each output's size is printed.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
raylib_version=$(sed -n 's:.*"Raylib-cs" Version="\([^"]*\)".*:\1:p' Directory.Packages.props | head -n 1)
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
all=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
if [ $# -gt 0 ]; then rids=("$@"); named=1; else rids=("${all[@]}"); named=0; fi
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "publish: unknown platform '$rid' (one of: ${all[*]})" >&2; exit 2 ;; esac
done

out=$root/artifacts/publish
icons=$root/artifacts/icons
mkdir -p "$out"
sizes=()
missing=()

size_of() { du -sh "$1" | cut -f1; }

native_lib() {
  case $1 in
    win-*) echo raylib.dll ;;
    osx-*) echo libraylib.dylib ;;
    *) echo libraylib.so ;;
  esac
}

# The icons are painted by the game itself, built for this machine.
paint_icons() {
  [ -f "$icons/pillfall.ico" ] && [ "$icons/pillfall.ico" -nt src/Pillfall.Game/Art/IconArt.cs ] && return
  echo "== painting the icons"
  dotnet build src/Pillfall.Desktop -c Release -nologo -v quiet -p:AppendRuntimeIdentifierToOutputPath=true >/dev/null
  dotnet "src/Pillfall.Desktop/bin/Release/net10.0/$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)/Pillfall.dll" --write-icons "$icons" >/dev/null
}

publish() { # project rid folder [extra msbuild properties...]
  local project=$1 rid=$2 dest=$3
  shift 3
  rm -rf "$dest"
  # Each platform in folders of its own (the project's release build otherwise shares them for this machine).
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:RuntimeIdentifier="$rid" -p:SelfContained=true -p:AppendRuntimeIdentifierToOutputPath=true \
    -p:PublishReadyToRun=true -o "$dest" "$@" >"$dest.log" 2>&1 || { cat "$dest.log" >&2; echo "publish: $project for $rid failed" >&2; exit 1; }
  rm -f "$dest.log"
}

make_app() { # game folder -> folder/Pillfall.app
  local dir=$1 app=$1/Pillfall.app
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  find "$dir" -mindepth 1 -maxdepth 1 ! -name Pillfall.app -exec mv {} "$app/Contents/MacOS/" \;
  sed "s/@VERSION@/$version/g" build/macos/Info.plist >"$app/Contents/Info.plist"
  cp "$icons/pillfall.icns" "$app/Contents/Resources/pillfall.icns"
  chmod +x "$app/Contents/MacOS/Pillfall"
}

make_deb() { # game folder for linux-x64 -> artifacts/pillfall_VERSION_amd64.deb
  local dir=$1 stage=$root/artifacts/deb-root deb=$root/artifacts/pillfall_${version}_amd64.deb
  rm -rf "$stage"
  mkdir -p "$stage/DEBIAN" "$stage/usr/lib/pillfall" "$stage/usr/bin" "$stage/usr/share/applications"
  cp -a "$dir/." "$stage/usr/lib/pillfall/"
  ln -s ../lib/pillfall/Pillfall "$stage/usr/bin/pillfall"
  install -m 644 build/linux/pillfall.desktop "$stage/usr/share/applications/pillfall.desktop"
  for n in 16 32 48 64 128 256 512; do
    install -D -m 644 "$icons/pillfall-${n}x${n}.png" "$stage/usr/share/icons/hicolor/${n}x${n}/apps/pillfall.png"
  done
  local kb
  kb=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
  sed -e "s/@VERSION@/$version/" -e "s/@ARCH@/amd64/" -e "s/@SIZE@/$kb/" build/linux/control >"$stage/DEBIAN/control"
  install -m 755 build/linux/postinst "$stage/DEBIAN/postinst"
  install -m 755 build/linux/postrm "$stage/DEBIAN/postrm"
  find "$stage" -type d -exec chmod 755 {} +
  dpkg-deb --root-owner-group --build "$stage" "$deb" >/dev/null
  rm -rf "$stage"
  sizes+=("$(size_of "$deb")	$deb")
}

paint_icons
for rid in "${rids[@]}"; do
  lib=$(native_lib "$rid")
  if [ ! -e "$packages/raylib-cs/$raylib_version/runtimes/$rid/native/$lib" ]; then
    # Restored already when the package is there at all; the folder for this platform is what may be missing.
    if [ -d "$packages/raylib-cs/$raylib_version/runtimes" ]; then
      echo "== $rid: NOT BUILT: Raylib-cs $raylib_version ships no window library ($lib) for $rid, and this machine has no" >&2
      echo "   $rid toolchain to build raylib's; a build without it could not open a window, so none is made." >&2
      missing+=("$rid")
    fi
  fi
  case " ${missing[*]:-} " in *" $rid "*) ;; *)
    echo "== game for $rid"
    dest=$out/pillfall-$version-$rid
    extra=()
    [[ $rid == win-* ]] && extra+=("-p:ApplicationIcon=$icons/pillfall.ico")
    publish src/Pillfall.Desktop "$rid" "$dest" "${extra[@]}"
    if [ ! -e "$dest/$lib" ]; then
      echo "publish: the $rid build has no window library $lib; it is removed" >&2
      rm -rf "$dest"
      exit 1
    fi
    # The symbol files are for the developers; a player's stack traces keep the method names without them.
    find "$dest" -name '*.pdb' -delete
    [[ $rid == osx-* ]] && make_app "$dest"
    sizes+=("$(size_of "$dest")	$dest")
    [ "$rid" = linux-x64 ] && make_deb "$dest"
    ;;
  esac
  if [[ $rid == linux-* ]]; then
    echo "== database service for $rid"
    dest=$out/pillfall-db-$version-$rid
    publish src/Pillfall.RealtimeDb "$rid" "$dest"
    find "$dest" -name '*.pdb' -delete
    sizes+=("$(size_of "$dest")	$dest")
  fi
done

echo
echo "Pillfall $version:"
for line in "${sizes[@]}"; do echo "  $line"; done
if [ ${#missing[@]} -gt 0 ]; then
  echo "  not built (no window library for the platform): ${missing[*]}"
  [ $named = 1 ] && exit 1
fi
exit 0

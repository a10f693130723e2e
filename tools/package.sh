#!/usr/bin/env bash
# Builds the packages players install, without the .NET SDK, into dist/:
#   zembo-VERSION-linux-x64.tar.gz   the self-contained program, a `zembo` launcher and its desktop files
#   zembo_VERSION_amd64.deb          the same under /usr/lib/zembo, /usr/bin/zembo, a desktop entry,
#                                    hicolor icons and AppStream metainfo
#   zembo-VERSION-win-x64.zip        the self-contained program for Windows (x64)
#   zembo-VERSION-osx-arm64.tar.gz   Zembo.app for macOS on Apple silicon
# Each is built with the given VERSION as the build's one version (--version, the window title and the
# play-to-earn entry check's NFTConfig.Version), precompiled (ReadyToRun), with the bundled game server.
#
#   tools/package.sh VERSION [linux-x64] [win-x64] [osx-arm64]     (no target names: all three)
set -euo pipefail

usage() { echo "usage: tools/package.sh VERSION [linux-x64] [win-x64] [osx-arm64]" >&2; exit 2; }
[ $# -ge 1 ] || usage
version=$1
shift
[[ $version =~ ^[0-9]+\.[0-9]{1,2}\.[0-9]{1,2}$ ]] \
  || { echo "package.sh: VERSION must be MAJOR.MINOR.PATCH with MINOR and PATCH below 100, got '$version'" >&2; exit 2; }
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64)
for target in "${targets[@]}"; do
  case $target in linux-x64 | win-x64 | osx-arm64) ;; *) echo "package.sh: unknown target '$target'" >&2; usage ;; esac
done

cd "$(dirname "$0")/.."
repo=$PWD
here=$repo/tools/packaging
dist=$repo/dist
work=$(mktemp -d "${TMPDIR:-/tmp}/zembo-package-XXXXXX")
trap 'rm -rf "$work"' EXIT
# File times in the archives are the last commit's, so the same commit packs the same way.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)
app_id=game.zembo.Zembo
mkdir -p "$dist"

publish() { # RID FOLDER
  echo "package.sh: publishing $1"
  # The repository's own precompiling (ReadyToRun.targets) is for linux-x64 builds run in place; the
  # SDK's ReadyToRun compiles for each target instead.
  dotnet publish src/Zembo.Desktop -c Release -r "$1" --self-contained -nologo -v quiet \
    -p:Version="$version" -p:PublishReadyToRun=true -p:ReadyToRunOwnCode=false \
    -p:DebugType=none -p:SatelliteResourceLanguages=en -o "$2"
  find "$2" -type d -exec chmod 0755 {} +
  find "$2" -type f -exec chmod 0644 {} +
  local program
  for program in Zembo.Desktop Zembo.GameServer createdump; do
    [ ! -f "$2/$program" ] || chmod 0755 "$2/$program"
  done
}

fill() { # TEMPLATE OUTPUT [SIZE]
  sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" -e "s/@SIZE@/${3:-0}/g" "$1" > "$2"
  chmod 0644 "$2"
}

desktop_files() { # SHARE: the desktop entry, the icons and the metainfo under a share/ folder
  install -D -m 0644 "$here/$app_id.desktop" "$1/applications/$app_id.desktop"
  mkdir -p "$1/metainfo"
  fill "$here/$app_id.metainfo.xml" "$1/metainfo/$app_id.metainfo.xml"
  local icon
  for icon in "$work"/icons/*x*.png; do
    install -D -m 0644 "$icon" "$1/icons/hicolor/$(basename "$icon" .png)/apps/$app_id.png"
  done
}

tgz() { # PARENT NAME OUTPUT
  tar --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner -C "$1" -cf - "$2" | gzip -n -6 > "$3"
}

linux() {
  local name=zembo-$version-linux-x64 app="$work/linux/zembo-$version-linux-x64"
  publish linux-x64 "$app"
  local said
  said=$("$app/Zembo.Desktop" --version)
  [ "$said" = "Zembo $version" ] || { echo "package.sh: the built program says '$said', not 'Zembo $version'" >&2; exit 1; }
  ln -s Zembo.Desktop "$app/zembo"
  desktop_files "$app/share"
  tgz "$work/linux" "$name" "$dist/$name.tar.gz"

  local root="$work/deb"
  mkdir -p "$root/usr/lib" "$root/usr/bin" "$root/DEBIAN"
  cp -a "$app" "$root/usr/lib/zembo"
  rm -rf "$root/usr/lib/zembo/zembo" "$root/usr/lib/zembo/share"
  ln -s ../lib/zembo/Zembo.Desktop "$root/usr/bin/zembo"
  desktop_files "$root/usr/share"
  install -D -m 0644 "$here/copyright" "$root/usr/share/doc/zembo/copyright"
  find "$root/usr" -type d -exec chmod 0755 {} +
  fill "$here/control" "$root/DEBIAN/control" "$(du -sk --apparent-size "$root/usr" | cut -f1)"
  dpkg-deb --root-owner-group -Zgzip -z6 --build "$root" "$dist/zembo_${version}_amd64.deb" >/dev/null
}

windows() {
  local name=zembo-$version-win-x64
  publish win-x64 "$work/win/$name"
  rm -f "$dist/$name.zip"
  (cd "$work/win" && python3 -m zipfile -c "$dist/$name.zip" "$name")
}

macos() {
  local bundle="$work/mac/Zembo.app"
  publish osx-arm64 "$bundle/Contents/MacOS"
  fill "$here/Info.plist" "$bundle/Contents/Info.plist"
  install -D -m 0644 "$work/icons/Zembo.icns" "$bundle/Contents/Resources/Zembo.icns"
  find "$bundle" -type d -exec chmod 0755 {} +
  tgz "$work/mac" Zembo.app "$dist/zembo-$version-osx-arm64.tar.gz"
}

python3 "$here/icons.py" src/Zembo.Game/Assets/Resources/Sprites/App/SplashLogo.png "$work/icons"
for target in "${targets[@]}"; do
  case $target in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) macos ;;
  esac
done
echo "package.sh: in $dist:"
(cd "$dist" && ls -l --time-style=+ ./*"$version"* | awk '{ printf "  %s  %d MB\n", $NF, $5 / 1048576 }')

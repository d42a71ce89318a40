#!/usr/bin/env bash
# Makes the player's downloads: for each platform a self-contained, ahead-of-time compiled build
# (plain `dotnet publish src/Drenvik.Desktop -c Release -r RID`, the project's own settings) with its
# content beside it and the content check's stamp, packed as one archive:
#   linux-x64  drenvik-VERSION-linux-x64.tar.gz  (folder with the program, a .desktop file, the icons in the
#              hicolor sizes, the AppStream description and install-desktop-entry.sh, which puts the game
#              in the application menu)
#   win-x64    drenvik-VERSION-win-x64.zip       (folder with drenvik.exe, its icon and version block inside)
#   osx-arm64  drenvik-VERSION-osx-arm64.zip     (Drenvik.app: code in Contents/MacOS, the rest in Contents/Resources)
#   osx-x64    drenvik-VERSION-osx-x64.zip       (Drenvik.app for Intel Macs)
# Every archive holds LICENSE and THIRD-PARTY-NOTICES.txt. out/release/SHA256SUMS lists every archive there.
# Usage: tools/release.sh [RID...]   (all four unless named; only the named ones are made or replaced)
# DRENVIK_VERSION=x.y.z sets the version (else git describe); it is the programs' own version too.
# SOURCE_DATE_EPOCH sets the date stamped on every archive entry (else the commit's date): two runs on
# one commit give the same bytes.
# The build machine's own platform is always published first, since its publish checks the content
# (broken content stops the release) and makes the stamp the others ship.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "release: '$rid' is not one of: ${all[*]}" >&2; exit 2 ;; esac
done
version=${DRENVIK_VERSION:-$(git describe --tags --always --dirty 2>/dev/null || echo dev)}
case "$version" in *[!A-Za-z0-9._+-]* | "") echo "release: the version '$version' may hold only letters, digits and . _ + -" >&2; exit 2 ;; esac
# Read by the build (Directory.Build.targets): the programs report the version the archives are named with.
export DRENVIK_VERSION=$version
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 315532800)}
# The bundle version macOS shows must be numbers.
bundle_version=$(python3 -c 'import sys; sys.path.insert(0, "tools"); from check_release import numbered; print(numbered(sys.argv[1], 3) or "0.0.0")' "$version")
host=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
project=src/Drenvik.Desktop
out="$root/out/release"
stage="$out/stage"
mkdir -p "$stage"

publish() { # rid folder
  echo "== publish $1"
  rm -rf "$2"
  # Source paths written into the code as /_/..., so where the tree was checked out changes no byte.
  dotnet publish "$project" -c Release -r "$1" -o "$2" -p:ContinuousIntegrationBuild=true -nologo -v:q 2>&1 | grep -v '^$' || true
  [ -x "$2/drenvik" ] || [ -f "$2/drenvik.exe" ] || { echo "release: the $1 publish failed" >&2; exit 1; }
}

# The build machine's platform: its publish runs the published program's content check and leaves the stamp.
hostdir="$stage/$host/drenvik-$version-$host"
publish "$host" "$hostdir"
stamp="$hostdir/Content/content-check.stamp"
[ -f "$stamp" ] || { echo "release: the $host publish left no content stamp" >&2; exit 1; }

# The program's own code (IL) of each platform's build; a platform whose code is the same as the
# build machine's ships the same stamp (the program checks that it fits at every start anyway).
il() { echo "$project/obj/Release/net10.0/$1/drenvik.dll"; }

notices() { # published-folder destination: the licences of everything that folder ships
  python3 tools/notices.py "$1" "$2"
  cp LICENSE "$(dirname "$2")/LICENSE"
}

made=()
for rid in "${rids[@]}"; do
  name="drenvik-$version-$rid"
  dir="$stage/$rid/$name"
  rm -f "$out"/drenvik-*-"$rid".tar.gz "$out"/drenvik-*-"$rid".zip
  if [ "$rid" != "$host" ]; then
    publish "$rid" "$dir"
    if cmp -s "$(il "$rid")" "$(il "$host")"; then cp "$stamp" "$dir/Content/"
    else echo "release: the $rid build's code differs from the $host build's; it ships no stamp (its first start checks the content)"; fi
  fi
  case "$rid" in
    linux-*)
      notices "$dir" "$dir/THIRD-PARTY-NOTICES.txt"
      cp packaging/linux/drenvik.desktop packaging/linux/install-desktop-entry.sh "$dir/"
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)/" \
        packaging/linux/org.drenvik.game.metainfo.xml > "$dir/org.drenvik.game.metainfo.xml"
      rm -rf "$dir/icons"
      cp -R packaging/linux/icons "$dir/icons"
      chmod +x "$dir/drenvik" "$dir/install-desktop-entry.sh"
      archive="$out/$name.tar.gz"
      python3 tools/pack.py tar "$archive" "$dir"
      ;;
    win-*)
      notices "$dir" "$dir/THIRD-PARTY-NOTICES.txt"
      archive="$out/$name.zip"
      python3 tools/pack.py zip "$archive" "$dir"
      ;;
    osx-*)
      app="$stage/$rid/app/Drenvik.app"
      rm -rf "$stage/$rid/app"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      # Code in Contents/MacOS, everything else in Contents/Resources (where the program looks for its
      # content when it runs from a bundle); the debug symbols stay out of the player's download.
      (cd "$dir" && find . -mindepth 1 -maxdepth 1 ! -name Content ! -name '*.pdb' -exec cp -R {} "$app/Contents/MacOS/" \;)
      cp -R "$dir/Content" "$app/Contents/Resources/Content"
      sed "s/@VERSION@/$bundle_version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      cp packaging/macos/drenvik.icns "$app/Contents/Resources/drenvik.icns"
      notices "$dir" "$app/Contents/Resources/THIRD-PARTY-NOTICES.txt"
      chmod +x "$app/Contents/MacOS/drenvik"
      archive="$out/$name.zip"
      python3 tools/pack.py zip "$archive" "$app"
      ;;
  esac
  made+=("$archive")
done

# The checksums of every archive in the folder, those made now and those left from earlier runs.
(cd "$out" && find . -maxdepth 1 \( -name 'drenvik-*.tar.gz' -o -name 'drenvik-*.zip' \) -printf '%f\n' | LC_ALL=C sort | xargs -r sha256sum > SHA256SUMS)

python3 tools/check_release.py "$version" "${made[@]}"

echo "== archives"
for a in "${made[@]}"; do
  printf '%-48s %6s MB\n' "$(basename "$a")" "$(python3 -c "import os,sys; print(f'{os.path.getsize(sys.argv[1]) / 1048576:.1f}')" "$a")"
done

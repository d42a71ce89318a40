#!/usr/bin/env bash
# Makes the player's downloads: for each platform a self-contained, ahead-of-time compiled build
# (plain `dotnet publish src/Drenvik.Desktop -c Release -r RID`, the project's own settings) with its
# content beside it and the content check's stamp, packed as one archive:
#   linux-x64  drenvik-VERSION-linux-x64.tar.gz  (folder with the program, a .desktop file, the icon and
#              install-desktop-entry.sh, which puts the game in the application menu)
#   win-x64    drenvik-VERSION-win-x64.zip       (folder with drenvik.exe)
#   osx-arm64  drenvik-VERSION-osx-arm64.zip     (Drenvik.app; the launcher is ad-hoc signed, not notarised)
#   osx-x64    drenvik-VERSION-osx-x64.zip       (Drenvik.app for Intel Macs)
# Usage: tools/release.sh [RID...]   (all four unless named; DRENVIK_VERSION=x.y.z sets the version, else git's)
# The archives go to out/release/; the build machine's own platform is always published first, since
# its publish checks the content (broken content stops the release) and makes the stamp the others ship.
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
# The bundle version macOS shows must be numbers.
bundle_version=1.0
[[ "$version" =~ ^v?[0-9]+(\.[0-9]+){0,2}$ ]] && bundle_version=${version#v}
host=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
project=src/Drenvik.Desktop
out="$root/out/release"
stage="$out/stage"
rm -rf "$stage"
mkdir -p "$stage"

publish() { # rid folder
  echo "== publish $1"
  dotnet publish "$project" -c Release -r "$1" -o "$2" -nologo -v:q 2>&1 | grep -v '^$' || true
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

python_zip() { # archive folder-to-pack (stored under its own name, file modes kept)
  python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
archive, folder = sys.argv[1], sys.argv[2]
base = os.path.dirname(os.path.abspath(folder))
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for dirpath, dirnames, filenames in os.walk(folder):
        dirnames.sort()
        for name in sorted(filenames):
            path = os.path.join(dirpath, name)
            z.write(path, os.path.relpath(path, base))
PY
}

icns() { # png icns: one 512-pixel PNG entry, which macOS scales
  python3 - "$1" "$2" <<'PY'
import struct, sys
png = open(sys.argv[1], "rb").read()
entry = b"ic09" + struct.pack(">I", 8 + len(png)) + png
open(sys.argv[2], "wb").write(b"icns" + struct.pack(">I", 8 + len(entry)) + entry)
PY
}

rm -f "$out"/drenvik-*.tar.gz "$out"/drenvik-*.zip
made=()
for rid in "${rids[@]}"; do
  name="drenvik-$version-$rid"
  dir="$stage/$rid/$name"
  if [ "$rid" != "$host" ]; then
    publish "$rid" "$dir"
    if cmp -s "$(il "$rid")" "$(il "$host")"; then cp "$stamp" "$dir/Content/"
    else echo "release: the $rid build's code differs from the $host build's; it ships no stamp (its first start checks the content)"; fi
  fi
  case "$rid" in
    linux-*)
      cp packaging/linux/drenvik.desktop packaging/linux/install-desktop-entry.sh "$dir/"
      cp content/Icons/drenvik.png "$dir/drenvik.png"
      chmod +x "$dir/drenvik" "$dir/install-desktop-entry.sh"
      archive="$out/$name.tar.gz"
      tar -C "$(dirname "$dir")" -czf "$archive" "$name"
      ;;
    win-*)
      archive="$out/$name.zip"
      python_zip "$archive" "$dir"
      ;;
    osx-*)
      app="$stage/$rid/app/Drenvik.app"
      rm -rf "$stage/$rid/app"
      mkdir -p "$app/Contents/Resources"
      cp -R "$dir" "$app/Contents/MacOS"
      sed "s/@VERSION@/$bundle_version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      icns content/Icons/drenvik.png "$app/Contents/Resources/drenvik.icns"
      chmod +x "$app/Contents/MacOS/drenvik"
      archive="$out/$name.zip"
      python_zip "$archive" "$app"
      ;;
  esac
  made+=("$archive")
done

echo "== archives"
for a in "${made[@]}"; do
  printf '%-48s %6s MB\n' "$(basename "$a")" "$(python3 -c "import os,sys; print(f'{os.path.getsize(sys.argv[1]) / 1048576:.1f}')" "$a")"
done

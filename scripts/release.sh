#!/usr/bin/env bash
# Builds what a player downloads: for each platform a self-contained, precompiled game packed
# as Homemerge-VERSION-RID, tar.gz for Linux and macOS, zip for Windows. Linux and Windows
# unpack to one folder with the program at its top (Linux adds a menu entry and install.sh);
# macOS to a folder holding Homemerge.app. Each carries LICENSES.md. With --smoke it also
# unpacks the Linux archive, checks its menu entry, icons and install.sh, and lets that build
# draw 30 frames under a virtual display, as the tests do.
set -euo pipefail
caller=$(pwd)
cd "$(dirname "$0")/.."
root=$(pwd)

usage() {
  cat <<'EOF'
Usage: scripts/release.sh [options]
  --targets LIST   platforms, comma or space separated (default: linux-x64,win-x64,osx-arm64,osx-x64)
  --out DIR        where the archives go (default: artifacts/release)
  --smoke          then unpack the linux-x64 archive, check its launcher and run it
                   for 30 frames under xvfb-run
  --help           show this text
EOF
}

targets="linux-x64,win-x64,osx-arm64,osx-x64"
out="artifacts/release"
smoke=false
while [ $# -gt 0 ]; do
  case "$1" in
    --targets) [ $# -ge 2 ] || { echo "release: --targets needs a list" >&2; exit 2; }; targets=$2; shift 2 ;;
    --targets=*) targets=${1#*=}; shift ;;
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out=$2; out_given=1; shift 2 ;;
    --out=*) out=${1#*=}; out_given=1; shift ;;
    --smoke) smoke=true; shift ;;
    --help|-h) usage; exit 0 ;;
    *) echo "release: unknown option $1" >&2; usage >&2; exit 2 ;;
  esac
done
read -r -a rids <<<"${targets//,/ }"
[ ${#rids[@]} -gt 0 ] || { echo "release: no targets given" >&2; exit 2; }
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "release: unknown target $rid (known: linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
done
if $smoke && [[ " ${rids[*]} " != *" linux-x64 "* ]]; then
  echo "release: --smoke runs the linux-x64 build; add it to --targets" >&2
  exit 2
fi
command -v dotnet >/dev/null 2>&1 || { echo "release: the .NET SDK (dotnet) is not installed" >&2; exit 1; }
# The program's own version names the archives and fills the macOS bundle's Info.plist.
version=$(dotnet msbuild src/Homemerge.Desktop/Homemerge.Desktop.csproj -getProperty:Version -nologo | tr -d '\r')
[[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "release: the project's version '$version' cannot name an archive" >&2; exit 1; }
package="$root/scripts/package"

# A folder given on the command line is taken from where the script was started.
if [ -n "${out_given:-}" ] && [[ "$out" != /* ]]; then out="$caller/$out"; fi
mkdir -p "$out"
out=$(cd "$out" && pwd)
# Release intermediates live apart from the dev build's bin/ and obj/ folders.
build="$root/artifacts/release-build"
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# The native libraries each platform's build must carry, and what `file` says of them.
natives() {
  case "$1" in
    linux-x64) echo "libraylib.so libe_sqlite3.so" ;;
    win-x64) echo "raylib.dll e_sqlite3.dll" ;;
    osx-*) echo "libraylib.dylib libe_sqlite3.dylib" ;;
  esac
}
machine() {
  case "$1" in
    linux-x64) echo "ELF 64-bit.*x86-64" ;;
    win-x64) echo "PE32\+.*x86-64" ;;
    osx-arm64) echo "Mach-O 64-bit.*arm64" ;;
    osx-x64) echo "Mach-O 64-bit.*x86_64" ;;
  esac
}

check_build() {
  local rid=$1 dir=$2 exe=Homemerge problems=()
  [ "$rid" = win-x64 ] && exe=Homemerge.exe
  [ -f "$dir/$exe" ] || problems+=("the program $exe is missing")
  [ -f "$dir/Homemerge.dll" ] || problems+=("Homemerge.dll is missing")
  [ -d "$dir/Content/Items" ] || problems+=("Content/ is missing or incomplete")
  local lib
  for lib in $(natives "$rid"); do
    if [ ! -f "$dir/$lib" ]; then
      problems+=("the native library $lib is missing")
    elif command -v file >/dev/null 2>&1 && ! file -b "$dir/$lib" | grep -Eq "$(machine "$rid")"; then
      problems+=("$lib is not built for $rid: $(file -b "$dir/$lib")")
    fi
  done
  if command -v file >/dev/null 2>&1 && ! file -b "$dir/$exe" | grep -Eq "$(machine "$rid")"; then
    problems+=("$exe is not built for $rid: $(file -b "$dir/$exe")")
  fi
  if [ ${#problems[@]} -gt 0 ]; then
    printf 'release: %s build: %s\n' "$rid" "${problems[@]}" >&2
    return 1
  fi
}

# What the archive holds beside the program: its licenses, and each system's way in.
dress() {
  local rid=$1 top=$2 dir=$3
  { cat "$package/LICENSES-software.md"; cat "$root/Content/LICENSES.md"; } >"$top/LICENSES.md"
  case "$rid" in
    linux-*)
      cp "$package/homemerge.desktop" "$top/homemerge.desktop"
      cp "$package/install.sh" "$top/install.sh"
      chmod +x "$top/install.sh"
      cp "$root/Content/Icon/icon_256.png" "$top/homemerge.png" ;;
    osx-*)
      # Homemerge.app/Contents: Info.plist, MacOS/ (the program and its libraries), Resources/.
      # The program reads Content/ beside itself, so MacOS/Content points into Resources.
      local contents
      contents=$(dirname "$dir")
      sed "s/@VERSION@/$version/g" "$package/Info.plist" >"$contents/Info.plist"
      mkdir -p "$contents/Resources"
      cp "$root/Content/Icon/icon.icns" "$contents/Resources/homemerge.icns"
      mv "$dir/Content" "$contents/Resources/Content"
      ln -s ../Resources/Content "$dir/Content"
      [ -d "$dir/Content/Items" ] || { echo "release: $rid: the bundle's program does not see Content/" >&2; return 1; } ;;
  esac
}

# The Windows program must carry the icon: the first picture of icon.ico is in its resources.
check_windows_icon() {
  command -v python3 >/dev/null 2>&1 || return 0
  python3 - "$root/Content/Icon/icon.ico" "$1" <<'EOF'
import struct, sys
ico = open(sys.argv[1], "rb").read()
size, offset = struct.unpack("<II", ico[6 + 8:6 + 16])
if ico[offset:offset + size] not in open(sys.argv[2], "rb").read():
    sys.exit("release: win-x64 build: Homemerge.exe does not carry the game's icon")
EOF
}

pack() {
  local rid=$1 name=$2
  case "$rid" in
    win-x64)
      rm -f "$out/$name.zip"
      if command -v zip >/dev/null 2>&1; then
        (cd "$stage" && zip -qrX "$out/$name.zip" "$name")
      elif command -v python3 >/dev/null 2>&1; then
        (cd "$stage" && python3 -m zipfile -c "$out/$name.zip" "$name")
      else
        echo "release: neither zip nor python3 is installed to pack $name.zip" >&2
        return 1
      fi
      echo "$out/$name.zip" ;;
    *)
      # Owned by nobody in particular, so unpacking as root does not hand files to a build user.
      local owner=()
      tar --version 2>/dev/null | grep -q GNU && owner=(--owner=0 --group=0 --numeric-owner)
      tar -czf "$out/$name.tar.gz" "${owner[@]}" -C "$stage" "$name"
      echo "$out/$name.tar.gz" ;;
  esac
}

# The picture atlas, baked once here from Content/ (the same bytes on every system), so a
# player's first start reads it instead of baking it.
echo "release: baking the picture atlas" >&2
dotnet run --project src/Homemerge.Desktop/Homemerge.Desktop.csproj -c Release --no-launch-profile --verbosity quiet \
  -- --bake-atlas "$stage/baked" >&2 || { echo "release: the picture atlas could not be baked" >&2; exit 1; }
compgen -G "$stage/baked/atlas-*.bin" >/dev/null || { echo "release: the bake wrote no atlas" >&2; exit 1; }

for rid in "${rids[@]}"; do
  name="Homemerge-$version-$rid"
  top="$stage/$name"
  # Where the program and its libraries go.
  case "$rid" in
    osx-*) dir="$top/Homemerge.app/Contents/MacOS" ;;
    *) dir="$top" ;;
  esac
  started=$SECONDS
  echo "release: publishing $rid" >&2
  dotnet publish src/Homemerge.Desktop/Homemerge.Desktop.csproj -c Release -r "$rid" \
    --artifacts-path "$build" -o "$dir" -nologo --verbosity quiet >&2
  # The pdb files stay: a player's stack trace then names the line.
  [ "$rid" = win-x64 ] || chmod +x "$dir/Homemerge"
  check_build "$rid" "$dir"
  mkdir -p "$dir/Content/Baked"
  cp "$stage/baked/"atlas-*.bin "$dir/Content/Baked/"
  if [ "$rid" = win-x64 ]; then check_windows_icon "$dir/Homemerge.exe"; fi
  dress "$rid" "$top" "$dir"
  archive=$(pack "$rid" "$name")
  echo "release: $rid -> $archive ($(du -h "$archive" | cut -f1), $(find "$top" -type f | wc -l) files, $((SECONDS - started)) s)" >&2
done

if $smoke; then
  command -v xvfb-run >/dev/null 2>&1 || { echo "release: smoke: xvfb-run is missing" >&2; exit 1; }
  run=$(mktemp -d)
  trap 'rm -rf "$stage" "$run"' EXIT
  tar -xzf "$out/Homemerge-$version-linux-x64.tar.gz" -C "$run"
  unpacked="$run/Homemerge-$version-linux-x64"
  bash "$package/check-linux.sh" "$unpacked" || { echo "release: smoke: the linux-x64 archive's launcher is not right" >&2; exit 1; }
  shot="$run/shot.png"
  echo "release: smoke: running the unpacked linux-x64 build for 30 frames" >&2
  # A first start on a fresh machine: an empty cache, so the shipped atlas is what it reads.
  if ! XDG_CACHE_HOME="$run/cache" HOMEMERGE_AUDIO=0 xvfb-run -a -s "-screen 0 1600x1600x24" "$unpacked/Homemerge" \
      --frames 30 --data-dir "$run/data" --fresh --skip-tutorial --screenshot "$shot" >&2; then
    echo "release: smoke: the linux-x64 build did not run to its end" >&2
    exit 1
  fi
  if compgen -G "$run/cache/homemerge/atlas-*.bin" >/dev/null; then
    echo "release: smoke: the first start baked the picture atlas instead of reading the shipped one" >&2
    exit 1
  fi
  [ -s "$shot" ] || { echo "release: smoke: no screenshot was written" >&2; exit 1; }
  # A frame that drew the game has many colours; a cleared or empty one has one or two.
  colours=$(python3 - "$shot" <<'EOF'
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
pos, idat = 8, b""
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
assert depth == 8 and ctype in (2, 6), "unexpected PNG format"
bpp = 4 if ctype == 6 else 3
stride = width * bpp
raw = zlib.decompress(idat)
prev = bytearray(stride)
seen = set()
for y in range(height):
    f = raw[y * (stride + 1)]
    row = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    if f == 1:
        for i in range(bpp, stride): row[i] = (row[i] + row[i - bpp]) & 255
    elif f == 2:
        for i in range(stride): row[i] = (row[i] + prev[i]) & 255
    elif f == 3:
        for i in range(stride): row[i] = (row[i] + ((row[i - bpp] if i >= bpp else 0) + prev[i]) // 2) & 255
    elif f == 4:
        for i in range(stride):
            a = row[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    if y % 8 == 0:
        seen.update(bytes(row[i:i + 3]) for i in range(0, stride, bpp * 8))
    prev = row
print(len(seen))
EOF
  ) || { echo "release: smoke: the screenshot could not be read" >&2; exit 1; }
  if [ "$colours" -lt 16 ]; then
    echo "release: smoke: the screenshot is blank ($colours colours)" >&2
    exit 1
  fi
  echo "release: smoke: passed (exit 0, screenshot with $colours colours)" >&2
fi

#!/usr/bin/env bash
# Checks an unpacked Linux release folder as a player meets it: the files at its top, the menu
# entry's keys, the icon sizes, and install.sh against a throwaway home: it adds its entry
# (with the folder's path quoted so any folder name starts the game) and its icons, and
# --uninstall takes exactly those away again. Run by `scripts/release.sh --smoke`.
set -euo pipefail
folder=$(cd "$1" && pwd)
fail() { echo "check-linux: $*" >&2; exit 1; }
command -v python3 >/dev/null 2>&1 || fail "python3 is needed to read the entry and the icons"

for f in Homemerge install.sh; do [ -x "$folder/$f" ] || fail "$f is missing or not executable"; done
for f in homemerge.desktop homemerge.png LICENSES.md; do [ -s "$folder/$f" ] || fail "$f is missing"; done
grep -q "Raylib-cs" "$folder/LICENSES.md" && grep -q "Noto Emoji" "$folder/LICENSES.md" || fail "LICENSES.md does not cover the software and the content"

check=$(mktemp -d)
trap 'rm -rf "$check"' EXIT

# Reads a desktop entry strictly; prints the decoded Exec argument list, one a line.
entry_py='
import struct, sys
path, want_icon = sys.argv[1], sys.argv[2]
lines = open(path, encoding="utf-8").read().split("\n")
if lines[0] != "[Desktop Entry]": sys.exit(f"{path}: does not start with [Desktop Entry]")
keys = {}
for n, line in enumerate(lines[1:], 2):
    if not line or line.startswith("#"): continue
    if line.startswith("["): sys.exit(f"{path}:{n}: a second group")
    key, sep, value = line.partition("=")
    if not sep or not key or any(not (c.isascii() and (c.isalnum() or c == "-")) for c in key):
        sys.exit(f"{path}:{n}: not a key=value line: {line!r}")
    if key in keys: sys.exit(f"{path}:{n}: {key} given twice")
    keys[key] = value
for key, value in (("Type", "Application"), ("Name", "Homemerge"), ("Icon", want_icon), ("Terminal", "false")):
    if keys.get(key) != value: sys.exit(f"{path}: {key} is {keys.get(key)!r}, not {value!r}")
if "Exec" not in keys: sys.exit(f"{path}: no Exec")
for key in ("Categories", "Keywords"):
    if not keys.get(key, "").endswith(";"): sys.exit(f"{path}: {key} must be a list ending in ;")
if "Game" not in keys["Categories"].split(";"): sys.exit(f"{path}: not in the Game category")
# The string escapes first, then the Exec quoting (the desktop entry rules), then field codes.
raw, s, i = keys["Exec"], "", 0
while i < len(raw):
    if raw[i] == "\\" and i + 1 < len(raw):
        s += {"s": " ", "n": "\n", "t": "\t", "r": "\r", "\\": "\\"}.get(raw[i + 1], "\\" + raw[i + 1]); i += 2
    else:
        s += raw[i]; i += 1
args, cur, quoted, i, started = [], "", False, 0, False
while i < len(s):
    c = s[i]
    if c == "%":
        if s[i + 1:i + 2] != "%": sys.exit(f"{path}: Exec has a field code")
        cur += "%"; i += 2; started = True; continue
    if quoted:
        if c == "\\" and i + 1 < len(s) and s[i + 1] in "\"`$\\": cur += s[i + 1]; i += 2; continue
        if c in "`$\\": sys.exit(f"{path}: Exec has an unescaped {c!r} inside quotes")
        if c == "\"": quoted = False
        else: cur += c
    elif c == "\"": quoted, started = True, True
    elif c == " ":
        if cur or started: args.append(cur)
        cur, started = "", False
    else:
        cur += c; started = True
    i += 1
if quoted: sys.exit(f"{path}: Exec has an unclosed quote")
if cur or started: args.append(cur)
print("\n".join(args))
'
python3 -c "$entry_py" "$folder/homemerge.desktop" homemerge >/dev/null || fail "the shipped homemerge.desktop is not a valid entry"

python3 - "$folder" <<'EOF' || fail "the icons are not the right size"
import struct, sys
def size(path):
    data = open(path, "rb").read(24)
    assert data[:8] == b"\x89PNG\r\n\x1a\n", f"{path} is not a PNG"
    return struct.unpack(">II", data[16:24])
folder = sys.argv[1]
for n in (16, 32, 48, 64, 128, 256):
    got = size(f"{folder}/Content/Icon/icon_{n}.png")
    assert got == (n, n), f"icon_{n}.png is {got}"
assert size(f"{folder}/homemerge.png") == (256, 256), "homemerge.png is not 256 x 256"
EOF

# A folder name with every character the Exec line must escape, reached through links.
odd="$check/the \"odd\" \$HOME \`x\` 100% a\\b"
mkdir -p "$odd"
for f in Homemerge homemerge.desktop install.sh Content; do ln -s "$folder/$f" "$odd/$f"; done
home="$check/home"
mkdir -p "$home/.local/share/applications" "$home/.local/share/icons/hicolor/48x48/apps"
# What was there before must stay: another program's entry and icon.
echo "[Desktop Entry]" >"$home/.local/share/applications/other.desktop"
echo "png" >"$home/.local/share/icons/hicolor/48x48/apps/other.png"
listing() { (cd "$home" && find . -type f | LC_ALL=C sort); }
before=$(listing)

env -u XDG_DATA_HOME HOME="$home" bash "$odd/install.sh" >/dev/null || fail "install.sh failed"
added=$(comm -13 <(echo "$before") <(listing))
expected=$(printf '%s\n' ./.local/share/applications/homemerge.desktop \
  ./.local/share/icons/hicolor/{16x16,32x32,48x48,64x64,128x128,256x256}/apps/homemerge.png | LC_ALL=C sort)
[ "$added" = "$expected" ] || fail "install.sh added $(echo $added), not $(echo $expected)"
cmp -s "$home/.local/share/icons/hicolor/256x256/apps/homemerge.png" "$folder/Content/Icon/icon_256.png" || fail "the installed 256 px icon is not the game's"
exec_args=$(python3 -c "$entry_py" "$home/.local/share/applications/homemerge.desktop" homemerge) || fail "the installed entry is not valid"
[ "$exec_args" = "$odd/Homemerge" ] || fail "the installed entry starts '$exec_args', not '$odd/Homemerge'"
# Installing again (after moving the folder) replaces, it does not add.
env -u XDG_DATA_HOME HOME="$home" bash "$odd/install.sh" >/dev/null || fail "install.sh failed the second time"
[ "$(comm -13 <(echo "$before") <(listing))" = "$expected" ] || fail "a second install.sh added more"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$home/.local/share/applications/homemerge.desktop" || fail "desktop-file-validate refuses the installed entry"
fi

env -u XDG_DATA_HOME HOME="$home" bash "$odd/install.sh" --uninstall >/dev/null || fail "install.sh --uninstall failed"
[ "$(listing)" = "$before" ] || fail "--uninstall left $(listing | tr '\n' ' '), not what was there before"

# XDG_DATA_HOME, when set, is where the menu looks.
xdg="$check/xdg"
HOME="$home" XDG_DATA_HOME="$xdg" bash "$folder/install.sh" >/dev/null || fail "install.sh failed with XDG_DATA_HOME"
[ -f "$xdg/applications/homemerge.desktop" ] || fail "install.sh ignored XDG_DATA_HOME"
HOME="$home" XDG_DATA_HOME="$xdg" bash "$folder/install.sh" --uninstall >/dev/null
[ -z "$(find "$xdg" -type f)" ] || fail "--uninstall with XDG_DATA_HOME left files"
echo "check-linux: the entry, the icons and install.sh (add, again, --uninstall) are right" >&2

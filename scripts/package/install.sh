#!/usr/bin/env bash
# Adds Homemerge to your applications menu: a launcher that starts the game from this folder,
# and its icon. Nothing is copied but those two; the game stays where it was unpacked.
#   ./install.sh              add (again, after moving the folder)
#   ./install.sh --uninstall  remove exactly what it added
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/homemerge.desktop"
sizes="16 32 48 64 128 256"
icon() { echo "$data/icons/hicolor/${1}x${1}/apps/homemerge.png"; }

case "${1:-}" in
  --uninstall)
    rm -f "$entry"
    for size in $sizes; do rm -f "$(icon "$size")"; done
    echo "Homemerge: removed the menu entry and its icon"
    exit 0 ;;
  "") ;;
  --help|-h) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
  *) echo "install.sh: unknown option $1 (use --uninstall to remove)" >&2; exit 2 ;;
esac

[ -x "$here/Homemerge" ] || { echo "install.sh: the program $here/Homemerge is missing" >&2; exit 1; }
# Everything is checked before anything is written, so a broken folder adds nothing.
for size in $sizes; do
  [ -f "$here/Content/Icon/icon_$size.png" ] || { echo "install.sh: the icon Content/Icon/icon_$size.png is missing" >&2; exit 1; }
done
case "$here" in
  *$'\n'*|*$'\r'*) echo "install.sh: a menu entry cannot start a program in a folder whose name holds a line break" >&2; exit 1 ;;
esac

# A launcher's Exec line is a quoted argument inside a string value: the quoting escapes
# come first, then the string's own backslash escape, and % is doubled for the field codes.
exec_arg=$here/Homemerge
exec_arg=${exec_arg//\\/\\\\}
exec_arg=${exec_arg//\"/\\\"}
exec_arg=${exec_arg//\`/\\\`}
exec_arg=${exec_arg//\$/\\\$}
exec_arg=${exec_arg//\\/\\\\}
exec_arg=${exec_arg//%/%%}

mkdir -p "$data/applications"
tmp=$(mktemp "$data/applications/.homemerge.XXXXXX")
trap 'rm -f "$tmp"' EXIT
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_arg" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/homemerge.desktop" >"$tmp"
chmod 644 "$tmp"
mv -f "$tmp" "$entry"
trap - EXIT
for size in $sizes; do
  mkdir -p "$(dirname "$(icon "$size")")"
  cp -f "$here/Content/Icon/icon_$size.png" "$(icon "$size")"
done
echo "Homemerge: added to the applications menu (starts $here/Homemerge); ./install.sh --uninstall removes it"

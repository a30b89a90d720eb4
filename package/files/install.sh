#!/bin/sh
# Puts Busline in your desktop's application menu, for you alone (no root needed): a menu entry that starts the
# game from the folder this script is in, and the game's icon. Run it again after moving the folder.
#   ./install.sh              add the menu entry
#   ./install.sh --uninstall  take it out again (your saved game stays)
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
apps="$data/applications"
icons="$data/icons/hicolor"
entry="$apps/busline.desktop"

refresh() {
  # Most menus notice new entries by themselves; these caches, where a desktop keeps them, are told at once.
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

# Calls $1 with each icon picture's size, for the pictures in the icons folder (busline-SIZE.png).
each_icon() {
  for f in "$here"/icons/busline-*.png; do
    [ -e "$f" ] || continue
    s=${f##*/busline-}
    "$1" "${s%.png}"
  done
}

remove_icon() { rm -f "$icons/$1x$1/apps/busline.png"; }

add_icon() {
  mkdir -p "$icons/$1x$1/apps"
  cp "$here/icons/busline-$1.png" "$icons/$1x$1/apps/busline.png"
}

case "${1:-}" in
  --uninstall)
    rm -f "$entry"
    each_icon remove_icon
    refresh
    echo "Busline is out of the menu. Your saved game stays in $data/busline."
    exit 0
    ;;
  "") ;;
  *)
    echo "usage: ./install.sh [--uninstall]" >&2
    exit 2
    ;;
esac

if [ ! -x "$here/Busline" ]; then
  echo "install.sh: the game (Busline) is not in $here; run the install.sh of the unpacked download" >&2
  exit 1
fi
case "$here" in
  *"
"*) echo "install.sh: the folder's name holds a line break, which a menu entry cannot name; move the game elsewhere" >&2; exit 1 ;;
esac

each_icon add_icon

# The entry's Exec key holds the game's path in double quotes, inside which ", `, $ and \ are escaped with a
# backslash; the key's value is unescaped once before that, where a backslash is itself written as two. So each
# escaping backslash is doubled (a literal backslash becomes four), and a % is doubled.
quoted=$(printf '%s' "$here/Busline" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$apps"
{
  grep -v '^Exec=' "$here/busline.desktop"
  printf 'Exec="%s"\n' "$quoted"
} > "$entry.new"
chmod 644 "$entry.new"
mv -f "$entry.new" "$entry"
refresh
echo "Busline is in your application menu (under Games). It starts the game in $here."

#!/bin/sh
# Installs Rankrunner for this user from the unpacked archive: the game into ~/.local/lib/rankrunner, a
# "rankrunner" command into ~/.local/bin, and the menu entry and icons under ~/.local/share. Nothing needs root.
# Running a newer archive's install.sh replaces the installed game; progress is kept.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/rankrunner
bin=$HOME/.local/bin

[ -x "$here/rankrunner" ] && [ -f "$here/content/build.json" ] || {
  echo "install.sh: run it from the unpacked Rankrunner folder (rankrunner and content/ beside it)." >&2
  exit 1
}

if [ "$here" != "$lib" ]; then
  rm -rf "$lib.new"
  mkdir -p "$lib.new"
  cp -R "$here/." "$lib.new/"
  rm -rf "$lib"
  mv "$lib.new" "$lib"
fi

mkdir -p "$bin"
ln -sf "$lib/rankrunner" "$bin/rankrunner"

for size in 16 32 48 64 128 256; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$lib/icons/rankrunner-$size.png" "$data/icons/hicolor/${size}x${size}/apps/rankrunner.png"
done

mkdir -p "$data/applications"
# The Exec line quotes the path (allowed by the desktop entry format) so a home folder with spaces works.
sed "s|@EXEC@|\"$lib/rankrunner\"|" "$lib/rankrunner.desktop" > "$data/applications/rankrunner.desktop"

# Menus and icon themes notice new files by themselves on most desktops; these only make it quicker.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Rankrunner $("$lib/rankrunner" --version | sed 's/^rankrunner //') is installed in $lib."
echo "Start it from your menu (Games > Rankrunner) or with: rankrunner"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH: add it, or start $lib/rankrunner.)" ;; esac

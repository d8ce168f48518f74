#!/bin/sh
# Removes what install.sh put in place: the game in ~/.local/lib/rankrunner, the "rankrunner" command, the menu
# entry and the icons. Your progress stays, unless you add --purge.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/rankrunner
bin=$HOME/.local/bin
purge=no
for arg in "$@"; do
  case "$arg" in
    --purge) purge=yes ;;
    *) echo "uninstall.sh: unknown option '$arg' (only --purge: delete the progress too)" >&2; exit 2 ;;
  esac
done

rm -f "$data/applications/rankrunner.desktop"
for size in 16 32 48 64 128 256; do
  rm -f "$data/icons/hicolor/${size}x${size}/apps/rankrunner.png"
done
# The command only if it is ours, the folder only if it holds the game.
if [ -L "$bin/rankrunner" ] && [ "$(readlink "$bin/rankrunner")" = "$lib/rankrunner" ]; then rm -f "$bin/rankrunner"; fi
if [ -x "$lib/rankrunner" ] && [ -f "$lib/content/build.json" ]; then rm -rf "$lib"; fi

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

progress=${RANKRUNNER_DATA_DIR:-${XDG_DATA_HOME:-$HOME/.local/share}/rankrunner}
if [ "$purge" = yes ]; then
  rm -rf "$progress"
  echo "Rankrunner and its progress ($progress) are removed."
else
  echo "Rankrunner is removed. Your progress stays in $progress (uninstall.sh --purge deletes it)."
fi

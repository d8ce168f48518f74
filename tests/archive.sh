#!/usr/bin/env bash
# The players' Linux archive, checked as a player meets it: built by dist.sh, unpacked in a new temporary folder
# and run through its own executable from elsewhere, with no .NET on the PATH and (where this may make a mount
# namespace, as root in CI) the machine's .NET and DejaVu fonts hidden, so nothing but the archive can serve it.
# Runs --version, --validate, the windowed smoke run, the main menu and a moment of every other scene, then
# install.sh and uninstall.sh in a scratch home. ARCHIVE_SHOTS=DIR keeps the screenshots.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
started=$SECONDS

DIST_OUT="$work/out" bash dist.sh linux-x64
archive=$(ls "$work"/out/rankrunner-*-linux-x64.tar.gz)
mkdir "$work/unpacked" "$work/home" "$work/shots"
tar -C "$work/unpacked" -xzf "$archive"
echo "archive: $(basename "$archive"), $(stat -c %s "$archive") bytes, unpacked $(du -sb "$work/unpacked" | cut -f1) bytes"
rm -rf "$work/out"
game=$(ls -d "$work"/unpacked/rankrunner-*-linux-x64)

# A PATH of the machine's commands without dotnet.
mkdir "$work/bin"
for dir in /usr/local/bin /usr/bin /bin; do
  for f in "$dir"/*; do
    n=${f##*/}
    [ "$n" = dotnet ] || [ -e "$work/bin/$n" ] || ln -s "$f" "$work/bin/$n"
  done
done
hidden=()
dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet)")")
for d in "$dotnet_home" /usr/share/fonts/truetype/dejavu; do [ -d "$d" ] && hidden+=("$d"); done
isolate=()
if unshare -m true 2>/dev/null; then
  isolate=(unshare -m sh -c 'for d in $HIDE; do mount -t tmpfs -o ro none "$d"; done; exec "$@"' sh)
  echo "archive: runs with ${hidden[*]} hidden"
else
  echo "archive: no mount namespace here; runs with dotnet off the PATH only"
fi
# Everything runs from / so the repository's content cannot stand in for the archive's.
player() { (cd / && env -i PATH="$work/bin" HOME="$work/home" LANG=C.UTF-8 HIDE="${hidden[*]}" "${isolate[@]}" "$@"); }

player sh -c '! command -v dotnet >/dev/null && ! [ -e "$0/dotnet" ]' "$dotnet_home" ||
  { echo "archive: .NET is still reachable" >&2; exit 1; }

line=$(player "$game/rankrunner" --version)
echo "archive: $line"
shape='^rankrunner [0-9][^ ]* [(]commit [0-9a-f]{12}[)]$'
[[ "$line" =~ $shape ]] || { echo "archive: --version printed '$line'" >&2; exit 1; }

player "$game/rankrunner" --validate

run_window() { # NAME, then the game's options
  local name=$1 log="$work/$1.log"
  shift
  player xvfb-run -a -s "-screen 0 1280x720x24" "$game/rankrunner" --set sound=off \
    --set connectivityCheckUrl=http://127.0.0.1:1/ --screenshot "$work/shots/$name.png" "$@" >"$log" 2>&1 ||
    { cat "$log" >&2; echo "archive: the $name run failed" >&2; exit 1; }
  if grep -E '^\[(Warning|Error)\]' "$log" | grep -v 'Web request' >&2; then echo "archive: the $name run complained" >&2; exit 1; fi
  player "$game/rankrunner" --check-screenshot "$work/shots/$name.png"
  echo "archive: $name: $(grep -o 'First frame [0-9]* ms after start-up' "$log")"
}
run_window smoke --scene Demo --frames 40 --seed 1
run_window menu --frames 60 --seed 1
# Every other scene of the build list for a moment with the hero running: each level's components wake, start and
# step in the trimmed build (the engine finds and builds them by reflection).
printf 'frame 2 axes 1 0\n' >"$work/run.txt"
for scene in $(python3 -c 'import json,sys; print(" ".join(s["name"] for s in json.load(open(sys.argv[1]))["scenes"][1:]))' "$game/content/build.json"); do
  run_window "$scene" --scene "$scene" --frames 30 --seed 1 --script "$work/run.txt"
done
progress=$work/home/.local/share/rankrunner
[ -z "${ARCHIVE_SHOTS:-}" ] || { mkdir -p "$ARCHIVE_SHOTS" && cp "$work"/shots/*.png "$ARCHIVE_SHOTS/"; }

# Install for this (scratch) user, start the installed game by its command, then remove it again.
player sh "$game/install.sh" >/dev/null
share=$work/home/.local/share
for f in "$work/home/.local/lib/rankrunner/rankrunner" "$share/applications/rankrunner.desktop" \
         "$share/icons/hicolor/16x16/apps/rankrunner.png" "$share/icons/hicolor/256x256/apps/rankrunner.png"; do
  [ -f "$f" ] || { echo "archive: install.sh left no $f" >&2; exit 1; }
done
grep -qx "Exec=\"$work/home/.local/lib/rankrunner/rankrunner\"" "$share/applications/rankrunner.desktop" ||
  { echo "archive: the menu entry does not start the installed game" >&2; exit 1; }
rm -rf "$work/unpacked"
mkdir -p "$progress" && echo '{}' >"$progress/settings.json"
player "$work/home/.local/bin/rankrunner" --validate >/dev/null
player sh "$work/home/.local/lib/rankrunner/uninstall.sh" >/dev/null
left=$(cd "$work/home" && find . -name 'rankrunner*' ! -path './.local/share/rankrunner*')
[ -z "$left" ] || { echo "archive: uninstall.sh left $left" >&2; exit 1; }
[ -f "$progress/settings.json" ] || { echo "archive: uninstall.sh took the progress" >&2; exit 1; }
player sh "$PWD/dist/linux/uninstall.sh" --purge >/dev/null
[ ! -e "$progress" ] || { echo "archive: uninstall.sh --purge kept the progress" >&2; exit 1; }
echo "archive: installed, started and removed again"
echo "archive: checked in $((SECONDS - started)) s"

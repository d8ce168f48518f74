#!/usr/bin/env bash
# Smoke run of the window: the demo scene for 40 frames under a virtual display, with a screenshot that must
# show a real picture (not blank, not one colour).
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
exe=src/Desktop/bin/Release/net10.0/rankrunner
[ -x "$exe" ] || dotnet build src/Desktop -c Release -nologo -v q
xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --scene Demo --frames 40 --seed 1 \
  --data-dir "$out/data" --screenshot "$out/shots/smoke.png" --set sound=off
"$exe" --check-screenshot "$out/shots/smoke.png"
echo "smoke: window ran 40 frames and drew a picture"

# A level with a fault stops the game before it plays, though the scenes are checked beside the first frames:
# the window closes with exit code 1, naming the file and the field.
cp -r "$(dirname "$exe")/content" "$out/faulty"
sed -i '0,/"name": *"\([^"]*\)"/s//"name": "\1", "colour": 1/' "$out/faulty/scenes/Level3.json"
# The game's own exit code is printed inside the virtual display: xvfb-run's may be its clean-up's.
log=$(xvfb-run -a -s "-screen 0 1280x720x24" sh -c '"$0" "$@"; echo "exit code $?"' "$exe" --content "$out/faulty" \
  --frames 600 --data-dir "$out/data" --set sound=off 2>&1) || true
code=$(grep -o 'exit code [0-9]*' <<<"$log" | grep -o '[0-9]*$' || echo none)
if [ "$code" != 1 ] || ! grep -q "scenes/Level3.json: top level, field 'colour': unknown field" <<<"$log"; then
  echo "smoke: faulty content was not refused (exit $code):"; echo "$log"; exit 1
fi
echo "smoke: a faulty level closed the window with its fault named"

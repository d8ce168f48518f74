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

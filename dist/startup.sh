#!/usr/bin/env bash
# Start-up of the players' archive beside the build, run in turns so both meet the same machine load:
#   bash dist/startup.sh UNPACKED_ARCHIVE_DIR [ROUNDS]
# Each run opens the main menu under Xvfb and quits after its first frame; it reports the game's own
# "first frame" time (from process start) and the whole run's wall time, as medians and maxima over the rounds.
# Any folder holding a rankrunner executable will do in place of the archive (an older build, say).
set -euo pipefail
cd "$(dirname "$0")/.."
archive=${1:?unpacked archive folder}
rounds=${2:-10}
build=src/Desktop/bin/Release/net10.0/rankrunner
[ -x "$build" ] || dotnet build src/Desktop -c Release -nologo -v q
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
once() { # EXE -> "first-frame-ms wall-ms"; a run the virtual display refused (its number taken) is run again
  local t0 t1 log ms try
  for try in 1 2 3; do
    t0=$(date +%s%N)
    log=$(xvfb-run -a -s "-screen 0 1280x720x24" "$1" --frames 1 --data-dir "$data" --set sound=off \
          --set connectivityCheckUrl=http://127.0.0.1:1/ 2>&1) || true
    t1=$(date +%s%N)
    ms=$(grep -o 'First frame [0-9]*' <<<"$log" | grep -o '[0-9]*$') || true
    [ -n "$ms" ] && break
  done
  [ -n "$ms" ] || { echo "startup: $1 showed no first frame:" >&2; echo "$log" >&2; exit 1; }
  echo "$ms $(((t1 - t0) / 1000000))"
}
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
most() { sort -n | tail -1; }
once "$build" >/dev/null; once "$archive/rankrunner" >/dev/null # warm the disk cache for both
: >"$data/build" ; : >"$data/archive"
for ((i = 0; i < rounds; i++)); do
  if ((i % 2)); then once "$archive/rankrunner" >>"$data/archive"; once "$build" >>"$data/build"
  else once "$build" >>"$data/build"; once "$archive/rankrunner" >>"$data/archive"; fi
done
for side in build archive; do
  printf '%-8s first frame %5s ms (max %5s)   whole run %5s ms (max %5s)   (median of %d)\n' "$side" \
    "$(cut -d' ' -f1 "$data/$side" | median)" "$(cut -d' ' -f1 "$data/$side" | most)" \
    "$(cut -d' ' -f2 "$data/$side" | median)" "$(cut -d' ' -f2 "$data/$side" | most)" "$rounds"
done

#!/usr/bin/env bash
# Records what a player hears in two fights, Level 1 and Level 5 (its boss among them), from the real window
# through a virtual sound card, and prints sox's figures: peak, clipped samples and loudness, for the whole mix
# and for each bus heard alone (the soloBus setting). The fights are the playthrough bot's, written as input
# scripts by `bench -- fight-script` and replayed at real-time pace (--realtime) with the bot's seed.
#
#   bench/record-fight.sh [--mixes "all Music Effects Ambience Ui"] [--levels "Level1 Level5"] [--keep DIR]
#
# Needs pulseaudio, parecord (pulseaudio-utils), sox and xvfb-run; each recording takes as long as its fight
# (about 40 s for Level 1, 55 s for Level 5). Not part of test.sh: CI has no sound server.
set -euo pipefail
cd "$(dirname "$0")/.."

mixes="all Music Effects Ambience Ui"
levels="Level1 Level5"
keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --mixes) mixes="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --keep) keep="$2"; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "record-fight: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done
for tool in pulseaudio parecord sox xvfb-run; do
  command -v "$tool" >/dev/null || { echo "record-fight: '$tool' is missing (apt-get install pulseaudio pulseaudio-utils sox xvfb)" >&2; exit 2; }
done

run=$(mktemp -d)
pulse_pid=""
rec_pid=""
finish() {
  [ -n "$rec_pid" ] && kill "$rec_pid" 2>/dev/null || true
  [ -n "$pulse_pid" ] && kill "$pulse_pid" 2>/dev/null || true
  wait 2>/dev/null || true
  if [ -z "$keep" ]; then rm -rf "$run"; fi
}
trap finish EXIT

echo "building..."
dotnet build Rankrunner.slnx -c Release -v quiet -nologo >"$run/build.log" 2>&1 || { cat "$run/build.log"; exit 1; }
RANKRUNNER_FIGHT_SCRIPTS="$run" dotnet run -c Release --no-build --project bench -- fight-script | sed 's/^/  /'
game=src/Desktop/bin/Release/net10.0/rankrunner

mkdir -p "$run/pulse"
cat >"$run/pa.pa" <<PA
load-module module-native-protocol-unix auth-anonymous=1 socket=$run/pulse/native
load-module module-null-sink sink_name=cap sink_properties=device.description=cap rate=44100 channels=2
set-default-sink cap
set-default-source cap.monitor
PA
export XDG_RUNTIME_DIR="$run/pulse" PULSE_SERVER="unix:$run/pulse/native"
pulseaudio -n -F "$run/pa.pa" --exit-idle-time=-1 --daemonize=no --system=false >"$run/pulse.log" 2>&1 &
pulse_pid=$!
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl info >/dev/null 2>&1 || { echo "record-fight: the sound server did not start:" >&2; cat "$run/pulse.log" >&2; exit 1; }

# One figure of `sox -n stats` by its label.
stat() { sed -n "s/^$2 *//p" "$1" | awk '{print $1}'; }

failed=0
rows=()
for level in $levels; do
  for mix in $mixes; do
    wav="$run/$level-$mix.wav"
    solo=""
    [ "$mix" = all ] || solo="--set soloBus=$mix"
    parecord -d cap.monitor --file-format=wav --rate=44100 --channels=2 --format=s16le "$wav" &
    rec_pid=$!
    sleep 0.3
    # shellcheck disable=SC2086
    xvfb-run -a -s "-screen 0 1280x720x24" "$game" --scene "$level" --seed 1 --windowed 800x450 --realtime \
      --script "$run/fight-$level.txt" --data-dir "$run/data-$level-$mix" --set connectivityCheckUrl=http://127.0.0.1:1/ \
      $solo >"$run/$level-$mix.log" 2>&1 || { echo "record-fight: the game failed ($level, $mix):" >&2; tail -5 "$run/$level-$mix.log" >&2; exit 1; }
    sleep 0.3
    kill -INT "$rec_pid"; wait "$rec_pid" 2>/dev/null || true
    rec_pid=""
    sox "$wav" -n stats 2>"$run/$level-$mix.stats"
    # Clipped: samples at full scale (±32767 of 32768).
    clipped=$(sox "$wav" -t dat - | awk '{ sub(/\r$/, "") } NR > 2 { for (i = 2; i <= NF; i++) if ($i >= 0.99996 || $i <= -0.99996) n++ } END { print n + 0 }')
    peak=$(stat "$run/$level-$mix.stats" "Pk lev dB")
    rms=$(stat "$run/$level-$mix.stats" "RMS lev dB")
    loudest=$(stat "$run/$level-$mix.stats" "RMS Pk dB")
    secs=$(sox --i -D "$wav")
    rows+=("$(printf '%-7s %-9s %6.1f s  peak %7s dBFS  clipped %6s  RMS %7s dBFS  loudest 50 ms %7s dBFS' "$level" "$mix" "$secs" "$peak" "$clipped" "$rms" "$loudest")")
    echo "${rows[-1]}"
    if [ "$clipped" != 0 ] || { [ "$peak" != -inf ] && awk -v p="$peak" 'BEGIN { exit !(p + 0 > -1.0) }'; }; then failed=1; fi
  done
done

echo
echo "Figures (sox stats over each whole recording; a bus alone is the mix with only it audible):"
printf '%s\n' "${rows[@]}"
[ -n "$keep" ] && { mkdir -p "$keep"; cp "$run"/*.wav "$run"/fight-*.txt "$keep"/; echo "recordings and scripts kept in $keep"; }
if [ "$failed" != 0 ]; then echo "record-fight: a recording clipped or peaked above -1 dBFS" >&2; exit 1; fi
echo "0 clipped samples; every peak at or under -1 dBFS"

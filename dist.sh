#!/usr/bin/env bash
# Builds the players' archives: a self-contained, single-folder game for each platform (no .NET to install),
# with its content, fonts, icons, licences and a README for players.
#   bash dist.sh                  both: artifacts/dist/rankrunner-VERSION-linux-x64.tar.gz and -win-x64.zip
#   bash dist.sh linux-x64        only the one named (linux-x64, win-x64)
#   DIST_OUT=DIR bash dist.sh     somewhere else than artifacts/dist
# The publish settings (trimming, ahead-of-time compilation) are in src/Desktop/Properties/PublishProfiles.
set -euo pipefail
cd "$(dirname "$0")"
repo=$(pwd)
out=${DIST_OUT:-$repo/artifacts/dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

version=$(dotnet msbuild src/Desktop -getProperty:Version -nologo)
fonts=/usr/share/fonts/truetype/dejavu
for f in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
  [ -f "$fonts/$f" ] || { echo "dist.sh: $fonts/$f is missing (apt-get install fonts-dejavu-core)" >&2; exit 1; }
done
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "dist.sh: no archive for '$rid' (linux-x64, win-x64)" >&2; exit 2 ;; esac
  name=rankrunner-$version-$rid
  stage=$out/$name
  rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"
  echo "dist: publishing $name"
  dotnet publish src/Desktop -r "$rid" -p:PublishProfile=Player -o "$stage" -nologo -v q

  # The fonts travel with the game: a Windows machine or a bare Linux one has no DejaVu of its own.
  mkdir -p "$stage/fonts"
  cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$stage/fonts/"
  cp /usr/share/doc/fonts-dejavu-core/copyright "$stage/licenses/DejaVu-fonts-LICENSE.txt"
  # The runtime's own licence and notices, from the runtime pack this archive carries.
  runtime=$(python3 -c 'import json,sys; print(next(f["version"] for f in json.load(open(sys.argv[1]))["runtimeOptions"]["includedFrameworks"] if f["name"] == "Microsoft.NETCore.App"))' "$stage/rankrunner.runtimeconfig.json")
  pack=$packages/microsoft.netcore.app.runtime.$rid/$runtime
  cp "$pack/LICENSE.TXT" "$stage/licenses/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  sed "s/@VERSION@/$version/" dist/README.txt > "$stage/README.txt"

  if [ "$rid" = linux-x64 ]; then
    cp dist/linux/rankrunner.desktop "$stage/"
    install -m 755 dist/linux/install.sh dist/linux/uninstall.sh "$stage/"
    tar -C "$out" -czf "$out/$name.tar.gz" "$name"
    echo "dist: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1), unpacked $(du -sh "$stage" | cut -f1))"
  else
    # Windows' own editors and viewers want CRLF line ends in the texts a player opens.
    perl -pi -e 's/\r?\n/\r\n/' "$stage/README.txt" "$stage"/licenses/*
    (cd "$out" && zip -qr9 "$name.zip" "$name")
    echo "dist: $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1), unpacked $(du -sh "$stage" | cut -f1))"
  fi
done

#!/usr/bin/env bash
# Runs every test: the build (with its style and analyser rules), the formatting check, the headless suites side
# by side (each suite's time printed), content validation, and a windowed smoke run under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Rankrunner.slnx -c Release -nologo -v q
logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
status=0

# The formatter reads the whole tree; it runs beside the suites. A change it would make fails the run:
# `dotnet format Rankrunner.slnx` applies it.
(dotnet format Rankrunner.slnx --verify-no-changes --no-restore >"$logs/format.log" 2>&1; echo $? >"$logs/format.rc") &

suites=()
for project in tests/*/*.Tests.csproj; do
  suite=$(basename "$project" .csproj)
  suites+=("$suite")
  (
    start=$(date +%s%N)
    rc=0
    dotnet test "$project" -c Release --no-build -nologo -v q >"$logs/$suite.log" 2>&1 || rc=$?
    echo "$rc $(( ($(date +%s%N) - start) / 1000000 ))" >"$logs/$suite.rc"
  ) &
done
wait

passed=0
failed=0
for suite in "${suites[@]}"; do
  cat "$logs/$suite.log"
  read -r rc ms <"$logs/$suite.rc"
  [ "$rc" = 0 ] || status=$rc
  p=$(grep -oE 'Passed: +[0-9]+' "$logs/$suite.log" | awk '{s+=$2} END {print s+0}')
  f=$(grep -oE 'Failed: +[0-9]+' "$logs/$suite.log" | awk '{s+=$2} END {print s+0}')
  passed=$((passed + p))
  failed=$((failed + f))
  awk -v s="$suite" -v n="$((p + f))" -v ms="$ms" 'BEGIN { printf "%-22s %4d tests %6.1f s\n", s, n, ms / 1000 }' >>"$logs/times"
done
echo "suite times (run side by side):"
cat "$logs/times"

if [ "$(cat "$logs/format.rc")" != 0 ]; then
  cat "$logs/format.log"
  echo "formatting: files differ from dotnet format (run: dotnet format Rankrunner.slnx)"
  status=1
fi

dotnet run --project src/Desktop -c Release --no-build -- --validate
if [ -x tests/smoke.sh ] || [ -f tests/smoke.sh ]; then bash tests/smoke.sh; fi
echo "$passed passed, $failed failed"
exit "$status"

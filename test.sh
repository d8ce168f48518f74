#!/usr/bin/env bash
# Runs every test: the headless suites, content validation, and a windowed smoke run under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Rankrunner.slnx -c Release -nologo -v q
log=$(mktemp)
status=0
dotnet test Rankrunner.slnx -c Release --no-build -nologo -v q 2>&1 | tee "$log" || status=$?
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
dotnet run --project src/Desktop -c Release --no-build -- --validate
if [ -x tests/smoke.sh ] || [ -f tests/smoke.sh ]; then bash tests/smoke.sh; fi
echo "$passed passed, $failed failed"
exit "$status"

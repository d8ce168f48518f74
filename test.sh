#!/usr/bin/env bash
# Runs every test: the headless suites, content validation, and a windowed smoke run under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Rankrunner.slnx -c Release -nologo -v q
dotnet test Rankrunner.slnx -c Release --no-build -nologo -v q
dotnet run --project src/Desktop -c Release --no-build -- --validate
if [ -x tests/smoke.sh ]; then bash tests/smoke.sh; fi

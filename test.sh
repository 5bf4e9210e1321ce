#!/usr/bin/env bash
# Builds everything, checks the code's layout against .editorconfig, and runs every test (the window test runs under
# Xvfb when it is there); a hanging test fails the run within minutes.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build RazorRun.slnx -c Release -nologo -v quiet
dotnet format RazorRun.slnx --verify-no-changes --no-restore -v quiet || {
  echo "test.sh: the code is not laid out as .editorconfig says; run: dotnet format RazorRun.slnx" >&2
  exit 1
}
# A test that hangs is stopped after five quiet minutes and the run fails naming it, instead of running into CI's limit.
dotnet test RazorRun.slnx -c Release --no-build -nologo -v quiet --blame-hang-timeout 5m --blame-hang-dump-type none

#!/usr/bin/env bash
# Builds everything, checks the code's layout against .editorconfig, and runs every test (the window test runs under
# Xvfb when it is there).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build RazorRun.slnx -c Release -nologo -v quiet
dotnet format RazorRun.slnx --verify-no-changes --no-restore -v quiet || {
  echo "test.sh: the code is not laid out as .editorconfig says; run: dotnet format RazorRun.slnx" >&2
  exit 1
}
dotnet test RazorRun.slnx -c Release --no-build -nologo -v quiet

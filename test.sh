#!/usr/bin/env bash
# Builds everything and runs every test (the window test runs under Xvfb when it is there).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build RazorRun.slnx -c Release -nologo -v quiet
dotnet test RazorRun.slnx -c Release --no-build -nologo -v quiet

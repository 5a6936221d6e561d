#!/usr/bin/env bash
# Builds everything and runs the test suite (headless; the window test uses xvfb-run when present).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Duskport.slnx -c Release -nologo -v quiet
dotnet test Duskport.slnx -c Release --no-build -nologo

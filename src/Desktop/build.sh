#!/usr/bin/env bash
# Builds the game into OUT as it ships: a Release build compiled ahead of time for this machine
# (ReadyToRun), so the window opens without waiting for code to compile at start. Used by ./play,
# CI and the cold-start benchmark. Falls back to a plain Release build where the SDK names no
# runtime for this machine.
#   src/Desktop/build.sh OUT [dotnet options...]
set -euo pipefail
out=${1:?usage: build.sh OUT [dotnet options...]}
shift
cd "$(dirname "$0")"
rid=$(dotnet --info 2>/dev/null | awk '/^ *RID:/ { print $2; exit }')
if [ -n "$rid" ]; then
  dotnet publish Errata.Desktop.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -nologo "$@"
else
  dotnet build Errata.Desktop.csproj -c Release -o "$out" -nologo "$@"
fi

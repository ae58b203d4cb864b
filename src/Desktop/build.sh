#!/usr/bin/env bash
# Builds the game into OUT as it ships: a Release build compiled ahead of time for this machine
# (ReadyToRun), so the window opens without waiting for code to compile at start. Used by ./play,
# CI and the cold-start benchmark. Falls back to a plain Release build, saying so, where the SDK
# names no runtime for this machine or the ahead-of-time compiler cannot be had.
#   src/Desktop/build.sh OUT [dotnet options...]
set -euo pipefail
out=${1:?usage: build.sh OUT [dotnet options...]}
shift
cd "$(dirname "$0")"
rid=$(dotnet --info 2>/dev/null | awk '/^ *RID:/ { print $2; exit }')
if [ -n "$rid" ] && dotnet publish Errata.Desktop.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -nologo "$@"; then
  exit 0
fi
echo "build.sh: no ahead-of-time build for this machine; building plainly (the game starts a little slower)" >&2
dotnet build Errata.Desktop.csproj -c Release -o "$out" -nologo "$@"

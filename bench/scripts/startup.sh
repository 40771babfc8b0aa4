#!/usr/bin/env bash
# Start-up of the player as shipped: publishes it, places the sample build into it (made by a run of the development
# launcher, in .data/sample), copies it out of the repository and times its starts under a virtual display.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
repo="$(cd "$here/.." && pwd)"
if [ ! -d "$repo/.data/sample/build" ]; then
  echo "startup: no sample build in $repo/.data/sample (run the development launcher once)" >&2
  exit 1
fi
dotnet build "$here/Tidegrove.Bench" -c Release -v q -nologo >/dev/null
work="$(mktemp -d "${TMPDIR:-/tmp}/tidegrove-startup-XXXXXX")"
trap 'rm -rf "$work"' EXIT
"$repo/tools/publish-player" "$work/publish" >/dev/null
cp -r "$work/publish" "$work/player"
run=(dotnet "$here/Tidegrove.Bench/bin/Release/net10.0/Tidegrove.Bench.dll" startup "$work/player")
if [ -n "${DISPLAY:-}" ]; then
  "${run[@]}"
else
  xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"
fi

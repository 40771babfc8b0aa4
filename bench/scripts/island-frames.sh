#!/usr/bin/env bash
# Frame times of the island game with 500 buildings while the camera pans and zooms, in the real window under Xvfb (a virtual 1920x1080 screen).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dotnet build "$here/Tidegrove.Bench" -c Release -v q -nologo >/dev/null
run=(dotnet "$here/Tidegrove.Bench/bin/Release/net10.0/Tidegrove.Bench.dll" island-frames "$@")
if [ -n "${DISPLAY:-}" ]; then
  exec "${run[@]}"
fi
exec xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"

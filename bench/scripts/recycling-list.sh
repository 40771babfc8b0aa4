#!/usr/bin/env bash
# Frame times of the gallery's recycling list in the real window, 10,000 rows against 10, under Xvfb (a virtual
# 1920x1080 screen).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dotnet build "$here/Tidegrove.Bench" -c Release -v q -nologo >/dev/null
run=(dotnet "$here/Tidegrove.Bench/bin/Release/net10.0/Tidegrove.Bench.dll" recycling-list "$@")
if [ -n "${DISPLAY:-}" ]; then
  exec "${run[@]}"
fi
exec xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"

#!/usr/bin/env bash
# Renders a scene under a virtual X server and saves a PNG of it.
#   scripts/screenshot.sh [OUT.png] [FRAMES] [extra program options...]
# e.g. scripts/screenshot.sh /tmp/sandbox.png 60 --windowed 540x960 --debug-view
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/sizzle.png}"
frames="${2:-60}"
shift $(( $# > 2 ? 2 : $# ))
scripts/install-display-deps.sh
dotnet build src/Sizzle.App -v quiet -nologo
xvfb-run -a -s "-screen 0 1280x2000x24" \
  dotnet run --project src/Sizzle.App --no-build -- --screenshot "$out" --frames "$frames" "$@"

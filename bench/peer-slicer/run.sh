#!/usr/bin/env bash
# Side-by-side run of our slicer and manifold-3d on the same meshes and planes.
# Installs the pinned peer from this folder's own lock file, then runs the driver.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
if [ ! -d "$here/node_modules/manifold-3d" ]; then
  (cd "$here" && npm ci --no-audit --no-fund)
fi
exec dotnet run -c Release --project "$here/driver" -- "$@"

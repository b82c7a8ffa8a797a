#!/usr/bin/env bash
# Installs sox, used to measure the WAV files that --sound-wav writes (Debian packages).
# Does nothing when it is already there.
set -euo pipefail
command -v sox >/dev/null 2>&1 && exit 0
if ! command -v apt-get >/dev/null 2>&1; then
  echo "install-audio-tools: apt-get not found; install sox by hand" >&2
  exit 1
fi
SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update || true
$SUDO apt-get install -y --no-install-recommends sox

#!/usr/bin/env bash
# Runs every test of the solution. The window tests need a display: without one, the tests run under a
# virtual X server (Xvfb), which is installed with apt when it is missing.
# Extra arguments go to `dotnet test` (for example: ./test.sh --filter Window).
set -euo pipefail
cd "$(dirname "$0")"

if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  exec dotnet test Cordon.slnx "$@"
fi

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "test.sh: no display and no xvfb-run; installing Xvfb with apt-get" >&2
  sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    sudo="sudo"
  fi
  if ! $sudo apt-get install -y xvfb; then
    $sudo apt-get update
    $sudo apt-get install -y xvfb
  fi
fi

exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Cordon.slnx "$@"

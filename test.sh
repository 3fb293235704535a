#!/usr/bin/env bash
# Runs every test of the solution. The window tests need a display: without one, this script runs itself again
# under a virtual X server (Xvfb). What the window tests need is installed with apt when it is missing.
# The tests that open windows (the app started as a child, and windows inside the test process) run after the
# others, each project on its own: the software OpenGL of a virtual X server can crash when windows open while
# the machine is busy with other test processes.
# Extra arguments go to `dotnet test` (for example: ./test.sh --filter Window).
set -euo pipefail
cd "$(dirname "$0")"

# The window tests start X servers of their own (Xvfb), send real input events (xdotool) and read the screen as
# the X server shows it (xwd, from x11-apps; ImageMagick's import for looking at it by hand); the published build's
# test reads its window's icon with xprop (x11-utils), and ./publish.sh packs the Windows build with zip.
missing=""
for tool in Xvfb:xvfb xvfb-run:xvfb xdotool:xdotool xwd:x11-apps xprop:x11-utils import:imagemagick zip:zip; do
  if ! command -v "${tool%%:*}" >/dev/null 2>&1; then
    case " $missing " in *" ${tool##*:} "*) ;; *) missing="$missing ${tool##*:}" ;; esac
  fi
done
if [ -n "$missing" ]; then
  echo "test.sh: installing$missing with apt-get" >&2
  sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    sudo="sudo"
  fi
  # shellcheck disable=SC2086
  if ! $sudo apt-get install -y $missing; then
    $sudo apt-get update
    # shellcheck disable=SC2086
    $sudo apt-get install -y $missing
  fi
fi

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

if [ "$#" -gt 0 ]; then
  exec dotnet test Cordon.slnx "$@"
fi

# Runs one window test project. Under a virtual X server the software OpenGL sometimes fails while a window is
# being created (the test process then dies in the driver, not in a test): such a run is tried again, at most
# three times in all; a test that fails is never tried again. Arguments after the project go to dotnet test.
window_tests() {
  local project=$1 attempt log status
  shift
  for attempt in 1 2 3; do
    log=$(mktemp)
    status=0
    dotnet test "$project" --no-build "$@" 2>&1 | tee "$log" || status=$?
    if [ "$status" -eq 0 ]; then
      rm -f "$log"
      return 0
    fi
    if ! grep -q "Test host process crashed" "$log" || grep -q "\[FAIL\]" "$log"; then
      rm -f "$log"
      return "$status"
    fi
    rm -f "$log"
    echo "test.sh: $project: the test process died while opening a window (attempt $attempt of 3)" >&2
  done
  return 1
}

summary=$(mktemp)
trap 'rm -f "$summary" "$summary.publish"' EXIT
dotnet build Cordon.slnx
dotnet test Cordon.slnx --no-build --filter "FullyQualifiedName!~Cordon.Render.Tests&FullyQualifiedName!~Cordon.Window.Tests" 2>&1 | tee -a "$summary"
# The headless tests again on fully optimised code from the first call on, as the game ships: a replayed level must
# give the same bits in both builds, and the optimiser has been caught miscompiling code that a debug build runs
# correctly.
dotnet build Cordon.slnx -c Release
DOTNET_TieredCompilation=0 dotnet test Cordon.slnx -c Release --no-build \
  --filter "FullyQualifiedName!~Cordon.Render.Tests&FullyQualifiedName!~Cordon.Window.Tests" 2>&1 | tee -a "$summary"
window_tests tests/Cordon.Window.Tests --filter "FullyQualifiedName!~PublishedBuildTests" | tee -a "$summary"
window_tests tests/Cordon.Render.Tests | tee -a "$summary"
# The build a player installs, made once per run (about a minute): its own tests (the Linux folder copied elsewhere
# and run without .NET, both archives' contents), and the window tests again, this time starting the published,
# trimmed program instead of the one beside the tests.
./publish.sh linux-x64 win-x64 >"$summary.publish" 2>&1 || { cat "$summary.publish"; echo "test.sh: ./publish.sh failed" >&2; exit 1; }
version=$(dotnet msbuild app/Cordon.App.csproj -nologo -getProperty:Version)
CORDON_DIST="$PWD/dist" CORDON_APP="$PWD/dist/cordon-$version-linux-x64/cordon" window_tests tests/Cordon.Window.Tests | tee -a "$summary"
# One closing line over all test runs (the headless projects count twice: debug and optimised).
grep -E '^(Passed|Failed)!' "$summary" | sed -E 's/.*Failed: *([0-9]+), Passed: *([0-9]+), Skipped: *([0-9]+).*/\2 \1 \3/' \
  | awk '{ p += $1; f += $2; s += $3 } END { printf "%d passed, %d failed, %d skipped\n", p, f, s }'

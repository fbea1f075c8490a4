#!/usr/bin/env bash
# The test command: installs what the tests need, checks formatting, builds, runs every test project
# (window tests under Xvfb). Exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need_pkgs+=(libgl1-mesa-dri)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  echo "== installing ${need_pkgs[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export CI=${CI:-true}

echo "== restore"
dotnet restore Ambulans.sln -v q

echo "== format"
dotnet format Ambulans.sln --verify-no-changes --no-restore -v q

echo "== build"
dotnet build Ambulans.sln -c Release --no-restore -v q -nologo

# Fixed figures for anything that draws: software GL with a fixed thread count.
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}
export ALSOFT_DRIVERS=null

fail=0
run_tests() {
  # Print failures and the summary; hide the long list of passing test names.
  set +e
  "$@" 2>&1 | grep -vE '^\s+Passed '
  local rc=${PIPESTATUS[0]}
  set -e
  [ "$rc" -eq 0 ] || fail=1
}

for proj in tests/Ambulans.Engine.Tests tests/Ambulans.Game.Tests; do
  echo "== test $proj"
  run_tests dotnet test "$proj" -c Release --no-build -v q --logger "console;verbosity=normal"
done

echo "== test tests/Ambulans.Window.Tests (Xvfb)"
run_tests xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Ambulans.Window.Tests -c Release --no-build -v q --logger "console;verbosity=normal"

# The release a player gets: published once, then started as a player would start it.
echo "== published build (Xvfb)"
set +e
./publish.sh linux-x64 >/dev/null && xvfb-run -a -s "-screen 0 1280x720x24" tools/check-published.sh
[ $? -eq 0 ] || fail=1
set -e

if [ $fail -ne 0 ]; then echo "TESTS FAILED"; exit 1; fi
echo "ALL TESTS PASSED"

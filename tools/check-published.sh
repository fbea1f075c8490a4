#!/usr/bin/env bash
# Starts the published Linux build (./publish.sh linux-x64) as a player would and checks that it shows
# the main menu (accept the terms, open the about panel with its version) and that, with no display,
# it says so in one line and exits 1. Run under xvfb-run: xvfb-run -a tools/check-published.sh
set -euo pipefail
cd "$(dirname "$0")/.."
exe=dist/ambulans-linux-x64/ambulans
[ -x "$exe" ] || { echo "check-published: $exe is missing (./publish.sh linux-x64)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "check-published: $*" >&2; exit 1; }

printf 'click KabulButonu\nclick HakkindaButon\nwait 10\nscreenshot about\nquit\n' > "$work/script.txt"
set +e
LP_NUM_THREADS=${LP_NUM_THREADS:-4} ALSOFT_DRIVERS=null timeout 120 "$exe" --script "$work/script.txt" \
  --screenshot-dir "$work" --profile-dir "$work/profile" > "$work/out.txt" 2>&1
rc=$?
set -e
[ $rc -eq 0 ] || { cat "$work/out.txt" >&2; fail "the published build exited $rc in a window"; }
[ -s "$work/about.png" ] || fail "no screenshot of the about panel"
version=$("$exe" --version)
grep -q "^\[Info\] $version " "$work/profile/ambulans.log" || fail "the log does not start with '$version'"
mkdir -p dist/check && cp "$work/about.png" dist/check/about.png

set +e
msg=$(DISPLAY= WAYLAND_DISPLAY= "$exe" --profile-dir "$work/profile" 2>&1)
rc=$?
set -e
[ $rc -eq 1 ] || fail "with no display the exit code is $rc, not 1: $msg"
[ "$(printf '%s\n' "$msg" | wc -l)" -eq 1 ] || fail "with no display more than one line: $msg"
case "$msg" in *--headless*) ;; *) fail "the no-display line does not name --headless: $msg" ;; esac
echo "published build: menu shown ($version), no display -> exit 1: $msg"

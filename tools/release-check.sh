#!/usr/bin/env bash
# Packs the linux-x64 archive and plays it the way a player would: unpacked in a fresh folder and started
# with an environment whose PATH holds no .NET, headless for 300 frames of "Gameplay", headless for one
# autopilot job, and (where Xvfb is installed) in a window for a few seconds. CI runs it after the tests,
# so a packaging fault does not land. Prints one line per check and exits non-zero on the first failure.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
work=$(mktemp -d)
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

version=$(dotnet msbuild src/Curbside.Desktop/Curbside.Desktop.csproj -getProperty:Version)
RELEASE_OUT="$work/release" bash tools/release.sh linux-x64
archive="$work/release/curbside-$version-linux-x64.tar.gz"
mkdir -p "$work/unpacked" "$work/home" "$work/no-dotnet"
tar -xzf "$archive" -C "$work/unpacked"
game="$work/unpacked/curbside-$version-linux-x64"

fail() { echo "release check FAILED: $*" >&2; exit 1; }
# A player's machine: no DOTNET_ROOT, no SDK on the PATH, a home of its own.
player() { timeout 900 env -i PATH="$work/no-dotnet" HOME="$work/home" ${DISPLAY_FOR_GAME:+DISPLAY=$DISPLAY_FOR_GAME} "$game/curbside" "$@"; }
field() { sed -nE "s/.*\"$2\": *([0-9.]+).*/\1/p" "$1" | head -n 1; }

env -i PATH="$work/no-dotnet" /bin/sh -c 'command -v dotnet' >/dev/null && fail "dotnet is on the player's PATH"
for f in curbside libraylib.so curbside.desktop icons/curbside-256.png licenses/raylib.txt licenses/dotnet-runtime.txt assets/audio/voices; do
  [ -e "$game/$f" ] || fail "the archive has no $f"
done

if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$game/curbside.desktop" || fail "the desktop entry is not valid"
fi

got=$(player --version)
[ "$got" = "$version" ] || fail "--version printed '$got', expected '$version'"
echo "release check: --version $got"

# One autopilot job first; its profile (cash, XP, the job) is then loaded by the Gameplay run in the same folder,
# so the published XML serialisation is tested both ways.
player --headless --autopilot --jobs 1 --seed 1 --data-dir "$work/data" --report "$work/autopilot.json" >"$work/autopilot.log" 2>&1 \
  || { tail -n 20 "$work/autopilot.log"; fail "the autopilot job did not finish"; }
[ "$(field "$work/autopilot.json" autopilotJobs)" -ge 1 ] || fail "the autopilot was paid for no job"
echo "release check: one autopilot job in $(field "$work/autopilot.json" simulatedSeconds) simulated seconds"

player --headless --scene Gameplay --frames 300 --data-dir "$work/data" --report "$work/gameplay.json" >"$work/gameplay.log" 2>&1 \
  || { tail -n 20 "$work/gameplay.log"; fail "300 frames of Gameplay did not end cleanly"; }
[ "$(field "$work/gameplay.json" frames)" = "300" ] || fail "the Gameplay run did not play 300 frames"
[ "$(field "$work/gameplay.json" exceptions)" = "0" ] || fail "the Gameplay run logged exceptions"
head -n 1 "$work/data/curbside.log" | grep -q "Curbside $version\$" || fail "the log's first line is not 'Curbside $version'"
grep -q "Stored profile could not be read" "$work/data/curbside.log" && fail "the published build could not read its own profile"
[ "$(field "$work/gameplay.json" jobsDone)" = "$(field "$work/autopilot.json" jobsDone)" ] || fail "the profile saved by the autopilot run was not loaded"
[ "$(field "$work/gameplay.json" xp)" = "$(field "$work/autopilot.json" xp)" ] || fail "the XP saved by the autopilot run was not loaded"
echo "release check: 300 frames of Gameplay, 0 exceptions, the saved profile loaded ($(field "$work/gameplay.json" xp) XP)"

if command -v Xvfb >/dev/null 2>&1; then
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.2; done
  [ -s "$work/display" ] || fail "Xvfb did not start"
  DISPLAY_FOR_GAME=":$(head -n 1 "$work/display")" player --scene Gameplay --frames 120 --data-dir "$work/data-window" >"$work/window.log" 2>&1 \
    || { tail -n 20 "$work/window.log"; fail "the window run did not end cleanly"; }
  grep -q "Run ended after 120 frames, 0 exceptions" "$work/data-window/curbside.log" || fail "the window run did not play 120 frames cleanly"
  echo "release check: 120 frames in a window"
fi
echo "release check: passed"

#!/usr/bin/env bash
# Checks the Linux download as a player's machine runs it: unpacked in a clean folder, started
# with an empty environment whose PATH reaches nothing (no dotnet, no fontconfig), saving into a
# fresh home. It plays the twelve story levels under the autopilot without a window, then opens a
# window on a virtual screen (Xvfb, started here) and keeps the title's first frames as a picture.
#   tools/check-linux-download.sh out/downloads/rickshaw-rounds-<version>-linux-x64.tar.gz [picture.png]
set -euo pipefail
. "$(dirname "$(realpath "$0")")/download-checks.sh"
archive=$(realpath "$1")
picture=$(realpath -m "${2:-out/downloads/linux-title.png}")
work=$(mktemp -d)
trap 'kill "${xvfb:-0}" 2>/dev/null || true; rm -rf "$work"' EXIT
tar -xzf "$archive" -C "$work"
game=$(find "$work" -mindepth 1 -maxdepth 1 -type d)
home="$work/home"
mkdir -p "$home"
saves="$home/.local/share/rickshaw-rounds"
clean=(env -i "HOME=$home" PATH=/nonexistent)

cd "$game"
[ -x ./rickshaw-rounds ] || fail "the program is not executable"
"${clean[@]}" ./rickshaw-rounds --version | grep -qx "rickshaw-rounds [0-9.]*" || fail "--version"

"${clean[@]}" ./rickshaw-rounds --headless --autoplay --level 0 --quit-after-levels 12 || fail "the autopilot's twelve levels"
progress=$(tr -d ' \n' < "$saves/progress.json")
expect_progress "$progress" '"Coins":6000' '"CurrentLevel":0' '"LevelLock":12'
echo "headless: twelve levels played, $progress"

start_screen 90
mkdir -p "$(dirname "$picture")"
"${clean[@]}" DISPLAY="$display" ./rickshaw-rounds --seconds 1.5 --screenshot "$picture" || fail "the window run"
expect_title "$picture" "$saves/rickshaw-rounds.log"
echo "PASSED"

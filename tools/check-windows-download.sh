#!/usr/bin/env bash
# Checks the Windows download under Wine on this Linux machine: unpacked in a clean folder and a
# fresh Wine prefix (a new Windows user), it plays level 0 under the autopilot without a window
# and must leave the right progress file in that user's %APPDATA%; then it opens a window on a
# virtual screen (Xvfb, started here) and keeps the title's first frames as a picture.
#   tools/check-windows-download.sh out/downloads/rickshaw-rounds-<version>-win-x64.zip [picture.png]
# Installs Wine (Debian's wine64) when it is missing; needs root for that.
set -euo pipefail
. "$(dirname "$(realpath "$0")")/download-checks.sh"
archive=$(realpath "$1")
picture=$(realpath -m "${2:-out/downloads/windows-title.png}")
if ! command -v wine >/dev/null 2>&1; then
  as_root=()
  [ "$(id -u)" -eq 0 ] || as_root=(sudo)
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq wine64 xvfb xauth >/dev/null
fi
work=$(mktemp -d)
trap 'kill "${xvfb:-0}" 2>/dev/null || true; WINEPREFIX="$work/prefix" wineserver -k 2>/dev/null || true; rm -rf "$work"' EXIT
python3 -m zipfile -e "$archive" "$work"
game=$(find "$work" -mindepth 1 -maxdepth 1 -type d -name 'rickshaw-rounds-*')
export WINEPREFIX="$work/prefix" WINEDEBUG=-all
# Without Wine's own .NET and browser, which it would offer to download.
WINEDLLOVERRIDES="mscoree,mshtml=" wineboot -i >/dev/null 2>&1 || true
wineserver -w  # the prefix is made in the background; the game needs it whole
appdata="$WINEPREFIX/drive_c/users/$(id -un)/AppData/Roaming/rickshaw-rounds"

cd "$game"
# No sound card here: without the ALSA driver the game says so in one line instead of fifteen.
export WINEDLLOVERRIDES="winealsa.drv=d"
wine ./rickshaw-rounds.exe --version | tr -d '\r' | grep -qx "rickshaw-rounds [0-9.]*" || fail "--version"
wine ./rickshaw-rounds.exe --headless --autoplay --level 0 --quit-after-levels 1 || fail "the autopilot's level 0"
[ -f "$appdata/progress.json" ] || fail "no progress.json in %APPDATA%\\rickshaw-rounds ($(find "$WINEPREFIX/drive_c/users" -name progress.json))"
[ ! -e "$game/progress.json" ] || fail "progress.json was written in the working folder"
progress=$(tr -d ' \r\n' < "$appdata/progress.json")
expect_progress "$progress" '"Coins":500' '"CurrentLevel":1' '"LevelLock":1'
echo "headless: level 0 played, saved in %APPDATA%\\rickshaw-rounds: $progress"

start_screen 80
mkdir -p "$(dirname "$picture")"
DISPLAY="$display" wine ./rickshaw-rounds.exe --seconds 1.5 --screenshot "$(winepath -w "$picture")" || fail "the window run"
expect_title "$picture" "$appdata/rickshaw-rounds.log"
echo "PASSED"

# What the two download checks share; sourced by check-linux-download.sh and check-windows-download.sh.

fail() { echo "FAILED: $*" >&2; exit 1; }

# expect_progress PROGRESS WANT...: the progress file's text (spaces and line ends taken out) holds each WANT.
expect_progress() {
  local progress=$1 want
  shift
  for want in "$@"; do
    [[ $progress == *"$want"* ]] || fail "progress.json lacks $want: $progress"
  done
}

# start_screen BASE: a virtual screen (Xvfb) on one of displays BASE to BASE+8, named in $display;
# $xvfb is its process, for the caller's trap to stop.
start_screen() {
  display=:$(($1 + RANDOM % 9))
  Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
}

# expect_title PICTURE LOG: the window run kept a picture of the title, and its log has no word
# that the shipped font failed to load.
expect_title() {
  local picture=$1 log=$2
  [ -s "$picture" ] || fail "no picture of the first frames"
  if grep -i "font" "$log" | grep -iq "warning\|error"; then
    fail "the shipped font did not load: $(grep -i font "$log")"
  fi
  echo "window: the title drew with the shipped font; picture in $picture"
}

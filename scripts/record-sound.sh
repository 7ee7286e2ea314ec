#!/usr/bin/env bash
# Records what the game plays, through a PulseAudio null sink, while xdotool plays a short
# session on a fresh portrait board: a selection, a merge, a webbed chip, a coin, buttons, a
# window closed by Escape, and the gift a minute in. Then prints the levels
# (scripts/sound-levels.py record). Needs pulseaudio, pulseaudio-utils (parec), xdotool, and
# xvfb-run when there is no display.
#
# The session runs twice: with the music (the mix as heard: the music's level, the peaks) and
# with the music switched off in the save (each effect on its own).
#
#   scripts/record-sound.sh [FOLDER]    FOLDER (default /tmp/homemerge-sound) gets, for each
#                                       pass (mix/, effects/), game.wav, events.txt ("seconds
#                                       name" per action), the save and the logs
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
out=${1:-/tmp/homemerge-sound}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 2000x2000x24" "$0" "$out"; fi
game="$root/src/Homemerge.Desktop/bin/Debug/net10.0/Homemerge"
[ -x "$game" ] || { echo "build first: dotnet build Homemerge.sln -c Debug" >&2; exit 1; }

rm -rf "$out"
mkdir -p "$out/run" "$out/home"
chmod 700 "$out/run"
# A sound server of our own: nothing else plays into it, and nothing is heard.
export XDG_RUNTIME_DIR="$out/run" HOME="$out/home"
unset PULSE_SERVER HOMEMERGE_AUDIO
pulseaudio --daemonize=no --exit-idle-time=-1 -n --load=module-native-protocol-unix \
  --load="module-null-sink sink_name=nullsink" >"$out/pulseaudio.log" 2>&1 &
pulse=$!
game_pid=
rec=
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$rec" ] && kill -INT "$rec" 2>/dev/null || true
  sleep 0.5
  kill "$pulse" 2>/dev/null || true
}
trap cleanup EXIT
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done

# One pass: a save prepared (music on or off), the recorder, the game, the session.
pass() {
  local dir="$out/$1" music=$2
  mkdir -p "$dir"
  HOMEMERGE_AUDIO=0 HOMEMERGE_GROUPS=0 "$game" --data-dir "$dir/save" --fresh --board --skip-tutorial --portrait \
    --frames 3 >"$dir/prepare.log" 2>&1
  python3 -c "import sqlite3, sys; c = sqlite3.connect(sys.argv[1]); c.execute(\"insert or replace into prefs values ('MUSIC', 'int', ?)\", (int(sys.argv[2]),)); c.commit()" \
    "$dir/save/homemerge.db" "$music"

  parec -d nullsink.monitor --latency-msec=20 --file-format=wav "$dir/game.wav" &
  rec=$!
  # The recording's first sample is when the server began sending, not when parec started:
  # once samples flow, go back by what has arrived (44100 frames of 4 bytes a second).
  while [ "$(stat -c %s "$dir/game.wav" 2>/dev/null || echo 0)" -lt 20000 ]; do sleep 0.02; done
  start=$(echo "$(date +%s.%N) - ($(stat -c %s "$dir/game.wav") - 44) / 176400" | bc -l)
  events="$dir/events.txt"

  HOMEMERGE_GROUPS=0 "$game" --data-dir "$dir/save" --board >"$dir/game.log" 2>&1 &
  game_pid=$!
  wid=$(xdotool search --sync --onlyvisible --name Homemerge | head -1)
  width=$(xdotool getwindowgeometry "$wid" | awk '/Geometry/ { split($2, s, "x"); print s[1] }')
  session
  kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=
  sleep 0.5
  kill -INT "$rec"; wait "$rec" 2>/dev/null || true; rec=
}
now() { echo "$(date +%s.%N) - $start" | bc; }
event() { printf '%.2f %s\n' "$(now)" "$1" >>"$events"; }
# Points below are on the 1080-wide canvas; the window may be drawn at another size.
at() { xdotool mousemove --window "$wid" "$(($1 * width / 1080))" "$(($2 * width / 1080))"; }
tap() {
  at "$1" "$2"
  xdotool mousedown 1; sleep 0.06; xdotool mouseup 1
}
drag() {
  at "$1" "$2"
  xdotool mousedown 1
  for k in 1 2 3 4 5 6 7 8; do
    at "$(($1 + ($3 - $1) * k / 8))" "$(($2 + ($4 - $2) * k / 8))"
    sleep 0.03
  done
  xdotool mouseup 1
}
session() {
  sleep 5
  # Cells of the start board (canvas centres): 24 and 32 hold Tool_2, 7 a webbed Tool_1, 31 a coin.
  event select; tap 540 740; sleep 3
  event merge; drag 540 740 686 886; sleep 3
  event web; tap 102 448; sleep 3
  event select; tap 540 886; sleep 2
  event coin; tap 540 886; sleep 4
  event button; tap 982 1639; sleep 3     # the gear opens Settings
  event button; tap 540 60; sleep 3       # a tap beside closes it
  event button; tap 248 1760; sleep 3     # the Bag opens the inventory
  event popup; xdotool key Escape; sleep 3
  # The gift is ready a minute after the first start.
  while [ "$(echo "$(now) < 66" | bc)" = 1 ]; do sleep 0.5; done
  event button; tap 98 1760; sleep 3      # Home: the room
  event gift; tap 129 1767; sleep 4
}

pass mix 1
pass effects 0
python3 "$here/sound-levels.py" record "$out/mix/game.wav" "$out/mix/events.txt" "$out/effects/game.wav" "$out/effects/events.txt"

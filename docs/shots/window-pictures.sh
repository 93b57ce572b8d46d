#!/bin/bash
# The pictures that need the real window driven from outside, as a player would: the note and flash after
# F2 (drawn after the frame is saved, so no picture the game takes shows it), and the joystick's rest place
# after the window is resized to a tall shape. From the repository root:
#
#   xvfb-run -a -s "-screen 0 1280x1080x24" bash docs/shots/window-pictures.sh
#
# It writes docs/f2-toast.png and docs/tall-window.png. Needs xdotool and ImageMagick's import.
set -eu
cd "$(dirname "$0")/../.."
dotnet build src/Kesma.Desktop -nologo -v q >/dev/null
game=src/Kesma.Desktop/bin/Debug/net10.0/kesma-islands.dll

start() {
  data=$(mktemp -d)
  dotnet "$game" --stage 1 --seed 1 --data-dir "$data" --frames 100000 "$@" >/dev/null 2>&1 &
  pid=$!
  wid=
  for _ in $(seq 1 600); do
    wid=$(xdotool search --name "Kesma Islands" 2>/dev/null | head -1)
    [ -n "$wid" ] && break
    sleep 0.1
  done
  [ -n "$wid" ] || { echo "the game's window did not appear" >&2; kill "$pid"; exit 1; }
  # Past the stage's fade-in.
  sleep 3
}

stop() {
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  rm -rf "$data"
}

# F2 until the first picture is saved (a window still loading may miss a press), then the note over the world.
start --window 1280x720
for _ in $(seq 1 20); do
  xdotool windowfocus --sync "$wid" >/dev/null 2>&1 || true
  xdotool key --window "$wid" F2
  sleep 0.3
  ls "$data"/kesma-*.png >/dev/null 2>&1 && break
done
import -window "$wid" docs/f2-toast.png
stop

# A landscape window made tall: the joystick rests where its fractions of the new window put it.
start --window 1280x720
xdotool windowsize "$wid" 540 960
sleep 2
import -window "$wid" docs/tall-window.png
stop

#!/usr/bin/env bash
# Window test with real X events: the game runs a scenario under Xvfb while xdotool clicks where the
# scenario says a control is, then every screen at five window sizes. Run inside an X display big enough
# for a 2560x1280 window (smoke.sh starts one under xvfb-run). KEEP_SHOTS=DIR keeps the pictures.
set -euo pipefail
cd "$(dirname "$0")/.."
game=${GAME:-"dotnet src/HarborFerry/bin/Release/net10.0/HarborFerry.dll"}
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

# Starts the game on a scenario in the background ($pid); its output goes to $out/NAME.log.
start() {
  local name=$1 scenario=$2; shift 2
  $game --data-dir "$out/$name-data" --scenario "$scenario" "$@" >"$out/$name.log" 2>&1 &
  pid=$!
}

# Waits for the scenario's Nth (default first) "locate PATH X Y W H" line and prints the centre "X Y".
# The bound is generous: a loaded machine starts the game slowly, and each line is the game saying it is ready.
centre() {
  local log=$1 path=$2 nth=${3:-1}
  for _ in $(seq 1 1800); do
    if line=$(grep "^locate $path " "$log" | sed -n "${nth}p") && [ -n "$line" ]; then
      set -- $line
      echo "$(( $3 + $5 / 2 )) $(( $4 + $6 / 2 ))"
      return 0
    fi
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  echo "window-test: no 'locate $path' (number $nth) from the game" >&2; cat "$log" >&2; return 1
}

finish() {
  local pid=$1 name=$2 status=0
  wait "$pid" || status=$?
  if [ "$status" -ne 0 ]; then echo "window-test: $name failed"; grep -v '^ALSA lib' "$out/$name.log"; exit 1; fi
  echo "window-test: $name ok"
}

start clicks tests/window/clicks.scenario
read -r x y < <(centre "$out/clicks.log" ModeButton)
wid=$(xdotool search --sync --name "Harbour Ferry" | head -n1)
xdotool mousemove --window "$wid" "$x" "$y"
# The game says when it sees the pointer over the button, then when it has counted the single clicks.
centre "$out/clicks.log" ModeButton 2 >/dev/null
# xdotool sends each press and release back to back: both land inside one frame.
for _ in $(seq 1 20); do xdotool click 1; sleep 0.15; done
centre "$out/clicks.log" ModeButton 3 >/dev/null
# Double clicks: the first release and the second press 1 ms apart.
for _ in $(seq 1 10); do xdotool click --repeat 2 --delay 1 1; sleep 0.3; done
finish "$pid" clicks

# Every screen at five window shapes (16:9 smallest, 16:10, 4:3, 21:9, portrait): the scenario fails on a
# control outside the window or over another; each picture must come out at the window's size.
for size in 640x360 1280x800 1024x768 2560x1080 720x1280; do
  w=${size%x*}; h=${size#*x}
  start "screens-$size" tests/scenarios/screens.scenario --width "$w" --height "$h"
  finish "$pid" "screens-$size"
  shots="$out/screens-$size-data/screenshots"
  for shot in consent splash loading menu housead reward settings controls quit mode levels info hud-tilt hud-buttons hud-wheel pause complete; do
    f="$shots/$shot.png"
    [ -f "$f" ] || { echo "window-test: $size: $shot.png was not written"; exit 1; }
    got=$(identify -format %wx%h "$f")
    [ "$got" = "$size" ] || { echo "window-test: $size: $shot.png is $got"; exit 1; }
  done
  [ -n "${KEEP_SHOTS:-}" ] && mkdir -p "$KEEP_SHOTS/$size" && cp "$shots"/*.png "$KEEP_SHOTS/$size/"
done
echo "window-test: screens ok"

#!/usr/bin/env bash
# Window test with real X events: the game runs a scenario under Xvfb while xdotool clicks where the
# scenario says a control is. Run inside the X display (smoke.sh starts it under xvfb-run).
set -euo pipefail
cd "$(dirname "$0")/.."
game=${GAME:-"dotnet src/HarborFerry/bin/Release/net10.0/HarborFerry.dll"}
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

# Starts the game on a scenario in the background ($pid); its output goes to $out/NAME.log.
start() {
  local name=$1; shift
  $game --data-dir "$out/$name-data" --scenario "$@" >"$out/$name.log" 2>&1 &
  pid=$!
}

# Waits for the scenario's "locate PATH X Y W H" line and prints the centre "X Y".
centre() {
  local log=$1 path=$2
  for _ in $(seq 1 300); do
    if line=$(grep -m1 "^locate $path " "$log"); then
      set -- $line
      echo "$(( $3 + $5 / 2 )) $(( $4 + $6 / 2 ))"
      return 0
    fi
    sleep 0.1
  done
  echo "window-test: no 'locate $path' from the game" >&2; cat "$log" >&2; return 1
}

finish() {
  local pid=$1 name=$2 status=0
  wait "$pid" || status=$?
  if [ "$status" -ne 0 ]; then echo "window-test: $name failed"; grep -v '^ALSA lib' "$out/$name.log"; exit 1; fi
  echo "window-test: $name ok"
}

start clicks tests/window/clicks.scenario
read -r x y < <(centre "$out/clicks.log" ModeButton)
wid=$(xdotool search --sync --name "Harbor Ferry" | head -n1)
xdotool mousemove --window "$wid" "$x" "$y"
sleep 0.3
# xdotool sends each press and release back to back: both land inside one frame.
for _ in $(seq 1 20); do xdotool click 1; sleep 0.15; done
sleep 2
# Double clicks: the first release and the second press 1 ms apart.
for _ in $(seq 1 10); do xdotool click --repeat 2 --delay 1 1; sleep 0.3; done
finish "$pid" clicks

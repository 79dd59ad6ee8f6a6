#!/usr/bin/env bash
# Sound in a real window: a private PulseAudio server with a null sink, the game in a window under Xvfb
# playing into it, the sink's monitor recorded and measured with sox. Fails when the recording is silent.
# Skips (with a line saying so) where no sound server can start.
set -euo pipefail
cd "$(dirname "$0")/.."
game=${GAME:-"dotnet src/HarborFerry/bin/Release/net10.0/HarborFerry.dll"}

need=()
command -v pulseaudio >/dev/null || need+=(pulseaudio)
command -v parec >/dev/null || need+=(pulseaudio-utils)
command -v sox >/dev/null || need+=(sox)
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
if [ ${#need[@]} -gt 0 ]; then
  echo "sound-test: installing ${need[*]}"
  sudo=""
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1 && sudo="sudo"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

out="$(mktemp -d)"
pa=""; rec=""
cleanup() {
  [ -n "$rec" ] && kill "$rec" 2>/dev/null || true
  [ -n "$pa" ] && kill "$pa" 2>/dev/null || true
  rm -rf "$out"
}
trap cleanup EXIT

# A server of our own (own socket and runtime folder), so nothing on the machine is touched or needed.
export XDG_RUNTIME_DIR="$out/run" PULSE_RUNTIME_PATH="$out/run/pulse" HOME="$out/home"
mkdir -p "$XDG_RUNTIME_DIR" "$HOME"
sock="$out/run/native"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no --log-target=stderr --log-level=error \
  -L "module-native-protocol-unix socket=$sock auth-anonymous=1" \
  -L "module-null-sink sink_name=ci_null rate=44100 channels=2" 2>"$out/pulse.log" &
pa=$!
export PULSE_SERVER="unix:$sock"
# A loaded machine can take seconds to start it.
for _ in $(seq 1 300); do pactl info >/dev/null 2>&1 && break; kill -0 "$pa" 2>/dev/null || break; sleep 0.1; done
if ! pactl info >/dev/null 2>&1; then
  echo "sound-test: skipped, no sound server could start: $(tail -n 1 "$out/pulse.log")"
  exit 0
fi
pactl set-default-sink ci_null
parec -d ci_null.monitor --file-format=wav --rate=44100 --channels=1 "$out/device.wav" &
rec=$!

xvfb-run -a -s "-screen 0 1280x720x24 -noreset" $game --data-dir "$out/data" --scenario tests/window/sound.scenario \
  --audio-capture "$out/mix.wav" >"$out/game.log" 2>&1 || { echo "sound-test: the game failed"; grep -v '^ALSA lib' "$out/game.log"; exit 1; }
sleep 0.5
kill "$rec"; wait "$rec" 2>/dev/null || true; rec=""

if grep -q "no sound device" "$out/game.log"; then echo "sound-test: the game found no sound device"; cat "$out/game.log"; exit 1; fi
level() { sox "$1" -n stats 2>&1 | awk '/^RMS lev dB/ {print $4}'; }
device=$(level "$out/device.wav")
mix=$(level "$out/mix.wav")
echo "sound-test: device recording RMS $device dBFS, the game's own mix $mix dBFS"
# The recording holds the seconds before the window opened too, so it reads lower than the mix.
if ! awk -v d="$device" 'BEGIN { exit !(d != "-inf" && d > -50) }'; then echo "sound-test: the recording is silent"; exit 1; fi

# No sound server at all: the game still runs, silent, and says so in one line.
printf 'wait 1\n' >"$out/quiet.scenario"
PULSE_SERVER="unix:$out/none" xvfb-run -a -s "-screen 0 1280x720x24 -noreset" $game --data-dir "$out/quiet-data" \
  --scenario "$out/quiet.scenario" >"$out/quiet.log" 2>&1 || { echo "sound-test: the game failed without a sound server"; cat "$out/quiet.log"; exit 1; }
lines=$(grep -c "^audio: no sound device, running silent$" "$out/quiet.log" || true)
if [ "$lines" = 1 ]; then echo "sound-test: without a sound server the game ran silent with one log line"
elif [ "$lines" = 0 ]; then echo "sound-test: without our server the game still found a device here (ALSA); that check skipped"
else echo "sound-test: $lines 'no sound device' lines, want one"; exit 1; fi
echo "sound-test: ok"

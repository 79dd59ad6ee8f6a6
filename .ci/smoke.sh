#!/usr/bin/env bash
# Window smoke test in a real (virtual) X display: the 3D window test scene (city, water, boat, people,
# HUD, minimap) and the game itself through a scenario. Fails when a run fails or a picture is blank
# (fewer than 200 distinct colours).
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
command -v identify >/dev/null || need+=(imagemagick)
command -v xdotool >/dev/null || need+=(xdotool)
command -v gcc >/dev/null || command -v clang >/dev/null || need+=(gcc libc6-dev)  # links the native build
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
for lib in libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do dpkg -s "$lib" >/dev/null 2>&1 || need+=("$lib"); done
if [ ${#need[@]} -gt 0 ]; then
  echo "smoke: installing ${need[*]}"
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

dotnet build bench/HarborFerry.Bench -c Release -v q -nologo >/dev/null
dotnet build src/HarborFerry -c Release -v q -nologo >/dev/null
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
xvfb() { xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "$@" 2> >(grep -v '^ALSA lib' >&2); }

check() {
  if [ ! -f "$1" ]; then echo "smoke: $1 was not written"; exit 1; fi
  local colours
  colours="$(identify -format %k "$1")"
  echo "smoke: $(basename "$1") has $colours colours"
  if [ "$colours" -lt 200 ]; then echo "smoke: $(basename "$1") is blank"; exit 1; fi
}

xvfb dotnet bench/HarborFerry.Bench/bin/Release/net10.0/HarborFerry.Bench.dll window-shot "$out/scene.png" 1280 720 1
check "$out/scene.png"

mkdir -m 700 -p "$out/data"  # the game refuses a data folder others could write to
xvfb dotnet src/HarborFerry/bin/Release/net10.0/HarborFerry.dll --data-dir "$out/data" --scenario .ci/smoke.scenario
for f in start menu; do check "$(find "$out/data" -name "$f.png" | head -n 1)"; done

# The installable build: made the documented way, run without the SDK on the same smoke scenario.
tools/package/package.sh linux-x64
build=$(ls -d artifacts/HarborFerry-*-linux-x64 | head -n 1)
"$build/app/HarborFerry" --version
mkdir -p "$out/build-data"
DOTNET_ROOT=/nonexistent xvfb "$build/app/HarborFerry" --data-dir "$out/build-data" --scenario .ci/smoke.scenario
for f in start menu; do check "$(find "$out/build-data" -name "$f.png" | head -n 1)"; done

xvfb-run -a -s "-screen 0 2560x1280x24 -noreset" .ci/window-test.sh 2> >(grep -v '^ALSA lib' >&2)
.ci/sound-test.sh
echo "smoke: ok"

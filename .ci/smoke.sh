#!/usr/bin/env bash
# Window smoke test: opens the window test scene in a real (virtual) X display, writes a screenshot,
# and fails when the run fails or the picture is blank (fewer than 200 distinct colours).
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
command -v identify >/dev/null || need+=(imagemagick)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
for lib in libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do dpkg -s "$lib" >/dev/null 2>&1 || need+=("$lib"); done
if [ ${#need[@]} -gt 0 ]; then
  echo "smoke: installing ${need[*]}"
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

dotnet build bench/HarborFerry.Bench -c Release -v q -nologo >/dev/null
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
shot="$out/smoke.png"
xvfb-run -a -s "-screen 0 1280x720x24 -noreset" \
  dotnet bench/HarborFerry.Bench/bin/Release/net10.0/HarborFerry.Bench.dll window-shot "$shot" 1280 720 1 2> >(grep -v '^ALSA lib' >&2)
colours="$(identify -format %k "$shot")"
echo "smoke: $shot has $colours colours"
if [ "$colours" -lt 200 ]; then echo "smoke: the picture is blank"; exit 1; fi
echo "smoke: ok"

#!/usr/bin/env bash
# Plays every level in a window under Xvfb, shoots its start view and its pick-up quay, and writes two contact
# sheets: docs/levels/start-views.png and docs/levels/pick-up-quays.png. Takes about ten minutes.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release -nologo -v q src/HarborFerry >/dev/null
xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet src/HarborFerry/bin/Release/net10.0/HarborFerry.dll \
  --data-dir "$out" --scenario tests/window/level-views.scenario
mkdir -p docs/levels
shots="$out/screenshots"
montage "$shots"/start*.png -tile 5x4 -geometry 384x216+4+4 -background '#0b1a26' docs/levels/start-views.png
montage "$shots"/quay*.png -tile 5x4 -geometry 384x216+4+4 -background '#0b1a26' docs/levels/pick-up-quays.png
echo "written: docs/levels/start-views.png docs/levels/pick-up-quays.png (single shots in $shots are removed)"

#!/usr/bin/env bash
# Plays every level in a window under Xvfb, shoots its start view and its pick-up quay, and writes two contact
# sheets: docs/levels/start-views.jpg and docs/levels/pick-up-quays.jpg. Takes about ten minutes.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release -nologo -v q src/HarborFerry >/dev/null
xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet src/HarborFerry/bin/Release/net10.0/HarborFerry.dll \
  --data-dir "$out" --scenario tests/window/level-views.scenario
mkdir -p docs/levels
shots="$out/screenshots"
montage "$shots"/start*.png -tile 5x4 -geometry 384x216+4+4 -background "#0b1a26" -quality 82 docs/levels/start-views.jpg
montage "$shots"/quay*.png -tile 5x4 -geometry 384x216+4+4 -background "#0b1a26" -quality 82 docs/levels/pick-up-quays.jpg
echo "written: docs/levels/start-views.jpg docs/levels/pick-up-quays.jpg (single shots in $shots are removed)"

#!/usr/bin/env bash
# Regenerates the city map, every generated scene and prefab and the menu sprites from tools/, and fails when
# the result differs from what is committed (a generator or the level table edited without regenerating).
set -euo pipefail
cd "$(dirname "$0")/.."
game=src/HarborFerry
python3 tools/citygen/city.py
python3 tools/citygen/scene.py
python3 tools/menugen/start.py $game/scenes/Start.scene.json
python3 tools/menugen/loading.py $game/scenes/Loading.scene.json
python3 tools/menugen/menu.py $game/scenes/Menu.scene.json
python3 tools/menugen/sprites.py $game/content/sprites >/dev/null
paths=($game/content/city $game/scenes $game/prefabs $game/content/sprites)
stale=$(git status --porcelain --untracked-files=all -- "${paths[@]}")
if [ -n "$stale" ]; then
  echo "generated files differ from the committed ones:"
  echo "$stale"
  git --no-pager diff --stat -- "${paths[@]}"
  echo "the regenerated files are left in place: review them and commit them with the generator change"
  exit 1
fi
echo "generated files are up to date"

#!/usr/bin/env bash
# Makes a self-contained build players can install: no .NET SDK or runtime needed on their machine.
#   tools/package/package.sh [linux-x64|win-x64 ...]     (default linux-x64)
# Writes artifacts/HarborFerry-VERSION-RID.tar.gz (Linux) or .zip (Windows) and leaves the unpacked folder
# beside it. The Linux folder carries install.sh, a desktop entry and the icon.
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/HarborFerry/HarborFerry.csproj | head -n1)
mkdir -p artifacts

for rid in "${rids[@]}"; do
  name="HarborFerry-$version-$rid"
  dir="$root/artifacts/$name"
  rm -rf "$dir"
  # The Linux build is one native program, which needs a C toolchain to link; without one it is made
  # from ReadyToRun assemblies instead (the same game, more memory and a slower start).
  flags=()
  if [[ "$rid" == linux-* ]] && ! command -v clang >/dev/null && ! command -v gcc >/dev/null; then
    echo "package: no clang or gcc here, so $rid is built on the .NET runtime instead of natively"
    flags+=(-p:PublishAot=false)
  fi
  echo "package: publishing $rid"
  dotnet publish src/HarborFerry -c Release -r "$rid" --self-contained true -p:DebugType=none "${flags[@]}" -v q -nologo -o "$dir/app" >/dev/null
  case "$rid" in
    linux-*)
      cp tools/package/harbor-ferry.desktop "$dir/"
      cp src/HarborFerry/content/sprites/app_icon.png "$dir/harbor-ferry.png"
      cp tools/package/install.sh "$dir/"
      chmod +x "$dir/install.sh" "$dir/app/HarborFerry"
      tar -C "$root/artifacts" -czf "$root/artifacts/$name.tar.gz" "$name"
      echo "package: artifacts/$name.tar.gz"
      ;;
    win-*)
      (cd "$root/artifacts" && rm -f "$name.zip" && python3 -m zipfile -c "$name.zip" "$name")
      echo "package: artifacts/$name.zip"
      ;;
  esac
done

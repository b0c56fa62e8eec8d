#!/usr/bin/env bash
# Runs a published Linux archive the way a player would: unpacked into an empty folder, with no .NET SDK on the
# path, headless through a level (and in a window when a display is given), so a missing native part or a
# publishing fault shows here.
#   packaging/smoke-test.sh ARCHIVE.tar.gz
set -euo pipefail
archive=$(realpath "$1")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
app=$(find "$work" -maxdepth 2 -name AppRun | head -n 1)
[ -x "$app" ] || { echo "smoke test: no AppRun in $archive" >&2; exit 1; }
mkdir -p "$work/home"
clean=(env -i HOME="$work/home" PATH=/usr/bin:/bin LANG=C.UTF-8)
if "${clean[@]}" command -v dotnet >/dev/null 2>&1; then echo "smoke test: dotnet is still on the path" >&2; exit 1; fi

version=$("${clean[@]}" "$app" --version)
echo "smoke test: $version"
"${clean[@]}" "$app" --headless --scene 1 --autopilot --seed 7 --frames 3600 --data-dir "$work/data"
grep -q "starting" "$work/data/stardrift.log" || { echo "smoke test: the log has no start line" >&2; exit 1; }

if [ -n "${DISPLAY:-}" ]; then
  "${clean[@]}" DISPLAY="$DISPLAY" "$app" --scene 1 --autopilot --seed 7 --frames 120 --fixed-step \
    --screenshot "$work/shot.png" --data-dir "$work/data"
  [ -s "$work/shot.png" ] || { echo "smoke test: the window wrote no picture" >&2; exit 1; }
  echo "smoke test: window run wrote $(stat -c %s "$work/shot.png") bytes of picture"
fi
echo "smoke test: passed"

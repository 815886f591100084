#!/usr/bin/env bash
# Publish smoke test: publishes the self-contained linux-x64 folder and runs it with no .NET SDK or runtime on the
# PATH: a short headless autoplay, then a window on a virtual X screen that must come up at the size and place
# its window.json gives, show a picture, and keep that placement when it closes.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

. .ci/install-missing.sh
install_missing xvfb libgl1-mesa-dri libglx-mesa0

out=$(mktemp -d)
dir="$out/MatchStack"
start=$(date +%s)
dotnet publish app -p:PublishProfile=linux-x64 -p:PublishDir="$dir/" -nologo -v quiet > "$out/publish.txt" 2>&1 || { cat "$out/publish.txt"; exit 1; }
echo "publish took $(( $(date +%s) - start )) s, $(du -sh "$dir" | cut -f1)"
for f in MatchStack libraylib.so content/data matchstack.desktop install-desktop.sh matchstack.png; do
  [ -e "$dir/$f" ] || { echo "publish smoke test: the folder lacks $f"; ls "$dir"; exit 1; }
done

# No SDK for the game: the PATH without any folder that holds dotnet, no hint where a runtime lives, and where
# the machine allows a private mount, the SDK's own folder hidden under an empty one.
bare=$(printf '%s' "$PATH" | tr ':' '\n' | while read -r p; do [ -n "$p" ] && [ ! -e "$p/dotnet" ] && printf '%s:' "$p"; done)
bare=${bare%:}
sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
hide=()
if unshare -m true 2>/dev/null; then
  # shellcheck disable=SC2016
  hide=(unshare -m /bin/sh -c 'mount -t tmpfs none "$0" && exec "$@"' "$sdk")
  echo "publish smoke test: running with $sdk hidden and dotnet off the PATH"
else
  echo "publish smoke test: running with dotnet off the PATH"
fi
run=("${hide[@]}" env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$bare")
if "${run[@]}" /bin/sh -c 'command -v dotnet' >/dev/null; then
  echo "publish smoke test: dotnet is still on the PATH"
  exit 1
fi
# shellcheck disable=SC2016
if [ ${#hide[@]} -gt 0 ] && "${run[@]}" /bin/sh -c '[ -e "$0/dotnet" ]' "$sdk"; then
  echo "publish smoke test: $sdk is still there"
  exit 1
fi

"${run[@]}" "$dir/MatchStack" --headless --autoplay 3 --seed 1 --save-dir "$out/headless" > "$out/autoplay.txt"
test "$(wc -l < "$out/autoplay.txt")" -eq 3 || { echo "publish smoke test: expected 3 autoplay lines"; cat "$out/autoplay.txt"; exit 1; }

mkdir -p "$out/save"
placement='{"X": 30, "Y": 40, "Width": 1200, "Height": 600, "Fullscreen": false}'
printf '%s\n' "$placement" > "$out/save/window.json"
# A virtual X screen on a display number the server picks itself (xvfb-run -a can pick one that a parallel run
# takes at the same moment), which does not reset when its last client leaves (a reset between the game's
# display check and its window makes the window fail now and then).
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$out/display" 2>"$out/xvfb.txt" &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
for _ in $(seq 100); do
  [ -s "$out/display" ] && break
  sleep 0.1
done
[ -s "$out/display" ] || { cat "$out/xvfb.txt"; echo "publish smoke test: the virtual X screen did not start"; exit 1; }
status=0
DISPLAY=":$(head -n 1 "$out/display")" timeout 300 "${run[@]}" "$dir/MatchStack" --frames 120 --screenshot "$out/window-landscape.png" --save-dir "$out/save" > "$out/run.txt" 2>&1 || status=$?
if [ "$status" -ne 0 ]; then
  cat "$out/run.txt"
  echo "publish smoke test: the published game exited with status $status"
  exit 1
fi

python3 .ci/picture-check.py "$out/window-landscape.png" || { echo "publish smoke test: the picture looks blank or is missing"; exit 1; }
python3 - "$out/window-landscape.png" "$out/save/window.json" <<'PY'
import json, struct, sys
width, height = struct.unpack(">II", open(sys.argv[1], "rb").read()[16:24])
saved = json.load(open(sys.argv[2]))
# A 1200 x 600 window is wider than tall: the game draws in all of it.
if (width, height) != (1200, 600):
    sys.exit(f"publish smoke test: the window did not come back at 1200x600 (picture {width}x{height})")
if (saved["Width"], saved["Height"], saved["Fullscreen"]) != (1200, 600, False):
    sys.exit(f"publish smoke test: the window's place was not kept: {saved}")
print(f"publish smoke test: the window came back at 1200x600 and kept it ({saved})")
PY

#!/usr/bin/env bash
# Window smoke test: runs the game in a real window on a virtual X screen for a few seconds, saves the last frame
# and checks that it shows a picture rather than a blank or single-colour window.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# A virtual X screen, and the software OpenGL the window draws with there; installed only when missing.
. .ci/install-missing.sh
install_missing xvfb libgl1-mesa-dri libglx-mesa0

config=${CONFIGURATION:-Release}
out=$(mktemp -d)
shot="$out/window.png"
dotnet build app/MatchStack.App.csproj -c "$config" -v quiet -nologo > "$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }

# A plain X server on a free display, started without -noreset as a desktop's would be: it resets whenever its
# last client leaves, which a window start must survive.
n=70
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp > "$out/xvfb.txt" 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done

status=0
DISPLAY=":$n" timeout 300 dotnet run -c "$config" --no-build --project app -- --frames 120 --screenshot "$shot" \
  --save-dir "$out/save" > "$out/run.txt" 2>&1 || status=$?
if [ "$status" -ne 0 ]; then
  cat "$out/run.txt"
  echo "window smoke test: the game exited with status $status"
  exit 1
fi

python3 .ci/picture-check.py "$shot" || { echo "window smoke test: the picture looks blank or is missing"; exit 1; }

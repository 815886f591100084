#!/usr/bin/env bash
# Start-up test: starts the game in a window RUNS times in a row (20 by default) on one fresh virtual X screen
# that resets whenever its last client leaves (no -noreset), and checks that every start draws a frame; then one
# start on a display without OpenGL, which must end with one line and exit code 1.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
runs=${RUNS:-20}
config=${CONFIGURATION:-Release}
out=$(mktemp -d)
dotnet build app/MatchStack.App.csproj -c "$config" -v quiet -nologo > "$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }

# A free display number.
n=90
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp > "$out/xvfb.txt" 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done

failed=0
for i in $(seq "$runs"); do
  status=0
  rm -f "$out/shot.png"
  DISPLAY=":$n" timeout 120 dotnet "app/bin/$config/net10.0/MatchStack.dll" --frames 20 --screenshot "$out/shot.png" \
    --save-dir "$out/save" > "$out/run$i.txt" 2>&1 || status=$?
  if [ "$status" -ne 0 ] || [ ! -s "$out/shot.png" ]; then
    failed=$((failed + 1))
    echo "start $i: exit status $status$([ -s "$out/shot.png" ] || echo ', no picture')"
    sed 's/^/  /' "$out/run$i.txt"
  fi
done
echo "window starts: $((runs - failed)) of $runs drew a frame"

# A display without OpenGL: the start must fail with one line and exit code 1, not crash.
m=$((n + 1))
while [ -e "/tmp/.X$m-lock" ] || [ -e "/tmp/.X11-unix/X$m" ]; do m=$((m + 1)); done
Xvfb ":$m" -screen 0 1280x1024x24 -extension GLX -nolisten tcp > "$out/xvfb-nogl.txt" 2>&1 &
nogl=$!
trap 'kill "$xvfb" "$nogl" 2>/dev/null || true' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$m" ] && break; sleep 0.1; done
status=0
DISPLAY=":$m" timeout 120 dotnet "app/bin/$config/net10.0/MatchStack.dll" --frames 5 --save-dir "$out/save" \
  > "$out/nogl.txt" 2>&1 || status=$?
if [ "$status" -ne 1 ] || [ "$(grep -c . "$out/nogl.txt")" -ne 1 ] || ! grep -q "No window can be opened" "$out/nogl.txt"; then
  echo "window start without OpenGL: exit status $status, expected 1 and one line:"
  sed 's/^/  /' "$out/nogl.txt"
  failed=$((failed + 1))
else
  echo "window start without OpenGL: $(cat "$out/nogl.txt")"
fi
[ "$failed" -eq 0 ]

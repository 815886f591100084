#!/usr/bin/env bash
# Window input test on a virtual X screen: a click shorter than a frame (press and release sent together) must
# press the deck, and a close request (WM_DELETE_WINDOW, what a title bar's close button sends) must end the game
# from every state: playing, the tutorial, the settings panel, unfocused (paused), minimised and during a
# collection (after a press the first close asks before giving the attempt up, and a second one closes). The close
# runs are made under a real window manager and again with none.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
. .ci/install-missing.sh
install_missing xvfb xdotool wmctrl openbox python3

config=${CONFIGURATION:-Release}
out=$(mktemp -d)
dotnet build app/MatchStack.App.csproj -c "$config" -v quiet -nologo > "$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }
game_dll="app/bin/$config/net10.0/MatchStack.dll"
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done' EXIT

free_display() {
  local n=$1
  while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
  echo "$n"
}

# Starts an X server (and the window manager when asked), the other window and the game; sets DISPLAY, game, win.
start() {
  local wm=$1 n
  n=$(free_display 110)
  Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp > /dev/null 2>&1 & pids+=($!)
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
  export DISPLAY=":$n"
  if [ "$wm" = 1 ]; then openbox > /dev/null 2>&1 & pids+=($!); sleep 0.5; fi
  python3 .ci/x11/other-window.py & pids+=($!)
  rm -rf "$out/save" "$out/trace.jsonl"
  dotnet "$game_dll" --save-dir "$out/save" --trace "$out/trace.jsonl" > "$out/run.txt" 2>&1 & game=$!
  win=""
  for _ in $(seq 300); do win=$(xdotool search --name '^MatchStack$' 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.2; done
  [ -n "$win" ] || { cat "$out/run.txt"; echo "window input test: no window"; exit 1; }
  sleep 2
  xdotool windowactivate --sync "$win" 2>/dev/null || xdotool windowfocus "$win"
  sleep 0.5
  # The game opens at home: Return presses Play, and the level (with its tutorial) comes up.
  xdotool key --window "$win" Return
  sleep 2.5
}

stop_all() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  pids=()
}

# Waits up to 3 s for the game to end; prints how long it took or "ignored".
await_end() {
  local t0=$1
  for _ in $(seq 60); do
    if ! kill -0 "$game" 2>/dev/null; then
      wait "$game" || true
      echo "closed in $(( ($(date +%s%N) - t0) / 1000000 )) ms"
      return 0
    fi
    sleep 0.05
  done
  echo "ignored"
  kill "$game" 2>/dev/null || true
  return 1
}

failed=0

# The short click: dismiss the tutorial, then one press and release sent back to back on the deck.
start 0
# The tutorial comes up a moment after the window; a second Return, with no screen left up, does nothing.
sleep 2; xdotool key --window "$win" Return; sleep 1.5; xdotool key --window "$win" Return; sleep 1
xdotool mousemove --window "$win" 80 830; sleep 0.3
xdotool click 1; sleep 1.5
# The press makes an attempt under way: the first close asks before giving it up, the second closes.
python3 .ci/x11/close-request.py "$win"; sleep 1
python3 .ci/x11/close-request.py "$win"
await_end "$(date +%s%N)" > /dev/null || true
if grep -q '"type":"tap","target":"deck"' "$out/trace.jsonl"; then
  echo "short click: the deck was pressed"
else
  echo "short click: the deck was never pressed"; cat "$out/trace.jsonl" "$out/run.txt"
  failed=$((failed + 1))
fi
stop_all

for wm in 1 0; do
  for state in playing tutorial settings unfocused minimised sequence; do
    [ "$wm" = 0 ] && [ "$state" = minimised ] && continue # nothing minimises without a window manager
    start "$wm"
    case "$state" in
      playing) xdotool key Return; sleep 1 ;;
      tutorial) ;;
      settings) xdotool key Return; sleep 0.5; xdotool key Escape; sleep 0.5 ;;
      unfocused) xdotool key Return; sleep 0.5
        other=$(xdotool search --name '^Other$' | head -1)
        xdotool windowactivate "$other" 2>/dev/null || xdotool windowfocus "$other"; sleep 1 ;;
      minimised) xdotool key Return; sleep 0.5; xdotool windowminimize "$win"; sleep 1 ;;
      sequence) xdotool key Return; sleep 1; xdotool key 1; sleep 0.05 ;;
    esac
    close_once() { if [ "$wm" = 1 ]; then wmctrl -i -c "$win"; else python3 .ci/x11/close-request.py "$win"; fi; }
    if [ "$state" = sequence ]; then
      # A press was made: the first close asks "Give up this attempt?" and the window stays; a second one closes.
      close_once; sleep 1
      kill -0 "$game" 2>/dev/null || { echo "close ($state): closed without asking first"; failed=$((failed + 1)); }
    fi
    t0=$(date +%s%N)
    close_once
    result=$(await_end "$t0") || failed=$((failed + 1))
    # The trace is complete once the game has ended.
    if [ "$state" = sequence ] && ! grep -q '"name":"GiveUpPrompt"' "$out/trace.jsonl"; then
      echo "close ($state): the question never showed"; failed=$((failed + 1))
    fi
    echo "close ($([ "$wm" = 1 ] && echo "window manager" || echo "no window manager"), $state): $result"
    stop_all
  done
done

[ "$failed" -eq 0 ] || { echo "window input test: $failed failed"; exit 1; }

#!/usr/bin/env bash
# Second copies and signals: a second copy of the game on a save folder in use is refused (exit 8) and a second
# window brings the first to the front; a lock left by a killed run is taken over; SIGTERM, SIGINT and SIGHUP
# close the game with everything saved (window.json too) and exit 128 + the signal; --write-icon leaves a named
# pipe or a folder at its target alone; a home that cannot be written plays in memory; a start clears what a
# killed start left in the cache folder. Needs Xvfb and software OpenGL for the window part (installed if missing).
set -euo pipefail
set -m # background runs get their own process group, so SIGINT reaches them as it would from a terminal
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
. .ci/install-missing.sh
install_missing xvfb libgl1-mesa-dri libglx-mesa0

config=${CONFIGURATION:-Release}
dotnet build app/MatchStack.App.csproj -c "$config" -v quiet -nologo >/dev/null
bin=$(find app/bin/"$config" -name MatchStack -type f -perm -u+x | head -n 1)
out=$(mktemp -d)
xvfb=""
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$out"' EXIT
export XDG_CACHE_HOME="$out/cache"

fail() { echo "second copy and signals: $*"; exit 1; }

# The progress store and the statistics read as whole files that agree, and nothing half-written is left.
check_saves() {
  python3 - "$1" <<'PY'
import json, os, sys
save = sys.argv[1]
progress = json.load(open(os.path.join(save, "progress.json")))
stats = json.load(open(os.path.join(save, "stats.json")))
won = sum(progress.get(k, 0) for k in ("LevelsFinishedKey", "BonusLevelsFinishedKey", "NoDeckLevelsFinishedKey"))
wins = sum(stats[t]["Wins"] for t in ("Normal", "Bonus", "NoDeck"))
if wins != won:
    sys.exit(f"the statistics count {wins} wins, the progress store {won}")
PY
  ! find "$1" -name '*.tmp' | grep -q . || fail "temporary files were left: $(find "$1" -name '*.tmp')"
}

echo "-- two headless copies on one folder"
save="$out/two"
"$bin" --headless --autoplay 100000 --seed 1 --save-dir "$save" > "$out/first.txt" 2>&1 &
first=$!
sleep 2
status=0
"$bin" --headless --autoplay 200 --seed 2 --save-dir "$save" > "$out/second.txt" 2> "$out/second.err" || status=$?
[ "$status" -eq 8 ] || fail "the second copy exited with $status, not 8"
grep -q "already running" "$out/second.err" || fail "the second copy did not say why: $(cat "$out/second.err")"
[ ! -s "$out/second.txt" ] || fail "the second copy played"

for signal in TERM INT HUP; do
  case $signal in TERM) want=143 ;; INT) want=130 ;; HUP) want=129 ;; esac
  if [ "$signal" != TERM ]; then
    "$bin" --headless --autoplay 100000 --seed 1 --save-dir "$save" > "$out/first.txt" 2>&1 &
    first=$!
    sleep 2
  fi
  kill -s "$signal" "$first"
  status=0
  wait "$first" || status=$?
  [ "$status" -eq "$want" ] || fail "SIG$signal: exit $status, not $want"
  check_saves "$save"
  echo "SIG$signal: exit $status, $(wc -l < "$out/first.txt") attempts, saves whole"
done

echo "-- a lock left by a killed run is taken over"
"$bin" --headless --autoplay 100000 --seed 3 --save-dir "$save" > /dev/null 2>&1 &
first=$!
sleep 2
kill -9 "$first"
wait "$first" || true
status=0
"$bin" --headless --autoplay 2 --seed 3 --save-dir "$save" > "$out/after.txt" 2>&1 || status=$?
[ "$status" -eq 0 ] && [ "$(wc -l < "$out/after.txt")" -eq 2 ] || fail "after a kill the next run did not play: $(cat "$out/after.txt")"
check_saves "$save"

echo "-- a home that cannot be written plays in memory"
status=0
HOME=/dev/null XDG_DATA_HOME="" "$bin" --headless --autoplay 2 --seed 1 > "$out/home.txt" 2> "$out/home.err" || status=$?
[ "$status" -eq 0 ] && [ "$(wc -l < "$out/home.txt")" -eq 2 ] || fail "with HOME=/dev/null: exit $status: $(cat "$out/home.err")"
[ "$(grep -c "plays in memory" "$out/home.err")" -eq 1 ] || fail "with HOME=/dev/null it did not say so once: $(cat "$out/home.err")"

echo "-- a start clears what a killed start left in the cache folder"
mkdir -p "$XDG_CACHE_HOME/MatchStack"
leftover="$XDG_CACHE_HOME/MatchStack/art.bin.2000000000.0123456789abcdef0123456789abcdef.tmp"
head -c 1000000 /dev/zero > "$leftover"
"$bin" --headless --frames 1 --save-dir "$out/cache-run" > /dev/null
[ ! -e "$leftover" ] || fail "the cache's leftover is still there"

echo "-- --write-icon leaves what is no file alone"
mkfifo "$out/pipe.png"
mkdir "$out/folder.png"
for target in "$out/pipe.png" "$out/folder.png"; do
  status=0
  timeout 60 "$bin" --write-icon "$target" 2> "$out/icon.err" || status=$?
  [ "$status" -eq 1 ] || fail "--write-icon $target: exit $status, not 1"
done
[ -p "$out/pipe.png" ] && [ -d "$out/folder.png" ] || fail "--write-icon replaced what stood at its target"

echo "-- a second window brings the first to the front; SIGTERM closes the window with its file written"
n=80
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp > "$out/xvfb.txt" 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
export DISPLAY=":$n"
for signal in TERM HUP; do
  case $signal in TERM) want=143 ;; HUP) want=129 ;; esac
  save="$out/window-$signal"
  "$bin" --save-dir "$save" > "$out/window.txt" 2>&1 &
  first=$!
  sleep 5
  status=0
  timeout 60 "$bin" --save-dir "$save" > /dev/null 2> "$out/second.err" || status=$?
  [ "$status" -eq 8 ] || fail "the second window copy exited with $status, not 8"
  grep -q "brought to the front" "$out/second.err" || fail "the first window did not take the request: $(cat "$out/second.err")"
  [ ! -e "$save/matchstack.show" ] || fail "the request was left behind"
  kill -s "$signal" "$first"
  status=0
  wait "$first" || status=$?
  [ "$status" -eq "$want" ] || { cat "$out/window.txt"; fail "the window on SIG$signal: exit $status, not $want"; }
  python3 -c "import json,sys; p=json.load(open(sys.argv[1])); assert p['Width'] > 0 and p['Height'] > 0" "$save/window.json" \
    || fail "SIG$signal left no window.json"
  echo "window SIG$signal: exit $status, window.json written"
done
echo "second copy and signals: all held"

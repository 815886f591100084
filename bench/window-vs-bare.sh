#!/usr/bin/env bash
# The game's window against a bare Raylib-cs window (../shared/tools/raylib-baseline) on this machine, as ratios:
# both run side by side under one virtual X screen with Mesa's software GL, in alternating runs, and each row
# prints the medians and their ratio against its goal. Shared machines are noisy; ratios are what to compare.
#
#   bash bench/window-vs-bare.sh            # RUNS=11 alternating runs per row
#   RUNS=21 bash bench/window-vs-bare.sh
#   AUDIO=null bash bench/window-vs-bare.sh # both open audio on ALSA's null device instead of running silent
#
# Needs: the .NET SDK, xvfb and GNU time (Debian's xvfb, xauth, libgl1-mesa-dri and time; installed when missing).
# Rows are measured by the measure_* functions below; a new kind of row is a new function called at the end.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

RUNS=${RUNS:-11}
AUDIO=${AUDIO:-off}
# The shared folder sits beside the repository (beside a worktree's parent for a worktree).
if [ -z "${BASELINE_SRC:-}" ]; then
  for BASELINE_SRC in ../shared/tools/raylib-baseline ../../shared/tools/raylib-baseline; do
    [ -d "$BASELINE_SRC" ] && break
  done
fi

work=$(mktemp -d)
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

setup() {
  local need="" pkg
  for pkg in xvfb xauth libgl1-mesa-dri libglx-mesa0 time; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need="$need $pkg"
  done
  if [ -n "$need" ]; then
    echo "installing$need" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    # shellcheck disable=SC2086
    apt-get install -y -qq $need >/dev/null
  fi

  # The baseline is built in a copy (shared/ is read-only), the game as the player gets it.
  cp -r "$BASELINE_SRC" "$work/baseline-src"
  dotnet build "$work/baseline-src" -c Release -o "$work/bare" -nologo -v quiet >"$work/build-bare.txt" 2>&1 ||
    { cat "$work/build-bare.txt"; exit 1; }
  dotnet build app/MatchStack.App.csproj -c Release -nologo -v quiet >"$work/build-game.txt" 2>&1 ||
    { cat "$work/build-game.txt"; exit 1; }
  BARE="$work/bare/RaylibBaseline"
  GAME="$PWD/app/bin/Release/net10.0/MatchStack"

  # One X server for every run, which never resets between clients (a resetting one refuses some of them).
  Xvfb -displayfd 3 -noreset -nolisten tcp -screen 0 1280x1024x24 3>"$work/display" 2>/dev/null &
  xvfb_pid=$!
  local i
  for i in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
  export DISPLAY=":$(cat "$work/display")"

  BARE_AUDIO=0
  if [ "$AUDIO" = null ]; then
    export ALSA_CONFIG_PATH
    ALSA_CONFIG_PATH=$(cd "$BASELINE_SRC/.." && pwd)/alsa-null.conf
    BARE_AUDIO=1
  fi
}

# run_timed OUT CMD...: runs a command and appends "wall_seconds peak_rss_kib" to OUT.
run_timed() {
  local out=$1
  shift
  local t0 t1
  t0=$EPOCHREALTIME
  /usr/bin/time -f "%M" -o "$work/rss" "$@" >/dev/null 2>"$work/stderr" || {
    echo "failed: $*" >&2
    cat "$work/stderr" >&2
    exit 1
  }
  t1=$EPOCHREALTIME
  echo "$(calc "$t1 - $t0") $(tail -n 1 "$work/rss")" >>"$out"
}

# calc EXPRESSION: floating-point arithmetic.
calc() { awk "BEGIN { print $1 }"; }

# median FILE COLUMN
median() {
  awk -v c="$2" '{ print $c }' "$1" | sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

header() {
  printf '| %-58s | %10s | %10s | %6s | %6s |\n' measure game "bare window" ratio goal
  printf '|%s|%s|%s|%s|%s|\n' "$(printf -- '-%.0s' {1..60})" "$(printf -- '-%.0s' {1..12})" "$(printf -- '-%.0s' {1..12})" "$(printf -- '-%.0s' {1..8})" "$(printf -- '-%.0s' {1..8})"
}

# row NAME GAME BARE UNIT GOAL: one table line; the ratio is marked when it misses its goal.
row() {
  local name=$1 game=$2 bare=$3 unit=$4 goal=$5
  local ratio mark
  ratio=$(calc "$game / $bare")
  mark=$(calc "($ratio <= $goal) ? \"\" : \" !\"")
  printf '| %-58s | %8.3f %s | %8.3f %s | %5.2f×%s | ≤ %s× |\n' "$name" "$game" "$unit" "$bare" "$unit" "$ratio" "$mark" "$goal"
}

# Start-up: open the window, draw one frame, exit. First run: an empty save and no cached art; empty save: a new
# save folder with the art cached; warm save: a played save and the art cached. Each game run alternates with a
# bare one, whose medians are compared with it.
measure_startup() {
  local warm_save="$work/warm-save" cache="$work/cache" i
  XDG_CACHE_HOME="$cache" "$GAME" --headless --autoplay 4 --seed 1 --save-dir "$warm_save" >/dev/null
  for i in $(seq "$RUNS"); do
    run_timed "$work/bare-first" "$BARE" 1 150 0 0 "$BARE_AUDIO"
    run_timed "$work/game-first" env XDG_CACHE_HOME="$work/cold-$i" "$GAME" --frames 1 --save-dir "$work/first-$i"
    run_timed "$work/bare-empty" "$BARE" 1 150 0 0 "$BARE_AUDIO"
    run_timed "$work/game-empty" env XDG_CACHE_HOME="$cache" "$GAME" --frames 1 --save-dir "$work/empty-$i"
    run_timed "$work/bare-warm" "$BARE" 1 150 0 0 "$BARE_AUDIO"
    run_timed "$work/game-warm" env XDG_CACHE_HOME="$cache" "$GAME" --frames 1 --save-dir "$warm_save"
    rm -rf "$work/cold-$i" "$work/first-$i" "$work/empty-$i"
  done

  row "start, draw one frame, exit (first run: empty save, no cache)" "$(median "$work/game-first" 1)" "$(median "$work/bare-first" 1)" s 2
  row "start, draw one frame, exit (empty save)" "$(median "$work/game-empty" 1)" "$(median "$work/bare-empty" 1)" s 2
  row "start, draw one frame, exit (warm save)" "$(median "$work/game-warm" 1)" "$(median "$work/bare-warm" 1)" s 2
  row "peak memory at start (first run)" "$(calc "$(median "$work/game-first" 2) / 1024")" "$(calc "$(median "$work/bare-first" 2) / 1024")" MiB 1.5
  row "peak memory at start (warm save)" "$(calc "$(median "$work/game-warm" 2) / 1024")" "$(calc "$(median "$work/bare-warm" 2) / 1024")" MiB 1.5
}

setup
echo "$(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg), $RUNS alternating runs, audio $AUDIO"
header
measure_startup
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

#!/usr/bin/env bash
# The game's window against a bare Raylib-cs window (the baseline in shared/tools/raylib-baseline) on this
# machine, side by side: each row runs the game and the baseline in alternating runs and prints the medians and
# their ratio. Shared machines are noisy; only the ratio means much, and only from alternating runs.
#
#   bench/window-vs-bare.sh            # 5 alternating runs per row
#   RUNS=9 bench/window-vs-bare.sh     # more runs, steadier medians
#   BASELINE_SRC=/path/to/raylib-baseline bench/window-vs-bare.sh
#   GAME_ARGS="--msaa on" bench/window-vs-bare.sh     # extra options for every game run
#   GAME_DIR=/path/to/published/game bench/window-vs-bare.sh   # measure a game built elsewhere
#   ROWS="row_uncapped_frame row_cpu_at_60hz" bench/window-vs-bare.sh   # only these rows
#
# Needs Xvfb (the software GL renderer draws there) and GNU time. Each row is one function; add a row by adding
# a function and naming it in ROWS.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

RUNS=${RUNS:-5}
FRAMES=${FRAMES:-600}        # uncapped frames per run
IDLE_SHORT=${IDLE_SHORT:-120} # 60 Hz runs: CPU per frame is the difference of a short and a long run
IDLE_LONG=${IDLE_LONG:-720}
CARDS=88                     # the largest board (city_wall), reached from the warm save below
AUDIO=1                      # the game opens the audio device, so the baseline does too
GAME_ARGS=${GAME_ARGS:-}

# ROWS="row_uncapped_frame row_cpu_at_60hz" picks rows; by default every row runs.
read -r -a ROWS <<<"${ROWS:-row_startup row_uncapped_frame row_cpu_at_60hz}"

work=""
xvfb_pid=""
GAME=""
BASE=""

cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  if [ -n "$work" ]; then rm -rf "$work"; fi
}
trap cleanup EXIT

find_baseline() {
  for dir in "${BASELINE_SRC:-}" ../shared/tools/raylib-baseline ../../shared/tools/raylib-baseline; do
    if [ -n "$dir" ] && [ -f "$dir/Program.cs" ]; then
      (cd "$dir" && pwd)
      return
    fi
  done
  echo "window-vs-bare: no raylib-baseline found; set BASELINE_SRC" >&2
  exit 1
}

setup() {
  work=$(mktemp -d)
  local src
  src=$(find_baseline)
  cp -r "$src" "$work/base-src"
  rm -rf "$work/base-src/bin" "$work/base-src/obj"
  (cd "$work/base-src" && dotnet build -c Release -o "$work/base" -v quiet -nologo >"$work/base-build.txt" 2>&1) \
    || { cat "$work/base-build.txt"; exit 1; }
  if [ -n "${GAME_DIR:-}" ]; then
    GAME="$GAME_DIR/MatchStack"
  else
    dotnet build app/MatchStack.App.csproj -c Release -o "$work/game" -v quiet -nologo >"$work/game-build.txt" 2>&1 \
      || { cat "$work/game-build.txt"; exit 1; }
    GAME="$work/game/MatchStack"
  fi
  BASE="$work/base/RaylibBaseline"

  # Mesa keeps the software renderer's compiled shaders under XDG_CACHE_HOME, which the game's first-run row empties
  # for its own cache; one shader folder for every run of both programs keeps that row about the game's cache.
  export MESA_SHADER_CACHE_DIR="$work/mesa-shaders" MESA_GLSL_CACHE_DIR="$work/mesa-shaders"

  # A virtual screen of our own; Xvfb picks a free display number and writes it to fd 3.
  exec 3>"$work/display"
  Xvfb -displayfd 3 -noreset -screen 0 1280x1024x24 >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n1 "$work/display")"
}

# A save folder whose next level is the 88-card board, past every tutorial.
warm_save() {
  rm -rf "$1"
  mkdir -p "$1"
  echo '{"LevelsFinishedKey":17,"BonusLevelsFinishedKey":3,"NoDeckLevelsFinishedKey":3}' >"$1/progress.json"
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# Prints one table row: measure, game, bare, ratio, goal.
table_row() {
  local name=$1 game=$2 bare=$3 unit=$4 goal=$5
  awk -v n="$name" -v g="$game" -v b="$bare" -v u="$unit" -v goal="$goal" \
    'BEGIN { printf "| %s | %.2f %s | %.2f %s | %.2f× | %s |\n", n, g, u, b, u, (b > 0 ? g / b : 0), goal }'
}

# CPU seconds (user + system) of a command, from GNU time.
cpu_seconds() {
  local out=$1
  shift
  /usr/bin/time -f "%U %S" -o "$out.time" "$@" >"$out" 2>&1 || { cat "$out"; return 1; }
  awk '{ print $1 + $2 }' "$out.time"
}

row_uncapped_frame() {
  local g50="" g99="" b50="" b99="" line
  for i in $(seq "$RUNS"); do
    warm_save "$work/save"
    # shellcheck disable=SC2086
    "$GAME" $GAME_ARGS --uncapped --frame-stats --frames "$FRAMES" --save-dir "$work/save" >"$work/game.txt" 2>&1
    line=$(grep -o 'whole frame p50 [0-9.]* ms, p99 [0-9.]* ms' "$work/game.txt")
    g50+="$(echo "$line" | awk '{ print $4 }')"$'\n'
    g99+="$(echo "$line" | awk '{ print $7 }')"$'\n'
    "$BASE" "$FRAMES" "$CARDS" 0 0 "$AUDIO" >"$work/base.txt" 2>&1
    line=$(grep -o 'p50=[0-9.]*ms p99=[0-9.]*ms' "$work/base.txt")
    b50+="$(echo "$line" | sed 's/p50=\([0-9.]*\)ms.*/\1/')"$'\n'
    b99+="$(echo "$line" | sed 's/.*p99=\([0-9.]*\)ms/\1/')"$'\n'
  done
  table_row "uncapped frame on the $CARDS-card board, whole frame p50" \
    "$(printf '%s' "$g50" | median)" "$(printf '%s' "$b50" | median)" ms "≤ 1.3×"
  table_row "uncapped frame on the $CARDS-card board, whole frame p99" \
    "$(printf '%s' "$g99" | median)" "$(printf '%s' "$b99" | median)" ms "—"
}

row_cpu_at_60hz() {
  local game="" bare="" short long frames
  frames=$((IDLE_LONG - IDLE_SHORT))
  for i in $(seq "$RUNS"); do
    # Start-up costs the same in both runs of a pair; their difference is the idle frames alone.
    warm_save "$work/save"
    # shellcheck disable=SC2086
    short=$(cpu_seconds "$work/game.txt" "$GAME" $GAME_ARGS --frames "$IDLE_SHORT" --save-dir "$work/save")
    warm_save "$work/save"
    # shellcheck disable=SC2086
    long=$(cpu_seconds "$work/game.txt" "$GAME" $GAME_ARGS --frames "$IDLE_LONG" --save-dir "$work/save")
    game+="$(awk -v s="$short" -v l="$long" -v f="$frames" 'BEGIN { print (l - s) * 1000 / f }')"$'\n'
    short=$(cpu_seconds "$work/base.txt" "$BASE" "$IDLE_SHORT" "$CARDS" 1 0 "$AUDIO")
    long=$(cpu_seconds "$work/base.txt" "$BASE" "$IDLE_LONG" "$CARDS" 1 0 "$AUDIO")
    bare+="$(awk -v s="$short" -v l="$long" -v f="$frames" 'BEGIN { print (l - s) * 1000 / f }')"$'\n'
  done
  table_row "CPU per frame at 60 Hz on that board (idle)" \
    "$(printf '%s' "$game" | median)" "$(printf '%s' "$bare" | median)" ms "≤ 1.5×"
}


# Wall seconds and peak resident memory (MiB) of a command, as "seconds mib".
wall_and_peak() {
  local out=$1 t0 t1
  shift
  t0=$EPOCHREALTIME
  /usr/bin/time -f "%M" -o "$out.time" "$@" >"$out" 2>&1 || { cat "$out"; return 1; }
  t1=$EPOCHREALTIME
  awk -v a="$t0" -v b="$t1" -v kib="$(tail -n1 "$out.time")" 'BEGIN { print b - a, kib / 1024 }'
}

# Start, draw one frame, exit. First run: a new save and no cache of the generated art (the first start after
# installing); empty save: a new save with the art cached; warm save: a played save with the art cached.
row_startup() {
  local first="" empty="" warm="" bfirst="" bempty="" bwarm="" cache="$work/cache" i
  XDG_CACHE_HOME="$cache" "$GAME" --frames 1 --save-dir "$work/prime" >/dev/null 2>&1
  for i in $(seq "$RUNS"); do
    bfirst+="$(wall_and_peak "$work/base.txt" "$BASE" 1 150 0 0 "$AUDIO")"$'\n'
    rm -rf "$work/cold" "$work/save"
    first+="$(XDG_CACHE_HOME="$work/cold" wall_and_peak "$work/game.txt" "$GAME" --frames 1 --save-dir "$work/save")"$'\n'
    bempty+="$(wall_and_peak "$work/base.txt" "$BASE" 1 150 0 0 "$AUDIO")"$'\n'
    rm -rf "$work/save"
    empty+="$(XDG_CACHE_HOME="$cache" wall_and_peak "$work/game.txt" "$GAME" --frames 1 --save-dir "$work/save")"$'\n'
    bwarm+="$(wall_and_peak "$work/base.txt" "$BASE" 1 150 0 0 "$AUDIO")"$'\n'
    warm_save "$work/save"
    warm+="$(XDG_CACHE_HOME="$cache" wall_and_peak "$work/game.txt" "$GAME" --frames 1 --save-dir "$work/save")"$'\n'
  done
  col() { printf '%s' "$1" | awk -v c="$2" '{ print $c }' | median; }
  table_row "start, draw one frame, exit (first run: empty save, no cached art)" "$(col "$first" 1)" "$(col "$bfirst" 1)" s "≤ 2×"
  table_row "start, draw one frame, exit (empty save)" "$(col "$empty" 1)" "$(col "$bempty" 1)" s "≤ 2×"
  table_row "start, draw one frame, exit (warm save)" "$(col "$warm" 1)" "$(col "$bwarm" 1)" s "≤ 2×"
  table_row "peak memory at start (first run)" "$(col "$first" 2)" "$(col "$bfirst" 2)" MiB "≤ 1.5×"
  table_row "peak memory at start (warm save)" "$(col "$warm" 2)" "$(col "$bwarm" 2)" MiB "≤ 1.5×"
}

main() {
  setup
  echo "$(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg), $RUNS alternating runs per row"
  echo
  echo "| measure | game | bare window | ratio | goal |"
  echo "|---|---|---|---|---|"
  for row in "${ROWS[@]}"; do
    "$row"
  done
  echo
  echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
}

main "$@"

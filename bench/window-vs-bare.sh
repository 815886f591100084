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
#   CORES=4-6 bench/window-vs-bare.sh  # pin both programs to other cores (default 0-2, three cores as a laptop has)
#   PLAY_FRAMES=2400 bench/window-vs-bare.sh   # a longer stretch of play in the play row
#
# Each row ends with the machine's one-minute load average when it began and ended: a figure measured under load
# says less, even as a ratio.
#
# Start-up counts to the first frame that drew the level's board: the game names that frame in its start-up trace
# ("board drawn: ... frame N"), and each measured start runs to exactly that frame. Every ratio is the median of
# the ratios of the alternating pairs, not the ratio of the medians.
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
BOARD=${BOARD:-city_wall}    # the board the warm save must land on; the script stops when it lands elsewhere
CORES=${CORES:-0-2}          # both programs run on these cores only (taskset -c)
PLAY_FRAMES=${PLAY_FRAMES:-1200} # frames of the built-in player's play, and as many bare frames
BOARD_FRAME=""               # the frame that first drew the board, found by setup
AUDIO=1                      # the game opens the audio device, so the baseline does too
GAME_ARGS=${GAME_ARGS:-}

# ROWS="row_uncapped_frame row_cpu_at_60hz" picks rows; by default every row runs.
read -r -a ROWS <<<"${ROWS:-row_startup row_uncapped_frame row_play row_cpu_at_60hz}"

work=""
xvfb_pid=""
GAME=""
BASE=""
GAME_CMD=()
BASE_CMD=()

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
  command -v taskset >/dev/null || { echo "window-vs-bare: taskset not found (Debian: util-linux)" >&2; exit 1; }
  # Both programs pinned to the same cores.
  GAME_CMD=(taskset -c "$CORES" "$GAME")
  BASE_CMD=(taskset -c "$CORES" "$BASE")

  # Mesa keeps the software renderer's compiled shaders under XDG_CACHE_HOME, which the game's first-run row empties
  # for its own cache; one shader folder for every run of both programs keeps that row about the game's cache.
  export MESA_SHADER_CACHE_DIR="$work/mesa-shaders" MESA_GLSL_CACHE_DIR="$work/mesa-shaders"

  # A virtual screen of our own; Xvfb picks a free display number and writes it to fd 3.
  exec 3>"$work/display"
  Xvfb -displayfd 3 -noreset -screen 0 1280x1024x24 >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n1 "$work/display")"

  # Which frame first draws the board, and that the save lands on the board it names.
  warm_save "$work/save"
  # shellcheck disable=SC2086
  MATCHSTACK_STARTUP_TRACE=1 XDG_CACHE_HOME="$work/cache" "${GAME_CMD[@]}" $GAME_ARGS --play --frames 30 --save-dir "$work/save" \
    >"$work/probe.txt" 2>&1 || { cat "$work/probe.txt"; exit 1; }
  local drawn
  # No board drawn is told below, not left to end the script without a word (grep finding nothing fails the pipe).
  drawn=$(grep -o 'board drawn: .*' "$work/probe.txt" | head -n1 || true)
  case "$drawn" in
    *"/$BOARD, $CARDS cards, frame "*) BOARD_FRAME=${drawn##* } ;;
    *) echo "window-vs-bare: the warm save should land on $BOARD ($CARDS cards) but drew: ${drawn:-no board}" >&2; exit 1 ;;
  esac
}



# A save folder whose next level is the 88-card board, past every tutorial (setup checks that it still is).
warm_save() {
  rm -rf "$1"
  mkdir -p "$1"
  echo '{"LevelsFinishedKey":27,"BonusLevelsFinishedKey":3,"NoDeckLevelsFinishedKey":3}' >"$1/progress.json"
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# The machine's load while a row ran: the one-minute average when the row began and when it ended.
row_started_load=""
row_load() {
  local now
  now=$(cut -d' ' -f1 /proc/loadavg)
  if [ "$row_started_load" = "$now" ] || [ -z "$row_started_load" ]; then echo "$now"; else echo "$row_started_load–$now"; fi
}

# Prints one table row from lines of "game bare" pairs: measure, the two medians, the median of the pairs' ratios,
# goal.
table_row() {
  local name=$1 pairs=$2 unit=$3 goal=$4 g b r
  g=$(printf '%s' "$pairs" | awk 'NF { print $1 }' | median)
  b=$(printf '%s' "$pairs" | awk 'NF { print $2 }' | median)
  r=$(printf '%s' "$pairs" | awk 'NF { print ($2 > 0 ? $1 / $2 : 0) }' | median)
  awk -v n="$name" -v g="$g" -v b="$b" -v r="$r" -v u="$unit" -v goal="$goal" -v load="$(row_load)" \
    'BEGIN { printf "| %s | %.2f %s | %.2f %s | %.2f× | %s | %s |\n", n, g, u, b, u, r, goal, load }'
}

# A row with a figure of the game's alone.
game_row() {
  local name=$1 values=$2 unit=$3 goal=$4
  awk -v n="$name" -v g="$(printf '%s' "$values" | median)" -v u="$unit" -v goal="$goal" -v load="$(row_load)" \
    'BEGIN { printf "| %s | %.2f %s | — | — | %s | %s |\n", n, g, u, goal, load }'
}

# CPU seconds (user + system) of a command, from GNU time.
cpu_seconds() {
  local out=$1
  shift
  /usr/bin/time -f "%U %S" -o "$out.time" "$@" >"$out" 2>&1 || { cat "$out"; return 1; }
  awk '{ print $1 + $2 }' "$out.time"
}

row_uncapped_frame() {
  local p50="" p99="" line g b
  for _ in $(seq "$RUNS"); do
    warm_save "$work/save"
    # shellcheck disable=SC2086
    XDG_CACHE_HOME="$work/cache" "${GAME_CMD[@]}" $GAME_ARGS --play --uncapped --frame-stats --frames "$FRAMES" --save-dir "$work/save" >"$work/game.txt" 2>&1
    line=$(grep -o 'whole frame p50 [0-9.]* ms, p99 [0-9.]* ms' "$work/game.txt")
    g=$(echo "$line" | awk '{ print $4, $7 }')
    "${BASE_CMD[@]}" "$FRAMES" "$CARDS" 0 0 "$AUDIO" >"$work/base.txt" 2>&1
    b=$(grep -o 'p50=[0-9.]*ms p99=[0-9.]*ms' "$work/base.txt" | sed 's/p50=\([0-9.]*\)ms p99=\([0-9.]*\)ms/\1 \2/')
    p50+="${g% *} ${b% *}"$'\n'
    p99+="${g#* } ${b#* }"$'\n'
  done
  table_row "uncapped frame on the $CARDS-card board, whole frame p50" "$p50" ms "≤ 1.3×"
  table_row "uncapped frame on the $CARDS-card board, whole frame p99" "$p99" ms "—"
}

# The built-in player plays the board in an uncapped window for PLAY_FRAMES frames; the bare window draws as many.
# The game leaves its first 30 frames out of its figures; the bare window counts all of its own.
row_play() {
  local p99="" longest="" peak="" line g gmax b gpeak bpeak
  for _ in $(seq "$RUNS"); do
    warm_save "$work/save"
    # shellcheck disable=SC2086
    gpeak=$(XDG_CACHE_HOME="$work/cache" wall_and_peak "$work/game.txt" "${GAME_CMD[@]}" $GAME_ARGS --autoplay 1 --uncapped --frame-stats \
      --frames "$PLAY_FRAMES" --save-dir "$work/save" | awk '{ print $2 }')
    line=$(grep -o 'p99 [0-9.]* ms, max [0-9.]* ms' "$work/game.txt" | head -n1)
    g=$(echo "$line" | awk '{ print $2 }')
    gmax=$(echo "$line" | awk '{ print $5 }')
    bpeak=$(wall_and_peak "$work/base.txt" "${BASE_CMD[@]}" "$PLAY_FRAMES" "$CARDS" 0 0 "$AUDIO" | awk '{ print $2 }')
    b=$(grep -o 'p99=[0-9.]*ms' "$work/base.txt" | sed 's/p99=\([0-9.]*\)ms/\1/')
    p99+="$g $b"$'\n'
    longest+="$gmax"$'\n'
    peak+="$gpeak $bpeak"$'\n'
  done
  table_row "frame p99 while the built-in player plays that board ($PLAY_FRAMES uncapped frames)" "$p99" ms "≤ 1.2×"
  game_row "longest frame in that play" "$longest" ms "≤ 33 ms"
  table_row "peak memory while playing" "$peak" MiB "≤ 1.3×"
}

row_cpu_at_60hz() {
  local pairs="" short long frames g b
  frames=$((IDLE_LONG - IDLE_SHORT))
  for _ in $(seq "$RUNS"); do
    # Start-up costs the same in both runs of a pair; their difference is the idle frames alone.
    warm_save "$work/save"
    # shellcheck disable=SC2086
    short=$(XDG_CACHE_HOME="$work/cache" cpu_seconds "$work/game.txt" "${GAME_CMD[@]}" $GAME_ARGS --play --frames "$IDLE_SHORT" --save-dir "$work/save")
    warm_save "$work/save"
    # shellcheck disable=SC2086
    long=$(XDG_CACHE_HOME="$work/cache" cpu_seconds "$work/game.txt" "${GAME_CMD[@]}" $GAME_ARGS --play --frames "$IDLE_LONG" --save-dir "$work/save")
    g=$(awk -v s="$short" -v l="$long" -v f="$frames" 'BEGIN { print (l - s) * 1000 / f }')
    short=$(cpu_seconds "$work/base.txt" "${BASE_CMD[@]}" "$IDLE_SHORT" "$CARDS" 1 0 "$AUDIO")
    long=$(cpu_seconds "$work/base.txt" "${BASE_CMD[@]}" "$IDLE_LONG" "$CARDS" 1 0 "$AUDIO")
    b=$(awk -v s="$short" -v l="$long" -v f="$frames" 'BEGIN { print (l - s) * 1000 / f }')
    pairs+="$g $b"$'\n'
  done
  table_row "CPU per frame at 60 Hz on that board (idle)" "$pairs" ms "≤ 1.5×"
}

# Wall seconds and peak resident memory (MiB) of a command, as "seconds mib".
wall_and_peak() {
  local out=$1 t0 t1
  shift
  t0=$EPOCHREALTIME
  /usr/bin/time -f "%M" -o "$out.time" "$@" >"$out" 2>&1 || { cat "$out" >&2; return 1; }
  t1=$EPOCHREALTIME
  awk -v a="$t0" -v b="$t1" -v kib="$(tail -n1 "$out.time")" 'BEGIN { print b - a, kib / 1024 }'
}

# Fails when a measured start did not end on the frame that first drew the board.
check_board_frame() {
  grep -q "board drawn: .*/$BOARD, $CARDS cards, frame $BOARD_FRAME\$" "$1" \
    || { echo "window-vs-bare: a start did not end on the board's frame $BOARD_FRAME:" >&2; cat "$1" >&2; exit 1; }
}

# Start on the warm save and run to the frame that first drew its board, then exit; the bare window opens, draws
# one frame of as many cards and exits. First run: no cache of the generated art (the first start after
# installing); warm: the art cached. Peak memory is that of the warm starts.
row_startup() {
  local first="" warm="" peak="" g b
  for _ in $(seq "$RUNS"); do
    b=$(wall_and_peak "$work/base.txt" "${BASE_CMD[@]}" 1 "$CARDS" 0 0 "$AUDIO")
    rm -rf "$work/cold"
    warm_save "$work/save"
    # shellcheck disable=SC2086
    g=$(MATCHSTACK_STARTUP_TRACE=1 XDG_CACHE_HOME="$work/cold" wall_and_peak "$work/game.txt" "${GAME_CMD[@]}" $GAME_ARGS --play \
      --frames "$BOARD_FRAME" --save-dir "$work/save")
    check_board_frame "$work/game.txt"
    first+="${g% *} ${b% *}"$'\n'
    b=$(wall_and_peak "$work/base.txt" "${BASE_CMD[@]}" 1 "$CARDS" 0 0 "$AUDIO")
    warm_save "$work/save"
    # shellcheck disable=SC2086
    g=$(MATCHSTACK_STARTUP_TRACE=1 XDG_CACHE_HOME="$work/cache" wall_and_peak "$work/game.txt" "${GAME_CMD[@]}" $GAME_ARGS --play \
      --frames "$BOARD_FRAME" --save-dir "$work/save")
    check_board_frame "$work/game.txt"
    warm+="${g% *} ${b% *}"$'\n'
    peak+="${g#* } ${b#* }"$'\n'
  done
  table_row "start to the drawn $CARDS-card board, first run (no cached art)" "$first" s "≤ 1.6×"
  table_row "start to the drawn $CARDS-card board, warm caches" "$warm" s "≤ 1.3×"
  table_row "peak memory once the board is drawn" "$peak" MiB "≤ 1.3×"
}

main() {
  setup
  echo "$(date -u '+%Y-%m-%d %H:%M UTC'), both programs on cores $CORES of $(nproc), load $(cut -d' ' -f1-3 /proc/loadavg), $RUNS alternating runs per row"
  echo "the warm save lands on $BOARD ($CARDS cards), first drawn in frame $BOARD_FRAME"
  echo
  echo "| measure | game | bare window | ratio | goal | load |"
  echo "|---|---|---|---|---|---|"
  for row in "${ROWS[@]}"; do
    row_started_load=$(cut -d' ' -f1 /proc/loadavg)
    "$row"
  done
  echo
  echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
}

main "$@"

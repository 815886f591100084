#!/usr/bin/env bash
# Win rate of consecutive daily boards for the built-in players: for each day, every seed plays ATTEMPTS attempts
# of that day's board from an empty save (the scored attempt, then practice, with the coins earned on the way).
# Usage: bench/daily-winrate.sh [FIRST-DATE] [DAYS] [SEEDS] [ATTEMPTS]
# (defaults: the 30 days up to yesterday, 4 seeds, 3 attempts; a day after today cannot be played)
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-$(date -u -d "30 days ago" +%F)}
days=${2:-30}
seeds=${3:-4}
attempts=${4:-3}
dotnet build app -c Release -v quiet -nologo > /dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

for player in careful novice; do
  for i in $(seq 0 $((days - 1))); do
    day=$(date -u -d "$first + $i day" +%F)
    for seed in $(seq 1 "$seeds"); do echo "$player $day $seed"; done
  done
done | xargs -P "$(( $(nproc) / 2 > 0 ? $(nproc) / 2 : 1 ))" -n 3 bash -c '
  save=$(mktemp -d)
  dotnet run -c Release --no-build --project app -- --headless --autoplay '"$attempts"' --seed "$2" --save-dir "$save" \
    --daily "$1" --player "$0" --trace "$save/trace" > "$save/lines"
  board=$(grep -m1 "\"type\":\"board\"" "$save/trace" | sed "s/.*\"name\":\"\([^\"]*\)\".*/\1/")
  echo "$0 $1 $board $(grep -c result=won "$save/lines") $(wc -l < "$save/lines")" >> '"$out"'/results
  rm -rf "$save"'

echo "| day | board | careful | novice |"
echo "|---|---|---|---|"
sort -k2,2 "$out/results" | awk '
  function row() {
    if (day == "") return
    printf "| %s | %s | %d%% | %d%% |\n", day, board, 100 * won["careful"] / of["careful"], 100 * won["novice"] / of["novice"]
    if (won["careful"] * 2 < of["careful"]) low++
    n++
  }
  $2 != day { row(); day = $2; board = $3; if (!(board in seen)) { seen[board] = 1; boards++ }; won["careful"] = won["novice"] = of["careful"] = of["novice"] = 0 }
  { won[$1] += $4; of[$1] += $5; total_won[$1] += $4; total_of[$1] += $5 }
  END {
    row()
    printf "| all %d days | %d boards | %.1f%% | %.1f%% |\n", n, boards, 100 * total_won["careful"] / total_of["careful"], 100 * total_won["novice"] / total_of["novice"]
    if (low > 0) { printf "careful wins less than half of the attempts on %d days\n", low > "/dev/stderr"; exit 1 }
  }'

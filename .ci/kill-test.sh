#!/usr/bin/env bash
# Kill test: a headless autoplay run is killed with SIGKILL at random moments, over and over on one save folder.
# After every kill the progress store and the statistics must still read as whole files, the statistics must
# never go back, and the two must agree (a kill may lose at most the frame it hit).
set -euo pipefail
cd "$(dirname "$0")/.."
config=${CONFIGURATION:-Release}
kills=${KILLS:-10}
dotnet build app/MatchStack.App.csproj -c "$config" -v quiet -nologo >/dev/null
bin=$(find app/bin/"$config" -name MatchStack -type f -perm -u+x | head -n 1)
save=$(mktemp -d)
trap 'rm -rf "$save"' EXIT

for i in $(seq 1 "$kills"); do
  "$bin" --headless --autoplay 100000 --seed "$i" --save-dir "$save" > /dev/null 2>&1 &
  pid=$!
  sleep "$(python3 -c "import random; print(round(random.uniform(2.0, 5.0), 2))")"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  python3 - "$save" <<'PY'
import json, os, sys
save = sys.argv[1]
progress = json.load(open(os.path.join(save, "progress.json")))
stats_path = os.path.join(save, "stats.json")
if not os.path.exists(stats_path):
    sys.exit(0)
stats = json.load(open(stats_path))
won = sum(progress.get(k, 0) for k in ("LevelsFinishedKey", "BonusLevelsFinishedKey", "NoDeckLevelsFinishedKey"))
wins = sum(stats[t]["Wins"] for t in ("Normal", "Bonus", "NoDeck"))
attempts = sum(stats[t]["Attempts"] for t in ("Normal", "Bonus", "NoDeck"))
last = os.path.join(save, "last-attempts")
before = int(open(last).read()) if os.path.exists(last) else 0
if attempts < before:
    sys.exit(f"kill test: the statistics went back from {before} to {attempts} attempts")
if abs(wins - won) > 1:
    sys.exit(f"kill test: the statistics count {wins} wins, the progress store {won}")
open(last, "w").write(str(attempts))
print(f"after kill: {won} levels won, {attempts} attempts in the statistics")
PY
done
leftovers=$(find "$save" -name '*.damaged-*' | wc -l)
test "$leftovers" -eq 0 || { echo "kill test: a kill left a damaged file"; ls -la "$save"; exit 1; }
echo "kill test: $kills kills, every file whole"

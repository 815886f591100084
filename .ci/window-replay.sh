#!/usr/bin/env bash
# Window replay check: an attempt autoplayed in a real window (its frames as long as the window makes them) is
# recorded, then played back headless; both must print the same result line.
set -euo pipefail
cd "$(dirname "$0")/.."
config=${CONFIGURATION:-Release}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build app/MatchStack.App.csproj -c "$config" -v quiet -nologo > "$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }
app=(dotnet run -c "$config" --no-build --project app --)

timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" "${app[@]}" --autoplay 2 --save-dir "$out/save" > "$out/window.txt" 2> "$out/window.err" \
  || { cat "$out/window.err"; echo "window replay check: the windowed run failed"; exit 1; }
count=0
for replay in "$out"/save/replays/*.replay; do
  count=$((count + 1))
  "${app[@]}" --headless --replay "$replay" >> "$out/replayed.txt" 2>> "$out/replay.err" \
    || { cat "$out/replay.err"; echo "window replay check: $replay did not replay"; exit 1; }
done
test "$count" -eq 2 || { echo "window replay check: expected 2 replays, found $count"; exit 1; }
cmp "$out/window.txt" "$out/replayed.txt" || { echo "window replay check: the replays ended otherwise"; diff "$out/window.txt" "$out/replayed.txt"; exit 1; }
echo "window replay check: $(wc -l < "$out/window.txt") windowed attempts replayed to the same lines"
cat "$out/window.txt"

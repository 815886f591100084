#!/usr/bin/env bash
# Gallery smoke test: pictures every screen of the game in a real window on a virtual X screen, in a portrait
# window and then in a landscape one, and checks that each expected picture is there in both forms and shows
# something (not blank, not a single colour), the landscape ones wider than tall. Needs what
# window-smoke.sh installs (Xvfb and software OpenGL).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# One name per gallery page, as the gallery numbers them.
expected=(01-end-won 02-offer 03-fail 04-tutorial-basics 05-tutorial-nodeck 06-tutorial-bonus 07-settings
  08-statistics 09-shop 10-content-errors 11-no-level 12-leaderboard 13-leagues 14-give-up
  15-home 16-home-quit 17-controls 18-daily-calendar 19-level-map 20-puzzle)

config=${CONFIGURATION:-Release}
out=$(mktemp -d)
dotnet build app/MatchStack.App.csproj -c "$config" -v quiet -nologo > "$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }

status=0
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run -c "$config" --no-build --project app -- --gallery --screenshot "$out/gallery" --seed 1 \
  > "$out/run.txt" 2>&1 || status=$?
if [ "$status" -ne 0 ]; then
  cat "$out/run.txt"
  echo "gallery smoke test: the game exited with status $status"
  exit 1
fi

pictures=()
for name in "${expected[@]}"; do
  for form in "" "-landscape"; do
    [ -f "$out/gallery/$name$form.png" ] || { ls "$out/gallery" || true; echo "gallery smoke test: no picture $name$form.png"; exit 1; }
    pictures+=("$out/gallery/$name$form.png")
  done
done
# Blank pictures fail, and so do a portrait one named -landscape and a landscape one without the name.
python3 .ci/picture-check.py "${pictures[@]}" || { echo "gallery smoke test: a picture looks blank or has the wrong shape"; exit 1; }
echo "gallery smoke test: ${#pictures[@]} pictures, every screen in both forms"

#!/usr/bin/env bash
# Window smoke test: runs the game in a real window on a virtual X screen for a few seconds, saves the last frame
# and checks that it shows a picture rather than a blank or single-colour window.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# A virtual X screen, and the software OpenGL the window draws with there; installed only when missing.
need=""
for pkg in xvfb libgl1-mesa-dri libglx-mesa0; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need="$need $pkg"
done
if [ -n "$need" ]; then
  echo "installing$need"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  # shellcheck disable=SC2086
  apt-get install -y -qq $need >/dev/null
fi

config=${CONFIGURATION:-Release}
out=$(mktemp -d)
shot="$out/window.png"
dotnet build app/MatchStack.App.csproj -c "$config" -v quiet -nologo > "$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }

# A plain X server on a free display, started without -noreset as a desktop's would be: it resets whenever its
# last client leaves, which a window start must survive.
n=70
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp > "$out/xvfb.txt" 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done

status=0
DISPLAY=":$n" timeout 300 dotnet run -c "$config" --no-build --project app -- --frames 120 --screenshot "$shot" \
  --save-dir "$out/save" > "$out/run.txt" 2>&1 || status=$?
if [ "$status" -ne 0 ]; then
  cat "$out/run.txt"
  echo "window smoke test: the game exited with status $status"
  exit 1
fi

python3 - "$shot" <<'PY'
import struct, sys, zlib
from collections import Counter

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"window smoke test: no screenshot ({e})")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("window smoke test: the screenshot is not a PNG")

pos, idat, width, height, ctype, depth = 8, b"", 0, 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length

channels = {2: 3, 6: 4}.get(ctype)
if depth != 8 or channels is None:
    sys.exit(f"window smoke test: unexpected PNG format (depth {depth}, colour type {ctype})")

raw = zlib.decompress(idat)
stride = width * channels
rows, prev, i = [], bytearray(stride), 0
for _ in range(height):
    f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
    i += 1 + stride
    for x in range(stride):
        a = line[x - channels] if x >= channels else 0
        b = prev[x]
        c = prev[x - channels] if x >= channels else 0
        if f == 1:
            line[x] = (line[x] + a) & 255
        elif f == 2:
            line[x] = (line[x] + b) & 255
        elif f == 3:
            line[x] = (line[x] + ((a + b) >> 1)) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line))
    prev = line

colours = Counter()
for line in rows:
    for x in range(0, stride, channels):
        colours[line[x:x + 3]] += 1
total = width * height
top = colours.most_common(1)[0][1] / total
print(f"window smoke test: {width}x{height} screenshot, {len(colours)} distinct colours, commonest covers {top:.1%}")
if height <= width:
    sys.exit("window smoke test: the picture is not portrait")
if len(colours) < 16 or top > 0.999:
    sys.exit("window smoke test: the picture looks blank")
PY

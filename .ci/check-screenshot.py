#!/usr/bin/env python3
"""Checks a window screenshot: a PNG in portrait that shows a picture, not a blank or single-colour window.

Usage: check-screenshot.py FILE [LABEL]
"""
import struct, sys, zlib
from collections import Counter

path = sys.argv[1]
label = sys.argv[2] if len(sys.argv) > 2 else "screenshot check"
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"{label}: no screenshot ({e})")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{label}: the screenshot is not a PNG")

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
    sys.exit(f"{label}: unexpected PNG format (depth {depth}, colour type {ctype})")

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
print(f"{label}: {width}x{height} screenshot, {len(colours)} distinct colours, commonest covers {top:.1%}")
if height <= width:
    sys.exit(f"{label}: the picture is not portrait")
if len(colours) < 16 or top > 0.999:
    sys.exit(f"{label}: the picture looks blank")

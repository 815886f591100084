#!/usr/bin/env python3
"""Checks that each PNG given shows a picture rather than a blank or single-colour screen, portrait unless its name
ends in -landscape.png (then wider than tall)."""
import struct
import sys
import zlib
from collections import Counter


def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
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
        raise ValueError(f"unexpected PNG format (depth {depth}, colour type {ctype})")
    raw = zlib.decompress(idat)
    stride = width * channels
    colours, prev, i = Counter(), bytearray(stride), 0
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
        for x in range(0, stride, channels):
            colours[bytes(line[x:x + 3])] += 1
        prev = line
    return width, height, colours


def main(paths):
    failed = False
    for path in paths:
        try:
            width, height, colours = pixels(path)
        except (OSError, ValueError, zlib.error) as e:
            print(f"{path}: unreadable ({e})")
            failed = True
            continue
        top = colours.most_common(1)[0][1] / (width * height)
        verdict = "ok"
        landscape = path.endswith("-landscape.png")
        if landscape and width <= height:
            verdict = "not landscape"
        elif not landscape and height <= width:
            verdict = "not portrait"
        elif len(colours) < 16 or top > 0.999:
            verdict = "blank"
        failed |= verdict != "ok"
        print(f"{path}: {width}x{height}, {len(colours)} colours, commonest {top:.1%}: {verdict}")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

#!/usr/bin/env python3
"""Compares two 8-bit RGB/RGBA PNGs pixel by pixel (standard library only).

Usage: pngdiff.py A.png B.png [MAX_CHANNEL_DIFF] [MAX_DIFFERING_FRACTION]
Prints the size, the pixels that differ and the largest channel difference; exits 1 when the
pictures differ by more than allowed (default: not at all) or are not the same size.
"""
import struct
import sys
import zlib


def read(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise SystemExit(f"{path}: only 8-bit RGB or RGBA, not interlaced")
    bpp = 3 if colour == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def main():
    a, b = read(sys.argv[1]), read(sys.argv[2])
    max_diff = int(sys.argv[3]) if len(sys.argv) > 3 else 0
    max_fraction = float(sys.argv[4]) if len(sys.argv) > 4 else 0.0
    if a[:3] != b[:3]:
        print(f"sizes differ: {a[0]}x{a[1]} vs {b[0]}x{b[1]}")
        return 1
    width, height, bpp, _ = a
    differing, largest = 0, 0
    for ra, rb in zip(a[3], b[3]):
        if ra == rb:
            continue
        for x in range(width):
            pa, pb = ra[x * bpp:x * bpp + 3], rb[x * bpp:x * bpp + 3]
            if pa != pb:
                differing += 1
                largest = max(largest, max(abs(p - q) for p, q in zip(pa, pb)))
    fraction = differing / (width * height)
    print(f"{width}x{height}: {differing} pixels differ ({fraction:.4%}), largest channel difference {largest}")
    return 0 if largest <= max_diff and fraction <= max_fraction else 1


if __name__ == "__main__":
    sys.exit(main())

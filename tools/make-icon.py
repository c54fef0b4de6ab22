#!/usr/bin/env python3
"""Draws the game's icon (content/icon.png): a ball kicked across a ring of the arena.

Pure standard library, so anyone can renew it: `python3 tools/make-icon.py`. Drawn at four
samples a pixel for smooth edges.
"""
import math
import os
import struct
import zlib

SIZE = 256
SAMPLES = 4

BACKGROUND = (24, 58, 64)
RING = (240, 150, 40)
BALL = (250, 250, 245)
PATCH = (30, 34, 40)
STREAK = (120, 200, 210)


def inside_rounded_square(x, y, radius):
    cx = min(max(x, radius), SIZE - radius)
    cy = min(max(y, radius), SIZE - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius * radius


def colour_at(x, y):
    if not inside_rounded_square(x, y, 44):
        return None
    c = BACKGROUND
    # The arena's ring, seen from above.
    d = math.hypot(x - 128, y - 150)
    if 78 <= d <= 92:
        c = RING
    # Speed streaks behind the ball.
    for sy, length in ((96, 70), (118, 96), (140, 70)):
        if abs(y - sy) <= 5 and 40 <= x <= 40 + length:
            c = STREAK
    # The ball and its patches.
    bx, by, br = 168, 118, 46
    if math.hypot(x - bx, y - by) <= br:
        c = BALL
        for px, py, pr in ((bx, by, 15), (bx - 30, by - 22, 11), (bx + 30, by - 22, 11),
                           (bx - 30, by + 26, 11), (bx + 30, by + 26, 11)):
            if math.hypot(x - px, y - py) <= pr:
                c = PATCH
    return c


def render():
    rows = []
    step = 1.0 / SAMPLES
    for y in range(SIZE):
        row = bytearray([0])
        for x in range(SIZE):
            r = g = b = a = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at(x + (sx + 0.5) * step, y + (sy + 0.5) * step)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            n = SAMPLES * SAMPLES
            if a:
                row += bytes((r // a, g // a, b // a, 255 * a // n))
            else:
                row += bytes((0, 0, 0, 0))
        rows.append(bytes(row))
    return b"".join(rows)


def png(pixels):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header)
            + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b""))


if __name__ == "__main__":
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "icon.png")
    with open(out, "wb") as f:
        f.write(png(render()))
    print(os.path.normpath(out))

#!/usr/bin/env python3
"""Draws the program's icon (a razor on a rounded tile) into content/icon.png: python3 tools/icon/make-icon.py"""
import math, os, struct, sys, zlib

SIZE, SAMPLES = 256, 4


def box(px, py, cx, cy, hw, hh, r):
    """Signed distance to a rounded box centred on (cx, cy)."""
    qx, qy = abs(px - cx) - hw + r, abs(py - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def rotate(px, py, cx, cy, deg):
    a = math.radians(deg)
    dx, dy = px - cx, py - cy
    return cx + dx * math.cos(a) - dy * math.sin(a), cy + dx * math.sin(a) + dy * math.cos(a)


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def sample(x, y):
    """Colour and coverage of one point, layers painted back to front."""
    if box(x, y, 128, 128, 120, 120, 52) > 0:
        return (0, 0, 0, 0)
    t = (x + y) / 512
    col = mix((255, 138, 128), (255, 196, 112), t)  # warm tile, coral to apricot
    rx, ry = rotate(x, y, 128, 128, -24)
    handle = box(rx, ry, 128, 170, 10, 64, 10)
    if handle <= 0:
        col = (70, 84, 120) if handle > -4 else (96, 112, 158)
        for g in (150, 170, 190, 210):  # grip rings
            if abs(ry - g) < 2.5:
                col = (60, 72, 104)
    if box(rx, ry, 128, 100, 20, 12, 5) <= 0:  # neck
        col = (150, 164, 196)
    head = box(rx, ry, 128, 84, 80, 17, 8)
    if head <= 0:  # the head, its blades along both long edges
        col = (236, 242, 250) if head < -3 else (186, 200, 222)
        if abs(rx - 128) < 74 and (abs(ry - 71) < 3 or abs(ry - 97) < 3):
            col = (110, 196, 240)
    sx, sy = x - 204, y - 52  # a four-pointed glint
    if abs(sx) * abs(sy) < 18 and abs(sx) + abs(sy) < 26:
        col = mix(col, (255, 255, 255), 0.9)
    return col + (255,)


def render():
    rows = []
    step = 1 / SAMPLES
    for py in range(SIZE):
        row = bytearray([0])
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    r, g, b, a = sample(px + (sx + 0.5) * step, py + (sy + 0.5) * step)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            n = SAMPLES * SAMPLES
            alpha = acc[3] / n
            rgb = [int(round(c / acc[3])) if acc[3] else 0 for c in acc[:3]]
            row += bytes(rgb + [int(round(alpha))])
        rows.append(bytes(row))
    return b"".join(rows)


def png(pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "content", "icon.png")
    with open(out, "wb") as f:
        f.write(png(render()))
    print(out)

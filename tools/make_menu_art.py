#!/usr/bin/env python3
"""Draws the menu's pictures into content/sprites/ (RGBA PNG, no dependencies): the Voziriduzu
coin and the two acts' pictures (a house against the moon). Run it again after changing a shape."""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "sprites")


def write_png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, y)
            rows += bytes(int(max(0, min(1, c)) * 255 + 0.5) for c in (r, g, b, a))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(rows), 9)))
        f.write(chunk(b"IEND", b""))


def smooth(d, width=1.5):
    """Coverage of a shape whose signed distance (pixels, negative inside) is d."""
    return max(0.0, min(1.0, 0.5 - d / width))


def coin(x, y):
    n = 128
    px, py = x - n / 2 + 0.5, y - n / 2 + 0.5
    r = math.hypot(px, py)
    edge = smooth(r - 60)
    if edge <= 0:
        return (0, 0, 0, 0)
    shade = 0.75 + 0.25 * (-(px + py) / 90)
    base = (0.72 * shade, 0.52 * shade, 0.22 * shade)
    if abs(r - 50) < 3:
        base = (0.35, 0.22, 0.08)
    # An engraved V, for Voziriduzu.
    for sx in (-1, 1):
        ax, ay, bx, by = 0, 26, sx * 22, -24
        dx, dy = bx - ax, by - ay
        t = max(0, min(1, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
        if math.hypot(px - ax - t * dx, py - ay - t * dy) < 5:
            base = (0.3, 0.17, 0.06)
    return (*base, edge)


def act_picture(wide):
    w, h = 320, 150

    def house(px, py):
        ground = 118
        if py > ground:
            return True
        if wide:
            if 60 < px < 260 and py > 62:
                return True
            for tx in (70, 250):
                if abs(px - tx) < 14 and py > 36:
                    return True
                if abs(px - tx) < 18 - (36 - py) * 0.9 and 18 < py <= 36:
                    return True
            return 60 < px < 260 and py > 62 - (100 - abs(px - 160)) * 0.25 and py > 40
        if 110 < px < 220 and py > 66:
            return True
        return abs(px - 165) < 62 - (66 - py) * 1.2 and 30 < py <= 66

    def windows(px, py):
        spots = [(140, 86), (190, 86)] if not wide else [(100, 86), (160, 80), (220, 86), (250, 52)]
        for i, (wx, wy) in enumerate(spots):
            if abs(px - wx) < 6 and abs(py - wy) < 8:
                return i == 1
        return None

    def pixel(x, y):
        t = y / h
        sky = (0.04 + 0.05 * t, 0.05 + 0.04 * t, 0.09 + 0.03 * t)
        mx, my = (250, 34) if not wide else (40, 30)
        d = math.hypot(x - mx, y - my)
        glow = math.exp(-d / 40) * 0.35
        col = [sky[0] + glow * 0.7, sky[1] + glow * 0.75, sky[2] + glow]
        if d < 16:
            col = [0.85, 0.86, 0.8]
        if house(x, y):
            col = [0.015, 0.012, 0.015]
            lit = windows(x, y)
            if lit is True:
                col = [0.75, 0.2, 0.1]
            elif lit is False:
                col = [0.06, 0.05, 0.05]
        return (*col, 1.0)

    return w, h, pixel


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "voziriduzu.png"), 128, 128, coin)
    for name, wide in (("act1", False), ("act2", True)):
        w, h, px = act_picture(wide)
        write_png(os.path.join(OUT, name + ".png"), w, h, px)

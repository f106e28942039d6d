#!/usr/bin/env python3
"""Draws the HUD's button icons into content/sprites/ (128 x 128 RGBA PNG, no dependencies).

Each icon is a few signed-distance shapes: a dark disc for the buttons that hide and show as a
whole (their image is the only thing drawn), a bone-coloured glyph on top. Run it again after
changing a shape; the PNGs are committed beside it.
"""
import math
import os
import struct
import zlib

N = 128
DISC = (0.07, 0.06, 0.055, 0.74)
RIM = (0.55, 0.48, 0.40, 0.55)
INK = (0.92, 0.87, 0.77, 1.0)


def capsule(px, py, ax, ay, bx, by, r):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy or 1e-9)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy) - r


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def box(px, py, cx, cy, hx, hy, r=0.0):
    qx, qy = abs(px - cx) - hx + r, abs(py - cy) - hy + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def triangle(px, py, a, b, c):
    # Distance to a triangle (negative inside), for arrow heads.
    def edge(p0, p1):
        ex, ey = p1[0] - p0[0], p1[1] - p0[1]
        wx, wy = px - p0[0], py - p0[1]
        t = max(0.0, min(1.0, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
        return math.hypot(wx - ex * t, wy - ey * t), ex * wy - ey * wx
    d1, s1 = edge(a, b)
    d2, s2 = edge(b, c)
    d3, s3 = edge(c, a)
    d = min(d1, d2, d3)
    inside = (s1 >= 0 and s2 >= 0 and s3 >= 0) or (s1 <= 0 and s2 <= 0 and s3 <= 0)
    return -d if inside else d


GLYPHS = {
    # Coordinates run -1..1, y up.
    "interact": lambda x, y: min(
        box(x, y, 0.0, -0.22, 0.3, 0.26, 0.12),
        capsule(x, y, -0.22, -0.05, -0.24, 0.42, 0.075),
        capsule(x, y, -0.07, -0.02, -0.07, 0.55, 0.075),
        capsule(x, y, 0.08, -0.02, 0.09, 0.5, 0.075),
        capsule(x, y, 0.22, -0.05, 0.24, 0.36, 0.07),
        capsule(x, y, -0.28, -0.3, -0.48, -0.02, 0.08)),
    "drop": lambda x, y: min(
        capsule(x, y, 0.0, 0.5, 0.0, -0.05, 0.09),
        triangle(x, y, (-0.3, 0.0), (0.3, 0.0), (0.0, -0.35)),
        capsule(x, y, -0.4, -0.5, 0.4, -0.5, 0.06)),
    "unhide": lambda x, y: min(
        max(box(x, y, -0.12, 0.0, 0.32, 0.5, 0.04), -box(x, y, -0.12, 0.0, 0.22, 0.4)),
        capsule(x, y, -0.05, 0.0, 0.42, 0.0, 0.08),
        triangle(x, y, (0.32, 0.24), (0.32, -0.24), (0.62, 0.0))),
    "pause": lambda x, y: min(box(x, y, -0.2, 0.0, 0.1, 0.42, 0.05), box(x, y, 0.2, 0.0, 0.1, 0.42, 0.05)),
    "stand": lambda x, y: min(
        circle(x, y, 0.0, 0.62, 0.16),
        capsule(x, y, 0.0, 0.35, 0.0, -0.1, 0.14),
        capsule(x, y, -0.08, -0.15, -0.14, -0.7, 0.08),
        capsule(x, y, 0.08, -0.15, 0.14, -0.7, 0.08),
        capsule(x, y, -0.14, 0.3, -0.3, -0.1, 0.06),
        capsule(x, y, 0.14, 0.3, 0.3, -0.1, 0.06)),
    "crouch": lambda x, y: min(
        circle(x, y, 0.22, 0.2, 0.16),
        capsule(x, y, 0.1, -0.02, -0.22, -0.22, 0.14),
        capsule(x, y, -0.22, -0.3, 0.1, -0.48, 0.08),
        capsule(x, y, 0.1, -0.48, -0.05, -0.7, 0.08),
        capsule(x, y, 0.02, -0.08, 0.3, -0.3, 0.06)),
}

# Buttons whose image is hidden and shown as a whole carry their own disc.
WITH_DISC = {"interact", "drop", "unhide", "pause"}


def over(dst, src, a):
    out_a = a * src[3] + dst[3] * (1 - a * src[3])
    if out_a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    mix = a * src[3] / out_a
    return tuple(dst[i] * (1 - mix) + src[i] * mix for i in range(3)) + (out_a,)


def coverage(d, aa):
    return max(0.0, min(1.0, 0.5 - d / aa))


def render(name, glyph):
    aa = 2.0 / N * 1.5
    rows = []
    for j in range(N):
        row = bytearray([0])
        for i in range(N):
            x = (i + 0.5) / N * 2 - 1
            y = 1 - (j + 0.5) / N * 2
            px = (0.0, 0.0, 0.0, 0.0)
            if name in WITH_DISC:
                r = math.hypot(x, y)
                px = over(px, DISC, coverage(r - 0.96, aa))
                px = over(px, RIM, coverage(abs(r - 0.92) - 0.025, aa))
                gx, gy = x / 0.62, y / 0.62
            else:
                gx, gy = x / 0.9, y / 0.9
            px = over(px, INK, coverage(glyph(gx, gy) * (0.62 if name in WITH_DISC else 0.9), aa))
            row += bytes(int(round(c * 255)) for c in px)
        rows.append(bytes(row))
    return png(N, N, b"".join(rows))


def png(w, h, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "sprites")
    os.makedirs(out, exist_ok=True)
    for name, glyph in GLYPHS.items():
        with open(os.path.join(out, f"icon_{name}.png"), "wb") as f:
            f.write(render(name, glyph))


if __name__ == "__main__":
    main()

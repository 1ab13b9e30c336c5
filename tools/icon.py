#!/usr/bin/env python3
"""Draws the game's icons: assets/icon.png (the window's, 256 px) and the desktop's icon theme set
(packaging/icons/hicolor/SIZExSIZE/apps/APP_ID.png at 48, 64, 128, 256 and 512 px, a rounded tile on a
transparent ground) that the release installs.

Run from anywhere: python3 tools/icon.py
A block of round targets in the candy colours coming down a lane toward a two-colour shooter that fires at it.
Drawn from simple shapes with the standard library only, through the shared canvas (tools/canvas.py).
"""
import os
import struct
import zlib

from canvas import Canvas, LANE, LEMON, NAVY, ROSE, SKY, SS, VERMILION, WHITE

APP_ID = "org.chromalane.ChromaLane"
THEME_SIZES = (48, 64, 128, 256, 512)

SIZE = 256
BG = (28, 31, 44)
EDGE = (78, 86, 112)


def lane(c):
    """The lane in perspective: narrow far away at the top, wide at the bottom."""
    top, bottom = 26, 236
    half_top, half_bottom = 62, 112

    def half_width(y):
        return half_top + (half_bottom - half_top) * (y - top) / (bottom - top)

    def inside(x, y):
        return top <= y <= bottom and abs(x - SIZE / 2) <= half_width(y)

    def edge(x, y):
        return top <= y <= bottom and half_width(y) - 4 <= abs(x - SIZE / 2) <= half_width(y)

    box = (0, top, SIZE, bottom)
    c.shape(inside, LANE, box)
    c.shape(edge, EDGE, box)


def block(c):
    """Three rows of targets, smaller toward the back."""
    rows = [
        (48, 10, [SKY, LEMON, ROSE, SKY, NAVY]),
        (76, 12, [LEMON, VERMILION, SKY, ROSE, LEMON]),
        (108, 14, [VERMILION, NAVY, LEMON, SKY, VERMILION]),
    ]
    for y, r, colours in rows:
        step = r * 2 + 6
        x0 = SIZE / 2 - step * (len(colours) - 1) / 2
        for i, colour in enumerate(colours):
            if y == 108 and i == 1:
                continue  # the one just knocked out: the shot below is on its way
            c.circle(x0 + i * step, y, r, colour)


def shooter(c):
    """A chunky shooter split into its two colour halves, its shot flying up the lane."""
    cx, cy, w, h = SIZE / 2, 196, 64, 52
    c.rect(cx - w / 2, cy - h / 2, cx + 1, cy + h / 2, VERMILION, r=10)
    c.rect(cx - 1, cy - h / 2, cx + w / 2, cy + h / 2, NAVY, r=10)
    c.rect(cx - 6, cy - h / 2 - 14, cx + 6, cy - h / 2 + 2, (190, 194, 206), r=4)  # barrel
    # the shot and its fading trail, from the barrel toward the gap in the front row
    for x, y, r, a in ((105, 124, 7, 1.0), (114, 136, 5, 0.55), (121, 146, 4, 0.3)):
        c.circle(x, y, r, WHITE, alpha=a)


class TileCanvas(Canvas):
    """The canvas's drawing calls in the 256-unit design space, onto a transparent RGBA picture of any size: each
    shape is sampled at the target size, so small icons stay sharp rather than being scaled down."""

    def __init__(self, size):
        self.size = size
        self.scale = size / SIZE
        self.px = [[(0, 0, 0, 0)] * size for _ in range(size)]

    def shape(self, inside, colour, box, alpha=1.0):
        k = self.scale
        x0, y0 = max(0, int(box[0] * k) - 1), max(0, int(box[1] * k) - 1)
        x1, y1 = min(self.size, int(box[2] * k) + 2), min(self.size, int(box[3] * k) + 2)
        for y in range(y0, y1):
            row = self.px[y]
            for x in range(x0, x1):
                hits = 0
                for sy in range(SS):
                    for sx in range(SS):
                        if inside((x + (sx + 0.5) / SS) / k, (y + (sy + 0.5) / SS) / k):
                            hits += 1
                if hits:
                    row[x] = over(row[x], colour, alpha * hits / (SS * SS))

    def save(self, path):
        raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in self.px)

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.size, self.size, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "wb") as f:
            f.write(png)


def over(dst, colour, a):
    """colour at coverage a over an RGBA pixel."""
    da = dst[3] / 255
    out = a + da * (1 - a)
    if out <= 0:
        return (0, 0, 0, 0)
    rgb = tuple(round((c1 * a + c0 * da * (1 - a)) / out) for c0, c1 in zip(dst[:3], colour))
    return rgb + (round(out * 255),)


def picture(c):
    lane(c)
    block(c)
    shooter(c)


def icon(path):
    c = Canvas(SIZE, SIZE, BG)
    picture(c)
    c.save(path)


def theme_icon(path, size):
    c = TileCanvas(size)
    # A rounded tile, so the icon sits among others' shapes rather than as a hard square.
    c.rect(6, 6, 250, 250, BG, r=46)
    picture(c)
    c.save(path)


if __name__ == "__main__":
    here = os.path.dirname(os.path.abspath(__file__))
    icon(os.path.join(here, "..", "assets", "icon.png"))
    for size in THEME_SIZES:
        theme_icon(os.path.join(here, "..", "packaging", "icons", "hicolor", f"{size}x{size}", "apps", f"{APP_ID}.png"), size)

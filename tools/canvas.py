#!/usr/bin/env python3
"""A small anti-aliased canvas of simple shapes that writes PNGs, for the icon script (tools/icon.py).

Only the standard library is used, so any Python 3 will do. The colours are those of the candy theme.
"""
import math
import struct
import zlib

W, H = 256, 192
SS = 3  # sub-samples per axis, for smooth edges

BG = (34, 38, 52)
LANE = (52, 58, 78)
SLOT = (90, 96, 116)
WHITE = (245, 245, 245)
VERMILION = (0xD9, 0x54, 0x11)
SKY = (0x4B, 0xBD, 0xFF)
LEMON = (0xEE, 0xED, 0x2B)
NAVY = (0x03, 0x56, 0x95)
ROSE = (0xCB, 0x76, 0x8F)


class Canvas:
    def __init__(self, w=W, h=H, bg=BG):
        self.w, self.h = w, h
        self.px = [[bg] * w for _ in range(h)]

    def shape(self, inside, colour, box, alpha=1.0):
        """Paints colour where inside(x, y) holds, with coverage from SS x SS sub-samples."""
        x0, y0, x1, y1 = (max(0, int(box[0]) - 1), max(0, int(box[1]) - 1),
                          min(self.w, int(box[2]) + 2), min(self.h, int(box[3]) + 2))
        for y in range(y0, y1):
            row = self.px[y]
            for x in range(x0, x1):
                hits = 0
                for sy in range(SS):
                    for sx in range(SS):
                        if inside(x + (sx + 0.5) / SS, y + (sy + 0.5) / SS):
                            hits += 1
                if hits:
                    a = alpha * hits / (SS * SS)
                    row[x] = tuple(round(c0 * (1 - a) + c1 * a) for c0, c1 in zip(row[x], colour))

    def rect(self, x0, y0, x1, y1, colour, r=0.0, alpha=1.0):
        def inside(x, y):
            dx = max(x0 + r - x, 0, x - (x1 - r))
            dy = max(y0 + r - y, 0, y - (y1 - r))
            return dx * dx + dy * dy <= r * r and x0 <= x <= x1 and y0 <= y <= y1
        self.shape(inside, colour, (x0, y0, x1, y1), alpha)

    def circle(self, cx, cy, r, colour, alpha=1.0):
        self.shape(lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r, colour, (cx - r, cy - r, cx + r, cy + r), alpha)

    def ring(self, cx, cy, r, width, colour, alpha=1.0):
        def inside(x, y):
            d = math.hypot(x - cx, y - cy)
            return r - width / 2 <= d <= r + width / 2
        self.shape(inside, colour, (cx - r - width, cy - r - width, cx + r + width, cy + r + width), alpha)

    def half_shooter(self, cx, cy, left, right, w=26, h=30):
        """A chunky shooter: the left half in its first colour, the right half in its second."""
        self.rect(cx - w / 2, cy - h / 2, cx, cy + h / 2, left, r=0)
        self.rect(cx, cy - h / 2, cx + w / 2, cy + h / 2, right, r=0)
        # round the outer corners by painting the body once more with a rounded mask over a lane-coloured frame
        self.circle(cx - w / 4, cy - h / 2 + 1, 0.1, left)
        self.rect(cx - 3, cy - h / 2 - 5, cx + 3, cy - h / 2 + 1, (70, 74, 90), r=2)  # barrel

    def arrow(self, x0, y0, x1, y1, colour, width=4, head=10):
        length = math.hypot(x1 - x0, y1 - y0)
        ux, uy = (x1 - x0) / length, (y1 - y0) / length
        bx, by = x1 - ux * head, y1 - uy * head

        def shaft(x, y):
            t = (x - x0) * ux + (y - y0) * uy
            d = abs(-(x - x0) * uy + (y - y0) * ux)
            return 0 <= t <= length - head and d <= width / 2

        def tip(x, y):
            t = (x - bx) * ux + (y - by) * uy
            d = abs(-(x - bx) * uy + (y - by) * ux)
            return 0 <= t <= head and d <= (head - t) * 0.7

        box = (min(x0, x1) - head, min(y0, y1) - head, max(x0, x1) + head, max(y0, y1) + head)
        self.shape(shaft, colour, box)
        self.shape(tip, colour, box)

    def pips(self, x, y, colours):
        for i, c in enumerate(colours):
            self.circle(x + i * 7, y, 2.5, c)

    def save(self, path):
        raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in self.px)

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 2, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(png)

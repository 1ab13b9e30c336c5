#!/usr/bin/env python3
"""Draws the game's icon (assets/icon.png): the window shows it and the release's desktop entry uses it.

Run from anywhere: python3 tools/icon.py
A block of round targets in the candy colours coming down a lane toward a two-colour shooter that fires at it.
Drawn from simple shapes with the standard library only, through the tutorial pictures' canvas.
"""
import os

from tutorial_images import Canvas, LANE, LEMON, NAVY, ROSE, SKY, VERMILION, WHITE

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


def icon(path):
    c = Canvas(SIZE, SIZE, BG)
    lane(c)
    block(c)
    shooter(c)
    c.save(path)


if __name__ == "__main__":
    here = os.path.dirname(os.path.abspath(__file__))
    icon(os.path.join(here, "..", "assets", "icon.png"))

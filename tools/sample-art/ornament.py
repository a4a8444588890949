#!/usr/bin/env python3
"""Writes the left half of the bag header's ornament into sample/ui/hud: ornament.png, 48 by 12 pixels, white with
its shape in alpha so that the image's colour tints it, and its sprite ornament.asset. The panel draws it whole by
mirroring it about its right edge: a thin rule with two chevrons and a dot towards each end, with a diamond at the middle,
half of which is this picture's right edge.

Coverage is sampled four times a pixel from signed distances in pixels (negative inside). Rows run from the top, as
PNG keeps them.
"""
import math
import pathlib

from pictures import png

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "sample" / "ui" / "hud"
WIDTH, HEIGHT = 48, 12
MIDDLE = HEIGHT / 2


def segment(ax, ay, bx, by, r):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - r
    return d


def disc(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def half_diamond(half_width, half_height):
    """The left half of a diamond whose right corners lie on the picture's right edge."""
    def d(x, y):
        return (abs(y - MIDDLE) / half_height + (WIDTH - x) / half_width - 1.0) * min(half_width, half_height)
    return d


SHAPES = [
    segment(11, MIDDLE, WIDTH, MIDDLE, 0.8),
    half_diamond(7.0, 5.0),
    segment(15, MIDDLE, 23, MIDDLE - 3.6, 0.9),
    segment(15, MIDDLE, 23, MIDDLE + 3.6, 0.9),
    segment(25, MIDDLE, 31, MIDDLE - 2.6, 0.7),
    segment(25, MIDDLE, 31, MIDDLE + 2.6, 0.7),
    disc(6, MIDDLE, 2.4),
]


def coverage(x, y):
    return sum(
        1 for sx in (0.25, 0.75) for sy in (0.25, 0.75)
        if min(shape(x + sx, y + sy) for shape in SHAPES) < 0
    ) / 4


def main():
    rows = [[(255, 255, 255, round(255 * coverage(x, y))) for x in range(WIDTH)] for y in range(HEIGHT)]
    (OUT / "ornament.png").write_bytes(png(rows))
    (OUT / "ornament.asset").write_text(
        '{"type": "Sprite", "fields": {"texture": {"asset": "ui/hud/ornament.png"}}}\n', encoding="utf-8")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the pictures of the sample's actor looks into sample/actors: footprint.png, a sole and a heel in white on
clear, whose alpha the footprint shader fades; dissolve.png, a smooth value noise in the red channel that the
dissolve eats from its low values up; and blob.png, the soft round blob shadow laid on the ground under the beasts,
white whose alpha falls off from the middle. Rows run from the top, as PNG keeps them.
"""
import math
import pathlib
import random

from pictures import png

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "sample" / "actors"


def footprint(width=32, height=64):
    """The sole fills the upper two thirds, the heel the bottom; edges soften over a texel and a half."""

    def inside(x, y, cx, cy, rx, ry):
        return 1.0 - math.hypot((x - cx) / rx, (y - cy) / ry)

    rows = []
    for y in range(height):
        row = []
        for x in range(width):
            px, py = x + 0.5, y + 0.5
            sole = inside(px, py, width * 0.5, height * 0.33, width * 0.42, height * 0.3)
            heel = inside(px, py, width * 0.5, height * 0.8, width * 0.32, height * 0.16)
            edge = max(sole, heel) * 12.0
            alpha = max(0.0, min(1.0, edge))
            row.append((255, 255, 255, round(alpha * 255)))
        rows.append(row)
    return rows


def dissolve(size=64, cells=8, seed=7):
    """Value noise on a grid of cells, eased between the corners, wrapping at the picture's edges."""
    rng = random.Random(seed)
    grid = [[rng.random() for _ in range(cells)] for _ in range(cells)]

    def ease(t):
        return t * t * (3.0 - 2.0 * t)

    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            gx, gy = x * cells / size, y * cells / size
            x0, y0 = int(gx), int(gy)
            tx, ty = ease(gx - x0), ease(gy - y0)
            a, b = grid[y0 % cells][x0 % cells], grid[y0 % cells][(x0 + 1) % cells]
            c, d = grid[(y0 + 1) % cells][x0 % cells], grid[(y0 + 1) % cells][(x0 + 1) % cells]
            value = (a * (1 - tx) + b * tx) * (1 - ty) + (c * (1 - tx) + d * tx) * ty
            level = round(value * 255)
            row.append((level, level, level, 255))
        rows.append(row)
    return rows


def blob(size=64):
    """Opaque in a small core, fading to clear at the rim along a smooth curve, so that the quad's edge never shows."""
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            r = math.hypot((x + 0.5) / size * 2 - 1, (y + 0.5) / size * 2 - 1)
            t = max(0.0, min(1.0, (r - 0.25) / 0.72))
            alpha = 1.0 - t * t * (3.0 - 2.0 * t)
            row.append((255, 255, 255, round(alpha * 255)))
        rows.append(row)
    return rows


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    (OUT / "footprint.png").write_bytes(png(footprint()))
    (OUT / "dissolve.png").write_bytes(png(dissolve()))
    (OUT / "blob.png").write_bytes(png(blob()))


if __name__ == "__main__":
    main()

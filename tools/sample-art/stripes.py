#!/usr/bin/env python3
"""Writes sample/ui/hud/stripes.png, the overlay that runs along the health bar: pale stripes leaning right on clear,
eight across a picture as long and thin as the bar, so that a scroll by any whole stripe, or a whole turn, joins up.
"""
import pathlib

from pictures import png

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "sample" / "ui" / "hud" / "stripes.png"
WIDTH, HEIGHT = 256, 16
PERIOD = WIDTH // 8


def alpha(x, y):
    """Half of each period is a stripe, leaning one texel right per texel up, with a texel of soft edge."""
    along = (x + 0.5 + y) % PERIOD
    edge = min(along, PERIOD / 2 - along) if along < PERIOD / 2 else -1.0
    return 0.0 if edge < 0 else min(1.0, edge + 0.5) * 0.45


def main():
    rows = [[(255, 244, 224, round(255 * alpha(x, y))) for x in range(WIDTH)] for y in range(HEIGHT)]
    OUT.write_bytes(png(rows))


if __name__ == "__main__":
    main()

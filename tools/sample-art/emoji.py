#!/usr/bin/env python3
"""Writes the emoji and item pictures of the sample's HUD, and their tables, into sample/ui/hud:

- emoji.png, sixteen small faces and signs of 32 pixels in a 4 by 4 atlas, and emoji.txt, the table that the chat
  text reads to find each key's rectangle in it (a header line, then one tab-separated line a key: number, key,
  name, left, bottom, width, height in texture units from the lower left, big, chat title);
- emoji.mat, the chat text's material, which draws the glyphs from the font and the emoji from emoji.png;
- round.png, a white disc with a soft edge, and its sprite round.asset, for the stick and the skill buttons;
- items.png, sixteen item icons in the same grid, a sprite of each in items/ (items/sword.asset and so on), and
  sample/data/items.txt, the bag's few hundred items (a header line, then id, icon, English name, Chinese name,
  count, tab-separated; the icon is the name of its sprite), made from a fixed seed.

Every picture is drawn from a few soft shapes (discs, ellipses, capsules, polygons) with flat colours, a gentle
shade from the upper left and a darker outline, sampled four times a pixel. Rows run from the top, as PNG keeps them.
"""
import math
import pathlib
import random

from pictures import png

HERE = pathlib.Path(__file__).resolve().parent
SAMPLE = HERE.parent.parent / "sample"
OUT = SAMPLE / "ui" / "hud"
CELL, GRID = 32, 4
ITEM_COUNT = 360


# Shapes are signed distances in cell units (0 to 1 across, y down): negative inside.

def disc(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ellipse(cx, cy, rx, ry):
    return lambda x, y: (math.hypot((x - cx) / rx, (y - cy) / ry) - 1.0) * min(rx, ry)


def capsule(ax, ay, bx, by, r):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - r
    return d


def polygon(*points):
    """A convex or concave polygon by the even-odd rule, its distance to the nearest edge."""
    def d(x, y):
        inside, best = False, 1e9
        for i in range(len(points)):
            (ax, ay), (bx, by) = points[i], points[i - 1]
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
            best = min(best, capsule(ax, ay, bx, by, 0.0)(x, y))
        return -best if inside else best
    return d


def star(cx, cy, outer, inner, tips=5):
    points = []
    for i in range(tips * 2):
        angle = -math.pi / 2 + i * math.pi / tips
        r = outer if i % 2 == 0 else inner
        points.append((cx + r * math.cos(angle), cy + r * math.sin(angle)))
    return polygon(*points)


def heart(cx, cy, s):
    """The heart curve as one polygon, so that its outline follows the edge and not the inside of two lobes."""
    points = []
    for i in range(64):
        t = i * math.tau / 64
        x = 16 * math.sin(t) ** 3
        y = 13 * math.cos(t) - 5 * math.cos(2 * t) - 2 * math.cos(3 * t) - math.cos(4 * t)
        points.append((cx + x / 16 * s, cy - (y + 2) / 16 * s))
    return polygon(*points)


def cut(shape, hole):
    return lambda x, y: max(shape(x, y), -hole(x, y))


# Colours of the late-afternoon palette.
SUN = (255, 204, 92)
SKIN = (255, 214, 120)
INK = (74, 46, 36)
RED = (226, 84, 72)
ROSE = (240, 120, 128)
GOLD = (240, 178, 58)
LEAF = (112, 172, 84)
SKY = (108, 168, 220)
STEEL = (196, 206, 214)
WOOD = (150, 98, 58)
CREAM = (246, 232, 196)
PLUM = (150, 96, 176)
TEAR = (120, 190, 240)


def face(*features):
    """A round face in warm yellow and its features on it."""
    return [(disc(0.5, 0.5, 0.42), SKIN, True)] + list(features)


EYES = [(ellipse(0.36, 0.42, 0.05, 0.07), INK, False), (ellipse(0.64, 0.42, 0.05, 0.07), INK, False)]


def arc(cx, cy, r, start, end, width):
    """A bent stroke: the ring of radius r between two angles (radians from -pi to pi, y down), with round ends."""
    def d(x, y):
        angle = math.atan2(y - cy, x - cx)
        if start <= angle <= end:
            return abs(math.hypot(x - cx, y - cy) - r) - width
        ends = [(cx + r * math.cos(a), cy + r * math.sin(a)) for a in (start, end)]
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - width
    return d


SMILE = (arc(0.5, 0.5, 0.2, 0.5, math.pi - 0.5, 0.028), INK, False)
EMOJI = [
    ("smile", face(*EYES, SMILE)),
    ("laugh", face((arc(0.36, 0.47, 0.07, -math.pi + 0.3, -0.3, 0.025), INK, False),
                   (arc(0.64, 0.47, 0.07, -math.pi + 0.3, -0.3, 0.025), INK, False),
                   (cut(disc(0.5, 0.58, 0.17), polygon((0.2, 0.3), (0.8, 0.3), (0.8, 0.58), (0.2, 0.58))), RED,
                    False))),
    ("wink", face(EYES[0], (capsule(0.58, 0.43, 0.7, 0.43, 0.025), INK, False), SMILE)),
    ("sad", face(*EYES, (arc(0.5, 0.8, 0.18, -math.pi + 0.7, -0.7, 0.028), INK, False),
                 (ellipse(0.68, 0.58, 0.045, 0.07), TEAR, False))),
    ("wow", face(*EYES, (ellipse(0.5, 0.67, 0.08, 0.1), INK, False))),
    ("cool", face((polygon((0.2, 0.36), (0.8, 0.36), (0.72, 0.5), (0.56, 0.5), (0.5, 0.42), (0.44, 0.5),
                           (0.28, 0.5)), INK, False), SMILE)),
    ("heart", [(heart(0.5, 0.5, 0.4), RED, True)]),
    ("star", [(star(0.5, 0.53, 0.44, 0.19), GOLD, True)]),
    ("sword", [(polygon((0.76, 0.14), (0.86, 0.14), (0.86, 0.24), (0.4, 0.7), (0.3, 0.6)), STEEL, True),
               (capsule(0.22, 0.56, 0.44, 0.78, 0.045), GOLD, True),
               (capsule(0.18, 0.82, 0.32, 0.68, 0.05), WOOD, True)]),
    ("coin", [(disc(0.5, 0.5, 0.4), GOLD, True), (cut(disc(0.5, 0.5, 0.28), disc(0.5, 0.5, 0.22)), SUN, False),
              (capsule(0.5, 0.4, 0.5, 0.6, 0.04), SUN, False)]),
    ("leaf", [(polygon((0.5, 0.1), (0.78, 0.4), (0.7, 0.72), (0.5, 0.86), (0.3, 0.72), (0.22, 0.4)), LEAF, True),
              (capsule(0.5, 0.24, 0.5, 0.94, 0.025), (70, 120, 60), False)]),
    ("sun", [(star(0.5, 0.5, 0.46, 0.3, tips=8), GOLD, True), (disc(0.5, 0.5, 0.26), SUN, True)]),
    ("moon", [(cut(disc(0.48, 0.5, 0.38), disc(0.64, 0.4, 0.3)), CREAM, True)]),
    ("fire", [(polygon((0.5, 0.08), (0.74, 0.4), (0.8, 0.64), (0.66, 0.88), (0.34, 0.88), (0.2, 0.64),
                       (0.3, 0.36), (0.4, 0.5)), (238, 112, 52), True),
              (polygon((0.5, 0.44), (0.64, 0.66), (0.58, 0.84), (0.42, 0.84), (0.36, 0.66)), SUN, False)]),
    ("gift", [(polygon((0.16, 0.4), (0.84, 0.4), (0.84, 0.86), (0.16, 0.86)), ROSE, True),
              (capsule(0.5, 0.4, 0.5, 0.86, 0.06), GOLD, False), (ellipse(0.38, 0.3, 0.12, 0.08), GOLD, True),
              (ellipse(0.62, 0.3, 0.12, 0.08), GOLD, True)]),
    ("note", [(ellipse(0.34, 0.74, 0.14, 0.11), PLUM, True), (capsule(0.46, 0.72, 0.46, 0.2, 0.04), PLUM, True),
              (capsule(0.46, 0.2, 0.74, 0.32, 0.05), PLUM, True)]),
]

ITEMS = [
    ("sword", "Sword", "剑", EMOJI[8][1]),
    ("shield", "Shield", "盾", [(polygon((0.2, 0.18), (0.8, 0.18), (0.78, 0.56), (0.5, 0.9), (0.22, 0.56)), SKY, True),
                               (capsule(0.5, 0.26, 0.5, 0.72, 0.05), CREAM, False)]),
    ("potion", "Potion", "药水", [(disc(0.5, 0.62, 0.26), RED, True),
                                 (polygon((0.42, 0.16), (0.58, 0.16), (0.58, 0.42), (0.42, 0.42)), STEEL, True),
                                 (ellipse(0.42, 0.56, 0.06, 0.09), ROSE, False)]),
    ("tonic", "Tonic", "灵液", [(disc(0.5, 0.62, 0.26), SKY, True),
                               (polygon((0.42, 0.16), (0.58, 0.16), (0.58, 0.42), (0.42, 0.42)), STEEL, True),
                               (ellipse(0.42, 0.56, 0.06, 0.09), TEAR, False)]),
    ("coin", "Coin", "金币", EMOJI[9][1]),
    ("gem", "Gem", "宝石", [(polygon((0.3, 0.2), (0.7, 0.2), (0.88, 0.4), (0.5, 0.86), (0.12, 0.4)), PLUM, True),
                           (polygon((0.3, 0.2), (0.7, 0.2), (0.62, 0.4), (0.38, 0.4)), (196, 150, 220), False)]),
    ("herb", "Herb", "草药", EMOJI[10][1]),
    ("mushroom", "Mushroom", "蘑菇", [(polygon((0.4, 0.5), (0.6, 0.5), (0.64, 0.86), (0.36, 0.86)), CREAM, True),
                                     (cut(ellipse(0.5, 0.52, 0.36, 0.32),
                                          polygon((0, 0.52), (1, 0.52), (1, 1), (0, 1))), RED, True),
                                     (disc(0.4, 0.36, 0.05), CREAM, False), (disc(0.6, 0.32, 0.04), CREAM, False)]),
    ("bread", "Bread", "面包", [(ellipse(0.5, 0.56, 0.38, 0.24), (214, 150, 82), True),
                               (capsule(0.34, 0.5, 0.4, 0.64, 0.025), (246, 206, 140), False),
                               (capsule(0.5, 0.46, 0.56, 0.62, 0.025), (246, 206, 140), False)]),
    ("apple", "Apple", "苹果", [(disc(0.5, 0.58, 0.3), RED, True), (capsule(0.5, 0.3, 0.54, 0.16, 0.03), WOOD, True),
                               (ellipse(0.64, 0.2, 0.1, 0.05), LEAF, True)]),
    ("key", "Key", "钥匙", [(cut(disc(0.32, 0.36, 0.18), disc(0.32, 0.36, 0.08)), GOLD, True),
                           (capsule(0.44, 0.48, 0.8, 0.84, 0.05), GOLD, True),
                           (capsule(0.66, 0.7, 0.74, 0.62, 0.04), GOLD, True)]),
    ("scroll", "Scroll", "卷轴", [(polygon((0.24, 0.22), (0.76, 0.22), (0.76, 0.78), (0.24, 0.78)), CREAM, True),
                                 (capsule(0.18, 0.22, 0.82, 0.22, 0.06), WOOD, True),
                                 (capsule(0.18, 0.78, 0.82, 0.78, 0.06), WOOD, True),
                                 (capsule(0.34, 0.42, 0.66, 0.42, 0.02), INK, False),
                                 (capsule(0.34, 0.56, 0.6, 0.56, 0.02), INK, False)]),
    ("ring", "Ring", "戒指", [(cut(disc(0.5, 0.58, 0.28), disc(0.5, 0.58, 0.19)), GOLD, True),
                             (star(0.5, 0.26, 0.13, 0.07, tips=4), TEAR, True)]),
    ("feather", "Feather", "羽毛", [(ellipse(0.5, 0.46, 0.14, 0.36), CREAM, True),
                                   (capsule(0.5, 0.14, 0.5, 0.9, 0.02), WOOD, False)]),
    ("fish", "Fish", "鱼", [(ellipse(0.44, 0.5, 0.3, 0.18), SKY, True),
                           (polygon((0.68, 0.5), (0.9, 0.3), (0.9, 0.7)), SKY, True),
                           (disc(0.3, 0.46, 0.04), INK, False)]),
    ("bolt", "Bolt Stone", "雷石", [(polygon((0.56, 0.1), (0.26, 0.56), (0.48, 0.56), (0.4, 0.9), (0.74, 0.4),
                                            (0.52, 0.4)), SUN, True)]),
]

# Words that name an item's kind of make; the bag's items are these with the names above.
MAKES = [("Worn", "旧"), ("Plain", "素"), ("Fine", "精"), ("Bright", "亮"), ("Meadow", "原野"),
         ("Dusk", "暮色"), ("Ember", "余烬"), ("River", "河"), ("Old Oak", "老橡")]


def shade(colour, x, y):
    """The colour lit from the upper left: up to 12% lighter there, as much darker at the lower right."""
    k = 1.0 + 0.12 * ((0.5 - x) + (0.5 - y))
    return tuple(max(0, min(255, round(c * k))) for c in colour)


def draw(shapes):
    """One cell: each shape over the last, an outlined shape with a darker rim; four samples a pixel."""
    rim, soft = 0.045, 1.5 / CELL
    rows = []
    for py in range(CELL):
        row = []
        for px in range(CELL):
            r = g = b = a = 0.0
            for sx, sy in ((0.25, 0.25), (0.75, 0.25), (0.25, 0.75), (0.75, 0.75)):
                x, y = (px + sx) / CELL, (py + sy) / CELL
                cr = cg = cb = ca = 0.0
                for shape, colour, outlined in shapes:
                    d = shape(x, y)
                    cover = max(0.0, min(1.0, 0.5 - d / soft))
                    if cover <= 0.0:
                        continue
                    fill = shade(colour, x, y)
                    if outlined and d > -rim:
                        fill = tuple(round(c * 0.6) for c in colour)
                    cr, cg, cb = (cr * (1 - cover) + fill[0] * cover, cg * (1 - cover) + fill[1] * cover,
                                  cb * (1 - cover) + fill[2] * cover)
                    ca = ca + (1 - ca) * cover
                r, g, b, a = r + cr, g + cg, b + cb, a + ca
            # Colours were blended over black, so they carry the coverage; divide it out again.
            colour = (round(r / a), round(g / a), round(b / a)) if a else (0, 0, 0)
            row.append(colour + (round(a / 4 * 255),))
        rows.append(row)
    return rows


def atlas(cells):
    size = CELL * GRID
    rows = [[(0, 0, 0, 0)] * size for _ in range(size)]
    for i, shapes in enumerate(cells):
        picture = draw(shapes)
        left, top = (i % GRID) * CELL, (i // GRID) * CELL
        for y in range(CELL):
            rows[top + y][left:left + CELL] = picture[y]
    return rows


def rectangle(i):
    """A cell's left, bottom, width and height in texture units, the bottom row of the atlas at 0."""
    unit = 1.0 / GRID
    return (i % GRID) * unit, (GRID - 1 - i // GRID) * unit, unit, unit


def emoji_table():
    lines = ["#\tkey\tname\tx\ty\twidth\theight\tbig\ttitle"]
    for i, (name, _) in enumerate(EMOJI):
        x, y, w, h = rectangle(i)
        lines.append(f"{i + 1}\t[{name}]\t{name}\t{x:g}\t{y:g}\t{w:g}\t{h:g}\t0\t0")
    return "\n".join(lines) + "\n"


def item_table():
    seeds = random.Random(12)
    lines = ["id\ticon\tname\tname_zh\tcount"]
    for n in range(ITEM_COUNT):
        icon = seeds.randrange(len(ITEMS))
        make = MAKES[seeds.randrange(len(MAKES))]
        picture, name, name_zh, _ = ITEMS[icon]
        count = 1 if icon in (0, 1, 12) else seeds.choice((1, 2, 3, 5, 8, 12, 20, 40, 99))
        lines.append(f"{n + 1}\t{picture}\t{make[0]} {name}\t{make[1]}{name_zh}\t{count}")
    return "\n".join(lines) + "\n"


def item_sprite(i):
    x, y, w, h = (round(v * CELL * GRID) for v in rectangle(i))
    return ('{"type": "Sprite", "fields": {"texture": {"asset": "ui/hud/items.png"}, '
            f'"rect": [{x}, {y}, {w}, {h}], "packed": true}}}}\n')


MATERIAL = """{
  "shader": "UI/EmojiText",
  "properties": {
    "_EmojiTex": {"asset": "ui/hud/emoji.png"}
  }
}
"""


def round_picture(size=64):
    """White, its alpha falling off over the last pixel and a half of the radius."""
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) - (size / 2 - 1)
            row.append((255, 255, 255, round(255 * max(0.0, min(1.0, 0.5 - d / 1.5)))))
        rows.append(row)
    return rows


ROUND_SPRITE = '{"type": "Sprite", "fields": {"texture": {"asset": "ui/hud/round.png"}}}\n'


def main():
    (OUT / "items").mkdir(parents=True, exist_ok=True)
    (OUT / "emoji.png").write_bytes(png(atlas([shapes for _, shapes in EMOJI])))
    (OUT / "emoji.txt").write_text(emoji_table(), encoding="utf-8")
    (OUT / "emoji.mat").write_text(MATERIAL, encoding="utf-8")
    (OUT / "round.png").write_bytes(png(round_picture()))
    (OUT / "round.asset").write_text(ROUND_SPRITE, encoding="utf-8")
    (OUT / "items.png").write_bytes(png(atlas([shapes for *_, shapes in ITEMS])))
    for i, (name, *_) in enumerate(ITEMS):
        (OUT / "items" / f"{name}.asset").write_text(item_sprite(i), encoding="utf-8")
    (SAMPLE / "data" / "items.txt").write_text(item_table(), encoding="utf-8")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the sample's signpost: sample/art/models/signpost.gltf and the lettered picture signpost.png beside it.

A post and a board, two boxes of six faces each, in the glTF convention: y up, the front towards +z, faces wound
counter-clockwise seen from outside, texture rows from the top. The board's front shows the word "CORVANE" from
the top half of the picture; every other face shows wood from the bottom half.
"""
import base64
import json
import pathlib
import struct

from pictures import png

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "sample" / "art" / "models"

FONT = {
    "C": [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
    "O": [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
    "R": ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
    "V": ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
    "A": [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
    "N": ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
    "E": ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
}

WIDTH, HEIGHT = 128, 64
PANEL, INK = (236, 222, 184, 255), (52, 34, 24, 255)
WOOD, GRAIN = (128, 84, 48, 255), (104, 66, 36, 255)


def picture():
    """Rows from the top: the lettered panel, then wood with grain."""
    rows = [[PANEL if y < HEIGHT // 2 else (GRAIN if (y // 3) % 4 == 0 else WOOD) for _ in range(WIDTH)]
            for y in range(HEIGHT)]
    word, scale = "CORVANE", 2
    advance = 6 * scale
    left = (WIDTH - len(word) * advance + scale) // 2
    top = (HEIGHT // 2 - 7 * scale) // 2
    for i, letter in enumerate(word):
        for gy, line in enumerate(FONT[letter]):
            for gx, cell in enumerate(line):
                if cell != "#":
                    continue
                for dy in range(scale):
                    for dx in range(scale):
                        rows[top + gy * scale + dy][left + i * advance + gx * scale + dx] = INK
    # A frame around the panel.
    for x in range(WIDTH):
        rows[1][x] = rows[HEIGHT // 2 - 2][x] = INK
    for y in range(1, HEIGHT // 2 - 1):
        rows[y][1] = rows[y][WIDTH - 2] = INK
    return rows


# Each face: its normal, and axes u, v with u x v = normal, so corners -u-v, +u-v, +u+v, -u+v run counter-clockwise.
FACES = [
    ((0, 0, 1), (1, 0, 0), (0, 1, 0)),
    ((0, 0, -1), (-1, 0, 0), (0, 1, 0)),
    ((1, 0, 0), (0, 0, -1), (0, 1, 0)),
    ((-1, 0, 0), (0, 0, 1), (0, 1, 0)),
    ((0, 1, 0), (1, 0, 0), (0, 0, -1)),
    ((0, -1, 0), (1, 0, 0), (0, 0, 1)),
]


def box(centre, size, lettered_front):
    positions, normals, uvs, indices = [], [], [], []
    half = [s / 2 for s in size]
    for normal, u, v in FACES:
        base = len(positions)
        face_centre = [centre[k] + normal[k] * half[k] for k in range(3)]
        for su, sv in ((-1, -1), (1, -1), (1, 1), (-1, 1)):
            positions.append([face_centre[k] + su * u[k] * half[k] + sv * v[k] * half[k] for k in range(3)])
            normals.append(list(normal))
            top_half = lettered_front and normal == (0, 0, 1)
            # The panel fills the top half of the picture; wood the bottom half. v grows downwards.
            low, high = (0.0, 0.5) if top_half else (0.5, 1.0)
            uvs.append([(su + 1) / 2, high if sv < 0 else low])
        indices += [base, base + 1, base + 2, base, base + 2, base + 3]
    return positions, normals, uvs, indices


def main():
    parts = [box((0, 0.6, 0), (0.12, 1.2, 0.12), False), box((0, 1.25, 0.08), (1.2, 0.5, 0.06), True)]
    positions, normals, uvs, indices = [], [], [], []
    for p, n, t, i in parts:
        offset = len(positions)
        positions += p
        normals += n
        uvs += t
        indices += [offset + k for k in i]

    blob = b"".join(struct.pack("<3f", *p) for p in positions)
    blob += b"".join(struct.pack("<3f", *n) for n in normals)
    blob += b"".join(struct.pack("<2f", *t) for t in uvs)
    blob += b"".join(struct.pack("<H", k) for k in indices)
    count = len(positions)
    views = [
        {"buffer": 0, "byteOffset": 0, "byteLength": 12 * count},
        {"buffer": 0, "byteOffset": 12 * count, "byteLength": 12 * count},
        {"buffer": 0, "byteOffset": 24 * count, "byteLength": 8 * count},
        {"buffer": 0, "byteOffset": 32 * count, "byteLength": 2 * len(indices)},
    ]
    gltf = {
        "asset": {"version": "2.0", "generator": "tools/sample-art/signpost.py"},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": [{"name": "Signpost", "mesh": 0}],
        "meshes": [{"name": "Signpost", "primitives": [
            {"attributes": {"POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2}, "indices": 3, "material": 0}]}],
        "materials": [{"name": "Signpost", "pbrMetallicRoughness": {
            "baseColorTexture": {"index": 0}, "metallicFactor": 0, "roughnessFactor": 1}}],
        "textures": [{"source": 0}],
        "images": [{"uri": "signpost.png"}],
        "buffers": [{"byteLength": len(blob),
                     "uri": "data:application/octet-stream;base64," + base64.b64encode(blob).decode("ascii")}],
        "bufferViews": views,
        "accessors": [
            {"bufferView": 0, "componentType": 5126, "count": count, "type": "VEC3",
             "min": [min(p[k] for p in positions) for k in range(3)],
             "max": [max(p[k] for p in positions) for k in range(3)]},
            {"bufferView": 1, "componentType": 5126, "count": count, "type": "VEC3"},
            {"bufferView": 2, "componentType": 5126, "count": count, "type": "VEC2"},
            {"bufferView": 3, "componentType": 5123, "count": len(indices), "type": "SCALAR"},
        ],
    }
    OUT.mkdir(parents=True, exist_ok=True)
    (OUT / "signpost.png").write_bytes(png(picture()))
    (OUT / "signpost.gltf").write_text(json.dumps(gltf, indent=1) + "\n")


if __name__ == "__main__":
    main()

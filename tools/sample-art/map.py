#!/usr/bin/env python3
"""Writes the sample's outdoor map: a valley of gentle hills with a path, a pond, trees, rocks, grass and a few
buildings under a late-afternoon sun.

Outputs, all small and committed:
  sample/art/map/map.glb     the meshes: the terrain (64 x 64 quads over 80 m, coloured per vertex: grass, the sandy
                             path, rock on the steep slopes, the pond's bed), three kinds of tree, a rock, a patch
                             of grass tufts, the cottage, the well, the tower and a fence span, each flat-shaded
                             and coloured per vertex in one soft palette
  sample/art/map/light.png   the terrain's light, baked: sky light by the way the ground faces, and the low sun with
                             the shadows of the hills, trees and buildings; the grass tufts read it too
  sample/art/map/*.mat       the warm gradient sky, the pond's colour and the grass tufts' tinted cut-out
  sample/art/map/grass-blades.png  the grass tufts' picture, a dozen tapering blades on clear
  sample/data/map.json       what the scripts need to know: the walkability grid's size and place in the world, the
                             spawn point, the creatures' spots and the light the scene must be lit with
  sample/data/map-grid.txt   the walkability grid in the path search's own form: Base64 of the LZMA properties and
                             the compressed cell types with an end marker; ground is open, the path is road, and
                             buildings, trees, rocks, water and steep slopes are obstacles
  sample/art/map/minimap.png the minimap: the valley from straight above, north up, in the ground's colours under
                             the baked light, with the pond, the trees' crowns, the rocks and the buildings' roofs
  sample/scenes/map.scene    the scene that places all of it, with the sun, the sky, the pond's reflection, the
                             follow camera rig, the instanced grass, and the minimap camera that the minimap is the
                             view of

World space is ours: x right (east), y up, z forward (north), in metres, with the valley's centre at the origin. The
meshes are written mirrored in x, as a model file's right-handed space wants; the packer mirrors them back.
Everything is placed by a fixed random seed, so running this again writes the same files.
"""
import base64
import json
import lzma
import math
import pathlib
import random
import struct
import zlib

HERE = pathlib.Path(__file__).resolve().parent
SAMPLE = HERE.parent.parent / "sample"
ART = SAMPLE / "art" / "map"

# The terrain: SIZE metres a side, QUADS quads a side, centred on the origin.
SIZE, QUADS = 80.0, 64
HALF = SIZE / 2
STEP = SIZE / QUADS

# The walkability grid: one cell a metre, its corner at (-HALF, -HALF).
CELL = 1
GRID = int(SIZE / CELL)
STEEPEST = 33.0  # degrees; steeper ground is an obstacle

# The baked light's picture, LIGHT_SIZE texels a side over the terrain.
LIGHT_SIZE = 256

# The minimap's picture, MINIMAP_SIZE pixels a side over the terrain (one per texel of the baked light), as an
# orthographic camera MINIMAP_HEIGHT metres above the valley's centre sees it, looking straight down with north up.
MINIMAP_SIZE = LIGHT_SIZE
MINIMAP_HEIGHT = 60.0

# The light: a low warm sun in the west, and a sky light that is bluer from above than from the sides.
SUN_PITCH, SUN_YAW = 27.0, 105.0  # degrees; the way the sunlight travels, as a rotation
SUN_COLOUR, SUN_INTENSITY = (1.0, 0.86, 0.66), 0.78
AMBIENT_SKY, AMBIENT_EQUATOR, AMBIENT_GROUND = (0.46, 0.49, 0.58), (0.44, 0.42, 0.40), (0.30, 0.27, 0.22)
SKY_TOP, SKY_HORIZON, SKY_REFLECTED = (0.36, 0.55, 0.80), (0.96, 0.83, 0.66), (0.55, 0.66, 0.80)
GROUND_HAZE = (0.90, 0.80, 0.68)
# The map's camera sees the weather's sky: the sky, the sun in it, its disc and the valley's haze come with the
# weather template (art/sky), which the map's script puts into the scene, its sun turned to the light baked here. The
# gradient sky (art/map/sky.mat) stays for the intro's cutscene camera.
SKY = "art/sky/sky.mat"

WATER_Y = -0.45
POND_CENTRE, POND_RADIUS = (9.0, 3.0), 6.5

# The path: a trunk from the south up to the cottage, and a branch past the pond up to the tower's knoll.
PATH_TRUNK = [(-2.0, -38.0), (-3.0, -24.0), (-1.0, -13.0), (-5.0, -4.0), (-9.0, 4.0), (-12.5, 8.0)]
PATH_BRANCH = [(-5.0, -4.0), (-0.5, 3.5), (2.0, 10.5), (10.0, 13.5), (17.0, 16.5)]
PATH_HALF_WIDTH = 1.2

SPAWN = (-2.5, -17.0)
CREATURE_SPOTS = [(6.0, -8.0), (-12.0, -6.0), (18.0, -2.0), (-4.0, 14.0), (3.0, -22.0)]

# Buildings: kind, centre x and z, yaw in degrees. Their footprints block the grid.
COTTAGE = ("cottage", -15.0, 11.5, 325.0)
WELL = ("well", -5.0, 7.5, 0.0)
TOWER = ("tower", 21.0, 20.0, 30.0)

PALETTE = {
    "grass": (0.47, 0.64, 0.29), "grass_light": (0.62, 0.71, 0.33), "grass_dark": (0.34, 0.52, 0.25),
    "path": (0.83, 0.71, 0.50), "rock": (0.58, 0.55, 0.51), "rock_dark": (0.46, 0.44, 0.42),
    "bed": (0.42, 0.44, 0.34), "shore": (0.74, 0.66, 0.48),
    "bark": (0.42, 0.29, 0.19), "pine": (0.22, 0.42, 0.27), "pine_light": (0.30, 0.50, 0.30),
    "leaf": (0.39, 0.58, 0.25), "leaf_light": (0.55, 0.67, 0.28), "birch_bark": (0.88, 0.86, 0.80),
    "birch_leaf": (0.72, 0.74, 0.32), "tuft": (1.0, 1.0, 1.0),
    "wall": (0.93, 0.87, 0.74), "timber": (0.45, 0.31, 0.20), "roof": (0.73, 0.33, 0.22),
    "roof_dark": (0.60, 0.26, 0.18), "stone": (0.68, 0.65, 0.60), "stone_dark": (0.55, 0.53, 0.50),
    "door": (0.40, 0.26, 0.16), "window": (0.30, 0.36, 0.44), "slate": (0.36, 0.40, 0.50),
    "water_dark": (0.18, 0.28, 0.32),
}


# ---------------------------------------------------------------------------------------------------------------
# Shapes of the land

def smoothstep(a, b, x):
    t = min(max((x - a) / (b - a), 0.0), 1.0)
    return t * t * (3 - 2 * t)


def distance_to_segment(px, pz, a, b):
    (ax, az), (bx, bz) = a, b
    dx, dz = bx - ax, bz - az
    t = ((px - ax) * dx + (pz - az) * dz) / (dx * dx + dz * dz)
    t = min(max(t, 0.0), 1.0)
    return math.hypot(px - (ax + dx * t), pz - (az + dz * t))


def path_distance(x, z):
    best = 1e9
    for line in (PATH_TRUNK, PATH_BRANCH):
        for a, b in zip(line, line[1:]):
            best = min(best, distance_to_segment(x, z, a, b))
    return best


def height(x, z):
    """The ground's height: a flat valley floor, a rim of hills, rolling bumps, the tower's knoll and the pond."""
    r = math.hypot(x * 0.95, z * 1.05)
    rim = smoothstep(12.0, 41.0, r) ** 1.2 * 8.5
    bumps = (0.6 * math.sin(x * 0.21 + 1.3) * math.cos(z * 0.17 - 0.4)
             + 0.35 * math.sin(x * 0.43 - z * 0.29) + 0.25 * math.cos(z * 0.51 + x * 0.12))
    bumps *= 0.35 + 0.65 * smoothstep(8.0, 30.0, r)
    knoll = 2.6 * (1 - smoothstep(0.0, 13.0, math.hypot(x - TOWER[1], z - TOWER[2])))
    pond = math.hypot(x - POND_CENTRE[0], z - POND_CENTRE[1])
    dip = 1.7 * (1 - smoothstep(2.5, POND_RADIUS, pond))
    # The path is worn a little flatter than the ground beside it.
    worn = 1 - smoothstep(PATH_HALF_WIDTH, PATH_HALF_WIDTH + 2.5, path_distance(x, z))
    return rim + bumps * (1 - 0.5 * worn) + knoll - dip


def gradient(x, z, e=0.25):
    return ((height(x + e, z) - height(x - e, z)) / (2 * e), (height(x, z + e) - height(x, z - e)) / (2 * e))


def normal_at(x, z):
    gx, gz = gradient(x, z)
    n = (-gx, 1.0, -gz)
    length = math.sqrt(sum(c * c for c in n))
    return tuple(c / length for c in n)


def slope_degrees(x, z):
    return math.degrees(math.acos(normal_at(x, z)[1]))


# ---------------------------------------------------------------------------------------------------------------
# Meshes

class Mesh:
    """Triangles with a normal and a colour at each corner, and optionally two sets of texture coordinates."""

    def __init__(self, name, smooth=False):
        # A smooth mesh leaves its normals out of the file; the packer works them out from the shared corners.
        self.name, self.smooth = name, smooth
        self.positions, self.normals, self.colours, self.uv0, self.uv1, self.indices = [], [], [], [], [], []

    def vertex(self, p, n, c, uv0=None, uv1=None):
        self.positions.append(p)
        self.normals.append(n)
        self.colours.append(c)
        if uv0 is not None:
            self.uv0.append(uv0)
        if uv1 is not None:
            self.uv1.append(uv1)
        return len(self.positions) - 1

    def facet(self, corners, colour):
        """A flat face over corners given clockwise seen from outside (our front faces), fanned from the first."""
        a, b, c = corners[0], corners[1], corners[2]
        u = [b[k] - a[k] for k in range(3)]
        v = [c[k] - a[k] for k in range(3)]
        # Clockwise seen from outside in a left-handed space: the outward normal is u x v.
        n = (u[1] * v[2] - u[2] * v[1], u[2] * v[0] - u[0] * v[2], u[0] * v[1] - u[1] * v[0])
        length = math.sqrt(sum(k * k for k in n)) or 1.0
        n = tuple(k / length for k in n)
        first = [self.vertex(p, n, colour) for p in corners]
        for i in range(1, len(corners) - 1):
            self.indices += [first[0], first[i], first[i + 1]]


def turned(p, yaw):
    """A point turned about y by yaw degrees, clockwise seen from above, as our rotations turn."""
    s, c = math.sin(math.radians(yaw)), math.cos(math.radians(yaw))
    return (p[0] * c + p[2] * s, p[1], -p[0] * s + p[2] * c)


def prism(mesh, sides, radius, bottom, top, colour, top_radius=None, twist=0.0, cap=True, side_colour=None):
    """An upright prism or frustum of `sides` sides about the y axis; a top radius of 0 makes a cone."""
    top_radius = radius if top_radius is None else top_radius
    ring = [(math.sin(math.tau * i / sides + twist), math.cos(math.tau * i / sides + twist)) for i in range(sides)]
    for i in range(sides):
        (s0, c0), (s1, c1) = ring[i], ring[(i + 1) % sides]
        corners = [(s0 * radius, bottom, c0 * radius), (s1 * radius, bottom, c1 * radius),
                   (s1 * top_radius, top, c1 * top_radius), (s0 * top_radius, top, c0 * top_radius)]
        if top_radius == 0:
            corners = corners[:3]
        mesh.facet(corners, side_colour(i) if side_colour else colour)
    if cap and top_radius > 0:
        mesh.facet([(s * top_radius, top, c * top_radius) for s, c in ring], colour)


def box(mesh, centre, size, colour, yaw=0.0, top_colour=None):
    cx, cy, cz = centre
    hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2

    def p(x, y, z):
        q = turned((x, y, z), yaw)
        return (cx + q[0], cy + q[1], cz + q[2])

    # Each face's corners clockwise seen from outside.
    faces = [
        [p(-hx, -hy, -hz), p(-hx, hy, -hz), p(hx, hy, -hz), p(hx, -hy, -hz)],      # south, facing -z
        [p(hx, -hy, hz), p(hx, hy, hz), p(-hx, hy, hz), p(-hx, -hy, hz)],          # north
        [p(hx, -hy, -hz), p(hx, hy, -hz), p(hx, hy, hz), p(hx, -hy, hz)],          # east
        [p(-hx, -hy, hz), p(-hx, hy, hz), p(-hx, hy, -hz), p(-hx, -hy, -hz)],      # west
        [p(-hx, hy, -hz), p(-hx, hy, hz), p(hx, hy, hz), p(hx, hy, -hz)],          # top
        [p(-hx, -hy, hz), p(-hx, -hy, -hz), p(hx, -hy, -hz), p(hx, -hy, hz)],      # bottom
    ]
    for i, face in enumerate(faces):
        mesh.facet(face, top_colour if (i == 4 and top_colour) else colour)


def blob(mesh, centre, radius, squash, colour, light, rng, detail=1):
    """A lumpy low-poly ball: an icosahedron split `detail` times, its corners pushed in and out a little."""
    t = (1 + math.sqrt(5)) / 2
    corners = [(-1, t, 0), (1, t, 0), (-1, -t, 0), (1, -t, 0), (0, -1, t), (0, 1, t), (0, -1, -t), (0, 1, -t),
               (t, 0, -1), (t, 0, 1), (-t, 0, -1), (-t, 0, 1)]
    faces = [(0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2),
             (10, 7, 6), (7, 1, 8), (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11),
             (6, 2, 10), (8, 6, 7), (9, 8, 1)]
    points = [tuple(c / math.sqrt(sum(k * k for k in v)) for c in v) for v in corners]
    for _ in range(detail):
        middle = {}

        def mid(i, j):
            key = (min(i, j), max(i, j))
            if key not in middle:
                m = [(points[i][k] + points[j][k]) / 2 for k in range(3)]
                length = math.sqrt(sum(k * k for k in m))
                points.append(tuple(k / length for k in m))
                middle[key] = len(points) - 1
            return middle[key]

        split = []
        for a, b, c in faces:
            ab, bc, ca = mid(a, b), mid(b, c), mid(c, a)
            split += [(a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca)]
        faces = split
    bumps = [1 + rng.uniform(-0.12, 0.12) for _ in points]
    world = [(centre[0] + p[0] * radius * b, centre[1] + p[1] * radius * squash * b, centre[2] + p[2] * radius * b)
             for p, b in zip(points, bumps)]
    for a, b, c in faces:
        up = (points[a][1] + points[b][1] + points[c][1]) / 3
        mesh.facet([world[a], world[b], world[c]], light if up > 0.35 else colour)


def terrain_mesh():
    mesh = Mesh("terrain", smooth=True)
    n = QUADS + 1
    for j in range(n):
        for i in range(n):
            x, z = -HALF + i * STEP, -HALF + j * STEP
            mesh.vertex((x, height(x, z), z), normal_at(x, z), ground_colour(x, z),
                        uv1=((x + HALF) / SIZE, (z + HALF) / SIZE))
    for j in range(QUADS):
        for i in range(QUADS):
            a, b, c, d = j * n + i, (j + 1) * n + i, (j + 1) * n + i + 1, j * n + i + 1
            # Split each quad along the diagonal that follows the ground's fold, so ridges stay sharp.
            ha, hb, hc, hd = (mesh.positions[k][1] for k in (a, b, c, d))
            if abs(ha - hc) <= abs(hb - hd):
                mesh.indices += [a, b, c, a, c, d]
            else:
                mesh.indices += [a, b, d, b, c, d]
    return mesh


def ground_colour(x, z):
    """Grass that goes lighter and darker in broad patches, sand on the path and the shore, rock where it is steep."""
    patch = 0.5 + 0.5 * math.sin(x * 0.19 + math.cos(z * 0.23) * 1.7) * math.cos(z * 0.16 - x * 0.07)
    grass = mix(PALETTE["grass_dark"], PALETTE["grass_light"], patch)
    grass = mix(grass, PALETTE["grass"], 0.4)
    h = height(x, z)
    colour = mix(grass, PALETTE["rock"], 0.7 * smoothstep(34.0, 44.0, slope_degrees(x, z)))
    colour = mix(colour, PALETTE["path"], 1 - smoothstep(PATH_HALF_WIDTH - 0.4, PATH_HALF_WIDTH + 0.6,
                                                          path_distance(x, z)))
    colour = mix(colour, PALETTE["shore"], 1 - smoothstep(WATER_Y + 0.1, WATER_Y + 0.45, h))
    colour = mix(colour, PALETTE["bed"], 1 - smoothstep(WATER_Y - 0.6, WATER_Y - 0.1, h))
    return colour


def mix(a, b, t):
    return tuple(a[k] + (b[k] - a[k]) * t for k in range(3))


def pine_mesh():
    mesh = Mesh("pine")
    prism(mesh, 6, 0.22, 0.0, 1.4, PALETTE["bark"], top_radius=0.16)
    for bottom, top, radius, twist in ((1.0, 3.4, 1.6, 0.0), (2.3, 4.6, 1.2, 0.4), (3.5, 5.8, 0.8, 0.9)):
        prism(mesh, 7, radius, bottom, top, PALETTE["pine"], top_radius=0.0, twist=twist,
              side_colour=lambda i: PALETTE["pine_light"] if i % 3 == 0 else PALETTE["pine"])
        mesh.facet([(math.sin(math.tau * i / 7 + twist) * radius, bottom, math.cos(math.tau * i / 7 + twist) * radius)
                    for i in reversed(range(7))], PALETTE["pine"])
    return mesh


def round_tree_mesh(rng):
    mesh = Mesh("oak")
    prism(mesh, 6, 0.28, 0.0, 2.2, PALETTE["bark"], top_radius=0.2)
    blob(mesh, (0.0, 3.4, 0.0), 1.9, 0.85, PALETTE["leaf"], PALETTE["leaf_light"], rng)
    blob(mesh, (0.9, 2.9, 0.5), 1.1, 0.9, PALETTE["leaf"], PALETTE["leaf_light"], rng)
    return mesh


def birch_mesh(rng):
    mesh = Mesh("birch")
    prism(mesh, 5, 0.14, 0.0, 3.6, PALETTE["birch_bark"], top_radius=0.09)
    blob(mesh, (0.0, 3.9, 0.0), 1.1, 1.35, PALETTE["birch_leaf"], PALETTE["leaf_light"], rng)
    return mesh


def rock_mesh(rng):
    mesh = Mesh("rock")
    blob(mesh, (0.0, 0.25, 0.0), 1.0, 0.6, PALETTE["rock_dark"], PALETTE["rock"], rng, detail=0)
    return mesh


# The tufts of one patch of grass: offset x and z, size and yaw, within a metre of the patch's centre.
PATCH_TUFTS = [(0.0, 0.0, 1.0, 0.0), (0.75, 0.3, 0.8, 35.0), (-0.6, 0.55, 0.85, 70.0), (-0.35, -0.7, 0.75, 15.0),
               (0.45, -0.6, 0.9, 50.0), (-0.9, -0.1, 0.7, 80.0)]


def grass_mesh():
    """A patch of tufts, each three crossed blades of the grass picture, 1 m wide and 0.6 m tall at full size.
    Their normals face up, so that they take the light as the ground beneath them does."""
    mesh = Mesh("grass")
    for ox, oz, size, tuft_yaw in PATCH_TUFTS:
        for k in range(3):
            yaw = tuft_yaw + k * 60.0
            corners = [turned((x * size, y * size, 0.0), yaw) for x, y in ((-0.5, 0), (-0.5, 0.6), (0.5, 0.6),
                                                                             (0.5, 0))]
            corners = [(ox + p[0], p[1], oz + p[2]) for p in corners]
            uvs = [(0.0, 0.0), (0.0, 1.0), (1.0, 1.0), (1.0, 0.0)]
            first = [mesh.vertex(p, (0.0, 1.0, 0.0), PALETTE["tuft"], uv0=uv) for p, uv in zip(corners, uvs)]
            mesh.indices += [first[0], first[1], first[2], first[0], first[2], first[3]]
    return mesh


def cottage_mesh():
    """Whitewashed walls on a stone footing, a red roof, a door, two windows and a chimney; 6 m by 4.4 m."""
    mesh = Mesh("cottage")
    w, d, wall = 6.0, 4.4, 2.6
    box(mesh, (0, 0.2, 0), (w + 0.3, 0.8, d + 0.3), PALETTE["stone"])
    box(mesh, (0, 0.6 + wall / 2, 0), (w, wall, d), PALETTE["wall"])
    for x in (-w / 2, w / 2):
        for z in (-d / 2, d / 2):
            box(mesh, (x, 0.6 + wall / 2, z), (0.22, wall, 0.22), PALETTE["timber"])
    box(mesh, (0, 0.6 + wall, 0), (w + 0.1, 0.2, d + 0.1), PALETTE["timber"])
    # The roof: two slopes from the eaves to the ridge along x, and the gable ends.
    eave, ridge, over = 0.6 + wall, 0.6 + wall + 2.0, 0.5
    x0, x1, z0, z1 = -w / 2 - over, w / 2 + over, -d / 2 - over, d / 2 + over
    mesh.facet([(x0, eave, z0), (x0, ridge, 0), (x1, ridge, 0), (x1, eave, z0)], PALETTE["roof"])
    mesh.facet([(x1, eave, z1), (x1, ridge, 0), (x0, ridge, 0), (x0, eave, z1)], PALETTE["roof_dark"])
    mesh.facet([(x0, eave, z1), (x0, ridge, 0), (x0, eave, z0)], PALETTE["roof_dark"])
    mesh.facet([(x1, eave, z0), (x1, ridge, 0), (x1, eave, z1)], PALETTE["roof"])
    mesh.facet([(-w / 2, eave, d / 2), (-w / 2, eave + 1.6, 0), (-w / 2, eave, -d / 2)], PALETTE["wall"])
    mesh.facet([(w / 2, eave, -d / 2), (w / 2, eave + 1.6, 0), (w / 2, eave, d / 2)], PALETTE["wall"])
    # The door and windows on the south front, standing a little proud of the wall.
    box(mesh, (0.8, 0.6 + 0.95, -d / 2 - 0.04), (1.0, 1.9, 0.1), PALETTE["door"])
    for x in (-1.7, 2.3):
        box(mesh, (x, 0.6 + 1.5, -d / 2 - 0.04), (0.9, 0.8, 0.1), PALETTE["window"])
        box(mesh, (x, 0.6 + 1.05, -d / 2 - 0.08), (1.1, 0.12, 0.16), PALETTE["timber"])
    box(mesh, (-1.8, ridge + 0.2, 0.6), (0.6, 1.6, 0.6), PALETTE["stone_dark"])
    return mesh


def well_mesh():
    """A round stone curb, two posts and a little pitched roof; 2 m across."""
    mesh = Mesh("well")
    prism(mesh, 10, 1.0, -0.2, 0.8, PALETTE["stone"], side_colour=lambda i: PALETTE["stone_dark"] if i % 2 else
          PALETTE["stone"])
    prism(mesh, 10, 0.8, 0.78, 0.82, PALETTE["water_dark"])
    for x in (-0.9, 0.9):
        box(mesh, (x, 1.4, 0), (0.16, 1.3, 0.16), PALETTE["timber"])
    box(mesh, (0, 1.7, 0), (1.9, 0.1, 0.1), PALETTE["timber"])
    mesh.facet([(-1.2, 2.0, -0.8), (-1.2, 2.6, 0), (1.2, 2.6, 0), (1.2, 2.0, -0.8)], PALETTE["roof"])
    mesh.facet([(1.2, 2.0, 0.8), (1.2, 2.6, 0), (-1.2, 2.6, 0), (-1.2, 2.0, 0.8)], PALETTE["roof_dark"])
    return mesh


def tower_mesh():
    """An eight-sided stone tower with a ring of darker stone, a slate cone and a door; 4.4 m across, 11 m tall."""
    mesh = Mesh("tower")
    shade = lambda i: PALETTE["stone_dark"] if i % 2 else PALETTE["stone"]  # noqa: E731
    prism(mesh, 8, 2.3, -0.5, 0.6, PALETTE["stone_dark"], twist=math.pi / 8)
    prism(mesh, 8, 2.1, 0.6, 7.0, PALETTE["stone"], top_radius=1.9, twist=math.pi / 8, side_colour=shade)
    prism(mesh, 8, 2.25, 7.0, 7.5, PALETTE["stone_dark"], twist=math.pi / 8)
    prism(mesh, 8, 2.6, 7.5, 11.2, PALETTE["slate"], top_radius=0.0, twist=math.pi / 8)
    mesh.facet([(math.sin(math.tau * i / 8 + math.pi / 8) * 2.6, 7.5, math.cos(math.tau * i / 8 + math.pi / 8) * 2.6)
                for i in reversed(range(8))], PALETTE["slate"])
    # The door and windows sit half sunk in the flat faces of the wall, which lean in as it rises.
    face = lambda y: math.cos(math.pi / 8) * (2.1 - 0.2 * (y - 0.6) / 6.4)  # noqa: E731
    box(mesh, (0, 1.5, -face(1.5)), (1.0, 1.9, 0.16), PALETTE["door"])
    for y, yaw in ((4.2, 0.0), (5.4, 90.0), (4.8, 225.0)):
        centre = turned((0, y, -face(y)), yaw)
        box(mesh, centre, (0.45, 0.8, 0.12), PALETTE["window"], yaw=yaw)
    return mesh


def fence_mesh():
    """One 3 m span of fence along x: two posts and two rails."""
    mesh = Mesh("fence")
    for x in (-1.5, 1.5):
        box(mesh, (x, 0.45, 0), (0.14, 1.1, 0.14), PALETTE["timber"])
    for y in (0.45, 0.8):
        box(mesh, (0, y, 0), (3.0, 0.09, 0.06), PALETTE["timber"])
    return mesh


# ---------------------------------------------------------------------------------------------------------------
# Placement

class Placed:
    """One thing in the scene, and the simple shapes that cast its shadow and block its cells."""

    def __init__(self, kind, x, z, yaw=0.0, scale=1.0, sink=0.1, footing=0.6):
        self.kind, self.x, self.z, self.yaw, self.scale = kind, x, z, yaw, scale
        self.y = ground_under(x, z, footing * scale) - sink * scale


def ground_under(x, z, radius):
    """The lowest ground within radius, so nothing floats on a slope."""
    return min(height(x + dx * radius, z + dz * radius) for dx, dz in ((0, 0), (1, 0), (-1, 0), (0, 1), (0, -1)))


# Per kind: the shadow spheres (centre height, radius) of trees and rocks, and the blocked radius about the centre.
TREE_SHAPES = {"pine": ([(2.4, 1.3), (3.8, 0.9), (5.0, 0.55)], 0.8), "oak": ([(3.3, 1.8), (2.9, 1.1)], 0.9),
               "birch": ([(4.0, 1.05)], 0.6), "rock": ([(0.25, 0.9)], 1.0)}
# Per building: the footprint's half sizes (x, z) before the yaw, its height, and the margin blocked round it.
BUILDING_SHAPES = {"cottage": (3.4, 2.6, 5.2, 0.6), "well": (1.1, 1.1, 2.4, 0.4), "tower": (2.4, 2.4, 10.0, 0.6),
                   "fence": (1.55, 0.12, 1.0, 0.3)}


def place_buildings():
    placed = [Placed(kind, x, z, yaw, sink=0.0, footing=min(BUILDING_SHAPES[kind][:2]))
              for kind, x, z, yaw in (COTTAGE, WELL, TOWER)]
    # A fence along the cottage's front and its east side, with a gap before the door where the path comes in.
    cx, cz, yaw = COTTAGE[1], COTTAGE[2], COTTAGE[3]
    for local, span_yaw in (((-3.5, 0, -4.5), 0.0), ((3.0, 0, -4.5), 0.0), ((5.5, 0, -3.0), 90.0),
                            ((5.5, 0, 0.0), 90.0), ((5.5, 0, 3.0), 90.0)):
        q = turned(local, yaw)
        placed.append(Placed("fence", cx + q[0], cz + q[2], yaw + span_yaw, sink=0.05))
    return placed


def free_for_scenery(x, z, buildings, taken, spacing):
    if abs(x) > HALF - 3 or abs(z) > HALF - 3:
        return False
    if path_distance(x, z) < PATH_HALF_WIDTH + 1.0 or height(x, z) < WATER_Y + 0.5:
        return False
    if slope_degrees(x, z) > 30.0:
        return False
    if any(math.hypot(x - sx, z - sz) < 3.0 for sx, sz in (SPAWN, *CREATURE_SPOTS)):
        return False
    for b in buildings:
        hx, hz = BUILDING_SHAPES[b.kind][:2]
        if math.hypot(x - b.x, z - b.z) < max(hx, hz) + 2.5:
            return False
    return all(math.hypot(x - tx, z - tz) >= spacing for tx, tz in taken)


def place_scenery(rng, buildings):
    trees, rocks, tufts, taken = [], [], [], []
    # Trees stand thicker on the hills round the rim than on the valley floor.
    while len(trees) < 54:
        x, z = rng.uniform(-HALF + 3, HALF - 3), rng.uniform(-HALF + 3, HALF - 3)
        r = math.hypot(x, z)
        if rng.random() > 0.25 + 0.75 * smoothstep(12.0, 30.0, r):
            continue
        if not free_for_scenery(x, z, buildings, taken, 4.0):
            continue
        kind = rng.choice(["pine", "pine", "oak", "birch"] if r > 22 else ["oak", "oak", "birch", "pine"])
        trees.append(Placed(kind, x, z, rng.uniform(0, 360), rng.uniform(0.85, 1.2)))
        taken.append((x, z))
    # Rocks by the pond's shore and on the slopes.
    while len(rocks) < 16:
        if len(rocks) < 6:
            angle = rng.uniform(0, math.tau)
            x = POND_CENTRE[0] + math.cos(angle) * (POND_RADIUS - 0.3)
            z = POND_CENTRE[1] + math.sin(angle) * (POND_RADIUS - 0.3)
            ok = height(x, z) > WATER_Y - 0.2 and all(math.hypot(x - tx, z - tz) >= 2.0 for tx, tz in taken)
        else:
            x, z = rng.uniform(-HALF + 4, HALF - 4), rng.uniform(-HALF + 4, HALF - 4)
            ok = free_for_scenery(x, z, buildings, taken, 3.0) and math.hypot(x, z) > 14
        if ok:
            rocks.append(Placed("rock", x, z, rng.uniform(0, 360), rng.uniform(0.5, 1.1), sink=0.15))
            taken.append((x, z))
    # Patches of grass in clumps on the valley floor and the gentler slopes, where a patch lies nearly level.
    clumps = [(rng.uniform(-28, 28), rng.uniform(-28, 28)) for _ in range(36)]
    while len(tufts) < 110:
        cx, cz = rng.choice(clumps)
        x, z = cx + rng.gauss(0, 2.5), cz + rng.gauss(0, 2.5)
        if path_distance(x, z) < PATH_HALF_WIDTH + 1.0 or height(x, z) < WATER_Y + 0.4 or slope_degrees(x, z) > 14:
            continue
        if any(math.hypot(x - t.x, z - t.z) < 1.5 * t.scale for t in trees + rocks + tufts):
            continue
        if any(math.hypot(x - b.x, z - b.z) < max(BUILDING_SHAPES[b.kind][:2]) + 1.2 for b in buildings):
            continue
        tufts.append(Placed("grass", x, z, rng.uniform(0, 360), rng.uniform(0.8, 1.15), sink=0.06, footing=1.0))
    return trees, rocks, tufts


# ---------------------------------------------------------------------------------------------------------------
# Light and shadow

def sun_towards():
    """The unit direction towards the sun: the reverse of the way its light travels."""
    p, y = math.radians(SUN_PITCH), math.radians(SUN_YAW)
    return (-math.sin(y) * math.cos(p), math.sin(p), -math.cos(y) * math.cos(p))


def ambient(n):
    up = n[1]
    if up >= 0:
        return mix(AMBIENT_EQUATOR, AMBIENT_SKY, up)
    return mix(AMBIENT_EQUATOR, AMBIENT_GROUND, -up)


def ray_hits_sphere(origin, direction, centre, radius):
    oc = [origin[k] - centre[k] for k in range(3)]
    b = sum(oc[k] * direction[k] for k in range(3))
    c = sum(k * k for k in oc) - radius * radius
    return c < 0 or (b < 0 and b * b > c)


def ray_hits_footprint(origin, direction, b):
    """The ray against a building's box: its footprint turned by its yaw, from its base to its height."""
    hx, hz, top, _ = BUILDING_SHAPES[b.kind]
    o = turned((origin[0] - b.x, origin[1] - b.y, origin[2] - b.z), -b.yaw)
    d = turned(direction, -b.yaw)
    near, far = 0.0, 1e9
    for axis, low, high in ((0, -hx, hx), (1, -0.5, top), (2, -hz, hz)):
        if abs(d[axis]) < 1e-9:
            if not low <= o[axis] <= high:
                return False
            continue
        t0, t1 = (low - o[axis]) / d[axis], (high - o[axis]) / d[axis]
        near, far = max(near, min(t0, t1)), min(far, max(t0, t1))
        if near > far:
            return False
    return True


def bake_light(things):
    """The light at each texel over the terrain, as rows of RGB bytes from the top (the north edge)."""
    sun = sun_towards()
    texel = SIZE / LIGHT_SIZE
    heights = [[height(-HALF + (i + 0.5) * texel, HALF - (j + 0.5) * texel) for i in range(LIGHT_SIZE)]
               for j in range(LIGHT_SIZE)]
    lit = [[1.0] * LIGHT_SIZE for _ in range(LIGHT_SIZE)]
    mark_hill_shadows(heights, lit, sun, texel)
    for thing in things:
        mark_object_shadow(thing, heights, lit, sun, texel)
    rows = []
    for j in range(LIGHT_SIZE):
        row = bytearray()
        for i in range(LIGHT_SIZE):
            x, z = -HALF + (i + 0.5) * texel, HALF - (j + 0.5) * texel
            n = normal_at(x, z)
            facing = max(sum(n[k] * sun[k] for k in range(3)), 0.0) * lit[j][i]
            sky = ambient(n)
            for k in range(3):
                value = sky[k] + SUN_COLOUR[k] * SUN_INTENSITY * facing
                row.append(min(255, int(round(value * 255))))
        rows.append(bytes(row))
    return blur(rows)


def sample_height(heights, x, z, texel):
    fi, fj = (x + HALF) / texel - 0.5, (HALF - z) / texel - 0.5
    i, j = min(max(int(fi), 0), LIGHT_SIZE - 2), min(max(int(fj), 0), LIGHT_SIZE - 2)
    u, v = min(max(fi - i, 0.0), 1.0), min(max(fj - j, 0.0), 1.0)
    top = heights[j][i] * (1 - u) + heights[j][i + 1] * u
    bottom = heights[j + 1][i] * (1 - u) + heights[j + 1][i + 1] * u
    return top * (1 - v) + bottom * v


def mark_hill_shadows(heights, lit, sun, texel):
    """Marches from each texel towards the sun over the heights; ground that rises above the ray shades it."""
    step = texel * 2
    for j in range(LIGHT_SIZE):
        for i in range(LIGHT_SIZE):
            x, z = -HALF + (i + 0.5) * texel, HALF - (j + 0.5) * texel
            y = heights[j][i] + 0.05
            for k in range(1, 120):
                px, pz, py = x + sun[0] * step * k, z + sun[2] * step * k, y + sun[1] * step * k
                if abs(px) > HALF or abs(pz) > HALF or py > 16.0:
                    break
                if sample_height(heights, px, pz, texel) > py:
                    lit[j][i] = 0.0
                    break


def mark_object_shadow(thing, heights, lit, sun, texel):
    """Tests the texels round a tree, rock or building, out to the length of its shadow, against its shapes."""
    if thing.kind in TREE_SHAPES:
        spheres = [((thing.x, thing.y + h * thing.scale, thing.z), r * thing.scale)
                   for h, r in TREE_SHAPES[thing.kind][0]]
        reach, tall = max(r for _, r in spheres), max(c[1] + r for c, r in spheres) - thing.y
        hits = lambda origin: any(ray_hits_sphere(origin, sun, c, r) for c, r in spheres)  # noqa: E731
    else:
        hx, hz, top, _ = BUILDING_SHAPES[thing.kind]
        reach, tall = math.hypot(hx, hz), top
        hits = lambda origin: ray_hits_footprint(origin, sun, thing)  # noqa: E731
    length = tall / math.tan(math.radians(SUN_PITCH)) + reach
    # The box that holds the object and its shadow, which falls away from the sun.
    xs = (thing.x - reach, thing.x + reach, thing.x - sun[0] / math.hypot(sun[0], sun[2]) * length)
    zs = (thing.z - reach, thing.z + reach, thing.z - sun[2] / math.hypot(sun[0], sun[2]) * length)
    i0, i1 = int((min(xs) + HALF) / texel) - 1, int((max(xs) + HALF) / texel) + 1
    j0, j1 = int((HALF - max(zs)) / texel) - 1, int((HALF - min(zs)) / texel) + 1
    for j in range(max(j0, 0), min(j1, LIGHT_SIZE - 1) + 1):
        for i in range(max(i0, 0), min(i1, LIGHT_SIZE - 1) + 1):
            if lit[j][i] == 0.0:
                continue
            origin = (-HALF + (i + 0.5) * texel, heights[j][i] + 0.05, HALF - (j + 0.5) * texel)
            if hits(origin):
                lit[j][i] = 0.0


def blur(rows):
    """A 3 x 3 box blur, so shadows have a soft edge a texel or two wide."""
    size = LIGHT_SIZE
    out = []
    for j in range(size):
        row = bytearray()
        for i in range(size):
            for k in range(3):
                total, count = 0, 0
                for dj in (-1, 0, 1):
                    for di in (-1, 0, 1):
                        jj, ii = j + dj, i + di
                        if 0 <= jj < size and 0 <= ii < size:
                            total += rows[jj][ii * 3 + k]
                            count += 1
                row.append(total // count)
        out.append(bytes(row))
    return out


# ---------------------------------------------------------------------------------------------------------------
# The walkability grid

OBSTACLE, WAY, ROAD = 0, 1, 5


def walkability(buildings, trees, rocks):
    """One cell type a metre, row by row from the south-west corner (x fastest), as the path search reads them."""
    cells = bytearray()
    for gz in range(GRID):
        for gx in range(GRID):
            x, z = -HALF + (gx + 0.5) * CELL, -HALF + (gz + 0.5) * CELL
            if abs(x) > HALF - 2 or abs(z) > HALF - 2:
                cells.append(OBSTACLE)  # the map's edge, so nobody walks off the world
            elif height(x, z) < WATER_Y + 0.05 or slope_degrees(x, z) > STEEPEST:
                cells.append(OBSTACLE)
            elif any(math.hypot(x - t.x, z - t.z) < TREE_SHAPES[t.kind][1] * t.scale for t in trees + rocks):
                cells.append(OBSTACLE)
            elif any(in_footprint(x, z, b) for b in buildings):
                cells.append(OBSTACLE)
            elif path_distance(x, z) < PATH_HALF_WIDTH:
                cells.append(ROAD)
            else:
                cells.append(WAY)
    return bytes(cells)


def in_footprint(x, z, b):
    hx, hz, _, margin = BUILDING_SHAPES[b.kind]
    q = turned((x - b.x, 0, z - b.z), -b.yaw)
    return abs(q[0]) < hx + margin and abs(q[2]) < hz + margin


def grid_mask(cells):
    """The cells packed as the path search reads them: LZMA properties, then the stream with its end marker."""
    packed = lzma.compress(cells, format=lzma.FORMAT_ALONE)
    # The classic .lzma header is five bytes of properties and an eight-byte size; the mask has no size.
    return base64.b64encode(packed[:5] + packed[13:]).decode("ascii")


# ---------------------------------------------------------------------------------------------------------------
# Files

def png(rows, width, height_, colour_type=2):
    """Rows of bytes, RGB (colour type 2) or RGBA (6), from the top."""
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    # Each row filtered by its difference from the row above ("up"), which suits smooth pictures.
    raw, previous = bytearray(), bytes(len(rows[0]))
    for row in rows:
        raw.append(2)
        raw += bytes((row[k] - previous[k]) & 0xFF for k in range(len(row)))
        previous = row
    header = struct.pack(">IIBBBBB", width, height_, 8, colour_type, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + \
        chunk(b"IEND", b"")


def glb(meshes):
    """A binary model file of the meshes, one node each, in the model file's right-handed space (x mirrored)."""
    blob, views, accessors, gltf_meshes = bytearray(), [], [], []

    def add(data, count, kind, component, normalized=False, minmax=None):
        while len(blob) % 4:
            blob.append(0)
        views.append({"buffer": 0, "byteOffset": len(blob), "byteLength": len(data)})
        blob.extend(data)
        accessor = {"bufferView": len(views) - 1, "componentType": component, "count": count, "type": kind}
        if normalized:
            accessor["normalized"] = True
        if minmax:
            accessor["min"], accessor["max"] = minmax
        accessors.append(accessor)
        return len(accessors) - 1

    for mesh in meshes:
        mirrored = [(-p[0], p[1], p[2]) for p in mesh.positions]
        count = len(mirrored)
        attributes = {
            "POSITION": add(b"".join(struct.pack("<3f", *p) for p in mirrored), count, "VEC3", 5126,
                            minmax=([min(p[k] for p in mirrored) for k in range(3)],
                                    [max(p[k] for p in mirrored) for k in range(3)])),
            "COLOR_0": add(b"".join(struct.pack("<4B", *(int(round(min(max(c, 0), 1) * 255)) for c in colour), 255)
                                    for colour in mesh.colours), count, "VEC4", 5121, normalized=True),
        }
        if not mesh.smooth:
            attributes["NORMAL"] = add(b"".join(struct.pack("<3f", -n[0], n[1], n[2]) for n in mesh.normals), count,
                                       "VEC3", 5126)
        # Texture coordinates as fractions in 16 bits, with rows from the top as a model file has them.
        for name, uvs in (("TEXCOORD_0", mesh.uv0), ("TEXCOORD_1", mesh.uv1)):
            if uvs:
                attributes[name] = add(b"".join(struct.pack("<2H", round(u * 65535), round((1 - v) * 65535))
                                                for u, v in uvs), count, "VEC2", 5123, normalized=True)
        # A mirror read in the other handedness looks as it did, so our clockwise faces would still look clockwise;
        # a model file wants them counter-clockwise, so each triangle is written the other way round.
        order = [k for t in range(0, len(mesh.indices), 3) for k in (mesh.indices[t], mesh.indices[t + 2],
                                                                       mesh.indices[t + 1])]
        wide = count > 65535
        indices = add(b"".join(struct.pack("<I" if wide else "<H", k) for k in order), len(order),
                      "SCALAR", 5125 if wide else 5123)
        gltf_meshes.append({"name": mesh.name, "primitives": [
            {"attributes": attributes, "indices": indices, "material": 0}]})

    document = {
        "asset": {"version": "2.0", "generator": "tools/sample-art/map.py"},
        "scene": 0,
        "scenes": [{"nodes": list(range(len(meshes)))}],
        "nodes": [{"name": m.name, "mesh": k} for k, m in enumerate(meshes)],
        "meshes": gltf_meshes,
        "materials": [{"name": "scenery", "pbrMetallicRoughness": {
            "baseColorFactor": [1, 1, 1, 1], "metallicFactor": 0, "roughnessFactor": 1}}],
        "buffers": [{"byteLength": len(blob)}],
        "bufferViews": views,
        "accessors": accessors,
    }
    text = json.dumps(document, separators=(",", ":")).encode("utf-8")
    text += b" " * (-len(text) % 4)
    while len(blob) % 4:
        blob.append(0)
    body = struct.pack("<II", len(text), 0x4E4F534A) + text + struct.pack("<II", len(blob), 0x004E4942) + blob
    return struct.pack("<III", 0x46546C67, 2, 12 + len(body)) + body


def rounded(values, places=3):
    return [round(v, places) for v in values]


def renderer(mesh, material, extra=None):
    fields = {"materials": [{"asset": material}]}
    fields.update(extra or {})
    return [{"type": "MeshFilter", "fields": {"mesh": {"asset": mesh}}}, {"type": "MeshRenderer", "fields": fields}]


MODEL = "art/map/map.glb/"
SCENERY = MODEL + "scenery.mat"
LAYERS = {"Default": 0, "Water": 4, "Walkable": 8, "MainRole": 10, "BigBuilding": 14, "SmallBuilding": 15,
          "CastShadow": 22}


def scene_objects(buildings, trees, rocks, tufts):
    texel_of = lambda x, z: [0, 0, round((x + HALF) / SIZE, 4), round((z + HALF) / SIZE, 4)]  # noqa: E731
    objects = [camera_rig(), minimap_camera(), {
        "name": "Terrain", "layer": LAYERS["Walkable"],
        "components": renderer(MODEL + "terrain.mesh", SCENERY, {"lightmapIndex": 0,
                                                                 "lightmapScaleOffset": [1, 1, 0, 0]})
        + [{"type": "MeshCollider", "fields": {"sharedMesh": {"asset": MODEL + "terrain.mesh"}}}],
    }, {
        "name": "Pond", "layer": LAYERS["Water"], "position": [POND_CENTRE[0], WATER_Y, POND_CENTRE[1]],
        "scale": [1.45, 1, 1.45],
        "components": renderer("stock/plane.mesh", "art/map/water.mat")
        + [{"type": "BoxCollider", "fields": {"center": [0, -0.05, 0], "size": [10, 0.1, 10]}},
           {"type": "PlanarReflection", "fields": {"renderTextureScale": 0.5}}],
    }]
    objects.append({"name": "Buildings", "children": [building_object(b) for b in buildings]})
    objects.append({"name": "Trees", "children": [tree_object(t, k) for k, t in enumerate(trees + rocks)]})
    objects.append({"name": "Main", "components": [{"type": "SceneOptimize"}, {"type": "SceneOpt"}], "children": [
        {"name": "Models", "children": [{
            "name": f"Grass {k}", "position": rounded([t.x, t.y, t.z]), "rotation": [0, round(t.yaw), 0],
            "scale": rounded([t.scale] * 3, 2),
            "components": renderer(MODEL + "grass.mesh", "art/map/grass.mat",
                                   {"lightmapIndex": 0, "lightmapScaleOffset": texel_of(t.x, t.z)})}
            for k, t in enumerate(tufts)]}]})
    return objects


CAMERA_OBSTACLES = (1 << LAYERS["Default"]) | (1 << LAYERS["BigBuilding"]) | (1 << LAYERS["SmallBuilding"])


def camera_rig():
    x, z = SPAWN
    return {
        "name": "Camera Rig", "position": rounded([x, height(x, z) + 4, z - 8]), "rotation": [22, 0, 0],
        "components": [
            # It keeps in front of the trees (their crowns), the rocks and the buildings.
            {"type": "CameraFollow", "fields": {"fieldOfView": 55, "distance": 10, "OriginAngle": [17, 0],
                                                "TargetOffset": [0, 1, 0], "MinDistance": 4, "MaxDistance": 16,
                                                "ObstacleLayers": CAMERA_OBSTACLES}},
            {"type": "CameraPointerInput"}],
        "children": [{"name": "Main Camera", "tag": "MainCamera", "components": [
            # The sky covers the background; the pond's reflection clears to this colour, the sky above it.
            {"type": "Camera", "fields": {"clearFlags": "Skybox", "backgroundColor": list(SKY_REFLECTED) + [1],
                                          "fieldOfView": 55, "nearClipPlane": 0.3, "farClipPlane": 400}},
            {"type": "Skybox", "fields": {"material": {"asset": SKY}}},
            {"type": "ClickManager"},
            # The ripple as the wanderer falls; the role's script runs it and switches it off again.
            {"type": "QvWaveEffect", "enabled": False,
             "fields": {"shader": {"shader": "Hidden/Corvane/Effects/ScreenWave"}}}]}],
    }


def minimap_camera():
    """The authoring view of the minimap: it covers the terrain's square, and the game switches it off."""
    return {"name": "Minimap Camera", "position": [0, MINIMAP_HEIGHT, 0], "rotation": [90, 0, 0], "components": [
        {"type": "Camera", "enabled": False, "fields": {"orthographic": True, "orthographicSize": HALF,
                                                        "nearClipPlane": 1, "farClipPlane": MINIMAP_HEIGHT * 2}},
        {"type": "MinimapCamera", "fields": {"mapTexture": {"asset": "art/map/minimap.png"},
                                             "mapTextureWidth": MINIMAP_SIZE, "mapTextureHeight": MINIMAP_SIZE}}]}


def minimap_picture(light, buildings, trees, rocks):
    """Rows of RGB bytes from the top (the north edge): the ground's colour times its baked light, water over the
    pond, then the rocks, the trees' crowns and the buildings' roofs painted over it from straight above."""
    texel = SIZE / MINIMAP_SIZE
    water = (0.22, 0.40, 0.46)
    pixels = []
    for j in range(MINIMAP_SIZE):
        row = []
        for i in range(MINIMAP_SIZE):
            x, z = -HALF + (i + 0.5) * texel, HALF - (j + 0.5) * texel
            lit = [light[j][3 * i + k] / 255 for k in range(3)]
            colour = water if height(x, z) < WATER_Y else ground_colour(x, z)
            row.append([min(1.0, colour[k] * (0.35 + 0.75 * lit[k])) for k in range(3)])
        pixels.append(row)

    def around(cx, cz, reach):
        """The pixels of the square within reach of a point, as (i, j, x, z)."""
        rows = range(max(0, int((HALF - cz - reach) / texel)), min(MINIMAP_SIZE, int((HALF - cz + reach) / texel) + 1))
        columns = range(max(0, int((cx - reach + HALF) / texel)),
                        min(MINIMAP_SIZE, int((cx + reach + HALF) / texel) + 1))
        for j in rows:
            for i in columns:
                yield i, j, -HALF + (i + 0.5) * texel, HALF - (j + 0.5) * texel

    def disc(cx, cz, radius, colour):
        for i, j, x, z in around(cx, cz, radius):
            if (x - cx) ** 2 + (z - cz) ** 2 <= radius * radius:
                pixels[j][i] = list(colour)

    for rock in rocks:
        disc(rock.x, rock.z, 0.8 * rock.scale, PALETTE["rock_dark"])
    crowns = {"pine": PALETTE["pine"], "oak": PALETTE["leaf"], "birch": PALETTE["birch_leaf"]}
    for tree in trees:
        spheres, _ = TREE_SHAPES[tree.kind]
        disc(tree.x, tree.z, max(r for _, r in spheres) * tree.scale, mix(crowns[tree.kind], (0, 0, 0), 0.25))
    roofs = {"cottage": PALETTE["roof"], "well": PALETTE["stone_dark"], "tower": PALETTE["slate"],
             "fence": PALETTE["timber"]}
    for b in buildings:
        hx, hz, _, _ = BUILDING_SHAPES[b.kind]
        for i, j, x, z in around(b.x, b.z, math.hypot(hx, hz)):
            q = turned((x - b.x, 0, z - b.z), -b.yaw)
            if abs(q[0]) < hx and abs(q[2]) < hz:
                pixels[j][i] = list(roofs[b.kind])
    return [bytes(min(255, round(c * 255)) for pixel in row for c in pixel) for row in pixels]


def building_object(b):
    hx, hz, top, _ = BUILDING_SHAPES[b.kind]
    big = b.kind in ("cottage", "tower")
    return {
        "name": b.kind.capitalize(), "layer": LAYERS["BigBuilding" if big else "SmallBuilding"],
        "position": rounded([b.x, b.y, b.z]), "rotation": [0, round(b.yaw, 1), 0],
        "components": renderer(MODEL + b.kind + ".mesh", SCENERY)
        + [{"type": "BoxCollider", "fields": {"center": [0, top / 2, 0], "size": [hx * 2, top, hz * 2]}}],
    }


def tree_object(t, k):
    spheres, blocked = TREE_SHAPES[t.kind]
    if t.kind == "rock":
        colliders = [{"type": "SphereCollider", "fields": {"center": [0, 0.2, 0], "radius": 0.8}}]
    else:
        # The trunk, and the widest part of the crown, which only the follow camera meets: the role walks by the
        # ground's height and the path grid, and taps look for walkable ground alone.
        crown, radius = max(spheres, key=lambda sphere: sphere[1])
        colliders = [{"type": "CapsuleCollider", "fields": {"center": [0, 1.5, 0], "radius": 0.3, "height": 3}},
                     {"type": "SphereCollider", "fields": {"center": [0, crown, 0], "radius": radius}}]
    return {
        "name": f"{t.kind.capitalize()} {k}", "position": rounded([t.x, t.y, t.z]), "rotation": [0, round(t.yaw), 0],
        "scale": rounded([t.scale] * 3, 2), "components": renderer(MODEL + t.kind + ".mesh", SCENERY) + colliders,
    }


GRASS_BLADES_SIZE = 32


def grass_blades(rng):
    """The grass tufts' picture: a dozen tapering blades on clear, darker at the root and paler at the tip, leaning a
    little either way. The tuft's material cuts it at half alpha and tints it."""
    size = GRASS_BLADES_SIZE
    pixels = [[(0, 0, 0, 0)] * size for _ in range(size)]
    for _ in range(12):
        root, width = rng.uniform(1, size - 2), rng.uniform(2.0, 3.6)
        tall, lean = rng.uniform(0.45, 0.97) * size, rng.uniform(-0.25, 0.25)
        for y in range(int(tall)):
            up = y / tall
            half = width * (1 - up) / 2 + 0.4
            centre = root + lean * y
            for x in range(max(0, int(centre - half)), min(size, int(centre + half) + 1)):
                shade = 0.55 + 0.45 * up
                pixels[size - 1 - y][x] = (int(140 * shade), int(168 * shade + 22 * up), int(112 * shade), 255)
    return [bytes(c for pixel in row for c in pixel) for row in pixels]


def materials():
    sky = {"shader": "Corvane/Skybox/Gradient", "properties": {
        "_SkyColor": list(SKY_TOP), "_HorizonColor": list(SKY_HORIZON), "_GroundColor": list(GROUND_HAZE),
        "_Exponent": 0.7, "_SunSize": 0.012, "_SunIntensity": 1.0}}
    water = {"shader": "Corvane/Water", "properties": {
        "_Color": [0.22, 0.40, 0.46], "_Reflectivity": 0.65, "_WaveScale": 0.4, "_Distortion": 0.015}}
    grass = {"shader": "Qv/QvStandardGrass", "instancing": True, "properties": {
        "_Color": [0.8, 0.88, 0.55], "_Cutoff": 0.5, "_MainTex": {"asset": "art/map/grass-blades.png"}}}
    return {"sky.mat": sky, "water.mat": water, "grass.mat": grass}


def layout():
    return {
        "grid": {"width": GRID, "height": GRID, "originX": -HALF, "originZ": -HALF, "cell": CELL},
        "spawn": rounded([SPAWN[0], height(*SPAWN), SPAWN[1]]),
        "creatureSpots": [rounded([x, height(x, z), z]) for x, z in CREATURE_SPOTS],
        "light": {"ambientSky": list(AMBIENT_SKY), "ambientEquator": list(AMBIENT_EQUATOR),
                  "ambientGround": list(AMBIENT_GROUND)},
    }


def main():
    rng = random.Random(20261229)
    buildings = place_buildings()
    trees, rocks, tufts = place_scenery(rng, buildings)
    meshes = [terrain_mesh(), pine_mesh(), round_tree_mesh(rng), birch_mesh(rng), rock_mesh(rng), grass_mesh(),
              cottage_mesh(), well_mesh(), tower_mesh(), fence_mesh()]
    cells = walkability(buildings, trees, rocks)
    for x, z in (SPAWN, *CREATURE_SPOTS):
        assert cells[int(z + HALF) * GRID + int(x + HALF)] != OBSTACLE, f"({x}, {z}) is not on open ground"

    ART.mkdir(parents=True, exist_ok=True)
    (ART / "map.glb").write_bytes(glb(meshes))
    light = bake_light(buildings + trees + rocks)
    (ART / "light.png").write_bytes(png(light, LIGHT_SIZE, LIGHT_SIZE))
    minimap = minimap_picture(light, buildings, trees, rocks)
    (ART / "minimap.png").write_bytes(png(minimap, MINIMAP_SIZE, MINIMAP_SIZE))
    blades = grass_blades(random.Random(7))
    (ART / "grass-blades.png").write_bytes(png(blades, GRASS_BLADES_SIZE, GRASS_BLADES_SIZE, colour_type=6))
    for name, material in materials().items():
        (ART / name).write_text(json.dumps(material, indent=2) + "\n")
    (SAMPLE / "data" / "map.json").write_text(json.dumps(layout(), indent=2) + "\n")
    (SAMPLE / "data" / "map-grid.txt").write_text(grid_mask(cells) + "\n")
    header = ("// The outdoor map, written by tools/sample-art/map.py: the terrain, the pond, the buildings, trees,\n"
              "// rocks and grass, the follow camera and the minimap camera. Run the generator again rather than\n"
              "// editing this file.\n")
    body = ",\n".join(scene_line(o, 2) for o in scene_objects(buildings, trees, rocks, tufts))
    (SAMPLE / "scenes" / "map.scene").write_text(header + '{\n  "objects": [\n' + body + "\n  ]\n}\n")


def scene_line(thing, depth):
    """An object on one line, and each of its children on a line of its own below it, indented a step further."""
    pad = "  " * depth
    children = thing.get("children")
    text = json.dumps({k: v for k, v in thing.items() if k != "children"}, separators=(", ", ": "))
    if not children:
        return pad + text
    inner = ",\n".join(scene_line(child, depth + 1) for child in children)
    return pad + text[:-1] + ', "children": [\n' + inner + "\n" + pad + "]}"


if __name__ == "__main__":
    main()

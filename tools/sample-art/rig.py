"""Shared pieces of the sample's rigged figures: low-poly shapes bound rigidly to bones, clips keyed in degrees, and
the writers of a skinned glTF model and of the template that a game spawns it from.

Everything here is in the glTF convention (y up, the figure facing +z, its left side towards +x, faces wound
counter-clockwise seen from outside) except the template, which is in the engine's space: the packer mirrors x when
it reads a model, and the template's bones must sit where the mirrored model puts them.
"""
import json
import math
import struct


# --- vectors ------------------------------------------------------------------------------------------------------

def add(a, b):
    return [a[0] + b[0], a[1] + b[1], a[2] + b[2]]


def sub(a, b):
    return [a[0] - b[0], a[1] - b[1], a[2] - b[2]]


def scale(a, s):
    return [a[0] * s, a[1] * s, a[2] * s]


def dot(a, b):
    return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]


def cross(a, b):
    return [a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0]]


def normalize(a):
    length = math.sqrt(dot(a, a))
    return scale(a, 1.0 / length) if length > 1e-9 else [0.0, 1.0, 0.0]


def quat_axis(axis, degrees):
    half = math.radians(degrees) / 2
    s = math.sin(half)
    return [axis[0] * s, axis[1] * s, axis[2] * s, math.cos(half)]


def quat_mul(a, b):
    ax, ay, az, aw = a
    bx, by, bz, bw = b
    return [aw * bx + ax * bw + ay * bz - az * by,
            aw * by - ax * bz + ay * bw + az * bx,
            aw * bz + ax * by - ay * bx + az * bw,
            aw * bw - ax * bx - ay * by - az * bz]


def euler(x, y, z):
    """Degrees about x, y and z, turned about z first, then x, then y."""
    return quat_mul(quat_axis((0, 1, 0), y), quat_mul(quat_axis((1, 0, 0), x), quat_axis((0, 0, 1), z)))


# --- shapes -------------------------------------------------------------------------------------------------------

class Mesh:
    """Vertices with a colour and one bone each, and triangles that face away from each shape's core."""

    def __init__(self):
        self.positions, self.normals, self.uvs, self.colours, self.bones = [], [], [], [], []
        self.indices = []

    def _shape(self, points, uvs, triangles, colour, bone, core):
        """Adds one closed convex shape; `core(point)` is a point inside it, near the face, to wind faces outward."""
        base = len(self.positions)
        normals = [[0.0, 0.0, 0.0] for _ in points]
        for a, b, c in triangles:
            pa, pb, pc = points[a], points[b], points[c]
            face = cross(sub(pb, pa), sub(pc, pa))
            centre = scale(add(add(pa, pb), pc), 1 / 3)
            if dot(face, sub(centre, core(centre))) < 0:
                b, c = c, b
                face = scale(face, -1)
            self.indices += [base + a, base + b, base + c]
            for k in (a, b, c):
                normals[k] = add(normals[k], face)
        for point, normal, uv in zip(points, normals, uvs):
            self.positions.append(point)
            self.normals.append(normalize(normal))
            self.uvs.append(uv)
            self.colours.append(list(colour) + [1.0])
            self.bones.append(bone)

    def ellipsoid(self, bone, centre, radii, colour, segments=8, bands=5):
        points, uvs = [list(add(centre, [0, radii[1], 0]))], [[0.5, 0.0]]
        for band in range(1, bands):
            polar = math.pi * band / bands
            for s in range(segments):
                around = 2 * math.pi * s / segments
                offset = [radii[0] * math.sin(polar) * math.cos(around), radii[1] * math.cos(polar),
                          radii[2] * math.sin(polar) * math.sin(around)]
                points.append(add(centre, offset))
                uvs.append([s / segments, band / bands])
        points.append(add(centre, [0, -radii[1], 0]))
        uvs.append([0.5, 1.0])
        bottom = len(points) - 1

        def ring(band, s):
            return 1 + (band - 1) * segments + s % segments

        triangles = []
        for s in range(segments):
            triangles.append((0, ring(1, s), ring(1, s + 1)))
            triangles.append((bottom, ring(bands - 1, s + 1), ring(bands - 1, s)))
            for band in range(1, bands - 1):
                a, b = ring(band, s), ring(band, s + 1)
                c, d = ring(band + 1, s), ring(band + 1, s + 1)
                triangles += [(a, c, d), (a, d, b)]
        self._shape(points, uvs, triangles, colour, bone, lambda p: centre)

    def limb(self, bone, start, end, radii, colour, segments=8, flat=1.0):
        """A tapered prism from `start` to `end` with rounded ends; `flat` squeezes its cross-section sideways."""
        axis = sub(end, start)
        length = math.sqrt(dot(axis, axis))
        direction = normalize(axis)
        helper = [0, 0, 1] if abs(direction[1]) > 0.9 else [0, 1, 0]
        u = normalize(cross(direction, helper))
        v = cross(direction, u)
        r0, r1 = radii
        # Rings along the axis: a bevel before the start, the two main rings, a bevel after the end.
        rings = [(-0.45 * r0, 0.7 * r0), (0.0, r0), (length, r1), (length + 0.45 * r1, 0.7 * r1)]
        points, uvs = [], []
        for i, (along, radius) in enumerate(rings):
            for s in range(segments):
                around = 2 * math.pi * s / segments
                offset = add(scale(u, radius * math.cos(around) * flat), scale(v, radius * math.sin(around)))
                points.append(add(add(start, scale(direction, along)), offset))
                uvs.append([s / segments, 0.2 + 0.6 * i / (len(rings) - 1)])
        points.append(add(start, scale(direction, -0.7 * r0)))
        uvs.append([0.5, 0.0])
        points.append(add(start, scale(direction, length + 0.7 * r1)))
        uvs.append([0.5, 1.0])
        first_tip, last_tip = len(points) - 2, len(points) - 1
        triangles = []
        for s in range(segments):
            t = (s + 1) % segments
            triangles.append((first_tip, s, t))
            triangles.append((last_tip, (len(rings) - 1) * segments + t, (len(rings) - 1) * segments + s))
            for i in range(len(rings) - 1):
                a, b = i * segments + s, i * segments + t
                c, d = a + segments, b + segments
                triangles += [(a, c, d), (a, d, b)]

        def core(point):
            # The nearest point of the axis between the main rings: the end faces then wind outward too.
            along = max(0.0, min(length, dot(sub(point, start), direction)))
            return add(start, scale(direction, along))

        self._shape(points, uvs, triangles, colour, bone, core)


# --- rigs and clips -----------------------------------------------------------------------------------------------

class Rig:
    """Bones as (name, parent, offset from the parent) in the order given; parents come before their children."""

    def __init__(self, bones):
        self.bones = bones
        self.index = {name: i for i, (name, _, _) in enumerate(bones)}
        self.world = {}
        for name, parent, offset in bones:
            self.world[name] = add(self.world[parent], offset) if parent else list(offset)

    def children(self, name):
        return [bone for bone, parent, _ in self.bones if parent == name]

    def rest(self, name):
        return self.bones[self.index[name]][2]


class Clip:
    """Keys of one clip: turns in degrees (x, y, z) per bone, and moves of bones from their rest offsets."""

    def __init__(self, name, length):
        self.name, self.length = name, length
        self.turns, self.moves = {}, {}

    def turn(self, bone, *keys):
        """Keys as (time, x, y, z); time is a fraction of the clip's length."""
        self.turns[bone] = [(t * self.length, euler(x, y, z)) for t, x, y, z in keys]
        return self

    def move(self, bone, *keys):
        """Keys as (time, dx, dy, dz) added to the bone's rest offset; time as for `turn`."""
        self.moves[bone] = [(t * self.length, (dx, dy, dz)) for t, dx, dy, dz in keys]
        return self


def cycle(phase, *values):
    """Keys of one loop at evenly spaced times, shifted by `phase` (a fraction of the loop) and closed at 1."""
    count = len(values)
    keys = []
    for i in range(count + 1):
        keys.append(((i / count), values[(i + round(phase * count)) % count]))
    return keys


# --- glTF ---------------------------------------------------------------------------------------------------------

class Buffer:
    """One binary buffer of 4-byte aligned views, and the accessors over them."""

    def __init__(self):
        self.data = bytearray()
        self.views, self.accessors = [], []

    def add(self, fmt, rows, kind, component, count, minmax=False, target=None):
        while len(self.data) % 4:
            self.data.append(0)
        start = len(self.data)
        for row in rows:
            self.data += struct.pack("<" + fmt, *row)
        view = {"buffer": 0, "byteOffset": start, "byteLength": len(self.data) - start}
        if target:
            view["target"] = target
        self.views.append(view)
        accessor = {"bufferView": len(self.views) - 1, "componentType": component, "count": count, "type": kind}
        if minmax:
            accessor["min"] = [min(r[k] for r in rows) for k in range(len(rows[0]))]
            accessor["max"] = [max(r[k] for r in rows) for k in range(len(rows[0]))]
        self.accessors.append(accessor)
        return len(self.accessors) - 1


def write_model(path, rig, mesh, clips, generator, skinned=True, root="Armature"):
    """Writes `path` (.gltf) and its buffer beside it (.bin): the bones under the node `root`, the mesh "Body", the
    clips."""
    buffer = Buffer()
    count = len(mesh.positions)
    attributes = {
        "POSITION": buffer.add("3f", mesh.positions, "VEC3", 5126, count, minmax=True, target=34962),
        "NORMAL": buffer.add("3f", mesh.normals, "VEC3", 5126, count, target=34962),
        "TEXCOORD_0": buffer.add("2f", mesh.uvs, "VEC2", 5126, count, target=34962),
        "COLOR_0": buffer.add("4f", mesh.colours, "VEC4", 5126, count, target=34962),
    }
    if skinned:
        attributes["JOINTS_0"] = buffer.add("4B", [(rig.index[b], 0, 0, 0) for b in mesh.bones], "VEC4", 5121, count,
                                            target=34962)
        attributes["WEIGHTS_0"] = buffer.add("4f", [(1, 0, 0, 0)] * count, "VEC4", 5126, count, target=34962)
    indices = buffer.add("H", [(i,) for i in mesh.indices], "SCALAR", 5123, len(mesh.indices), target=34963)

    nodes = [{"name": root, "children": []}]
    node_of = {}
    for name, parent, offset in rig.bones:
        node_of[name] = len(nodes)
        nodes.append({"name": name, "translation": list(offset)})
        if parent:
            nodes[node_of[parent]].setdefault("children", []).append(node_of[name])
        else:
            nodes[0]["children"].append(node_of[name])
    body = {"name": "Body", "mesh": 0}
    nodes.append(body)
    nodes[0]["children"].append(len(nodes) - 1)

    gltf = {
        "asset": {"version": "2.0", "generator": generator},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": nodes,
        "meshes": [{"name": "Body", "primitives": [{"attributes": attributes, "indices": indices}]}],
    }
    if skinned:
        # Every bone rests unturned, so its bind pose is only the way back from where it stands.
        binds = []
        for name, _, _ in rig.bones:
            x, y, z = rig.world[name]
            binds.append((1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -x, -y, -z, 1))
        inverse = buffer.add("16f", binds, "MAT4", 5126, len(binds))
        body["skin"] = 0
        gltf["skins"] = [{"inverseBindMatrices": inverse, "joints": [node_of[n] for n, _, _ in rig.bones],
                          "skeleton": node_of[rig.bones[0][0]]}]
        if clips:
            gltf["animations"] = [animation(buffer, rig, node_of, clip) for clip in clips]

    bin_path = path.with_suffix(".bin")
    gltf["buffers"] = [{"byteLength": len(buffer.data), "uri": bin_path.name}]
    gltf["bufferViews"] = buffer.views
    gltf["accessors"] = buffer.accessors
    path.parent.mkdir(parents=True, exist_ok=True)
    bin_path.write_bytes(bytes(buffer.data))
    path.write_text(json.dumps(gltf, separators=(",", ":")) + "\n")


def animation(buffer, rig, node_of, clip):
    samplers, channels = [], []
    times_of = {}

    def times(keys):
        stamps = tuple(round(t, 5) for t, _ in keys)
        if stamps not in times_of:
            times_of[stamps] = buffer.add("f", [(t,) for t in stamps], "SCALAR", 5126, len(stamps), minmax=True)
        return times_of[stamps]

    for bone, keys in clip.turns.items():
        output = buffer.add("4f", [q for _, q in keys], "VEC4", 5126, len(keys))
        samplers.append({"input": times(keys), "output": output, "interpolation": "LINEAR"})
        channels.append({"sampler": len(samplers) - 1, "target": {"node": node_of[bone], "path": "rotation"}})
    for bone, keys in clip.moves.items():
        rest = rig.rest(bone)
        output = buffer.add("3f", [add(rest, d) for _, d in keys], "VEC3", 5126, len(keys))
        samplers.append({"input": times(keys), "output": output, "interpolation": "LINEAR"})
        channels.append({"sampler": len(samplers) - 1, "target": {"node": node_of[bone], "path": "translation"}})
    return {"name": clip.name, "samplers": samplers, "channels": channels}


# --- the template -------------------------------------------------------------------------------------------------

def mirrored(point):
    """A point of the model where the packer puts it: x mirrored."""
    return [-point[0], point[1], point[2]]


def skeleton(rig, first_id, root="Armature"):
    """The bones as template objects with ids from `first_id` below an object `root`, and a map from bone name to
    id."""
    ids = {name: first_id + i for i, (name, _, _) in enumerate(rig.bones)}

    def node(name):
        entry = {"name": name, "id": ids[name], "position": [round(c, 5) for c in mirrored(rig.rest(name))]}
        children = [node(child) for child in rig.children(name)]
        if children:
            entry["children"] = children
        return entry

    roots = [node(name) for name, parent, _ in rig.bones if not parent]
    return {"name": root, "children": roots}, ids


def write_template(path, root, comment):
    """Writes a template whose root object is `root`, after a line of comment that says where it comes from."""
    text = json.dumps({"root": root}, indent=1)
    path.write_text("// " + comment + "\n" + text + "\n")

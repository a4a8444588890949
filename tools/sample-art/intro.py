#!/usr/bin/env python3
"""Writes the sample's intro cutscene into sample/art/intro/:

- intro.gltf (+ .bin): the node "Camera" and its clip "fly", six seconds down from high over the valley to the role's
  face, always looking at the role;
- intro.timeline: the role waving on track "Role" (the wanderer's clip "wave"), the flight on track "Camera", and the
  cutscene's camera switched on by track "Shot";
- intro.prefab: the cutscene that the game spawns at the role's feet, facing as the role faces: its controller, its
  timeline player, the role's stand-in, the flying camera with the cutscene's denser fog, and the Skip button.

Run it from anywhere; it writes the same files each time.
"""
import json
import math
import pathlib

from rig import Buffer, write_template

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "sample" / "art" / "intro"
GENERATOR = "tools/sample-art/intro.py"

SECONDS = 6.0
# Keys a second of the flight, enough for the curve to read smooth when the clip interpolates linearly.
KEYS_PER_SECOND = 8

# The flight in the engine's space, from the role's feet, the role facing +z: a Bezier curve through these points,
# eased in and out, and the point the camera looks at along the way.
FLIGHT = [(9.0, 13.0, 20.0), (6.0, 6.5, 13.0), (2.5, 2.2, 6.5), (0.8, 1.6, 3.2)]
LOOK_FROM, LOOK_TO = (0.0, 1.5, 0.0), (0.0, 1.25, 0.0)

# The cutscene's fog, thicker than the valley's and a little bluer, while its camera is on.
FOG = {"color": [0.66, 0.72, 0.8, 1], "mode": "Linear", "start": 2.0, "end": 36.0}


def lerp(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def bezier(points, t):
    while len(points) > 1:
        points = [lerp(a, b, t) for a, b in zip(points, points[1:])]
    return points[0]


def ease(t):
    return t * t * (3 - 2 * t)


def looking(eye, target):
    """The rotation, in the engine's space, that turns +z from `eye` towards `target` with no roll, as x y z w."""
    d = [b - a for a, b in zip(eye, target)]
    length = math.sqrt(sum(c * c for c in d))
    d = [c / length for c in d]
    pitch, yaw = math.asin(-d[1]), math.atan2(d[0], d[2])
    qx = (math.sin(pitch / 2), 0.0, 0.0, math.cos(pitch / 2))
    qy = (0.0, math.sin(yaw / 2), 0.0, math.cos(yaw / 2))
    # The pitch first, then the yaw: qy * qx.
    x1, y1, z1, w1 = qy
    x2, y2, z2, w2 = qx
    return (w1 * x2 + x1 * w2 + y1 * z2 - z1 * y2, w1 * y2 - x1 * z2 + y1 * w2 + z1 * x2,
            w1 * z2 + x1 * y2 - y1 * x2 + z1 * w2, w1 * w2 - x1 * x2 - y1 * y2 - z1 * z2)


def to_gltf_point(p):
    """The packer mirrors x as it reads a model; the file holds the mirror image of where the engine wants it."""
    return (-p[0], p[1], p[2])


def to_gltf_rotation(q):
    return (q[0], -q[1], -q[2], q[3])


def flight_keys():
    count = int(SECONDS * KEYS_PER_SECOND)
    keys = []
    for i in range(count + 1):
        t = i / count
        eye = bezier(FLIGHT, ease(t))
        keys.append((t * SECONDS, eye, looking(eye, lerp(LOOK_FROM, LOOK_TO, t))))
    return keys


def write_model(path):
    keys = flight_keys()
    buffer = Buffer()
    times = buffer.add("f", [(round(t, 5),) for t, _, _ in keys], "SCALAR", 5126, len(keys), minmax=True)
    moves = buffer.add("3f", [to_gltf_point(p) for _, p, _ in keys], "VEC3", 5126, len(keys))
    turns = buffer.add("4f", [to_gltf_rotation(q) for _, _, q in keys], "VEC4", 5126, len(keys))
    _, first_point, first_turn = keys[0]
    gltf = {
        "asset": {"version": "2.0", "generator": GENERATOR},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": [{"name": "Camera", "translation": list(to_gltf_point(first_point)),
                   "rotation": list(to_gltf_rotation(first_turn))}],
        "animations": [{"name": "fly", "samplers": [
            {"input": times, "output": moves, "interpolation": "LINEAR"},
            {"input": times, "output": turns, "interpolation": "LINEAR"}], "channels": [
            {"sampler": 0, "target": {"node": 0, "path": "translation"}},
            {"sampler": 1, "target": {"node": 0, "path": "rotation"}}]}],
    }
    bin_path = path.with_suffix(".bin")
    gltf["buffers"] = [{"byteLength": len(buffer.data), "uri": bin_path.name}]
    gltf["bufferViews"] = buffer.views
    gltf["accessors"] = buffer.accessors
    path.parent.mkdir(parents=True, exist_ok=True)
    bin_path.write_bytes(bytes(buffer.data))
    path.write_text(json.dumps(gltf, separators=(",", ":")) + "\n")


def write_timeline(path):
    timeline = {"duration": SECONDS, "tracks": [
        {"name": "Role", "kind": "animation", "segments": [
            {"start": 0.5, "duration": 5.0, "clip": {"asset": "art/role/wanderer.gltf/wave.anim"}}]},
        {"name": "Camera", "kind": "animation", "segments": [
            {"start": 0, "duration": SECONDS, "clip": {"asset": "art/intro/intro.gltf/fly.anim"}}]},
        {"name": "Shot", "kind": "activation", "segments": [{"start": 0, "duration": SECONDS}]},
    ]}
    text = json.dumps(timeline, indent=1)
    path.write_text("// The intro cutscene's tracks, written by " + GENERATOR + "; intro.prefab binds them.\n"
                    + text + "\n")


def rect(anchor_min, anchor_max, pivot, position, size):
    return {"type": "RectTransform", "fields": {"anchorMin": anchor_min, "anchorMax": anchor_max, "pivot": pivot,
                                                 "anchoredPosition": position, "sizeDelta": size}}


def write_cutscene(path):
    _, first_point, first_turn = flight_keys()[0]
    root = {
        "name": "Intro", "id": 1,
        "components": [{"type": "CGController", "fields": {"skinBtn": {"ref": 41}}}],
        "children": [
            {"name": "Director", "id": 2, "components": [{"type": "TimelinePlayer", "fields": {
                "timeline": {"asset": "art/intro/intro.timeline"}, "playOnAwake": False, "wrapMode": "None",
                "bindings": [{"track": "Role", "target": {"ref": 10}}, {"track": "Camera", "target": {"ref": 20}},
                             {"track": "Shot", "target": {"ref": 21}}]}}]},
            # Stands where the role will; the role takes its place when the game lends it to the track.
            {"name": "Role Stand-In", "id": 10},
            {"name": "Flight", "id": 20, "components": [{"type": "Animator"}], "children": [
                {"name": "Camera", "id": 21, "active": False,
                 "position": [round(c, 5) for c in first_point], "rotation": [round(c, 6) for c in first_turn],
                 "components": [
                     {"type": "Camera", "fields": {"clearFlags": "Skybox", "fieldOfView": 50, "nearClipPlane": 0.3,
                                                   "farClipPlane": 400, "depth": 5}},
                     {"type": "Skybox", "fields": {"material": {"asset": "art/map/sky.mat"}}},
                     {"type": "CGCameraFog", "fields": FOG}]}]},
            {"name": "Skip Canvas", "components": [
                {"type": "RectTransform"},
                {"type": "Canvas", "fields": {"renderMode": "ScreenSpaceOverlay", "sortingOrder": 50}},
                {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize",
                                                    "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
                {"type": "GraphicRaycaster"}], "children": [
                {"name": "Skip", "components": [
                    rect([1, 0], [1, 0], [1, 0], [-32, 32], [120, 44]),
                    {"type": "Image", "id": 40, "fields": {"sprite": {"asset": "stock/ui-button.sprite"},
                                                           "type": "Sliced", "color": "#3A2A22D8"}},
                    {"type": "Button", "id": 41, "fields": {"targetGraphic": {"ref": 40}}}], "children": [
                    {"name": "Label", "components": [
                        rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]),
                        {"type": "Text", "fields": {"text": "Skip ▸", "fontSize": 20, "alignment": "MiddleCenter",
                                                    "color": "#FBEBD0", "raycastTarget": False}}]}]}]},
        ],
    }
    write_template(path, root, "The intro cutscene, written by " + GENERATOR
                   + ": its controller, timeline player, the role's stand-in, the flying camera and the Skip button.")


def main():
    write_model(OUT / "intro.gltf")
    write_timeline(OUT / "intro.timeline")
    write_cutscene(OUT / "intro.prefab")


if __name__ == "__main__":
    main()

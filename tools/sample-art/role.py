#!/usr/bin/env python3
"""Writes the sample's role and creatures into sample/art/role/:

- wanderer.gltf (+ .bin): a wanderer of 24 bones below the rig root "Bip001", low-poly shapes each bound to one
  bone, in flat vertex colours, with the clips idle, walk, run, strike, cast, leap, glide, hurt, die, dead and wave
  (the intro cutscene's), and a scarf of three loose bones (from "Bone071", hung from "Chest") that no clip drives:
  the spring bones swing it;
- hat_straw.gltf and hat_pointed.gltf (+ .bin): two hats on the wanderer's bones from the hips to the head, which the
  role wears as its "Hair" part; hat.mat dyes them by hat_dye.png, red over the lower half of each shape and green
  over the upper half;
- sword.gltf (+ .bin): the wanderer's sword, a model of its own that the game binds to the bone "Hand.R";
- beast.gltf (+ .bin): a tusked beast of 14 bones with idle, walk, butt, hurt, die and dead;
- wanderer.prefab, sword.prefab and beast.prefab: the templates that the game spawns, the bones laid out as the
  packer lays out the models, with the actor's animator, triggers, controller and looks; the wanderer wears the
  straw hat, and the grass bends away from it;
- hat_straw.prefab and hat_pointed.prefab: the hats as part models that a skin change swaps onto the wanderer;
- and the wanderer again as sample/actors/role/1201001_prefab/1201001.prefab, a bundle of its own, which the scene
  viewer's test ground spawns.

Run it from anywhere; it writes the same files each time.
"""
import math
import pathlib

from pictures import png
from rig import Clip, Mesh, Rig, cycle, mirrored, skeleton, write_model, write_template

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "sample" / "art" / "role"
GENERATOR = "tools/sample-art/role.py"
TEST_GROUND_ROLE = HERE.parent.parent / "sample" / "actors" / "role" / "1201001_prefab" / "1201001.prefab"

SKIN = (0.93, 0.74, 0.58)
TUNIC = (0.22, 0.52, 0.52)
SLEEVE = (0.19, 0.45, 0.46)
TROUSERS = (0.45, 0.36, 0.27)
BOOTS = (0.32, 0.21, 0.14)
BELT = (0.6, 0.38, 0.18)
STRAW = (0.88, 0.72, 0.4)
HAIR = (0.34, 0.22, 0.13)
EYES = (0.12, 0.09, 0.08)
STEEL = (0.84, 0.88, 0.92)
BRASS = (0.86, 0.66, 0.3)
FELT = (0.9, 0.9, 0.88)
FELT_BAND = (0.55, 0.55, 0.52)
SCARF = (0.72, 0.16, 0.14)

# --- the wanderer -------------------------------------------------------------------------------------------------

WANDERER = Rig([
    ("Hips", None, (0, 0.92, 0)),
    ("Spine", "Hips", (0, 0.12, 0)),
    ("Chest", "Spine", (0, 0.18, 0)),
    ("Neck", "Chest", (0, 0.22, 0)),
    ("Head", "Neck", (0, 0.08, 0)),
    ("Shoulder.L", "Chest", (0.08, 0.18, 0)),
    ("UpperArm.L", "Shoulder.L", (0.12, 0, 0)),
    ("LowerArm.L", "UpperArm.L", (0, -0.27, 0)),
    ("Hand.L", "LowerArm.L", (0, -0.25, 0)),
    ("Shoulder.R", "Chest", (-0.08, 0.18, 0)),
    ("UpperArm.R", "Shoulder.R", (-0.12, 0, 0)),
    ("LowerArm.R", "UpperArm.R", (0, -0.27, 0)),
    ("Hand.R", "LowerArm.R", (0, -0.25, 0)),
    ("UpperLeg.L", "Hips", (0.1, -0.04, 0)),
    ("LowerLeg.L", "UpperLeg.L", (0, -0.4, 0)),
    ("Foot.L", "LowerLeg.L", (0, -0.4, 0)),
    ("Toe.L", "Foot.L", (0, -0.05, 0.1)),
    ("UpperLeg.R", "Hips", (-0.1, -0.04, 0)),
    ("LowerLeg.R", "UpperLeg.R", (0, -0.4, 0)),
    ("Foot.R", "LowerLeg.R", (0, -0.4, 0)),
    ("Toe.R", "Foot.R", (0, -0.05, 0.1)),
    # The scarf's tail, down the back from the nape; the role's spring bones find its chain by the name of its root.
    ("Bone071", "Chest", (0, 0.17, -0.13)),
    ("Bone072", "Bone071", (0, -0.14, -0.05)),
    ("Bone073", "Bone072", (0, -0.14, -0.02)),
])

# Where the wanderer's rig hangs below its object: the name that the spring bones look for.
WANDERER_ROOT = "Bip001"


def wanderer_mesh():
    m = Mesh()
    m.ellipsoid("Hips", (0, 0.93, 0), (0.16, 0.11, 0.115), TROUSERS)
    m.limb("Hips", (0, 1.0, 0), (0, 0.82, 0), (0.16, 0.19), TUNIC, flat=1.05)
    m.limb("Hips", (0, 1.0, 0), (0, 1.03, 0), (0.158, 0.158), BELT)
    m.limb("Spine", (0, 1.02, 0), (0, 1.2, 0), (0.145, 0.16), TUNIC)
    m.ellipsoid("Chest", (0, 1.3, 0), (0.19, 0.16, 0.125), TUNIC)
    m.limb("Neck", (0, 1.42, 0), (0, 1.52, 0), (0.05, 0.05), SKIN)
    m.ellipsoid("Head", (0, 1.62, 0.01), (0.11, 0.125, 0.115), SKIN)
    m.ellipsoid("Head", (0, 1.665, -0.035), (0.118, 0.105, 0.11), HAIR)
    for side in (1, -1):
        m.ellipsoid("Head", (side * 0.042, 1.635, 0.112), (0.017, 0.022, 0.012), EYES, segments=6, bands=4)
    # The scarf: a wrap round the neck, and its tail in three pieces, each on its own bone.
    m.limb("Chest", (0, 1.37, -0.005), (0, 1.43, -0.005), (0.085, 0.08), SCARF)
    tail = [(0, 1.39, -0.13), (0, 1.25, -0.18), (0, 1.11, -0.2), (0, 0.98, -0.2)]
    for i, bone in enumerate(("Bone071", "Bone072", "Bone073")):
        m.limb(bone, tail[i], tail[i + 1], (0.045 - i * 0.004, 0.041 - i * 0.004), SCARF, segments=6, flat=0.35)
    for side, s in (("L", 1), ("R", -1)):
        x = s * 0.2
        m.ellipsoid("Shoulder." + side, (s * 0.17, 1.405, 0), (0.075, 0.065, 0.075), SLEEVE)
        m.limb("UpperArm." + side, (x, 1.4, 0), (x, 1.14, 0), (0.055, 0.045), SLEEVE)
        m.limb("LowerArm." + side, (x, 1.13, 0), (x, 0.9, 0), (0.045, 0.038), SKIN)
        m.ellipsoid("Hand." + side, (x, 0.845, 0.005), (0.042, 0.055, 0.048), SKIN, segments=6, bands=4)
        x = s * 0.1
        m.limb("UpperLeg." + side, (x, 0.88, 0), (x, 0.49, 0), (0.078, 0.06), TROUSERS)
        m.limb("LowerLeg." + side, (x, 0.47, 0), (x, 0.13, 0), (0.06, 0.052), BOOTS)
        m.limb("Foot." + side, (x, 0.055, -0.035), (x, 0.05, 0.075), (0.055, 0.05), BOOTS, flat=1.1)
        m.limb("Toe." + side, (x, 0.045, 0.08), (x, 0.04, 0.13), (0.048, 0.035), BOOTS, flat=1.15)
    return m


# The bones a hat needs, from the root to the head, where the wanderer has them: a skin change finds them by name.
HAT_RIG = Rig([bone for bone in WANDERER.bones if bone[0] in ("Hips", "Spine", "Chest", "Neck", "Head")])


def straw_hat_mesh():
    # A wide brim and a low cone.
    m = Mesh()
    m.limb("Head", (0, 1.715, -0.01), (0, 1.735, -0.01), (0.25, 0.24), STRAW, segments=10)
    m.limb("Head", (0, 1.735, -0.01), (0, 1.86, -0.01), (0.12, 0.02), STRAW, segments=10)
    return m


def pointed_hat_mesh():
    # A narrow band and a tall cap that bends back.
    m = Mesh()
    m.limb("Head", (0, 1.7, -0.02), (0, 1.74, -0.02), (0.13, 0.128), FELT_BAND, segments=10)
    m.limb("Head", (0, 1.74, -0.02), (0, 1.9, -0.06), (0.125, 0.06), FELT, segments=10)
    m.limb("Head", (0, 1.9, -0.06), (0, 1.98, -0.14), (0.06, 0.012), FELT, segments=8)
    return m


def dye_mask():
    # The lower half of every shape takes the first dye (red), the upper half the second (green); a picture's first
    # row is its top.
    return [[(0, 255, 0, 255)]] * 2 + [[(255, 0, 0, 255)]] * 2


def drops(chains, upper, lower):
    """How far the body must sink at each key so that the longest leg just reaches the ground: `chains` holds each
    leg's (thigh, shin) angles in degrees per key, the shin's relative to the thigh."""
    keys = len(chains[0])
    result = []
    for i in range(keys):
        reach = max(upper * math.cos(math.radians(a)) + lower * math.cos(math.radians(a + b)) for a, b in
                    (chain[i] for chain in chains))
        result.append(reach - upper - lower)
    return result


def shifted(values, phase):
    count = len(values)
    return [values[(i + round(phase * count)) % count] for i in range(count)]


def halves(values):
    """The values of a loop with the mean of each two neighbours between them."""
    return [v for i, a in enumerate(values) for v in (a, (a + values[(i + 1) % len(values)]) / 2)]


def legs(clip, swing, knee):
    """A walking or running stride, a key at each quarter: the heel comes down with the leg `swing` degrees ahead,
    the leg stands under the body, pushes off `swing` degrees behind, and swings through with the knee bent by `knee`.
    The foot keeps level but for a lifted toe at the heel's fall and a lifted heel at the push; the hips ride as
    high as the standing leg allows."""
    # Keys at each sixteenth, so that the hips follow the legs between the quarters as well.
    thigh = halves(halves([-swing, 0, swing, 0]))
    shin = halves(halves([knee * 0.1, knee * 0.2, knee * 0.3, knee]))
    tilt = halves(halves([-8, 0, 8, -5]))
    foot = [tilt[i] - thigh[i] - shin[i] for i in range(len(thigh))]
    chains = []
    for side, phase in (("L", 0.0), ("R", 0.5)):
        clip.turn("UpperLeg." + side, *[(t, a, 0, 0) for t, a in cycle(phase, *thigh)])
        clip.turn("LowerLeg." + side, *[(t, a, 0, 0) for t, a in cycle(phase, *shin)])
        clip.turn("Foot." + side, *[(t, a, 0, 0) for t, a in cycle(phase, *foot)])
        chains.append(list(zip(shifted(thigh, phase), shifted(shin, phase))))
    clip.move("Hips", *[(t, 0, dy, 0) for t, dy in cycle(0, *drops(chains, 0.4, 0.4))])


def arms(clip, swing, elbow, side_out=6):
    for side, phase, s in (("L", 0.5, 1), ("R", 0.0, -1)):
        clip.turn("UpperArm." + side, *[(t, a, 0, s * side_out) for t, a in cycle(phase, -swing, 0, swing, 0)])
        clip.turn("LowerArm." + side, (0, -elbow, 0, 0), (0.5, -elbow * 1.2, 0, 0), (1, -elbow, 0, 0))


def wanderer_clips():
    clips = []

    idle = Clip("idle", 2.4)
    idle.turn("Chest", (0, 2, 0, 0), (0.5, -1, 0, 0), (1, 2, 0, 0))
    idle.turn("Head", (0, -2, 4, 0), (0.5, 1, -4, 0), (1, -2, 4, 0))
    idle.turn("UpperArm.L", (0, 2, 0, 7), (0.5, -2, 0, 9), (1, 2, 0, 7))
    idle.turn("UpperArm.R", (0, 2, 0, -7), (0.5, -2, 0, -9), (1, 2, 0, -7))
    idle.turn("LowerArm.L", (0, -12, 0, 0), (1, -12, 0, 0))
    idle.turn("LowerArm.R", (0, -22, 0, 0), (1, -22, 0, 0))
    idle.move("Hips", (0, 0, 0, 0), (0.5, 0, -0.012, 0), (1, 0, 0, 0))
    clips.append(idle)

    # A standing foot goes back 2 x 0.8 x sin 24 degrees = 0.65 units a step: at 1.6 units a second, 0.8 s a stride.
    walk = Clip("walk", 0.8)
    legs(walk, 24, 45)
    arms(walk, 20, 14)
    walk.turn("Spine", *[(t, 3, y, 0) for t, y in cycle(0, -5, 0, 5, 0)])
    clips.append(walk)

    # 2 x 0.8 x sin 32 degrees = 0.85 units a step: at 3.6 units a second, 0.47 s a stride.
    run = Clip("run", 0.47)
    legs(run, 32, 90)
    arms(run, 36, 70, side_out=10)
    run.turn("Spine", *[(t, 12, y, 0) for t, y in cycle(0, -8, 0, 8, 0)])
    run.turn("Head", (0, -10, 0, 0), (1, -10, 0, 0))
    clips.append(run)

    # The sword rises overhead and comes down in front; it lands at 0.45 of the clip.
    strike = Clip("strike", 0.8)
    strike.turn("UpperArm.R", (0, 0, 0, -8), (0.3, -165, 0, -15), (0.45, -60, 0, 10), (0.6, -35, 0, 5), (1, 0, 0, -8))
    strike.turn("LowerArm.R", (0, -20, 0, 0), (0.3, -40, 0, 0), (0.45, -5, 0, 0), (1, -20, 0, 0))
    strike.turn("Hand.R", (0, 0, 0, 0), (0.3, 40, 0, 0), (0.45, 70, 0, 0), (0.6, 60, 0, 0), (1, 0, 0, 0))
    strike.turn("Chest", (0, 0, 0, 0), (0.3, -8, 20, 0), (0.45, 14, -18, 0), (0.7, 8, -10, 0), (1, 0, 0, 0))
    strike.turn("UpperArm.L", (0, 0, 0, 8), (0.3, -20, 0, 25), (0.45, 20, 0, 20), (1, 0, 0, 8))
    strike.turn("UpperLeg.L", (0, 0, 0, 0), (0.3, -20, 0, 0), (0.45, -30, 0, 0), (0.8, -20, 0, 0), (1, 0, 0, 0))
    strike.turn("LowerLeg.L", (0, 0, 0, 0), (0.45, 30, 0, 0), (1, 0, 0, 0))
    strike.turn("UpperLeg.R", (0, 0, 0, 0), (0.45, 15, 0, 0), (1, 0, 0, 0))
    strike.move("Hips", (0, 0, 0, 0), (0.45, 0, -0.06, 0.05), (1, 0, 0, 0))
    clips.append(strike)

    # The left hand draws back and throws; the bolt leaves it at 0.5 of the clip.
    cast = Clip("cast", 0.8)
    cast.turn("UpperArm.L", (0, 0, 0, 8), (0.3, 40, 0, 30), (0.5, -100, 0, -5), (0.75, -90, 0, 0), (1, 0, 0, 8))
    cast.turn("LowerArm.L", (0, -15, 0, 0), (0.3, -90, 0, 0), (0.5, -5, 0, 0), (1, -15, 0, 0))
    cast.turn("Chest", (0, 0, 0, 0), (0.3, -5, -25, 0), (0.5, 10, 20, 0), (1, 0, 0, 0))
    cast.turn("Head", (0, 0, 0, 0), (0.3, 0, 15, 0), (0.5, 5, -10, 0), (1, 0, 0, 0))
    cast.turn("UpperLeg.L", (0, 0, 0, 0), (0.5, -25, 0, 0), (1, 0, 0, 0))
    cast.turn("LowerLeg.L", (0, 0, 0, 0), (0.5, 25, 0, 0), (1, 0, 0, 0))
    clips.append(cast)

    # In the air: knees drawn up, arms raised.
    leap = Clip("leap", 0.6)
    for side, s in (("L", 1), ("R", -1)):
        leap.turn("UpperLeg." + side, (0, -50 if s > 0 else -20, 0, 0), (1, -55 if s > 0 else -25, 0, 0))
        leap.turn("LowerLeg." + side, (0, 80 if s > 0 else 50, 0, 0), (1, 85 if s > 0 else 55, 0, 0))
        leap.turn("UpperArm." + side, (0, -40, 0, s * 50), (1, -45, 0, s * 55))
        leap.turn("LowerArm." + side, (0, -40, 0, 0), (1, -45, 0, 0))
    leap.turn("Spine", (0, 10, 0, 0), (1, 12, 0, 0))
    clips.append(leap)

    # Gliding: leaning into the air, arms spread and rocking, legs trailing.
    glide = Clip("glide", 1.6)
    glide.turn("Hips", (0, 35, 0, 0), (1, 35, 0, 0))
    glide.turn("Chest", (0, 5, 0, 4), (0.5, 5, 0, -4), (1, 5, 0, 4))
    glide.turn("Head", (0, -30, 0, 0), (1, -30, 0, 0))
    for side, s in (("L", 1), ("R", -1)):
        glide.turn("UpperArm." + side, (0, 0, 0, s * 85), (0.5, 0, 0, s * 75), (1, 0, 0, s * 85))
        glide.turn("LowerArm." + side, (0, -5, 0, 0), (1, -5, 0, 0))
        glide.turn("UpperLeg." + side, (0, 15 if s > 0 else 25, 0, 0), (0.5, 25 if s > 0 else 15, 0, 0),
                   (1, 15 if s > 0 else 25, 0, 0))
        glide.turn("LowerLeg." + side, (0, 20, 0, 0), (1, 20, 0, 0))
    clips.append(glide)

    hurt = Clip("hurt", 0.5)
    hurt.turn("Chest", (0, 0, 0, 0), (0.25, -18, 8, 0), (1, 0, 0, 0))
    hurt.turn("Head", (0, 0, 0, 0), (0.25, -20, -6, 0), (1, 0, 0, 0))
    hurt.turn("UpperArm.L", (0, 0, 0, 8), (0.25, -30, 0, 35), (1, 0, 0, 8))
    hurt.turn("UpperArm.R", (0, 0, 0, -8), (0.25, -30, 0, -35), (1, 0, 0, -8))
    hurt.move("Hips", (0, 0, 0, 0), (0.25, 0, -0.03, -0.06), (1, 0, 0, 0))
    clips.append(hurt)

    # Lying on the back, arms flung out: where dying ends, and the whole of being dead.
    fallen = {"UpperArm.L": (-20, 0, 70), "UpperArm.R": (-20, 0, -70), "UpperLeg.L": (-10, 0, 8),
              "UpperLeg.R": (-25, 0, -6), "LowerLeg.R": (35, 0, 0), "Head": (10, 20, 0), "Hips": (-84, 0, 0)}
    lowered = (0, -0.78, -0.2)

    die = Clip("die", 1.2)
    die.turn("Chest", (0, 0, 0, 0), (0.25, -20, 10, 0), (1, 0, 0, 0))
    for bone, pose in fallen.items():
        die.turn(bone, (0.15, 0, 0, 0), (0.75, *pose))
    die.move("Hips", (0.15, 0, 0, 0), (0.75, *lowered))
    clips.append(die)
    dead = Clip("dead", 1.0)
    for bone, pose in fallen.items():
        dead.turn(bone, (0, *pose), (1, *pose))
    dead.move("Hips", (0, *lowered), (1, *lowered))
    clips.append(dead)

    # A greeting for the intro cutscene (art/intro): the right arm rises to the side, the forearm waves five times
    # and the arm comes down again, from and back to the idle's pose, so the cutscene's pose joins it smoothly.
    wave = Clip("wave", 5.0)
    wave.turn("UpperArm.R", (0, 2, 0, -7), (0.12, 0, 0, -150), (0.88, 0, 0, -150), (1, 2, 0, -7))
    swings = [(0.12 + i * 0.076, 0, 0, -45 if i % 2 else 10) for i in range(11)]
    wave.turn("LowerArm.R", (0, -22, 0, 0), *swings, (1, -22, 0, 0))
    wave.turn("Head", (0, 0, 0, 0), (0.15, -4, -10, 0), (0.85, -4, -10, 0), (1, 0, 0, 0))
    clips.append(wave)
    return clips


# --- the sword ----------------------------------------------------------------------------------------------------

def sword_mesh():
    """Along +z from the middle of the grip: a pommel behind, the guard across, the blade in front."""
    m = Mesh()
    m.ellipsoid("Sword", (0, 0, -0.085), (0.028, 0.028, 0.028), BRASS, segments=6, bands=4)
    m.limb("Sword", (0, 0, -0.07), (0, 0, 0.06), (0.02, 0.018), BELT, segments=6)
    m.limb("Sword", (-0.1, 0, 0.07), (0.1, 0, 0.07), (0.02, 0.02), BRASS, segments=6)
    m.limb("Sword", (0, 0, 0.08), (0, 0, 0.62), (0.035, 0.02), STEEL, segments=4, flat=0.25)
    m.limb("Sword", (0, 0, 0.6), (0, 0, 0.68), (0.02, 0.002), STEEL, segments=4, flat=0.25)
    return m


# --- the beast ----------------------------------------------------------------------------------------------------

HIDE = (0.66, 0.38, 0.22)
BELLY = (0.9, 0.8, 0.62)
SNOUT = (0.78, 0.5, 0.45)
HOOF = (0.26, 0.18, 0.14)
IVORY = (0.96, 0.93, 0.84)

BEAST = Rig([
    ("Body", None, (0, 0.42, 0)),
    ("Neck", "Body", (0, 0.06, 0.2)),
    ("Head", "Neck", (0, 0.02, 0.12)),
    ("Ear.L", "Head", (0.08, 0.1, 0.0)),
    ("Ear.R", "Head", (-0.08, 0.1, 0.0)),
    ("Tail", "Body", (0, 0.08, -0.28)),
    ("Leg.FL", "Body", (0.12, -0.08, 0.17)),
    ("Paw.FL", "Leg.FL", (0, -0.17, 0)),
    ("Leg.FR", "Body", (-0.12, -0.08, 0.17)),
    ("Paw.FR", "Leg.FR", (0, -0.17, 0)),
    ("Leg.BL", "Body", (0.12, -0.08, -0.17)),
    ("Paw.BL", "Leg.BL", (0, -0.17, 0)),
    ("Leg.BR", "Body", (-0.12, -0.08, -0.17)),
    ("Paw.BR", "Leg.BR", (0, -0.17, 0)),
])


def beast_mesh():
    m = Mesh()
    m.ellipsoid("Body", (0, 0.43, 0), (0.2, 0.18, 0.31), HIDE, segments=10, bands=6)
    m.ellipsoid("Body", (0, 0.36, 0.03), (0.15, 0.12, 0.22), BELLY)
    m.limb("Body", (0, 0.55, -0.2), (0, 0.6, 0.18), (0.05, 0.07), HOOF, segments=6, flat=0.5)
    m.ellipsoid("Head", (0, 0.51, 0.37), (0.13, 0.12, 0.14), HIDE)
    m.limb("Head", (0, 0.49, 0.47), (0, 0.47, 0.57), (0.065, 0.055), SNOUT)
    for side, s in (("L", 1), ("R", -1)):
        m.limb("Head", (s * 0.05, 0.455, 0.53), (s * 0.065, 0.52, 0.6), (0.016, 0.004), IVORY, segments=5)
        m.ellipsoid("Head", (s * 0.06, 0.55, 0.47), (0.018, 0.02, 0.012), EYES, segments=6, bands=4)
        m.limb("Ear." + side, (s * 0.08, 0.6, 0.34), (s * 0.12, 0.7, 0.32), (0.04, 0.01), HIDE, segments=5, flat=0.5)
        for end in ("F", "B"):
            z = 0.17 if end == "F" else -0.17
            m.limb("Leg." + end + side, (s * 0.12, 0.36, z), (s * 0.12, 0.18, z), (0.06, 0.045), HIDE, segments=6)
            m.limb("Paw." + end + side, (s * 0.12, 0.17, z), (s * 0.12, 0.03, z), (0.042, 0.04), HOOF, segments=6)
    m.limb("Tail", (0, 0.5, -0.29), (0, 0.42, -0.42), (0.025, 0.012), HIDE, segments=5)
    return m


def beast_clips():
    clips = []
    idle = Clip("idle", 2.0)
    idle.turn("Body", (0, 0, 0, 0), (0.5, 1.5, 0, 0), (1, 0, 0, 0))
    idle.turn("Head", (0, 0, 0, 0), (0.3, 12, 8, 0), (0.6, 10, -8, 0), (1, 0, 0, 0))
    idle.turn("Tail", *[(t, 0, y, 0) for t, y in cycle(0, -25, 0, 25, 0, -25, 0, 25, 0)])
    idle.turn("Ear.L", (0, 0, 0, 0), (0.7, 0, 0, 0), (0.75, 0, 0, 25), (0.8, 0, 0, 0), (1, 0, 0, 0))
    clips.append(idle)

    # At 0.9 units a second, 0.72 units a stride; legs cross in diagonal pairs.
    walk = Clip("walk", 0.8)
    thigh, paw = [-28, 0, 28, 0], [10, 25, 0, 5]
    chains = []
    for leg, phase in (("FL", 0.0), ("BR", 0.0), ("FR", 0.5), ("BL", 0.5)):
        walk.turn("Leg." + leg, *[(t, a, 0, 0) for t, a in cycle(phase, *thigh)])
        walk.turn("Paw." + leg, *[(t, a, 0, 0) for t, a in cycle(phase, *paw)])
        chains.append(list(zip(shifted(thigh, phase), shifted(paw, phase))))
    walk.move("Body", *[(t, 0, dy, 0) for t, dy in cycle(0, *drops(chains, 0.17, 0.17))])
    walk.turn("Head", *[(t, a, 0, 0) for t, a in cycle(0, 4, -4, 4, -4)])
    walk.turn("Tail", *[(t, 0, y, 0) for t, y in cycle(0, -15, 0, 15, 0)])
    clips.append(walk)

    # A lunge with the tusks; it lands at 0.45 of the clip.
    butt = Clip("butt", 0.7)
    butt.turn("Body", (0, 0, 0, 0), (0.3, -8, 0, 0), (0.45, 10, 0, 0), (1, 0, 0, 0))
    butt.turn("Head", (0, 0, 0, 0), (0.3, -25, 0, 0), (0.45, 30, 0, 0), (1, 0, 0, 0))
    butt.move("Body", (0, 0, 0, 0), (0.3, 0, 0, -0.06), (0.45, 0, -0.02, 0.1), (1, 0, 0, 0))
    clips.append(butt)

    hurt = Clip("hurt", 0.45)
    hurt.turn("Body", (0, 0, 0, 0), (0.3, -12, 0, 6), (1, 0, 0, 0))
    hurt.turn("Head", (0, 0, 0, 0), (0.3, -30, 10, 0), (1, 0, 0, 0))
    hurt.turn("Ear.L", (0, 0, 0, 0), (0.3, 0, 0, 40), (1, 0, 0, 0))
    hurt.turn("Ear.R", (0, 0, 0, 0), (0.3, 0, 0, -40), (1, 0, 0, 0))
    hurt.move("Body", (0, 0, 0, 0), (0.3, 0, 0.02, -0.08), (1, 0, 0, 0))
    clips.append(hurt)

    side_pose = {"Leg.FL": (-30, 0, 0), "Leg.BL": (30, 0, 0), "Leg.FR": (-15, 0, 0), "Leg.BR": (20, 0, 0),
                 "Head": (-10, 0, 0), "Tail": (0, 0, 0)}
    die = Clip("die", 1.0)
    die.turn("Body", (0, 0, 0, 0), (0.3, -15, 0, 10), (0.8, 0, 0, 86), (1, 0, 0, 86))
    die.move("Body", (0, 0, 0, 0), (0.3, 0, 0.03, 0), (0.8, 0, -0.2, 0), (1, 0, -0.2, 0))
    for bone, pose in side_pose.items():
        die.turn(bone, (0, 0, 0, 0), (0.8, *pose), (1, *pose))
    clips.append(die)
    dead = Clip("dead", 1.0)
    dead.turn("Body", (0, 0, 0, 86), (1, 0, 0, 86))
    dead.move("Body", (0, 0, -0.2, 0), (1, 0, -0.2, 0))
    for bone, pose in side_pose.items():
        dead.turn(bone, (0, *pose), (1, *pose))
    clips.append(dead)
    return clips


# --- templates ----------------------------------------------------------------------------------------------------

def asset(path):
    return {"asset": path}


def bundled(bundle, path):
    return {"bundleName": bundle, "assetName": path}


def skinned_body(rig, ids, model, material, root, bounds, name="Body", id=2):
    return {"name": name, "id": id, "layer": 22, "components": [
        {"type": "SkinnedMeshRenderer", "fields": {
            "materials": [asset(material)], "sharedMesh": asset(model + "/body.mesh"),
            "bones": [{"ref": ids[bone]} for bone, _, _ in rig.bones], "rootBone": {"ref": ids[root]},
            "localBounds": bounds}}]}


def look_item(material, renderer=2):
    return {"renderer": {"ref": renderer}, "highMaterial": asset(material), "uiMaterial": asset(material),
            "lowMaterial": asset(material)}


def actor_look(material, *extra):
    return {"type": "ActorRender", "fields": {"renderList": [look_item(material), *extra]}}


HAT_BOUNDS = {"center": [0, 0, 0], "extents": [0.4, 0.4, 0.4]}


def sway_colliders(armature, ids):
    """Spheres on the chest and the spine that keep the scarf off the back, with ids from 60; gives their ids."""
    shapes = {"Chest": ([0, 0.06, 0], 0.13), "Spine": ([0, 0.06, 0], 0.16)}

    def visit(node):
        if node["name"] in shapes:
            center, radius = shapes[node["name"]]
            node["components"] = [{"type": "SwayLinkCollider", "id": 60 + len(found), "fields": {
                "m_Center": center, "m_Radius": radius}}]
            found.append(60 + len(found))
        for child in node.get("children", []):
            visit(child)

    found = []
    visit(armature)
    return found


def wanderer_template():
    armature, ids = skeleton(WANDERER, 10, WANDERER_ROOT)
    colliders = sway_colliders(armature, ids)
    steps = [{"eventName": "step_" + side.lower(), "footNode": {"ref": ids["Foot." + side]},
              "footprint": asset("actors/footprint.asset"), "audioAsset": bundled("sounds", "sounds/step.asset")}
             for side in ("L", "R")]
    root = {
        "name": "Wanderer", "layer": 10,
        "components": [
            {"type": "CapsuleCollider", "fields": {"center": [0, 0.85, 0], "height": 1.7, "radius": 0.3}},
            {"type": "MoveableObject"},
            {"type": "QvGrass"},
            {"type": "Animator", "fields": {"controller": asset("art/role/wanderer.controller")}},
            {"type": "ActorTriggers", "fields": {
                "effects": [{"eventName": "strike", "referenceNode": {"ref": ids["Hand.R"]},
                             "effectAsset": bundled("art", "art/combat/slash.prefab")}],
                "sounds": [{"eventName": "swing", "audioAsset": bundled("sounds", "sounds/swoosh.asset")},
                           {"eventName": "cast", "audioAsset": bundled("sounds", "sounds/bolt.asset")},
                           {"eventName": "hit", "audioAsset": bundled("sounds", "sounds/hit.asset")}],
                "footsteps": steps}},
            {"type": "ActorController", "fields": {
                "projectiles": [{"Action": "bolt", "FromPosition": {"ref": ids["Hand.L"]},
                                 "Projectile": bundled("art", "art/combat/bolt.prefab")}],
                "hurts": [{"Action": "bolt", "HurtPosition": "HurtPoint", "HitCount": 1, "HitInterval": "0",
                           "HitEffect": bundled("art", "art/combat/nick.prefab"),
                           "HitPosition": "HurtPoint", "HitRotation": "HitDirection"},
                          {"Action": "strike", "HurtPosition": "HurtPoint", "HitCount": 1, "HitInterval": "0",
                           "HitEffect": bundled("art", "art/combat/nick.prefab"),
                           "HitPosition": "HurtPoint", "HitRotation": "HitDirection"}]}},
            actor_look("art/role/wanderer.mat", look_item("art/role/hat.mat", renderer=3)),
            {"type": "ChangeSkin"},
            # The scarf's chain, set up by the scripts at spawn; its end point runs on a bone's length past the tail.
            {"type": "SwayLink", "fields": {"m_EndLength": 1, "Colliders": [{"ref": c} for c in colliders]}},
        ],
        "children": [armature,
                     skinned_body(WANDERER, ids, "art/role/wanderer.gltf", "art/role/wanderer.mat", "Hips",
                                  {"center": [0, 0, 0], "extents": [1.0, 1.1, 1.0]}),
                     hat_renderer(ids, "straw", "Hair", 3)],
    }
    write_template(OUT / "wanderer.prefab", root,
                   "The player's role, written by " + GENERATOR + ": its bones, its skinned body and its actor parts.")
    # The same role in a bundle of its own, for the test ground of the developer GUI's scene viewer; its driver swaps
    # in the test controller of the packaged resources.
    TEST_GROUND_ROLE.parent.mkdir(parents=True, exist_ok=True)
    (TEST_GROUND_ROLE.parent / ".bundle").write_text("")
    write_template(TEST_GROUND_ROLE, root,
                   "The test ground's role, written by " + GENERATOR + ": the wanderer, as the scene driver spawns it.")


def hat_renderer(ids, hat, name, id):
    """A skinned renderer of the hat on the bones of `ids`, which the role's or the part's skeleton gives."""
    hat_ids = {bone: ids[bone] for bone, _, _ in HAT_RIG.bones}
    return skinned_body(HAT_RIG, hat_ids, "art/role/hat_" + hat + ".gltf", "art/role/hat.mat", "Head", HAT_BOUNDS,
                        name=name, id=id)


def hat_template(hat, title):
    # A part model: its own bones where the wanderer's are, its renderer and the actor render a skin change reads.
    armature, ids = skeleton(HAT_RIG, 10)
    root = {"name": title, "components": [actor_look("art/role/hat.mat")],
            "children": [armature, hat_renderer(ids, hat, "Hat", 2)]}
    write_template(OUT / ("hat_" + hat + ".prefab"), root,
                   "A hat part for the wanderer, written by " + GENERATOR + "; a skin change swaps it in as the hair.")


def sword_template():
    # Held in the right fist: the grip runs through the hand, the blade points ahead of it.
    root = {"name": "Sword", "position": mirrored((0, -0.045, 0.01)), "components": [{"type": "AttachObject"}],
            "children": [{"name": "Blade", "layer": 22, "components": [
                {"type": "MeshFilter", "fields": {"mesh": asset("art/role/sword.gltf/body.mesh")}},
                {"type": "MeshRenderer", "fields": {"materials": [asset("art/role/sword.mat")]}}]}]}
    write_template(OUT / "sword.prefab", root,
                   "The wanderer's sword, written by " + GENERATOR + "; the game binds it to the bone \"Hand.R\".")


def beast_template():
    armature, ids = skeleton(BEAST, 10)
    root = {
        "name": "Beast", "layer": 11,
        "components": [
            {"type": "CapsuleCollider", "fields": {"center": [0, 0.4, 0.05], "height": 0.9, "radius": 0.28,
                                                   "direction": 2}},
            {"type": "MoveableObject"},
            {"type": "Animator", "fields": {"controller": asset("art/role/beast.controller")}},
            {"type": "ActorTriggers", "fields": {
                "sounds": [{"eventName": "hit", "audioAsset": bundled("sounds", "sounds/hit.asset")}]}},
            actor_look("art/role/beast.mat"),
        ],
        "children": [armature, skinned_body(BEAST, ids, "art/role/beast.gltf", "art/role/beast.mat", "Body",
                                            {"center": [0, 0, 0.05], "extents": [0.6, 0.6, 0.7]}),
                     {"name": "HurtPoint", "position": [0, 0.45, 0.1]}],
    }
    write_template(OUT / "beast.prefab", root,
                   "A creature of the map, written by " + GENERATOR + ": its bones, its skinned body and its looks.")


def main():
    write_model(OUT / "wanderer.gltf", WANDERER, wanderer_mesh(), wanderer_clips(), GENERATOR, root=WANDERER_ROOT)
    write_model(OUT / "sword.gltf", Rig([("Sword", None, (0, 0, 0))]), sword_mesh(), [], GENERATOR, skinned=False)
    write_model(OUT / "beast.gltf", BEAST, beast_mesh(), beast_clips(), GENERATOR)
    write_model(OUT / "hat_straw.gltf", HAT_RIG, straw_hat_mesh(), [], GENERATOR)
    write_model(OUT / "hat_pointed.gltf", HAT_RIG, pointed_hat_mesh(), [], GENERATOR)
    (OUT / "hat_dye.png").write_bytes(png(dye_mask()))
    wanderer_template()
    hat_template("straw", "Straw Hat")
    hat_template("pointed", "Pointed Hat")
    sword_template()
    beast_template()


if __name__ == "__main__":
    main()

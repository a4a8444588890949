#!/usr/bin/env python3
"""Writes the sample's chime, sample/sounds/chime.wav: two bell-like partials that ring down, mono, 16-bit."""
import math
import pathlib
import struct
import sys
import wave

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "sample" / "sounds" / "chime.wav"
RATE = 22050
SECONDS = 0.8


def sample(i):
    t = i / RATE
    ring = math.exp(-5.0 * t)
    attack = min(1.0, t / 0.005)
    tone = 0.6 * math.sin(2 * math.pi * 880 * t) + 0.3 * math.sin(2 * math.pi * 1320 * t) * math.exp(-3.0 * t)
    return 0.5 * attack * ring * tone


def main(path):
    frames = b"".join(struct.pack("<h", int(32767 * sample(i))) for i in range(int(RATE * SECONDS)))
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(frames)


if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else str(OUT))

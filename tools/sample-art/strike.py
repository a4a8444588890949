#!/usr/bin/env python3
"""Writes the sample's strike sound: sample/sounds/strike.wav.

A quarter-second swish of filtered noise that falls in pitch into a low thump, mono, 16-bit, 22,050 samples a
second. The noise comes from a fixed seed, so the file is the same on every run.
"""
import math
import pathlib
import random
import struct
import wave

HERE = pathlib.Path(__file__).resolve().parent
OUT = HERE.parent.parent / "sample" / "sounds" / "strike.wav"
RATE = 22050
SECONDS = 0.25


def samples():
    noise = random.Random(7)
    low = 0.0
    for i in range(int(RATE * SECONDS)):
        t = i / RATE
        # The swish: noise through a one-pole low-pass that closes as it goes, fading out.
        closing = 0.6 * (1.0 - t / SECONDS) + 0.05
        low += closing * (noise.uniform(-1.0, 1.0) - low)
        swish = low * math.exp(-t * 14.0)
        # The thump: a sine that drops from 180 Hz towards 60 Hz, starting a little after the swish.
        thump = 0.0
        if t > 0.03:
            u = t - 0.03
            frequency = 60.0 + 120.0 * math.exp(-u * 30.0)
            thump = math.sin(2.0 * math.pi * frequency * u) * math.exp(-u * 22.0)
        yield max(-1.0, min(1.0, 0.7 * swish + 0.8 * thump))


def main():
    OUT.parent.mkdir(parents=True, exist_ok=True)
    with wave.open(str(OUT), "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(b"".join(struct.pack("<h", int(s * 32767)) for s in samples()))


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the sounds of the sample's role into sample/sounds/, each a mono 16-bit WAV at 22,050 samples a second:

- swoosh.wav: the sword cutting the air, noise swept up and down through a narrow band;
- hit.wav: a blow landing, a short knock over a dull thud;
- step.wav: a footfall on grass, a soft low tap with a rustle;
- bolt.wav: the bolt leaving the hand, a rising whistle with a fizz.

Noise comes from fixed seeds, so every run writes the same files.
"""
import math
import pathlib
import random
import struct
import wave

OUT = pathlib.Path(__file__).resolve().parent.parent.parent / "sample" / "sounds"
RATE = 22050


class Band:
    """A two-pole resonant band-pass, retuned per sample."""

    def __init__(self):
        self.low = self.band = 0.0

    def __call__(self, sample, frequency, damping):
        f = 2 * math.sin(math.pi * min(frequency, RATE / 6) / RATE)
        high = sample - self.low - damping * self.band
        self.band += f * high
        self.low += f * self.band
        return self.band


def swoosh():
    noise, band = random.Random(11), Band()
    seconds = 0.32
    for i in range(int(RATE * seconds)):
        t = i / seconds / RATE
        envelope = math.sin(math.pi * t) ** 2
        yield 0.4 * envelope * band(noise.uniform(-1, 1), 500 + 2600 * math.sin(math.pi * t), 0.5)


def hit():
    noise, band = random.Random(12), Band()
    for i in range(int(RATE * 0.25)):
        t = i / RATE
        thud = math.sin(2 * math.pi * (70 + 90 * math.exp(-t * 40)) * t) * math.exp(-t * 18)
        knock = band(noise.uniform(-1, 1), 1800, 0.3) * math.exp(-t * 60)
        yield 0.6 * thud + 0.5 * knock


def step():
    noise, band = random.Random(13), Band()
    for i in range(int(RATE * 0.14)):
        t = i / RATE
        tap = math.sin(2 * math.pi * (90 + 60 * math.exp(-t * 50)) * t) * math.exp(-t * 45)
        rustle = band(noise.uniform(-1, 1), 2400, 0.9) * math.exp(-t * 30) * min(1.0, t / 0.004)
        yield 0.5 * tap + 0.35 * rustle


def bolt():
    noise, band = random.Random(14), Band()
    seconds = 0.45
    phase = 0.0
    for i in range(int(RATE * seconds)):
        t = i / RATE
        frequency = 500 + 1400 * (t / seconds) ** 0.6
        phase += 2 * math.pi * frequency / RATE
        envelope = min(1.0, t / 0.02) * math.exp(-t * 5)
        whistle = math.sin(phase) + 0.3 * math.sin(2 * phase)
        fizz = band(noise.uniform(-1, 1), 3500, 0.7)
        yield 0.35 * envelope * whistle + 0.4 * envelope * fizz


def write(name, samples):
    frames = b"".join(struct.pack("<h", int(32767 * max(-1.0, min(1.0, s)))) for s in samples)
    with wave.open(str(OUT / name), "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(frames)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for name, make in (("swoosh.wav", swoosh), ("hit.wav", hit), ("step.wav", step), ("bolt.wav", bolt)):
        write(name, make())


if __name__ == "__main__":
    main()

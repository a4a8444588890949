#!/usr/bin/env python3
"""Counts the pixels of a rectangle of the X display's screen that are near one colour, for the window checks.

    screen-probe.py X Y W H R G B                   prints the count once
    screen-probe.py X Y W H R G B --until-at-least N --seconds S
    screen-probe.py X Y W H R G B --until-below N --seconds S
                                                    reads the screen again until the count is at least (or below) N,
                                                    and exits 1 if it never was within S seconds

A channel counts as near when it is within 6 of the colour's. The screen is read with the X library's own call, so the
check sees what the display shows.
"""
import argparse
import ctypes
import ctypes.util
import sys
import time

NEAR = 6


class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int),
                ("format", ctypes.c_int), ("data", ctypes.POINTER(ctypes.c_ubyte)), ("byte_order", ctypes.c_int),
                ("bitmap_unit", ctypes.c_int), ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int),
                ("depth", ctypes.c_int), ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


def open_x():
    x11 = ctypes.CDLL(ctypes.util.find_library("X11"))
    x11.XOpenDisplay.restype = ctypes.c_void_p
    x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x11.XDefaultRootWindow.restype = ctypes.c_ulong
    x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
    x11.XGetImage.restype = ctypes.POINTER(XImage)
    x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint,
                              ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
    x11.XDestroyImage.argtypes = [ctypes.POINTER(XImage)]
    display = x11.XOpenDisplay(None)
    if not display:
        sys.exit("screen-probe: no X display")
    return x11, display, x11.XDefaultRootWindow(display)


def count(x11, display, root, box, colour):
    x, y, w, h = box
    image = x11.XGetImage(display, root, x, y, w, h, 0xFFFFFFFF, 2)  # ZPixmap: 32 bits a pixel, blue first
    if not image:
        sys.exit("screen-probe: the screen could not be read")
    pixels = image.contents
    data = ctypes.string_at(pixels.data, pixels.bytes_per_line * h)
    red, green, blue = colour
    near = 0
    for row in range(h):
        line = row * pixels.bytes_per_line
        for column in range(w):
            at = line + column * 4
            if (abs(data[at + 2] - red) <= NEAR and abs(data[at + 1] - green) <= NEAR
                    and abs(data[at] - blue) <= NEAR):
                near += 1
    x11.XDestroyImage(image)
    return near


def main():
    parser = argparse.ArgumentParser()
    for name in ("x", "y", "w", "h", "r", "g", "b"):
        parser.add_argument(name, type=int)
    parser.add_argument("--until-at-least", type=int)
    parser.add_argument("--until-below", type=int)
    parser.add_argument("--seconds", type=float, default=30)
    args = parser.parse_args()
    x11, display, root = open_x()
    box, colour = (args.x, args.y, args.w, args.h), (args.r, args.g, args.b)
    deadline = time.monotonic() + args.seconds
    while True:
        near = count(x11, display, root, box, colour)
        if args.until_at_least is None and args.until_below is None:
            print(near)
            return 0
        if (args.until_at_least is not None and near >= args.until_at_least) or (
                args.until_below is not None and near < args.until_below):
            print(near)
            return 0
        if time.monotonic() > deadline:
            print(near)
            return 1
        time.sleep(0.05)


if __name__ == "__main__":
    sys.exit(main())

"""The one picture format the sample's generators write: PNG, 8-bit RGBA, rows from the top as PNG keeps them."""
import struct
import zlib


def png(rows):
    """The bytes of a PNG of `rows`, each a list of (r, g, b, a) pixels of 0 to 255, all rows as long."""
    height, width = len(rows), len(rows[0])
    raw = b"".join(b"\x00" + bytes(c for pixel in row for c in pixel) for row in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")

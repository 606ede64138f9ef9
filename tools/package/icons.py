#!/usr/bin/env python3
"""Writes the game's icon in the sizes desktops look for (16 to 256 pixels, the freedesktop icon
theme's folders), scaled down from the 256-pixel icon the catalogue draws for the game. Standard
library only: the PNG is read and written with zlib, and each size is an area average in
premultiplied alpha, so the tile's soft edge stays clean at every size.

    python3 tools/package/icons.py SOURCE.png OUT_FOLDER
"""
import os
import struct
import sys
import zlib

SIZES = (16, 24, 32, 48, 64, 128, 256)


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG file")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if (depth, colour, interlace) != (8, 6, 0):
                raise ValueError(f"{path}: only 8-bit RGBA without interlacing is read")
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw, stride, rows, prev = zlib.decompress(idat), width * 4, [], bytearray(width * 4)
    for y in range(height):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - 4] if i >= 4 else 0
            b = prev[i]
            c = prev[i - 4] if i >= 4 else 0
            if kind == 1: line[i] = (line[i] + a) & 255
            elif kind == 2: line[i] = (line[i] + b) & 255
            elif kind == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, rows


def write_png(path, size, pixels):
    raw = b"".join(b"\x00" + bytes(pixels[y * size * 4:(y + 1) * size * 4]) for y in range(size))
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def scale(width, rows, size):
    """Area average: each output pixel covers an exact share of the source pixels."""
    step = width / size
    out = bytearray(size * size * 4)
    for oy in range(size):
        y0, y1 = oy * step, (oy + 1) * step
        for ox in range(size):
            x0, x1 = ox * step, (ox + 1) * step
            r = g = b = a = total = 0.0
            for sy in range(int(y0), min(width, int(-(-y1 // 1)))):
                wy = min(y1, sy + 1) - max(y0, sy)
                line = rows[sy]
                for sx in range(int(x0), min(width, int(-(-x1 // 1)))):
                    w = wy * (min(x1, sx + 1) - max(x0, sx))
                    alpha = line[sx * 4 + 3] * w
                    r += line[sx * 4] * alpha
                    g += line[sx * 4 + 1] * alpha
                    b += line[sx * 4 + 2] * alpha
                    a += alpha
                    total += w
            at = (oy * size + ox) * 4
            if a > 0:
                out[at:at + 3] = bytes(min(255, round(c / a)) for c in (r, g, b))
            out[at + 3] = min(255, round(a / total))
    return out


def main(source, folder):
    width, height, rows = read_png(source)
    if width != height:
        raise ValueError(f"{source} is not square")
    for size in SIZES:
        target = os.path.join(folder, f"{size}x{size}", "apps")
        os.makedirs(target, exist_ok=True)
        write_png(os.path.join(target, "tumblewick.png"), size, scale(width, rows, size))


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2])

#!/usr/bin/env python3
"""Draws every picture of the server's cross-promotion catalogue: one icon per game of
src/Tumblewick.Server/catalogue/catalogue.json (its two colours and its glyph) and the
popup's base pictures, as PNG files beside it. Standard library only: shapes are signed
distance functions in pixels, edges are anti-aliased from the distance, and zlib + struct
write the PNGs. The output is the same on every run.

    python3 tools/catalogue/make-pictures.py [CATALOGUE_FOLDER]
"""
import json
import math
import os
import random
import struct
import sys
import zlib

ICON = 256
FOLDER = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Tumblewick.Server", "catalogue")


# ---- colour and blending ---------------------------------------------------------------

def hex_colour(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) / 255.0 for i in (0, 2, 4))


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def smooth(t):
    t = 0.0 if t < 0 else 1.0 if t > 1 else t
    return t * t * (3 - 2 * t)


def cover(d, soft=0.5):
    """How much of a pixel a shape covers, from its signed distance (negative inside)."""
    if soft <= 0.5:
        v = 0.5 - d
        return 0.0 if v <= 0 else 1.0 if v >= 1 else v
    return 1.0 - smooth((d + soft) / (2 * soft))


def over(dst, colour, alpha):
    """Paints colour with alpha over the straight-alpha pixel dst = (r, g, b, a)."""
    if alpha <= 0:
        return dst
    r, g, b, a = dst
    out_a = alpha + a * (1 - alpha)
    if out_a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    k = a * (1 - alpha)
    return ((colour[0] * alpha + r * k) / out_a, (colour[1] * alpha + g * k) / out_a,
            (colour[2] * alpha + b * k) / out_a, out_a)


# ---- signed distances (pixels; y grows downwards) -----------------------------------------

def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def rounded_box(x, y, cx, cy, hw, hh, r):
    qx = abs(x - cx) - hw + r
    qy = abs(y - cy) - hh + r
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def capsule(x, y, ax, ay, bx, by, r):
    px, py, dx, dy = x - ax, y - ay, bx - ax, by - ay
    h = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - dx * h, py - dy * h) - r


def polygon(x, y, points):
    d = (x - points[0][0]) ** 2 + (y - points[0][1]) ** 2
    inside = False
    j = len(points) - 1
    for i in range(len(points)):
        (xi, yi), (xj, yj) = points[i], points[j]
        ex, ey = xj - xi, yj - yi
        wx, wy = x - xi, y - yi
        h = max(0.0, min(1.0, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
        d = min(d, (wx - ex * h) ** 2 + (wy - ey * h) ** 2)
        if (yi > y) != (yj > y) and x < xi + (y - yi) * ex / ey:
            inside = not inside
        j = i
    return -math.sqrt(d) if inside else math.sqrt(d)


def rotate(x, y, cx, cy, angle):
    c, s = math.cos(angle), math.sin(angle)
    x, y = x - cx, y - cy
    return cx + x * c + y * s, cy - x * s + y * c


def star_points(cx, cy, outer, inner, tips=5, turn=-math.pi / 2):
    pts = []
    for i in range(tips * 2):
        r = outer if i % 2 == 0 else inner
        a = turn + i * math.pi / tips
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


# ---- the glyphs, centred on (0, 0) in a 256-pixel icon ----------------------------------

def glyph_orbit(x, y):
    ring = abs(math.hypot(x, y) - 66) - 7
    moon = circle(x, y, 66 * math.cos(-0.8), 66 * math.sin(-0.8), 17)
    gap = circle(x, y, 66 * math.cos(-0.8), 66 * math.sin(-0.8), 28)
    return min(max(ring, -gap), moon, circle(x, y, 0, 0, 32))


def glyph_hop(x, y):
    d = capsule(x, y, -82, 70, 82, 70, 7)
    for i, t in enumerate((0.0, 0.25, 0.5, 0.75, 1.0)):
        px = -70 + 140 * t
        py = 40 - 150 * t * (1 - t) * 1.1
        d = min(d, circle(x, y, px, py, 9 + i * 3.5))
    return d


def glyph_pinwheel(x, y):
    d = circle(x, y, 0, 0, 14)
    for k in range(4):
        rx, ry = rotate(x, y, 0, 0, k * math.pi / 2)
        d = min(d, polygon(rx, ry, [(4, -4), (4, -86), (62, -30)]))
    return d


def glyph_marble(x, y):
    disc = circle(x, y, 0, 0, 72)
    shine = capsule(x, y, -40, -18, -18, -42, 9)
    band = max(abs(math.hypot(x, y) - 48) - 6, -x + 6, -y + 6)
    return max(disc, -shine, -band)


def wave(x, y, base, amp, length, width, half):
    """A sine stroke with round ends: the nearest of points sampled along the curve near x."""
    k = 2 * math.pi / length
    if abs(y - base) > amp + width + 40:
        return abs(y - base) - amp - width
    best = 1e9
    for i in range(-12, 13):
        sx = max(-half, min(half, x + i * 2.0))
        best = min(best, (x - sx) ** 2 + (y - base - amp * math.sin(k * sx)) ** 2)
    return math.sqrt(best) - width


def glyph_waves(x, y):
    return min(wave(x, y, -40, 14, 80, 9, 70), wave(x, y, 0, 14, 80, 9, 70), wave(x, y, 40, 14, 80, 9, 70))


def glyph_stack(x, y):
    return min(rounded_box(x, y, 0, 52, 80, 20, 10), rounded_box(x, y, -6, 8, 62, 20, 10),
               rounded_box(x, y, 6, -36, 44, 20, 10), circle(x, y, 4, -80, 12))


def glyph_kite(x, y):
    kite = polygon(x, y, [(-6, -90), (52, -28), (6, 50), (-52, -24)])
    body = max(kite, -capsule(x, y, -6, -90, 6, 50, 3), -capsule(x, y, 52, -28, -52, -24, 3))
    tail = min(capsule(x, y, 6, 50, 24, 72, 4.5), capsule(x, y, 24, 72, 8, 92, 4.5))
    bows = min(circle(x, y, 24, 72, 9), circle(x, y, 8, 94, 8))
    return min(body, tail, bows)


def glyph_launch(x, y):
    ball = circle(x, y, -54, 58, 32)
    goal = max(abs(rounded_box(x, y, 58, -16, 34, 28, 12)) - 8, -(y + 20))
    d = min(ball, goal)
    for i, t in enumerate((0.18, 0.36, 0.54, 0.72)):
        px = -54 + 116 * t
        py = 18 - 230 * t * (1 - t) - 60 * t
        d = min(d, circle(x, y, px, py, 7 + i))
    return d


def glyph_drop(x, y):
    cx, cy, r, tip = 0.0, 28.0, 54.0, -88.0
    dist = cy - tip
    a = math.asin(r / dist)
    tx, ty = r * math.cos(a), cy - r * math.sin(a)
    body = min(circle(x, y, cx, cy, r), polygon(x, y, [(0, tip), (tx, ty), (0, cy), (-tx, ty)]))
    shine = capsule(x, y, -26, 18, -20, 48, 8)
    return max(body, -shine)


def glyph_leaf(x, y):
    rx, ry = rotate(x, y, 0, 0, math.pi / 4)
    leaf = max(circle(rx, ry, 0, 62, 110), circle(rx, ry, 0, -62, 110))
    vein = capsule(rx, ry, -70, 0, 62, 0, 4)
    stem = capsule(rx, ry, -100, 0, -70, 0, 6)
    side = min(capsule(rx, ry, -20, 0, 6, -22, 3), capsule(rx, ry, -20, 0, 6, 22, 3),
               capsule(rx, ry, 16, 0, 38, -16, 3), capsule(rx, ry, 16, 0, 38, 16, 3))
    return min(max(leaf, -vein, -side), stem)


def glyph_bell(x, y):
    dome = min(circle(x, y, 0, -22, 48), polygon(x, y, [(-48, -22), (48, -22), (66, 44), (-66, 44)]))
    rim = rounded_box(x, y, 0, 48, 78, 11, 11)
    return min(dome, rim, circle(x, y, 0, 74, 15), circle(x, y, 0, -76, 11))


def glyph_star(x, y):
    return min(polygon(x, y, star_points(-8, 10, 78, 32)),
               polygon(x, y, star_points(70, -66, 22, 9, 4, 0)),
               circle(x, y, -72, -70, 7), circle(x, y, 78, 62, 6))


def glyph_cloud(x, y):
    d = min(circle(x, y, -42, 4, 34), circle(x, y, 2, -22, 46), circle(x, y, 46, 6, 32),
            rounded_box(x, y, 0, 22, 80, 22, 22))
    cobbles = min(rounded_box(x, y, -44, 72, 26, 11, 9), rounded_box(x, y, 0, 72, 14, 11, 9),
                  rounded_box(x, y, 44, 72, 26, 11, 9))
    return min(d, cobbles)


def glyph_spiral(x, y):
    r = math.hypot(x, y)
    turn = 25.0
    t = r / turn - (math.atan2(y, x) / (2 * math.pi))
    line = abs(t - round(t)) * turn - 6
    shell = max(line, r - 76)
    return min(max(shell, -(r - 10)), circle(x, y, 0, 0, 12), abs(r - 82) - 6)


def glyph_crates(x, y):
    d = min(rounded_box(x, y, -38, 26, 34, 34, 8), rounded_box(x, y, 38, 26, 34, 34, 8))
    tx, ty = rotate(x, y, 0, -42, 0.18)
    d = min(d, rounded_box(tx, ty, 0, -42, 30, 30, 8))
    d = max(d, -min(capsule(x, y, -60, 26, -16, 26, 3.5), capsule(x, y, 16, 26, 60, 26, 3.5)))
    return min(d, wave(x, y, 84, 6, 56, 6, 84))


GLYPHS = {
    "orbit": glyph_orbit, "hop": glyph_hop, "pinwheel": glyph_pinwheel, "marble": glyph_marble,
    "waves": glyph_waves, "stack": glyph_stack, "kite": glyph_kite, "launch": glyph_launch,
    "drop": glyph_drop, "leaf": glyph_leaf, "bell": glyph_bell, "star": glyph_star,
    "cloud": glyph_cloud, "spiral": glyph_spiral, "crates": glyph_crates,
}


# ---- pictures ----------------------------------------------------------------------------

def tile(size, x, y, top, bottom, shade_glyph=None, radius=58, margin=8):
    """One pixel of a rounded, gradient tile with a soft shadow and an optional white glyph."""
    half = size / 2.0
    px, py = x + 0.5 - half, y + 0.5 - half
    box_half = half - margin
    pixel = (0.0, 0.0, 0.0, 0.0)
    shadow = rounded_box(px, py - 4, 0, 0, box_half, box_half, radius)
    pixel = over(pixel, (0.05, 0.05, 0.12), 0.35 * cover(shadow, 5))
    body = rounded_box(px, py, 0, 0, box_half, box_half, radius)
    inside = cover(body)
    if inside <= 0:
        return pixel
    t = smooth((px + py + 2 * box_half) / (4 * box_half) * 1.1 - 0.05)
    colour = mix(top, bottom, t)
    gloss = 0.16 * cover(circle(px, py, -box_half * 0.35, -box_half * 1.25, box_half * 1.15), 18)
    colour = mix(colour, (1, 1, 1), gloss)
    rim = 0.22 * cover(abs(body + 3) - 1.2)
    colour = mix(colour, (1, 1, 1), rim)
    if shade_glyph is not None and abs(px) < 118 and abs(py) < 118:
        ink = mix(bottom, (0.0, 0.0, 0.1), 0.45)
        colour = mix(colour, ink, 0.45 * cover(shade_glyph(px, py - 6), 5))
        colour = mix(colour, (1.0, 0.99, 0.96), cover(shade_glyph(px, py)))
    return over(pixel, colour, inside)


def pill(width, height, x, y, top, bottom, glyph):
    px, py = x + 0.5 - width / 2.0, y + 0.5 - height / 2.0
    hw, hh = width / 2.0 - 4, height / 2.0 - 6
    pixel = over((0.0, 0.0, 0.0, 0.0), (0.05, 0.05, 0.12), 0.35 * cover(rounded_box(px, py - 3, 0, 0, hw, hh, hh), 3))
    body = rounded_box(px, py + 1, 0, 0, hw, hh, hh)
    inside = cover(body)
    if inside <= 0:
        return pixel
    colour = mix(top, bottom, smooth((py + hh) / (2 * hh)))
    colour = mix(colour, (1, 1, 1), 0.18 * cover(rounded_box(px, py + hh * 0.55, 0, 0, hw - hh * 0.4, hh * 0.32, hh * 0.32), 4))
    colour = mix(colour, mix(bottom, (0, 0, 0), 0.3), 0.4 * cover(glyph(px, py - 3), 3))
    colour = mix(colour, (1, 1, 1), cover(glyph(px, py)))
    return over(pixel, colour, inside)


def background(width, height, x, y, dots):
    px, py = x + 0.5, y + 0.5
    top, bottom = hex_colour("#2B3A7A"), hex_colour("#6A3E9E")
    body = rounded_box(px, py, width / 2.0, height / 2.0, width / 2.0, height / 2.0, 44)
    inside = cover(body)
    if inside <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    colour = mix(top, bottom, smooth(py / height))
    glow = math.hypot(px - width * 0.5, py + height * 0.05) / (width * 0.8)
    colour = mix(colour, hex_colour("#9FB8FF"), 0.24 * math.exp(-glow * glow))
    cell = 48
    gx, gy = int(px // cell), int(py // cell)
    for cx, cy in ((gx, gy), (gx - 1, gy), (gx, gy - 1), (gx - 1, gy - 1)):
        dot = dots.get((cx, cy))
        if dot:
            ox, oy, r, a = dot
            colour = mix(colour, (1, 1, 1), a * cover(circle(px, py, ox, oy, r), 1.2))
    colour = mix(colour, (1, 1, 1), 0.12 * cover(abs(body + 6) - 1.5))
    return (colour[0], colour[1], colour[2], inside)


def background_dots(width, height):
    chooser = random.Random(1352)
    dots = {}
    for gx in range(width // 48 + 2):
        for gy in range(height // 48 + 2):
            if chooser.random() < 0.45:
                dots[(gx, gy)] = (gx * 48 + chooser.uniform(8, 88), gy * 48 + chooser.uniform(8, 88),
                                  chooser.uniform(1.2, 3.6), chooser.uniform(0.12, 0.5))
    return dots


def glyph_get(x, y):
    arrow = min(capsule(x, y, 0, -18, 0, 6, 5), polygon(x, y, [(-15, 2), (15, 2), (0, 18)]))
    tray = max(abs(rounded_box(x, y, 0, 12, 26, 14, 6)) - 4, -(y - 4))
    return min(arrow, tray)


def glyph_more(x, y):
    d = min(rounded_box(x, y, -104, -12, 10, 10, 4), rounded_box(x, y, -80, -12, 10, 10, 4),
            rounded_box(x, y, -104, 12, 10, 10, 4), rounded_box(x, y, -80, 12, 10, 10, 4))
    for i in range(3):
        d = min(d, circle(x, y, -20 + i * 34, 0, 9))
    return min(d, capsule(x, y, 100, -14, 114, 0, 5), capsule(x, y, 114, 0, 100, 14, 5))


def glyph_start(x, y):
    return polygon(x, y, [(-18, -26), (30, 0), (-18, 26)]) - 3


def glyph_close(x, y):
    return min(capsule(x, y, -16, -16, 16, 16, 6), capsule(x, y, -16, 16, 16, -16, 6))


def close_button(size, x, y):
    px, py = x + 0.5 - size / 2.0, y + 0.5 - size / 2.0
    r = size / 2.0 - 6
    pixel = over((0.0, 0.0, 0.0, 0.0), (0.05, 0.05, 0.12), 0.35 * cover(circle(px, py - 3, 0, 0, r), 3))
    body = circle(px, py + 1, 0, 0, r)
    inside = cover(body)
    if inside <= 0:
        return pixel
    colour = mix(hex_colour("#FF7A8A"), hex_colour("#D7263D"), smooth((py + r) / (2 * r)))
    colour = mix(colour, (1, 1, 1), 0.25 * cover(abs(body + 3) - 1.2))
    colour = mix(colour, (1, 1, 1), cover(glyph_close(px, py)))
    return over(pixel, colour, inside)


def icon_back(size, x, y):
    half = size / 2.0
    px, py = x + 0.5 - half, y + 0.5 - half
    pixel = over((0.0, 0.0, 0.0, 0.0), (0.05, 0.05, 0.15), 0.45 * cover(rounded_box(px, py - 5, 0, 0, half - 6, half - 6, 60), 7))
    body = rounded_box(px, py, 0, 0, half - 6, half - 6, 60)
    colour = mix((1, 1, 1), hex_colour("#DCE3F5"), smooth((py + half) / size))
    return over(pixel, colour, cover(body))


# ---- PNG writing ---------------------------------------------------------------------------

def to_bytes(value):
    v = int(value * 255 + 0.5)
    return 0 if v < 0 else 255 if v > 255 else v


def png(path, width, height, shade):
    rows = []
    previous = bytes(width * 4)
    for y in range(height):
        row = bytearray()
        for x in range(width):
            r, g, b, a = shade(x, y)
            row += bytes((to_bytes(r), to_bytes(g), to_bytes(b), to_bytes(a)))
        up = bytes((row[i] - previous[i]) & 255 for i in range(len(row)))
        sub = bytes((row[i] - (row[i - 4] if i >= 4 else 0)) & 255 for i in range(len(row)))
        # the filter whose bytes stay closest to zero usually compresses best
        best = min(((0, bytes(row)), (1, sub), (2, up)), key=lambda f: sum(v if v < 128 else 256 - v for v in f[1]))
        rows.append(bytes((best[0],)) + best[1])
        previous = bytes(row)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    data = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b""))
    with open(path, "wb") as f:
        f.write(data)
    print(f"{os.path.basename(path)}: {width}x{height}, {len(data) // 1024} KB")


def main(folder):
    with open(os.path.join(folder, "catalogue.json"), encoding="utf-8") as f:
        catalogue = json.load(f)
    for game in catalogue["games"]:
        top, bottom = (hex_colour(c) for c in game["colours"])
        glyph = GLYPHS[game["glyph"]]
        png(os.path.join(folder, game["picture"] + ".png"), ICON, ICON,
            lambda x, y, top=top, bottom=bottom, glyph=glyph: tile(ICON, x, y, top, bottom, glyph))

    dots = background_dots(720, 1280)
    png(os.path.join(folder, "bg_v6.png"), 720, 1280, lambda x, y: background(720, 1280, x, y, dots))
    png(os.path.join(folder, "gotit1.png"), 200, 72,
        lambda x, y: pill(200, 72, x, y, hex_colour("#6FE39A"), hex_colour("#1E9E58"), glyph_get))
    png(os.path.join(folder, "more2.png"), 300, 84,
        lambda x, y: pill(300, 84, x, y, hex_colour("#FFC15E"), hex_colour("#F2762E"), glyph_more))
    png(os.path.join(folder, "start1.png"), 320, 104,
        lambda x, y: pill(320, 104, x, y, hex_colour("#6FC3FF"), hex_colour("#2F6FE0"), glyph_start))
    png(os.path.join(folder, "close1.png"), 96, 96, lambda x, y: close_button(96, x, y))
    png(os.path.join(folder, "iconback1.png"), ICON, ICON, lambda x, y: icon_back(ICON, x, y))


if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else FOLDER)

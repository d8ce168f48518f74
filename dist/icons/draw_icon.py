#!/usr/bin/env python3
"""Draws the game's icon: the main menu's rank emblem (navy disc, gold ring, three chevrons) on a tile of
Level 1's sky and meadow, at every size a desktop asks for, as PNG files and one Windows .ico.

Each size is drawn from the shapes themselves (no scaling of a big picture), with coverage taken from signed
distances so edges stay crisp; the 16 and 32 px icons drop the thin inner ring and draw two bold chevrons,
which is what still reads at that size (at 16 px the disc fills the tile). Standard library only:

    python3 dist/icons/draw_icon.py        # writes rankrunner-<N>.png and rankrunner.ico beside this file
"""
import math
import os
import struct
import zlib

SIZES = (16, 32, 48, 64, 128, 256)
HERE = os.path.dirname(os.path.abspath(__file__))


def hex_colour(text, alpha=1.0):
    text = text.lstrip("#")
    return (int(text[0:2], 16) / 255, int(text[2:4], 16) / 255, int(text[4:6], 16) / 255, alpha)


NAVY = hex_colour("141b33")
GOLD = hex_colour("ffd23f")
AMBER = hex_colour("e3a11f")
BRONZE = hex_colour("c07a16")
RING_INNER = hex_colour("8a5a12")
SKY_TOP = hex_colour("3f86d6")
SKY_LOW = hex_colour("a9dcf5")
GRASS_TOP = hex_colour("63c24e")
GRASS_LOW = hex_colour("3a8c34")
PATH = hex_colour("e2b978")
EDGE = hex_colour("0e1426")


# Signed distances in the icon's unit square (y down); negative inside.

def sd_circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def sd_round_box(x, y, x0, y0, x1, y1, r):
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


def sd_polygon(x, y, pts):
    d = (x - pts[0][0]) ** 2 + (y - pts[0][1]) ** 2
    sign = 1.0
    j = len(pts) - 1
    for i in range(len(pts)):
        (xi, yi), (xj, yj) = pts[i], pts[j]
        ex, ey = xj - xi, yj - yi
        wx, wy = x - xi, y - yi
        t = max(0.0, min(1.0, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
        bx, by = wx - ex * t, wy - ey * t
        d = min(d, bx * bx + by * by)
        c1, c2, c3 = y >= yi, y < yj, ex * wy > ey * wx
        if (c1 and c2 and c3) or (not c1 and not c2 and not c3):
            sign = -sign
        j = i
    return sign * math.sqrt(d)


def lerp(a, b, t):
    return tuple(a[k] + (b[k] - a[k]) * t for k in range(4))


def over(dst, src, coverage):
    a = src[3] * coverage
    if a <= 0:
        return dst
    out_a = a + dst[3] * (1 - a)
    if out_a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    return tuple((src[k] * a + dst[k] * dst[3] * (1 - a)) / out_a for k in range(3)) + (out_a,)


def chevron(top, thickness, scale, half=0.26, rise=0.17, cx=0.5, cy=0.5):
    """One rank chevron as in the menu emblem: its apex at 'top', its tips 'half' to each side and 'rise' lower."""
    raw = [(0.5 - half, top + rise), (0.5, top), (0.5 + half, top + rise), (0.5 + half, top + rise + thickness),
           (0.5, top + thickness), (0.5 - half, top + rise + thickness)]
    return [(cx + (px - 0.5) * scale, cy + (py - 0.5) * scale) for px, py in raw]


def draw(size):
    small = size <= 32
    px = 1.0 / size  # one pixel in unit coordinates: the width of the anti-aliased edge

    def cover(d):
        return max(0.0, min(1.0, 0.5 - d / px))

    disc_r = 0.46 if size <= 16 else 0.40 if small else 0.37
    scale = disc_r / 0.48
    if size <= 16:
        # Two pixels of chevron, two of gap: anything finer runs together at this size.
        chevrons = [(chevron(0.22, 0.15, scale, half=0.2, rise=0.13), GOLD),
                    (chevron(0.50, 0.15, scale, half=0.2, rise=0.13), AMBER)]
    elif small:
        chevrons = [(chevron(0.27, 0.14, scale), GOLD), (chevron(0.48, 0.14, scale), AMBER)]
    else:
        chevrons = [(chevron(0.23, 0.095, scale), GOLD), (chevron(0.38, 0.095, scale), AMBER),
                    (chevron(0.53, 0.095, scale), BRONZE)]
    tile = (0.02, 0.02, 0.98, 0.98, 0.2)
    edge = max(0.02, 1.2 * px)
    ring = 1.15 * px if size <= 16 else max(0.055, 1.6 * px) if small else 0.05

    rows = []
    for j in range(size):
        row = bytearray()
        y = (j + 0.5) * px
        for i in range(size):
            x = (i + 0.5) * px
            c = (0.0, 0.0, 0.0, 0.0)
            d_tile = sd_round_box(x, y, *tile)
            if d_tile < px:
                # The tile: sky over a rolling meadow with a sandy path, framed by a dark edge.
                horizon = 0.66 + 0.035 * math.sin(x * 5.5 + 0.6)
                if y < horizon:
                    ground = lerp(SKY_TOP, SKY_LOW, min(1.0, y / horizon))
                else:
                    ground = lerp(GRASS_TOP, GRASS_LOW, min(1.0, (y - horizon) / (1 - horizon)))
                    path_half = 0.05 + (y - horizon) * 0.55
                    if not small and abs(x - 0.5 - (y - horizon) * 0.25) < path_half:
                        ground = PATH
                c = over(c, EDGE, cover(d_tile))
                c = over(c, ground, cover(d_tile + edge))
            # The emblem's shadow, then the disc, its gold ring and (on larger icons) the thin inner ring.
            c = over(c, (0.0, 0.0, 0.0, 0.35), max(0.0, min(1.0, 0.5 - sd_circle(x, y, 0.5, 0.53, disc_r) / 0.03)))
            d_disc = sd_circle(x, y, 0.5, 0.5, disc_r)
            c = over(c, NAVY, cover(d_disc))
            c = over(c, GOLD, cover(max(d_disc, -(d_disc + ring))))
            if not small:
                inner = sd_circle(x, y, 0.5, 0.5, disc_r * 0.41 / 0.48)
                c = over(c, RING_INNER, cover(abs(inner) - max(0.008, 0.6 * px)))
            for pts, colour in chevrons:
                c = over(c, colour, cover(sd_polygon(x, y, pts)))
            row += bytes(int(round(max(0.0, min(1.0, v)) * 255)) for v in c)
        rows.append(bytes(row))
    return rows


def png_bytes(rows, size):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + r for r in rows)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico_bytes(pngs):
    """A .ico whose entries are PNG images (read by every Windows since Vista)."""
    head = struct.pack("<HHH", 0, 1, len(pngs))
    offset = 6 + 16 * len(pngs)
    entries, blobs = b"", b""
    for size, data in pngs:
        dim = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return head + entries + blobs


def main():
    pngs = []
    for size in SIZES:
        data = png_bytes(draw(size), size)
        with open(os.path.join(HERE, f"rankrunner-{size}.png"), "wb") as f:
            f.write(data)
        pngs.append((size, data))
    with open(os.path.join(HERE, "rankrunner.ico"), "wb") as f:
        f.write(ico_bytes(pngs))


if __name__ == "__main__":
    main()

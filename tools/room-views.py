#!/usr/bin/env python3
"""Draws the city room's window views (Content/Pictures/Rooms/city_view_*.png): a sky and a
skyline with lit windows, drawn at three times the size and averaged down so every edge is smooth.
The view planes lie turned a quarter, so the pictures are stored turned back (up is to the
left). Run it again after changing it; the pictures are written over."""
import math, os, struct, zlib

W, H, S = 192, 144, 3  # picture size and supersampling


def hash1(n):
    return (math.sin(n * 127.1 + 311.7) * 43758.5453) % 1.0


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def view(sky_stops, moon, far_col, near_col, lit_share, seed):
    w, h = W * S, H * S
    rows = []
    for j in range(h):
        y = 1 - j / (h - 1)  # 0 at the bottom
        # Sky colour from the stops (height, colour), bottom to top.
        for k in range(len(sky_stops) - 1):
            (y0, c0), (y1, c1) = sky_stops[k], sky_stops[k + 1]
            if y <= y1 or k == len(sky_stops) - 2:
                sky = mix(c0, c1, min(1, max(0, (y - y0) / (y1 - y0))))
                break
        rows.append(sky)
    px = [[None] * w for _ in range(h)]
    for j in range(h):
        for i in range(w):
            c = rows[j]
            x, y = i / h, 1 - j / (h - 1)
            if moon:
                mx, my, r = moon
                d = math.hypot(x - mx, y - my)
                if d < r:
                    c = (0.96, 0.93, 0.80)
                else:
                    g = math.exp(-((d - r) ** 2) / 0.004) * 0.35
                    c = mix(c, (0.9, 0.9, 1.0), g)
            for layer, (width, base, rise, col, lit) in enumerate(((0.09, 0.30, 0.25, far_col, 0.0), (0.14, 0.16, 0.32, near_col, lit_share))):
                k = math.floor(x / width + layer * 0.37)
                top = base + rise * hash1(k + seed + layer * 50) ** 1.5
                inset = width * (0.06 + 0.1 * hash1(k + seed + 9))
                lx = x - (k - layer * 0.37) * width
                if inset < lx < width - inset and y < top:
                    c = col
                    if lit > 0:
                        cw, ch = 0.022, 0.03
                        u, v = lx - inset, top - y
                        ci, cj = math.floor(u / cw), math.floor(v / ch)
                        fu, fv = u - ci * cw, v - cj * ch
                        if cj >= 1 and cw * 0.25 < fu < cw * 0.75 and ch * 0.3 < fv < ch * 0.8 and u + cw * 0.5 < width - 2 * inset:
                            if hash1(ci * 7.3 + cj * 13.1 + k * 3.7 + seed) < lit:
                                c = mix((1.0, 0.74, 0.40), (1.0, 0.9, 0.62), hash1(ci + cj * 5 + k))
            px[j][i] = c
    def pixel(i, j):
        acc = [0.0, 0.0, 0.0]
        for dj in range(S):
            for di in range(S):
                p = px[j * S + dj][i * S + di]
                for q in range(3):
                    acc[q] += p[q]
        return bytes(int(max(0, min(1, a / (S * S))) * 255 + 0.5) for a in acc) + b"\xff"
    # Turned a quarter counter-clockwise: row r of the picture is column W - 1 - r of the view.
    out = bytearray()
    for r in range(W):
        out.append(0)
        for c in range(H):
            out += pixel(W - 1 - r, c)
    return bytes(out)


def png(path, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", H, W, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


here = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Content", "Pictures", "Rooms")
png(os.path.join(here, "city_view_dusk.png"), view(
    [(0.0, (1.0, 0.62, 0.40)), (0.35, (0.86, 0.42, 0.48)), (0.7, (0.42, 0.27, 0.50)), (1.0, (0.17, 0.15, 0.33))],
    None, (0.33, 0.22, 0.40), (0.12, 0.10, 0.20), 0.35, 3.0))
png(os.path.join(here, "city_view_night.png"), view(
    [(0.0, (0.24, 0.22, 0.42)), (0.4, (0.13, 0.14, 0.32)), (1.0, (0.05, 0.06, 0.17))],
    (1.02, 0.78, 0.07), (0.16, 0.16, 0.30), (0.07, 0.07, 0.15), 0.45, 11.0))

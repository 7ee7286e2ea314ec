#!/usr/bin/env python3
"""Draws the game's icon: a cosy house with a merge sparkle on a teal tile.

Writes Content/Icon/icon_<size>.png for 16, 32, 48, 64, 128 and 256 px, icon.ico (Windows,
every size in one file) and icon.icns (macOS). The shapes are SVG rendered by ImageMagick's
`convert`; the small sizes get a plainer drawing (no door frame or window, a bigger sparkle)
so they still read as a house at 16 px. Run from anywhere: python3 tools/make-icon.py
"""
import os
import shutil
import struct
import subprocess
import sys
import tempfile

SIZES = (16, 32, 48, 64, 128, 256)
TILE, ROOF, WALL, DOOR, SPARK, TRIM = "#2f8f8a", "#e0523f", "#fff3d6", "#8a4b2a", "#ffd23f", "#c23b2b"


def svg(small: bool) -> str:
    """The drawing on a 256 x 256 grid; `small` is the plain version for 16 to 32 px."""
    parts = [f'<rect x="4" y="4" width="248" height="248" rx="52" ry="52" fill="{TILE}"/>']
    if small:
        # Bolder and larger: the house fills the tile, the door is a plain dark block.
        parts += [
            f'<polygon points="112,28 226,132 6,132" fill="{ROOF}"/>',
            f'<rect x="36" y="128" width="152" height="104" fill="{WALL}"/>',
            f'<rect x="92" y="160" width="48" height="72" fill="{DOOR}"/>',
            f'<path d="M204,8 L220,52 L252,68 L220,84 L204,128 L188,84 L156,68 L188,52 Z" fill="{SPARK}"/>',
        ]
    else:
        parts += [
            f'<polygon points="124,36 228,128 20,128" fill="{ROOF}"/>',
            f'<rect x="44" y="122" width="160" height="100" fill="{WALL}"/>',
            f'<rect x="36" y="122" width="176" height="10" fill="{TRIM}"/>',
            f'<rect x="104" y="152" width="44" height="70" rx="8" ry="8" fill="{DOOR}"/>',
            f'<circle cx="138" cy="190" r="4" fill="{SPARK}"/>',
            f'<rect x="160" y="150" width="30" height="30" rx="4" ry="4" fill="{TILE}"/>',
            f'<rect x="58" y="150" width="30" height="30" rx="4" ry="4" fill="{TILE}"/>',
            f'<path d="M200,18 L212,54 L244,66 L212,78 L200,114 L188,78 L156,66 L188,54 Z" fill="{SPARK}"/>',
            f'<path d="M160,100 L165,112 L176,116 L165,120 L160,132 L155,120 L144,116 L155,112 Z" fill="{SPARK}"/>',
        ]
    body = "\n".join(p.replace("/>", ' stroke="none"/>') for p in parts)
    return f'<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">\n{body}\n</svg>\n'


def render(convert: str, source: str, size: int, target: str) -> None:
    # Rendered large and scaled down, so edges are smooth at every size.
    density = max(72, 72 * size * 4 // 256)
    subprocess.run([convert, "-background", "none", "-density", str(density), source,
                    "-resize", f"{size}x{size}", "-depth", "8", f"PNG32:{target}"], check=True)


def icns(pngs: dict) -> bytes:
    """The macOS icon container: 'icns', its length, then one (type, length, PNG) entry a size."""
    kinds = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08"}
    body = b""
    for size, kind in kinds.items():
        data = pngs[size]
        body += kind + struct.pack(">I", 8 + len(data)) + data
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main() -> int:
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    out = os.path.join(root, "Content", "Icon")
    convert = shutil.which("convert")
    if convert is None:
        print("make-icon: ImageMagick's convert is not installed", file=sys.stderr)
        return 1
    os.makedirs(out, exist_ok=True)
    pngs = {}
    with tempfile.TemporaryDirectory() as work:
        for small in (True, False):
            with open(os.path.join(work, f"{small}.svg"), "w") as f:
                f.write(svg(small))
        for size in SIZES:
            target = os.path.join(out, f"icon_{size}.png")
            render(convert, os.path.join(work, f"{size <= 32}.svg"), size, target)
            with open(target, "rb") as f:
                pngs[size] = f.read()
    paths = [os.path.join(out, f"icon_{s}.png") for s in SIZES]
    subprocess.run([convert, *paths, os.path.join(out, "icon.ico")], check=True)
    with open(os.path.join(out, "icon.icns"), "wb") as f:
        f.write(icns(pngs))
    print(f"make-icon: wrote {len(SIZES)} PNGs, icon.ico and icon.icns to {out}")
    return 0


if __name__ == "__main__":
    sys.exit(main())

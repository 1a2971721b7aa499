#!/usr/bin/env python3
"""Renders the inventory's pictures from their SVG sources and writes the item sheet.

Sources (authored by hand, one SVG per picture):
    tools/pictures/items/<item>.svg      the 32 item pictures, by Const.Item name in lower case
    tools/pictures/waffle/<part>.svg     the waffle cell's base, cream and fruit layers (one shared 100 x 100 frame)
    tools/pictures/inventory/<part>.svg  the bar's cell, selection frame, empty picture and scroll arrows
Written (into assets/, or the assets folder given by --assets):
    Pictures/Items/<item>.png, Pictures/Items/Waffle/<part>.png, Pictures/Inventory/<part>.png
    Data/RoomItemSize.csv                cell and close-up sizes of every item, in the aspect of its SVG

Every PNG is rendered by rsvg-convert (Debian: apt-get install librsvg2-bin); nothing else rasterises. The output
depends on the installed librsvg, so pictures are checked by size and a clean decode, not byte for byte.

    python3 tools/make-item-pictures.py                # everything
    python3 tools/make-item-pictures.py --assets DIR   # the same files into another assets folder
"""
import os
import re
import shutil
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SRC = os.path.join(ROOT, "tools", "pictures")

# Const.Item in order: (name, longest side in a cell, longest side in the close-up), in UI units of the 640-wide
# interface canvas. A cell is 100 x 100 with an 80-unit tile; the close-up gives a picture up to 480.
ITEMS = [
    ("last_key", 80, 480), ("copper_key", 80, 480), ("ticket", 80, 450), ("pukupuku_box", 78, 420),
    ("pukupuku_box_open_ari", 78, 420), ("pukupuku_box_open", 78, 420),
    ("pukupuku1", 78, 400), ("pukupuku2", 78, 400), ("pukupuku3", 78, 400), ("pukupuku4", 78, 400),
    ("water", 80, 480), ("sennuki", 80, 480), ("silver_key", 80, 480), ("memo", 74, 420), ("tsumami_switch", 74, 380),
] + [(f"coin{n}", 68, 360) for n in range(1, 10)] + [
    ("moppu", 80, 480), ("kaityu_tokei", 78, 440), ("light", 78, 420), ("waffle_kiji", 78, 420),
    ("waffle_plate", 80, 450), ("water_kaisen", 80, 480), ("waffle", 80, 450), ("penguin_juice", 78, 440),
]
ITEM_COUNT = 32

# Picture pixels per close-up unit: a 480-unit picture is 400 pixels on its longest side.
PIXELS_PER_UNIT = 5 / 6

WAFFLE_PARTS = ["shikaku", "maru", "vanilla", "choco", "whip", "ichigo", "kiwi", "pineapple", "blueberry"]
WAFFLE_PIXELS = 160
# (name, width, height) in pixels.
BAR_PARTS = [("cell", 160, 160), ("frame", 160, 160), ("empty", 128, 128), ("arrow_left", 40, 80), ("arrow_right", 40, 80)]

VIEWBOX = re.compile(r'viewBox="\s*([-\d.]+)[ ,]+([-\d.]+)[ ,]+([\d.]+)[ ,]+([\d.]+)\s*"')


def fail(message):
    print("make-item-pictures: " + message, file=sys.stderr)
    sys.exit(1)


def aspect(svg):
    with open(svg, encoding="utf-8") as f:
        m = VIEWBOX.search(f.read())
    if not m:
        fail(f"{svg}: no viewBox")
    return float(m.group(3)), float(m.group(4))


def fit(w, h, longest):
    """Width and height of a w:h picture whose longest side is `longest`, rounded to whole units."""
    k = longest / max(w, h)
    return max(1, round(w * k)), max(1, round(h * k))


def render(svg, png, w, h):
    os.makedirs(os.path.dirname(png), exist_ok=True)
    r = subprocess.run(["rsvg-convert", "--format", "png", "--width", str(w), "--height", str(h), "--output", png, svg],
                       capture_output=True, text=True)
    if r.returncode != 0:
        fail(f"rsvg-convert {svg}: {r.stderr.strip()}")


def main(argv):
    out = os.path.join(ROOT, "assets")
    if argv[:1] == ["--assets"] and len(argv) == 2:
        out = os.path.abspath(argv[1])
    elif argv:
        fail("usage: make-item-pictures.py [--assets DIR]")
    if shutil.which("rsvg-convert") is None:
        fail("rsvg-convert is not installed (Debian: apt-get install librsvg2-bin)")
    assert len(ITEMS) == ITEM_COUNT

    rows = []
    for number, (name, cell, zoom) in enumerate(ITEMS):
        svg = os.path.join(SRC, "items", name + ".svg")
        w, h = aspect(svg)
        px = fit(w, h, round(zoom * PIXELS_PER_UNIT))
        render(svg, os.path.join(out, "Pictures", "Items", name + ".png"), *px)
        rows.append((number, name, fit(w, h, cell), fit(w, h, zoom)))

    for part in WAFFLE_PARTS:
        render(os.path.join(SRC, "waffle", part + ".svg"),
               os.path.join(out, "Pictures", "Items", "Waffle", part + ".png"), WAFFLE_PIXELS, WAFFLE_PIXELS)
    for part, w, h in BAR_PARTS:
        render(os.path.join(SRC, "inventory", part + ".svg"), os.path.join(out, "Pictures", "Inventory", part + ".png"), w, h)

    sheet = os.path.join(out, "Data", "RoomItemSize.csv")
    os.makedirs(os.path.dirname(sheet), exist_ok=True)
    with open(sheet, "w", encoding="utf-8", newline="\n") as f:
        f.write("# Picture sizes per item: data row k (counting from 0) is item number k.\n")
        f.write("# Written by tools/make-item-pictures.py from the aspect of each item's SVG; edit the tool, not this file.\n")
        f.write("sizex,sizey,zoomsizex,zoomsizey\n")
        for number, name, (cx, cy), (zx, zy) in rows:
            f.write(f"# {number} {name.upper()}\n{cx},{cy},{zx},{zy}\n")
    print(f"{len(rows)} item pictures, {len(WAFFLE_PARTS)} waffle parts, {len(BAR_PARTS)} bar pictures, the item sheet")


if __name__ == "__main__":
    main(sys.argv[1:])

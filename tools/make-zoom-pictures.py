#!/usr/bin/env python3
"""Renders the close-ups' pictures from their SVG sources.

Sources (authored by hand): tools/pictures/zoom/<name>.svg, each drawn at the pixel size it is shown at (its width
and height attributes):
    memo_recipe, memo_power   the two memos of the memo view (their texts are the game's, laid over them)
    book_page                 the guest-book page of the picture view
    kaityu_tokei_dial         the pocket watch's dial, a texture of the 3D watch in the item camera set
Written: assets/Pictures/Zoom/<name>.png

rsvg-convert renders every picture (Debian: apt-get install librsvg2-bin); the output depends on the installed
librsvg and fonts, so the pictures are checked by size and a clean decode, not byte for byte.

    python3 tools/make-zoom-pictures.py [--assets DIR]
"""
import os
import re
import shutil
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SRC = os.path.join(ROOT, "tools", "pictures", "zoom")
OUT = os.path.join(ROOT, "assets", "Pictures", "Zoom")
PICTURES = ["memo_recipe", "memo_power", "book_page", "kaityu_tokei_dial"]
SIZE = re.compile(r'<svg[^>]*\swidth="(\d+)"[^>]*\sheight="(\d+)"')


def fail(message):
    print("make-zoom-pictures: " + message, file=sys.stderr)
    sys.exit(1)


def main(argv):
    global OUT
    if "--assets" in argv:
        OUT = os.path.join(argv[argv.index("--assets") + 1], "Pictures", "Zoom")
    if shutil.which("rsvg-convert") is None:
        fail("rsvg-convert is not installed (Debian: apt-get install librsvg2-bin)")
    os.makedirs(OUT, exist_ok=True)
    for name in PICTURES:
        svg = os.path.join(SRC, name + ".svg")
        with open(svg, encoding="utf-8") as f:
            m = SIZE.search(f.read())
        if not m:
            fail(f"{svg}: no width and height on the <svg> element")
        r = subprocess.run(["rsvg-convert", "--format", "png", "--width", m.group(1), "--height", m.group(2),
                            "--output", os.path.join(OUT, name + ".png"), svg], capture_output=True, text=True)
        if r.returncode != 0:
            fail(f"rsvg-convert {svg}: {r.stderr.strip()}")
    print(f"{len(PICTURES)} close-up pictures")


if __name__ == "__main__":
    main(sys.argv[1:])

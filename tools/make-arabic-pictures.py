#!/usr/bin/python3
"""Renders the Arabic texts of tools/arabic-texts.tsv as pictures.

The game draws text without shaping or right-to-left order, so boards shown in
Arabic use these prepared pictures instead of their text objects. HarfBuzz
(hb-view) shapes and renders each line; lines are then centred one above the
other. The glyphs are white on a transparent background so that the game can
tint them with the board's text colour.

Needs: apt-get install -y fonts-noto-core libharfbuzz-bin
Writes: assets/Pictures/Arabic/<key>.png   (the output is committed)

tools/arabic-texts.tsv: header "key<TAB>size<TAB>text"; size is the font size
in pixels; a line break in a text is written \\n.
"""
import os
import struct
import subprocess
import sys
import tempfile
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TEXTS = os.path.join(ROOT, "tools", "arabic-texts.tsv")
OUT = os.path.join(ROOT, "assets", "Pictures", "Arabic")
FONT = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf"
MARGIN = 4


def fail(message):
    sys.stderr.write("make-arabic-pictures: " + message + "\n")
    sys.exit(1)


def read_texts():
    with open(TEXTS, encoding="utf-8") as f:
        lines = f.read().split("\n")
    if lines[0].lstrip("\ufeff").rstrip("\r") != "key\tsize\ttext":
        fail("unexpected header in " + TEXTS)
    rows, seen = [], set()
    for number, line in enumerate(lines[1:], start=2):
        line = line.rstrip("\r")
        if not line:
            continue
        cells = line.split("\t")
        if len(cells) != 3 or not cells[0] or not cells[2].strip() or not cells[1].isdigit():
            fail("line %d is malformed" % number)
        if cells[0] in seen:
            fail("line %d: duplicate key %s" % (number, cells[0]))
        seen.add(cells[0])
        rows.append((cells[0], int(cells[1]), cells[2].split("\\n")))
    return rows


def read_png(path):
    """RGBA rows of an 8-bit RGBA PNG, as hb-view writes them."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(path + " is not a PNG")
    pos, idat, width, height = 8, b"", 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour != 6 or interlace != 0:
                fail("%s: expected 8-bit RGBA, got depth %d colour %d" % (path, depth, colour))
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(idat)
    stride = width * 4
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for x in range(stride):
            a = line[x - 4] if x >= 4 else 0
            b = prev[x]
            c = prev[x - 4] if x >= 4 else 0
            if kind == 1:
                line[x] = (line[x] + a) & 0xFF
            elif kind == 2:
                line[x] = (line[x] + b) & 0xFF
            elif kind == 3:
                line[x] = (line[x] + ((a + b) >> 1)) & 0xFF
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pred = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[x] = (line[x] + pred) & 0xFF
            elif kind != 0:
                fail("%s: unknown PNG filter %d" % (path, kind))
        rows.append(line)
        prev = line
    return width, rows


def write_png(path, width, rows):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    png = (b"\x89PNG\r\n\x1a\n"
           + chunk(b"IHDR", struct.pack(">IIBBBBB", width, len(rows), 8, 6, 0, 0, 0))
           + chunk(b"IDAT", zlib.compress(raw, 9))
           + chunk(b"IEND", b""))
    with open(path, "wb") as f:
        f.write(png)


def render_line(text, size, scratch):
    target = os.path.join(scratch, "line.png")
    subprocess.run(["hb-view", "--font-file=" + FONT, "--font-size=%d" % size,
                    "--direction=rtl", "--margin=%d" % MARGIN,
                    "--background=00000000", "--foreground=ffffff",
                    "--output-format=png", "--output-file=" + target, "--text=" + text],
                   check=True)
    return read_png(target)


def main():
    if not os.path.exists(FONT):
        fail("missing " + FONT + " (apt-get install fonts-noto-core)")
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as scratch:
        for key, size, lines in read_texts():
            rendered = [render_line(line, size, scratch) for line in lines]
            width = max(w for w, _ in rendered)
            rows = []
            for w, line_rows in rendered:
                left = (width - w) // 2
                for r in line_rows:
                    full = bytearray(width * 4)
                    full[left * 4:(left + w) * 4] = r
                    rows.append(full)
            target = os.path.join(OUT, key + ".png")
            write_png(target, width, rows)
            print("%-20s %4d x %-4d %d line(s)" % (key + ".png", width, len(rows), len(lines)))


if __name__ == "__main__":
    main()

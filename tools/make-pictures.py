#!/usr/bin/env python3
"""Draws the interface pictures of the title, boot and clear screens into assets/Pictures/Ui.

Standard library only: shapes are signed-distance fields with a one-pixel soft edge, composited over each
other and written as RGBA PNG with zlib. Rerun after changing a colour or a shape:
    python3 tools/make-pictures.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Pictures", "Ui")

# The café palette.
COFFEE = (0x3B, 0x24, 0x18)
CREAM = (0xF5, 0xE6, 0xCC)
CARAMEL = (0xC8, 0x87, 0x4A)
TERRACOTTA = (0xB5, 0x56, 0x2F)
LATTE = (0xE8, 0xD2, 0xB0)
TEAL = (0x2F, 0x6F, 0x73)
DEEP_TEAL = (0x1F, 0x4E, 0x55)
GLOW = (0xFF, 0xD9, 0x8A)
WHITE = (0xFF, 0xFF, 0xFF)


def hexc(h):
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))


class Picture:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(w * h)]

    def paint(self, box, coverage, colour, alpha=1.0):
        """Blends the colour over every pixel of the box by coverage(x, y) in 0..1 (a colour may be a function)."""
        x0, y0, x1, y1 = box
        x0, y0 = max(0, int(x0) - 1), max(0, int(y0) - 1)
        x1, y1 = min(self.w, int(x1) + 2), min(self.h, int(y1) + 2)
        for y in range(y0, y1):
            row = y * self.w
            for x in range(x0, x1):
                a = coverage(x + 0.5, y + 0.5) * alpha
                if a <= 0:
                    continue
                c = colour(x + 0.5, y + 0.5) if callable(colour) else colour
                p = self.px[row + x]
                out_a = a + p[3] * (1 - a)
                for i in range(3):
                    p[i] = (c[i] / 255.0 * a + p[i] * p[3] * (1 - a)) / out_a if out_a > 0 else 0
                p[3] = out_a

    def save(self, name):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                p = self.px[y * self.w + x]
                raw += bytes(max(0, min(255, round(v * 255))) for v in p)
        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        os.makedirs(OUT, exist_ok=True)
        with open(os.path.join(OUT, name), "wb") as f:
            f.write(png)


def edge(d):
    return max(0.0, min(1.0, 0.5 - d))


def circle(cx, cy, r):
    return (cx - r, cy - r, cx + r, cy + r), lambda x, y: edge(math.hypot(x - cx, y - cy) - r)


def ring(cx, cy, r, width):
    return (cx - r - width, cy - r - width, cx + r + width, cy + r + width), \
        lambda x, y: edge(abs(math.hypot(x - cx, y - cy) - r) - width / 2)


def rrect(x0, y0, x1, y1, r):
    cx, cy, hw, hh = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2
    def cov(x, y):
        qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
        d = math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
        return edge(d)
    return (x0, y0, x1, y1), cov


def capsule(ax, ay, bx, by, r):
    def cov(x, y):
        px, py, dx, dy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
        return edge(math.hypot(px - dx * t, py - dy * t) - r)
    return (min(ax, bx) - r, min(ay, by) - r, max(ax, bx) + r, max(ay, by) + r), cov


def triangle(a, b, c):
    pts = [a, b, c]
    def cov(x, y):
        # Distance to the edges, negative inside.
        d = 1e9
        s = 1
        for i in range(3):
            (x0, y0), (x1, y1) = pts[i], pts[(i + 1) % 3]
            ex, ey = x1 - x0, y1 - y0
            wx, wy = x - x0, y - y0
            t = max(0.0, min(1.0, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
            d = min(d, math.hypot(wx - ex * t, wy - ey * t))
            if (ex * wy - ey * wx) < 0:
                s = -1 if s == 1 and i == 0 else s
        inside = all(((pts[(i + 1) % 3][0] - pts[i][0]) * (y - pts[i][1]) - (pts[(i + 1) % 3][1] - pts[i][1]) * (x - pts[i][0])) >= 0 for i in range(3)) \
            or all(((pts[(i + 1) % 3][0] - pts[i][0]) * (y - pts[i][1]) - (pts[(i + 1) % 3][1] - pts[i][1]) * (x - pts[i][0])) <= 0 for i in range(3))
        return edge(-d if inside else d)
    xs, ys = [p[0] for p in pts], [p[1] for p in pts]
    return (min(xs), min(ys), max(xs), max(ys)), cov


def both(shape, clip):
    box, cov = shape
    _, ccov = clip
    return box, lambda x, y: min(cov(x, y), ccov(x, y))


def vgrad(top, bottom, y0, y1):
    def c(x, y):
        t = max(0.0, min(1.0, (y - y0) / (y1 - y0)))
        return tuple(top[i] + (bottom[i] - top[i]) * t for i in range(3))
    return c


def title_cafe():
    """The café by the sea at dusk, in a rounded frame: the title picture."""
    s = 600
    p = Picture(s, s)
    frame = rrect(0, 0, s, s, 64)
    sea_top = 380
    p.paint(*frame, vgrad(hexc("F7D09A"), hexc("EE9A62"), 0, sea_top))
    p.paint(*both(circle(450, 330, 70), frame), hexc("FFE9B8"), 0.9)
    p.paint(*both(rrect(-10, sea_top, s + 10, s + 10, 0), frame), vgrad(TEAL, DEEP_TEAL, sea_top, s))
    for i, y in enumerate(range(sea_top + 18, s - 10, 26)):
        x = 330 + (i % 2) * 60
        p.paint(*both(capsule(x, y, x + 150 - i * 8, y, 2.5), frame), hexc("FFE9B8"), 0.45)
    # Deck on posts.
    for x in (120, 200, 280, 360, 440):
        p.paint(*capsule(x, 390, x, 470, 7), hexc("5A3A28"))
    p.paint(*rrect(70, 372, 500, 396, 6), hexc("8A5A3B"))
    # The building.
    p.paint(*rrect(100, 200, 470, 376, 10), CREAM)
    p.paint(*triangle((80, 205), (490, 205), (285, 110)), hexc("7A3E22"))
    p.paint(*rrect(80, 196, 490, 214, 6), hexc("5A2E18"))
    # Awning: stripes with a scalloped edge.
    for i in range(9):
        x0 = 108 + i * 40
        col = TERRACOTTA if i % 2 == 0 else CREAM
        p.paint(*rrect(x0, 226, x0 + 40, 262, 0), col)
        p.paint(*circle(x0 + 20, 262, 20), col)
    p.paint(*rrect(104, 222, 466, 230, 3), hexc("8C3B1E"))
    # Windows glowing, door with a round lamp.
    for x0 in (130, 356):
        p.paint(*rrect(x0, 292, x0 + 84, 356, 8), hexc("5A3A28"))
        p.paint(*rrect(x0 + 6, 298, x0 + 78, 350, 5), GLOW)
        p.paint(*rrect(x0 + 40, 298, x0 + 44, 350, 0), hexc("5A3A28"))
        p.paint(*rrect(x0 + 6, 322, x0 + 78, 326, 0), hexc("5A3A28"))
    p.paint(*rrect(250, 284, 320, 376, 30), hexc("4A2C1E"))
    p.paint(*rrect(258, 292, 312, 370, 24), hexc("6B4430"))
    p.paint(*circle(302, 334, 4), GLOW)
    p.paint(*rrect(236, 150, 334, 186, 8), COFFEE)
    p.paint(*circle(285, 168, 9), GLOW)
    # Hanging lanterns with soft halos.
    for x in (160, 410):
        p.paint(*capsule(x, 214, x, 236, 1.5), hexc("3B2418"))
        p.paint(*circle(x, 248, 26), GLOW, 0.25)
        p.paint(*circle(x, 248, 11), GLOW)
    # A little lanternfish leaping in the sea, its lure lit.
    fish_x, fish_y = 130, 470
    p.paint(*both(circle(fish_x, fish_y, 24), frame), hexc("24343C"))
    p.paint(*both(triangle((fish_x - 20, fish_y), (fish_x - 50, fish_y - 20), (fish_x - 50, fish_y + 20)), frame), hexc("24343C"))
    p.paint(*capsule(fish_x + 10, fish_y - 20, fish_x + 28, fish_y - 44, 2), hexc("24343C"))
    p.paint(*circle(fish_x + 30, fish_y - 48, 16), GLOW, 0.3)
    p.paint(*circle(fish_x + 30, fish_y - 48, 7), GLOW)
    p.paint(*circle(fish_x + 8, fish_y - 6, 4), CREAM)
    # Frame line.
    box, cov = rrect(4, 4, s - 4, s - 4, 60)
    _, inner = rrect(12, 12, s - 12, s - 12, 52)
    p.paint(box, lambda x, y: min(cov(x, y), 1 - inner(x, y)), hexc("FFF3DE"), 0.9)
    margined(p, CARD_SHARE).save("TitleCafe.png")


# The title card's part of its picture: the clear margin around it keeps the card as far from the screen's edges
# on tall screens, where the layout gives the picture more room, as on ordinary ones.
CARD_SHARE = 0.72


def margined(p, share):
    """The picture centred in a clear square so that it takes the given part of the side."""
    side = round(max(p.w, p.h) / share)
    out = Picture(side, side)
    ox, oy = (side - p.w) // 2, (side - p.h) // 2
    for y in range(p.h):
        out.px[(y + oy) * side + ox:(y + oy) * side + ox + p.w] = p.px[y * p.w:(y + 1) * p.w]
    return out


def emblem():
    """The lanternfish emblem of the boot logo."""
    s = 320
    p = Picture(s, s)
    p.paint(*circle(160, 160, 150), COFFEE)
    p.paint(*ring(160, 160, 138, 6), CARAMEL)
    p.paint(*circle(170, 180, 70), hexc("2A4A52"))
    p.paint(*triangle((110, 180), (50, 130), (50, 230)), hexc("2A4A52"))
    p.paint(*triangle((150, 232), (200, 236), (170, 268)), hexc("2A4A52"))
    p.paint(*capsule(190, 116, 226, 74, 5), hexc("2A4A52"))
    p.paint(*circle(232, 66, 40), GLOW, 0.25)
    p.paint(*circle(232, 66, 17), GLOW)
    p.paint(*circle(196, 166, 13), CREAM)
    p.paint(*circle(199, 166, 6), COFFEE)
    p.paint(*capsule(210, 204, 236, 196, 3), CREAM)
    p.save("Emblem.png")


def rounded(name, size, radius):
    p = Picture(size, size)
    p.paint(*rrect(0, 0, size, size, radius), WHITE)
    p.save(name)


def padlock(name, open_):
    s = 160
    p = Picture(s, s)
    lift = 22 if open_ else 0
    box, cov = ring(80, 62 - lift, 34, 14)
    p.paint(box, lambda x, y: cov(x, y) if y < 70 - lift or (open_ and x < 80) else 0, hexc("9AA3A8"))
    p.paint(*rrect(26, 62, 134, 150, 16), CARAMEL)
    p.paint(*rrect(32, 68, 128, 144, 12), hexc("D9A05F"))
    p.paint(*circle(80, 98, 12), COFFEE)
    p.paint(*capsule(80, 100, 80, 126, 6), COFFEE)
    p.save(name)


def congrats():
    """A warm sunburst behind the congratulation."""
    s = 640
    p = Picture(s, s)
    c = s / 2
    for i in range(16):
        a0 = i * math.pi / 8
        a1 = a0 + math.pi / 16
        p.paint(*triangle((c, c), (c + 330 * math.cos(a0), c + 330 * math.sin(a0)), (c + 330 * math.cos(a1), c + 330 * math.sin(a1))),
                GLOW, 0.35)
    box, cov = circle(c, c, 318)
    _, inner = circle(c, c, 150)
    # The rays fade out at the rim.
    p.paint(*circle(c, c, 200), GLOW, 0.35)
    p.paint(*circle(c, c, 150), CREAM, 0.9)
    p.paint(*ring(c, c, 150, 8), CARAMEL)
    for i in range(8):
        a = i * math.pi / 4 + math.pi / 8
        x, y = c + 250 * math.cos(a), c + 250 * math.sin(a)
        p.paint(*circle(x, y, 10), WHITE, 0.9)
    p.save("Congrats.png")


if __name__ == "__main__":
    import sys
    # --assets DIR writes into another assets folder (the freshness test compares it with assets/).
    if "--assets" in sys.argv:
        OUT = os.path.join(sys.argv[sys.argv.index("--assets") + 1], "Pictures", "Ui")
    title_cafe()
    emblem()
    rounded("Round.png", 96, 36)
    rounded("Dot.png", 48, 24)
    padlock("LockClose.png", False)
    padlock("LockOpen.png", True)
    congrats()

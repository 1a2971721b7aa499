#!/usr/bin/python3
"""Draws the pictures of the menu, sound, language and how-to-play boards.

Every picture is built from a few shapes (rounded boxes, circles, strokes,
polygons) measured as signed distances, so edges are smooth at any size.
Python standard library only; PNGs are written with zlib.

Writes: assets/Pictures/Boards/<name>.png   (the output is committed)
Rerun after changing a shape or the palette:  python3 tools/make-board-pictures.py
"""
import math
import os
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "assets", "Pictures", "Boards")

# Warm café palette.
CREAM = (255, 246, 229)
CREAM_DARK = (244, 226, 196)
COFFEE = (107, 66, 38)
COFFEE_DARK = (74, 44, 23)
CARAMEL = (201, 139, 78)
CARAMEL_LIGHT = (226, 172, 110)
CARAMEL_DARK = (150, 96, 48)
# Buttons that carry a cream label: dark enough for 4.5 : 1 and more.
TOFFEE_LIGHT = (158, 96, 48)
TOFFEE = (132, 78, 38)
TOFFEE_DARK = (92, 54, 26)
SEA = (47, 127, 134)
SEA_LIGHT = (118, 186, 190)
SKY = (186, 224, 228)
GOLD = (232, 184, 64)
GOLD_DARK = (170, 120, 30)
WHITE = (255, 255, 255)
WAFFLE = (222, 164, 82)
WAFFLE_DARK = (176, 116, 48)
STRAWBERRY = (214, 64, 72)
WOOD = (160, 104, 62)
WOOD_DARK = (120, 74, 40)
WALL = (246, 222, 186)
FLOOR = (190, 140, 96)


# ---- shapes: signed distance to the edge, negative inside -------------------------------------------

def box(cx, cy, w, h, r=0.0):
    hx, hy = w / 2.0 - r, h / 2.0 - r

    def d(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        out = math.hypot(max(qx, 0.0), max(qy, 0.0))
        return out + min(max(qx, qy), 0.0) - r
    return d, (cx - w / 2 - 1, cy - h / 2 - 1, cx + w / 2 + 1, cy + h / 2 + 1)


def circle(cx, cy, r):
    return (lambda x, y: math.hypot(x - cx, y - cy) - r), (cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1)


def ring(cx, cy, r, width):
    return (lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2.0), \
        (cx - r - width - 1, cy - r - width - 1, cx + r + width + 1, cy + r + width + 1)


def stroke(points, width):
    """A polyline with round ends and joints."""
    half = width / 2.0
    segs = list(zip(points, points[1:]))

    def d(x, y):
        best = 1e9
        for (ax, ay), (bx, by) in segs:
            vx, vy = bx - ax, by - ay
            ll = vx * vx + vy * vy
            t = 0.0 if ll == 0 else max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / ll))
            best = min(best, math.hypot(x - ax - vx * t, y - ay - vy * t))
        return best - half
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    return d, (min(xs) - half - 1, min(ys) - half - 1, max(xs) + half + 1, max(ys) + half + 1)


def polygon(points):
    n = len(points)

    def d(x, y):
        best = 1e9
        inside = False
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            vx, vy = bx - ax, by - ay
            ll = vx * vx + vy * vy
            t = 0.0 if ll == 0 else max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / ll))
            best = min(best, math.hypot(x - ax - vx * t, y - ay - vy * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * (bx - ax) / (by - ay):
                inside = not inside
        return -best if inside else best
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    return d, (min(xs) - 1, min(ys) - 1, max(xs) + 1, max(ys) + 1)


def cut(a, b):
    """Shape a with shape b taken away."""
    da, bb = a
    db, _ = b
    return (lambda x, y: max(da(x, y), -db(x, y))), bb


def clip(a, b):
    """Shape a kept only inside shape b."""
    da, bb = a
    db, _ = b
    return (lambda x, y: max(da(x, y), db(x, y))), bb


# ---- pictures -----------------------------------------------------------------------------------------

class Picture:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(w * h)]

    def fill(self, shape, color, alpha=1.0, shade=None):
        """Paints a shape; shade(x, y) may return a colour per pixel (a gradient)."""
        d, (x0, y0, x1, y1) = shape
        for y in range(max(0, int(y0)), min(self.h, int(math.ceil(y1)) + 1)):
            for x in range(max(0, int(x0)), min(self.w, int(math.ceil(x1)) + 1)):
                cov = 0.5 - d(x + 0.5, y + 0.5)
                if cov <= 0:
                    continue
                a = min(1.0, cov) * alpha
                c = shade(x + 0.5, y + 0.5) if shade else color
                p = self.px[y * self.w + x]
                out = a + p[3] * (1 - a)
                if out <= 0:
                    continue
                for i in range(3):
                    p[i] = (c[i] * a + p[i] * p[3] * (1 - a)) / out
                p[3] = out

    def shadow(self, shape, dy=6, alpha=0.25, soft=6.0):
        d, (x0, y0, x1, y1) = shape
        for y in range(max(0, int(y0 + dy - soft)), min(self.h, int(y1 + dy + soft) + 1)):
            for x in range(max(0, int(x0 - soft)), min(self.w, int(x1 + soft) + 1)):
                dist = d(x + 0.5, y + 0.5 - dy)
                a = alpha * max(0.0, min(1.0, 0.5 - dist / soft))
                if a <= 0:
                    continue
                p = self.px[y * self.w + x]
                out = a + p[3] * (1 - a)
                for i in range(3):
                    p[i] = (COFFEE_DARK[i] * a + p[i] * p[3] * (1 - a)) / out
                p[3] = out

    def save(self, name):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                r, g, b, a = self.px[y * self.w + x]
                raw += bytes((clamp8(r), clamp8(g), clamp8(b), clamp8(a * 255)))
        def chunk(kind, data):
            c = struct.pack(">I", len(data)) + kind + data
            return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0)) \
            + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(os.path.join(OUT, name + ".png"), "wb") as f:
            f.write(png)


def clamp8(v):
    return max(0, min(255, int(round(v))))


def vgrad(top, bottom, y0, y1):
    def shade(x, y):
        t = max(0.0, min(1.0, (y - y0) / float(y1 - y0)))
        return tuple(top[i] + (bottom[i] - top[i]) * t for i in range(3))
    return shade


# ---- board pieces -------------------------------------------------------------------------------------

def panel():
    # Nine-slice: borders of 44 px on every side.
    p = Picture(120, 120)
    outer = box(60, 58, 108, 104, 36)
    p.shadow(outer, dy=5, alpha=0.3, soft=5)
    p.fill(outer, COFFEE)
    p.fill(box(60, 58, 96, 92, 30), CREAM, shade=vgrad(CREAM, CREAM_DARK, 12, 104))
    p.save("panel")


def button(name, top, bottom, rim):
    # Nine-slice: borders of 36 px.
    p = Picture(96, 96)
    outer = box(48, 46, 88, 84, 30)
    p.shadow(outer, dy=4, alpha=0.25, soft=4)
    p.fill(outer, rim)
    p.fill(box(48, 44, 80, 76, 26), top, shade=vgrad(top, bottom, 8, 82))
    p.fill(box(48, 22, 60, 10, 5), WHITE, alpha=0.22)
    p.save(name)


def round_button(p, cx, cy, r, top=CARAMEL_LIGHT, bottom=CARAMEL, rim=CARAMEL_DARK):
    p.shadow(circle(cx, cy, r), dy=4, alpha=0.3, soft=4)
    p.fill(circle(cx, cy, r), rim)
    p.fill(circle(cx, cy - 1, r - 5), top, shade=vgrad(top, bottom, cy - r, cy + r))


def close_button():
    p = Picture(112, 112)
    round_button(p, 56, 54, 48, top=(150, 96, 62), bottom=COFFEE, rim=COFFEE_DARK)
    p.fill(stroke([(38, 36), (74, 72)], 11), CREAM)
    p.fill(stroke([(74, 36), (38, 72)], 11), CREAM)
    p.save("close")


def arrow(name, left, down=False):
    p = Picture(120, 120)
    round_button(p, 60, 58, 52)
    if down:
        pts = [(36, 48), (60, 70), (84, 48)]
    else:
        pts = [(68, 34), (46, 58), (68, 82)] if left else [(52, 34), (74, 58), (52, 82)]
    p.fill(stroke(pts, 14), CREAM)
    p.save(name)


def speaker(name, on):
    p = Picture(140, 140)
    round_button(p, 70, 68, 62, top=SEA_LIGHT, bottom=SEA, rim=(30, 90, 96))
    body = polygon([(36, 56), (52, 56), (74, 38), (74, 98), (52, 80), (36, 80)])
    p.fill(box(44, 68, 20, 26, 4), CREAM)
    p.fill(body, CREAM)
    if on:
        for r in (16, 30):
            arc = clip(ring(76, 68, r, 7), box(100, 68, 40, 80))
            p.fill(arc, CREAM)
    else:
        p.fill(stroke([(88, 54), (110, 82)], 8), CREAM)
        p.fill(stroke([(110, 54), (88, 82)], 8), CREAM)
    p.save(name)


def menu_icon():
    p = Picture(140, 140)
    round_button(p, 70, 68, 62)
    for y in (48, 68, 88):
        p.fill(stroke([(46, y), (94, y)], 10), CREAM)
    p.save("menu")


def share_icon():
    p = Picture(140, 140)
    round_button(p, 70, 68, 62)
    a, b, c = (92, 44), (48, 68), (92, 92)
    p.fill(stroke([a, b, c], 6), CREAM)
    for cx, cy in (a, b, c):
        p.fill(circle(cx, cy, 11), CREAM)
    p.save("share")


def language_button(name, checked):
    # Shown at its own size (380 x 100): the mark on the left must not stretch.
    p = Picture(380, 100)
    outer = box(190, 48, 368, 88, 30)
    p.shadow(outer, dy=4, alpha=0.22, soft=4)
    if checked:
        p.fill(outer, (30, 90, 96))
        p.fill(box(190, 46, 358, 78, 26), SEA_LIGHT, shade=vgrad((150, 206, 208), SEA_LIGHT, 8, 84))
        p.fill(circle(52, 46, 24), SEA)
        p.fill(stroke([(40, 46), (49, 56), (65, 36)], 7), WHITE)
    else:
        p.fill(outer, CARAMEL_DARK)
        p.fill(box(190, 46, 358, 78, 26), CREAM, shade=vgrad(CREAM, CREAM_DARK, 8, 84))
        p.fill(ring(52, 46, 21, 5), CARAMEL)
    p.save(name)


def slider_parts():
    track = Picture(48, 32)
    track.fill(box(24, 16, 44, 24, 12), COFFEE)
    track.fill(box(24, 16, 38, 18, 9), CREAM_DARK)
    track.save("slider_track")
    fill = Picture(48, 32)
    fill.fill(box(24, 16, 38, 18, 9), SEA, shade=vgrad(SEA_LIGHT, SEA, 7, 25))
    fill.save("slider_fill")
    handle = Picture(76, 76)
    round_button(handle, 38, 37, 32)
    handle.fill(circle(38, 36, 10), CREAM)
    handle.save("slider_handle")


def page_mark():
    # Nine-slice pill behind the page number: borders of 30 px.
    p = Picture(80, 64)
    p.fill(box(40, 32, 76, 56, 28), TOFFEE_DARK)
    p.fill(box(40, 31, 70, 50, 25), TOFFEE)
    p.save("page_mark")


# ---- how-to-play demonstrations ------------------------------------------------------------------------

def tap(name, pressed):
    p = Picture(110, 110)
    if pressed:
        p.fill(ring(55, 55, 46, 6), WHITE, alpha=0.55)
        p.fill(ring(55, 55, 34, 6), WHITE, alpha=0.8)
        p.fill(circle(55, 55, 22), GOLD)
        p.fill(ring(55, 55, 22, 5), COFFEE_DARK)
    else:
        p.shadow(circle(55, 55, 22), dy=4, alpha=0.35, soft=4)
        p.fill(circle(55, 55, 22), WHITE)
        p.fill(ring(55, 55, 22, 5), COFFEE_DARK)
        p.fill(circle(55, 55, 8), COFFEE_DARK, alpha=0.8)
    p.save(name)


def room():
    """The café seen through one camera: wall, window on the sea, counter; the door sits in the middle."""
    w, h = 600, 360
    p = Picture(w, h)
    frame = box(300, 180, 596, 356, 22)
    p.fill(frame, COFFEE)
    inner = box(300, 180, 584, 344, 16)
    p.fill(inner, WALL, shade=vgrad((250, 232, 202), WALL, 8, 250))
    floor = clip(box(300, 310, 584, 120), inner)
    p.fill(floor, FLOOR, shade=vgrad(FLOOR, (160, 112, 72), 250, 352))
    for x in range(40, 600, 70):
        p.fill(clip(stroke([(x, 252), (x - 30, 352)], 2), inner), WOOD_DARK, alpha=0.35)
    # Window on the sea, left.
    p.fill(box(110, 120, 150, 130, 10), WOOD_DARK)
    p.fill(box(110, 120, 134, 114, 6), SKY, shade=vgrad(SKY, (150, 206, 220), 64, 130))
    p.fill(box(110, 160, 134, 38, 0), SEA, shade=vgrad(SEA_LIGHT, SEA, 140, 178))
    p.fill(stroke([(110, 64), (110, 176)], 6), WOOD_DARK)
    p.fill(circle(80, 92, 12), (255, 236, 170))
    # Shelf with cups, right.
    p.fill(box(490, 110, 150, 10, 3), WOOD_DARK)
    for cx in (440, 490, 540):
        p.fill(box(cx, 92, 28, 26, 6), WHITE)
        p.fill(ring(cx + 16, 92, 7, 4), WHITE)
    # Counter, right.
    p.fill(box(490, 262, 170, 90, 8), WOOD, shade=vgrad(WOOD, WOOD_DARK, 218, 306))
    p.fill(box(490, 220, 180, 14, 5), COFFEE_DARK)
    # Door frame in the middle.
    p.fill(box(300, 170, 170, 262, 10), COFFEE_DARK)
    p.save("demo_room")


def door(name, opened):
    p = Picture(150, 250)
    if opened:
        p.fill(box(75, 125, 150, 250, 6), (40, 34, 40))
        p.fill(box(75, 150, 140, 180, 4), (70, 60, 66), shade=vgrad((40, 34, 40), (90, 80, 80), 60, 240))
        panel_ = polygon([(0, 0), (40, 18), (40, 232), (0, 250)])
        p.fill(panel_, WOOD, shade=vgrad(CARAMEL, WOOD, 0, 250))
        p.fill(circle(30, 130, 6), GOLD)
    else:
        p.fill(box(75, 125, 150, 250, 6), WOOD, shade=vgrad(CARAMEL, WOOD, 0, 250))
        p.fill(box(75, 70, 104, 86, 8), WOOD_DARK, alpha=0.45)
        p.fill(box(75, 180, 104, 100, 8), WOOD_DARK, alpha=0.45)
        p.fill(circle(122, 130, 9), GOLD)
        p.fill(box(122, 152, 8, 16, 3), COFFEE_DARK)
    p.save(name)


def inventory_bar():
    # Six cells of 64 px, centred at -160 .. 160 from the middle of the picture.
    p = Picture(412, 84)
    outer = box(206, 42, 408, 80, 18)
    p.fill(outer, COFFEE)
    p.fill(box(206, 42, 398, 70, 14), COFFEE_DARK)
    for i in range(6):
        cx = 206 + (i - 2.5) * 64
        p.fill(box(cx, 42, 58, 58, 10), CREAM_DARK)
        p.fill(box(cx, 40, 54, 52, 8), CREAM)
    p.save("inventory_bar")


def select_frame():
    p = Picture(72, 72)
    p.fill(cut(box(36, 36, 68, 68, 14), box(36, 36, 56, 56, 9)), GOLD)
    p.fill(cut(box(36, 36, 70, 70, 15), box(36, 36, 66, 66, 13)), GOLD_DARK)
    p.save("select_frame")


def key(p, s, ox, oy):
    """A brass key, s pixels across, from (ox, oy)."""
    def P(x, y):
        return ox + x * s, oy + y * s
    x, y = P(0.3, 0.5)
    p.fill(ring(x, y, 0.17 * s, 0.09 * s), GOLD_DARK)
    p.fill(ring(x, y, 0.17 * s, 0.05 * s), GOLD)
    a, b = P(0.46, 0.5), P(0.88, 0.5)
    p.fill(stroke([a, b], 0.1 * s), GOLD_DARK)
    p.fill(stroke([a, b], 0.05 * s), GOLD)
    for tx in (0.72, 0.84):
        c, d = P(tx, 0.5), P(tx, 0.64)
        p.fill(stroke([c, d], 0.08 * s), GOLD_DARK)


def memo(p, s, ox, oy):
    def P(x, y):
        return ox + x * s, oy + y * s
    cx, cy = P(0.5, 0.5)
    p.fill(box(cx, cy, 0.64 * s, 0.78 * s, 0.05 * s), CARAMEL_DARK)
    p.fill(box(cx, cy - 0.01 * s, 0.6 * s, 0.74 * s, 0.04 * s), CREAM)
    for i, ln in enumerate((0.3, 0.42, 0.54, 0.66)):
        a, b = P(0.3, ln), P(0.7 if i < 3 else 0.55, ln)
        p.fill(stroke([a, b], 0.035 * s), COFFEE, alpha=0.7)
    a, b = P(0.56, 0.68), P(0.66, 0.62)
    p.fill(stroke([P(0.6, 0.7), P(0.66, 0.6)], 0.03 * s), STRAWBERRY)


def waffle(p, s, ox, oy):
    def P(x, y):
        return ox + x * s, oy + y * s
    cx, cy = P(0.5, 0.55)
    p.fill(box(cx, cy, 0.8 * s, 0.62 * s, 0.14 * s), WAFFLE_DARK)
    p.fill(box(cx, cy - 0.02 * s, 0.74 * s, 0.56 * s, 0.12 * s), WAFFLE)
    cell = clip(box(cx, cy - 0.02 * s, 0.74 * s, 0.56 * s, 0.12 * s), box(cx, cy, s, s))
    for i in range(1, 4):
        x = ox + (0.13 + i * 0.185) * s
        p.fill(clip(stroke([(x, oy + 0.2 * s), (x, oy + 0.9 * s)], 0.045 * s), cell), WAFFLE_DARK, alpha=0.8)
    for j in range(1, 3):
        y = oy + (0.27 + j * 0.187) * s
        p.fill(clip(stroke([(ox, y), (ox + s, y)], 0.045 * s), cell), WAFFLE_DARK, alpha=0.8)


def cream(p, s, ox, oy):
    def P(x, y):
        return ox + x * s, oy + y * s
    p.fill(polygon([P(0.3, 0.82), P(0.7, 0.82), P(0.6, 0.55), P(0.4, 0.55)]), CARAMEL)
    p.fill(circle(*P(0.5, 0.5), 0.22 * s), WHITE)
    p.fill(circle(*P(0.5, 0.34), 0.15 * s), WHITE)
    p.fill(circle(*P(0.5, 0.22), 0.08 * s), WHITE)
    p.fill(ring(*P(0.5, 0.5), 0.22 * s, 0.02 * s), CREAM_DARK)


def waffle_cream(p, s, ox, oy):
    waffle(p, s, ox, oy)
    def P(x, y):
        return ox + x * s, oy + y * s
    p.fill(circle(*P(0.5, 0.42), 0.18 * s), WHITE)
    p.fill(circle(*P(0.5, 0.3), 0.11 * s), WHITE)
    p.fill(circle(*P(0.36, 0.46), 0.1 * s), WHITE)
    p.fill(circle(*P(0.64, 0.46), 0.1 * s), WHITE)
    p.fill(circle(*P(0.5, 0.2), 0.08 * s), STRAWBERRY)
    p.fill(stroke([P(0.5, 0.13), P(0.54, 0.09)], 0.03 * s), (80, 150, 70))


def item(name, draw, size=200):
    p = Picture(size, size)
    draw(p, size, 0, 0)
    p.save(name)


def closeup():
    p = Picture(300, 300)
    outer = box(150, 148, 288, 284, 28)
    p.shadow(outer, dy=6, alpha=0.35, soft=6)
    p.fill(outer, COFFEE)
    p.fill(box(150, 148, 276, 272, 22), CREAM, shade=vgrad(CREAM, CREAM_DARK, 14, 284))
    p.save("closeup")


def hint_icon():
    p = Picture(160, 160)
    round_button(p, 80, 78, 70, top=(250, 214, 120), bottom=GOLD, rim=GOLD_DARK)
    p.fill(circle(80, 66, 28), WHITE)
    p.fill(box(80, 98, 26, 12, 3), WHITE)
    p.fill(box(80, 112, 22, 8, 3), CREAM_DARK)
    p.fill(stroke([(80, 86), (80, 72), (72, 62)], 4), GOLD_DARK)
    for a in (-60, -30, 0, 30, 60):
        r = math.radians(a - 90)
        p.fill(stroke([(80 + 38 * math.cos(r), 66 + 38 * math.sin(r)), (80 + 48 * math.cos(r), 66 + 48 * math.sin(r))], 5), WHITE)
    p.save("hint")


def save_icon():
    p = Picture(160, 160)
    round_button(p, 80, 78, 70, top=SEA_LIGHT, bottom=SEA, rim=(30, 90, 96))
    p.fill(box(80, 78, 72, 72, 8), CREAM)
    p.fill(box(80, 56, 40, 24, 3), SEA)
    p.fill(box(88, 56, 8, 16, 2), CREAM)
    p.fill(box(80, 96, 52, 26, 4), WHITE)
    p.fill(stroke([(62, 118), (76, 130), (104, 102)], 9), GOLD)
    p.save("save")


def dim():
    # One dark pixel, stretched behind an open board.
    p = Picture(4, 4)
    p.fill(box(2, 2, 8, 8), COFFEE_DARK, alpha=0.5)
    p.save("dim")


def main():
    os.makedirs(OUT, exist_ok=True)
    panel()
    button("button", TOFFEE_LIGHT, TOFFEE, TOFFEE_DARK)
    button("button_light", CREAM, CREAM_DARK, CARAMEL_DARK)
    close_button()
    arrow("arrow_left", True)
    arrow("arrow_right", False)
    arrow("arrow_back", False, down=True)
    speaker("speaker_on", True)
    speaker("speaker_off", False)
    menu_icon()
    share_icon()
    language_button("language_unchecked", False)
    language_button("language_checked", True)
    slider_parts()
    page_mark()
    tap("tap_off", False)
    tap("tap_on", True)
    room()
    door("door_closed", False)
    door("door_open", True)
    inventory_bar()
    select_frame()
    item("item_key", key)
    item("item_memo", memo)
    item("item_waffle", waffle)
    item("item_cream", cream)
    item("item_waffle_cream", waffle_cream)
    closeup()
    hint_icon()
    save_icon()
    dim()


if __name__ == "__main__":
    import sys
    # --assets DIR writes into another assets folder (the freshness test compares it with assets/).
    if "--assets" in sys.argv:
        OUT = os.path.join(sys.argv[sys.argv.index("--assets") + 1], "Pictures", "Boards")
    main()

#!/usr/bin/env python3
"""Draws the room's clue pictures (posters, cards, the doormat...) as PNG files in assets/Pictures/Room.

Standard library only: a tiny canvas with filled shapes and a 5x7 pixel font, written with zlib.
Rerun after changing a picture: python3 tools/make-room-pictures.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Pictures", "Room")

FONT = {  # 5x7, rows top to bottom
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "F": ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    "M": ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "1": ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    "2": ["01110", "10001", "00001", "00110", "01000", "10000", "11111"],
    "3": ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
    "4": ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
    "5": ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
    "6": ["00110", "01000", "10000", "11110", "10001", "10001", "01110"],
    "7": ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
    "8": ["01110", "10001", "10001", "01110", "10001", "10001", "01110"],
    "9": ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
}

PAPER = (250, 241, 222, 255)
INK = (60, 44, 36, 255)
TEAL = (38, 150, 150, 255)
CORAL = (240, 112, 90, 255)
HONEY = (214, 158, 84, 255)


class Canvas:
    def __init__(self, w, h, fill=PAPER):
        self.w, self.h = w, h
        self.px = [list(fill) for _ in range(w * h)]

    def put(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            p = self.px[y * self.w + x]
            a = c[3] / 255.0
            for i in range(3):
                p[i] = int(p[i] * (1 - a) + c[i] * a)
            p[3] = max(p[3], c[3])

    def fill(self, inside, c, box=None):
        x0, y0, x1, y1 = box or (0, 0, self.w, self.h)
        for y in range(max(0, int(y0)), min(self.h, int(y1) + 1)):
            for x in range(max(0, int(x0)), min(self.w, int(x1) + 1)):
                if inside(x + 0.5, y + 0.5):
                    self.put(x, y, c)

    def rect(self, x0, y0, x1, y1, c):
        self.fill(lambda x, y: True, c, (x0, y0, x1 - 1, y1 - 1))

    def frame(self, x0, y0, x1, y1, t, c):
        self.rect(x0, y0, x1, y0 + t, c)
        self.rect(x0, y1 - t, x1, y1, c)
        self.rect(x0, y0, x0 + t, y1, c)
        self.rect(x1 - t, y0, x1, y1, c)

    def circle(self, cx, cy, r, c):
        self.fill(lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r, c, (cx - r, cy - r, cx + r, cy + r))

    def ring(self, cx, cy, r, t, c):
        self.fill(lambda x, y: (r - t) ** 2 <= (x - cx) ** 2 + (y - cy) ** 2 <= r * r, c, (cx - r, cy - r, cx + r, cy + r))

    def poly(self, pts, c):
        xs = [p[0] for p in pts]
        ys = [p[1] for p in pts]

        def inside(x, y):
            n, j, r = len(pts), len(pts) - 1, False
            for i in range(n):
                xi, yi = pts[i]
                xj, yj = pts[j]
                if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi + 1e-9) + xi:
                    r = not r
                j = i
            return r

        self.fill(inside, c, (min(xs), min(ys), max(xs), max(ys)))

    def line(self, x0, y0, x1, y1, t, c):
        def inside(x, y):
            dx, dy = x1 - x0, y1 - y0
            L = dx * dx + dy * dy or 1
            u = max(0, min(1, ((x - x0) * dx + (y - y0) * dy) / L))
            px, py = x0 + u * dx, y0 + u * dy
            return (x - px) ** 2 + (y - py) ** 2 <= (t / 2) ** 2

        self.fill(inside, c, (min(x0, x1) - t, min(y0, y1) - t, max(x0, x1) + t, max(y0, y1) + t))

    def text(self, s, cx, cy, scale, c):
        w = len(s) * 6 * scale - scale
        x = cx - w / 2
        y = cy - 7 * scale / 2
        for ch in s:
            g = FONT[ch]
            for r, row in enumerate(g):
                for k, bit in enumerate(row):
                    if bit == "1":
                        self.rect(int(x + k * scale), int(y + r * scale), int(x + (k + 1) * scale), int(y + (r + 1) * scale), c)
            x += 6 * scale

    def rotated180(self):
        out = Canvas(self.w, self.h)
        out.px = [list(p) for p in reversed(self.px)]
        return out

    def save(self, name):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                raw.extend(bytes(self.px[y * self.w + x]))

        def chunk(t, d):
            return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)

        data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(os.path.join(OUT, name + ".png"), "wb") as f:
            f.write(data)


# ---- shapes ------------------------------------------------------------------------------------------

def star(cv, cx, cy, r, c, points=5, inner=0.45, rot=-90):
    pts = []
    for i in range(points * 2):
        a = math.radians(rot + i * 180 / points)
        rr = r if i % 2 == 0 else r * inner
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    cv.poly(pts, c)


def heart(cv, cx, cy, r, c):
    cv.fill(lambda x, y: ((((x - cx) / r) ** 2 + ((cy - y) / r + 0.25) ** 2 - 0.45) ** 3
                          - ((x - cx) / r) ** 2 * ((cy - y) / r + 0.25) ** 3) <= 0, c,
            (cx - r * 1.2, cy - r * 1.2, cx + r * 1.2, cy + r * 1.2))


def spade(cv, cx, cy, r, c):
    # An upside-down heart with a stem.
    cv.fill(lambda x, y: ((((x - cx) / r) ** 2 + ((y - cy) / r + 0.15) ** 2 - 0.45) ** 3
                          - ((x - cx) / r) ** 2 * ((y - cy) / r + 0.15) ** 3) <= 0, c,
            (cx - r * 1.2, cy - r * 1.2, cx + r * 1.2, cy + r * 0.9))
    cv.poly([(cx, cy + r * 0.2), (cx - r * 0.35, cy + r * 0.95), (cx + r * 0.35, cy + r * 0.95)], c)


def diamond(cv, cx, cy, r, c):
    cv.poly([(cx, cy - r), (cx + r * 0.72, cy), (cx, cy + r), (cx - r * 0.72, cy)], c)


def clover(cv, cx, cy, r, c):
    for dx, dy in ((0, -0.42), (-0.42, 0.1), (0.42, 0.1)):
        cv.circle(cx + dx * r, cy + dy * r, r * 0.36, c)
    cv.poly([(cx, cy), (cx - r * 0.3, cy + r * 0.95), (cx + r * 0.3, cy + r * 0.95)], c)


def fish(cv, cx, cy, r, c, facing=1):
    cv.fill(lambda x, y: ((x - cx) / r) ** 2 + ((y - cy) / (r * 0.55)) ** 2 <= 1, c, (cx - r, cy - r, cx + r, cy + r))
    tx = cx - facing * r * 0.85
    cv.poly([(tx, cy), (tx - facing * r * 0.7, cy - r * 0.5), (tx - facing * r * 0.7, cy + r * 0.5)], c)
    cv.circle(cx + facing * r * 0.5, cy - r * 0.12, r * 0.12, (255, 255, 255, 255))
    cv.circle(cx + facing * r * 0.53, cy - r * 0.12, r * 0.06, INK)


def crab(cv, cx, cy, r, c):
    cv.fill(lambda x, y: ((x - cx) / r) ** 2 + ((y - cy) / (r * 0.62)) ** 2 <= 1, c, (cx - r, cy - r, cx + r, cy + r))
    for s in (-1, 1):
        cv.line(cx + s * r * 0.7, cy - r * 0.2, cx + s * r * 1.1, cy - r * 0.9, r * 0.18, c)
        cv.circle(cx + s * r * 1.15, cy - r * 1.0, r * 0.28, c)
        for k in range(3):
            cv.line(cx + s * r * 0.6, cy + r * (0.1 + 0.2 * k), cx + s * r * 1.2, cy + r * (0.4 + 0.25 * k), r * 0.1, c)
    for s in (-1, 1):
        cv.circle(cx + s * r * 0.3, cy - r * 0.55, r * 0.14, (255, 255, 255, 255))
        cv.circle(cx + s * r * 0.3, cy - r * 0.55, r * 0.07, INK)


def octopus(cv, cx, cy, r, c):
    cv.circle(cx, cy - r * 0.3, r * 0.7, c)
    for k in range(6):
        x = cx - r * 0.6 + k * r * 0.24
        cv.line(x, cy, x + (k - 2.5) * r * 0.12, cy + r * 0.95, r * 0.16, c)
    for s in (-1, 1):
        cv.circle(cx + s * r * 0.25, cy - r * 0.35, r * 0.14, (255, 255, 255, 255))
        cv.circle(cx + s * r * 0.25, cy - r * 0.35, r * 0.07, INK)


def shell(cv, cx, cy, r, c):
    cv.fill(lambda x, y: y <= cy + r * 0.5 and (x - cx) ** 2 + (y - cy - r * 0.5) ** 2 <= r * r, c, (cx - r, cy - r, cx + r, cy + r))
    for k in range(5):
        a = math.radians(200 + k * 35)
        cv.line(cx, cy + r * 0.5, cx + r * 0.95 * math.cos(a), cy + r * 0.5 + r * 0.95 * math.sin(a), r * 0.08, INK)


def arrow(cv, cx, cy, r, direction, c):
    # direction: up, down, left, right
    shapes = {
        "right": [(-1, -0.25), (0.2, -0.25), (0.2, -0.6), (1, 0), (0.2, 0.6), (0.2, 0.25), (-1, 0.25)],
    }
    pts = shapes["right"]
    rot = {"right": 0, "down": 90, "left": 180, "up": 270}[direction]
    a = math.radians(rot)
    cv.poly([(cx + r * (x * math.cos(a) - y * math.sin(a)), cy + r * (x * math.sin(a) + y * math.cos(a))) for x, y in pts], c)


def cake(cv, cx, cy, r, kind, c):
    cv.rect(cx - r, cy + r * 0.55, cx + r, cy + r * 0.75, (230, 210, 180, 255))  # plate
    shape = {"heart": heart, "star": star, "circle": lambda cv_, x, y, rr, cc: cv_.circle(x, y, rr * 0.8, cc),
             "square": lambda cv_, x, y, rr, cc: cv_.rect(x - rr * 0.7, y - rr * 0.7, x + rr * 0.7, y + rr * 0.7, cc)}[kind]
    shape(cv, cx, cy, r * 0.85, c)


# ---- pictures ----------------------------------------------------------------------------------------

def doormat():
    cv = Canvas(512, 256, (120, 72, 52, 255))
    cv.frame(8, 8, 504, 248, 10, (228, 190, 120, 255))
    for i, d in enumerate((-1, 1, 1, -1, 1)):
        fish(cv, 64 + i * 96, 128, 38, (250, 210, 120, 255) if i % 2 == 0 else (120, 210, 210, 255), facing=d)
    cv.save("doormat")


def menu_board():
    cv = Canvas(384, 512, (46, 64, 56, 255))
    cv.frame(0, 0, 384, 512, 16, (150, 100, 58, 255))
    cv.text("MENU", 192, 60, 7, (250, 241, 222, 255))
    for kind, col, x, y in (("heart", CORAL, 110, 200), ("star", (250, 205, 70, 255), 274, 200),
                            ("circle", (240, 150, 190, 255), 110, 380), ("square", (170, 120, 80, 255), 274, 380)):
        cake(cv, x, y, 62, kind, col)
    cv.save("menu_board")


def cards():
    suits = {"spade": (spade, INK), "dia": (diamond, (214, 40, 40, 255)), "heart": (heart, (214, 40, 40, 255)), "clover": (clover, INK)}
    letters = {("spade", True): "C", ("spade", False): "A", ("dia", True): "E", ("dia", False): "C",
               ("heart", True): "F", ("heart", False): "F", ("clover", True): "A", ("clover", False): "E"}
    for (suit, upright), letter in letters.items():
        draw, col = suits[suit]
        cv = Canvas(160, 224, (252, 250, 244, 255))
        cv.frame(0, 0, 160, 224, 5, (180, 160, 130, 255))
        # Corner indices show which way up the card hangs (a diamond looks the same either way).
        draw(cv, 26, 30, 14, col)
        cv.rect(14, 50, 38, 56, col)
        draw(cv, 80, 84, 34, col)
        if not upright:
            cv = cv.rotated180()
        # The letter is painted on afterwards, always readable.
        cy = 188 if upright else 36
        cv.circle(80, cy, 26, (255, 240, 190, 255))
        cv.ring(80, cy, 26, 4, HONEY)
        cv.text(letter, 80, cy, 4, INK)
        cv.save(f"card_{suit}_{'up' if upright else 'down'}")


def poster_kobeya():
    cv = Canvas(512, 384, (236, 226, 200, 255))
    cv.frame(0, 0, 512, 384, 12, TEAL)
    for i in range(3):
        crab(cv, 96 + i * 150, 90, 40, CORAL)
    octopus(cv, 256, 195, 46, (160, 90, 190, 255))
    for i in range(4):
        star(cv, 92 + i * 110, 310, 42, (245, 170, 40, 255))
    cv.save("poster_kobeya")


def poster_fish():
    cv = Canvas(512, 256, (240, 232, 210, 255))
    cv.frame(0, 0, 512, 256, 10, HONEY)
    for i, col in enumerate(((50, 100, 220, 255), (220, 50, 50, 255), (240, 200, 30, 255), (40, 170, 70, 255))):
        fish(cv, 70 + i * 124, 128, 48, col)
    cv.save("poster_fish")


def jellyfish(cv, cx, cy, r, c):
    cv.fill(lambda x, y: y <= cy and (x - cx) ** 2 + ((y - cy) / 0.8) ** 2 <= r * r, c, (cx - r, cy - r, cx + r, cy))
    for k in range(4):
        x = cx - r * 0.6 + k * r * 0.4
        for j in range(4):
            cv.circle(x + (r * 0.08 if j % 2 else -r * 0.08), cy + r * (0.15 + 0.22 * j), r * 0.09, c)
    for s_ in (-1, 1):
        cv.circle(cx + s_ * r * 0.3, cy - r * 0.35, r * 0.1, INK)


def turtle(cv, cx, cy, r, c):
    for sx in (-1, 1):
        for sy in (-1, 1):
            cv.fill(lambda x, y, sx=sx, sy=sy: ((x - cx - sx * r * 0.6) / (r * 0.32)) ** 2 + ((y - cy - sy * r * 0.45) / (r * 0.18)) ** 2 <= 1,
                    (120, 170, 100, 255))
    cv.circle(cx + r * 0.95, cy, r * 0.25, (120, 170, 100, 255))
    cv.fill(lambda x, y: ((x - cx) / (r * 0.75)) ** 2 + ((y - cy) / (r * 0.55)) ** 2 <= 1, c, (cx - r, cy - r, cx + r, cy + r))
    for dx, dy in ((0, 0), (-0.4, -0.25), (0.4, -0.25), (-0.4, 0.25), (0.4, 0.25)):
        cv.circle(cx + dx * r, cy + dy * r, r * 0.16, (200, 220, 150, 255))
    cv.circle(cx + r * 1.02, cy - r * 0.06, r * 0.06, INK)


def whale(cv, cx, cy, r, c):
    cv.fill(lambda x, y: ((x - cx + r * 0.1) / (r * 0.8)) ** 2 + ((y - cy) / (r * 0.5)) ** 2 <= 1, c, (cx - r, cy - r, cx + r, cy + r))
    cv.poly([(cx + r * 0.55, cy), (cx + r * 1.05, cy - r * 0.45), (cx + r * 1.05, cy + r * 0.2)], c)
    cv.fill(lambda x, y: y > cy + r * 0.1 and ((x - cx + r * 0.1) / (r * 0.7)) ** 2 + ((y - cy) / (r * 0.42)) ** 2 <= 1,
            (230, 235, 240, 255), (cx - r, cy, cx + r, cy + r))
    cv.circle(cx - r * 0.45, cy - r * 0.08, r * 0.07, INK)
    cv.line(cx - r * 0.2, cy - r * 0.5, cx - r * 0.35, cy - r * 0.85, r * 0.07, (120, 200, 240, 255))
    cv.line(cx - r * 0.2, cy - r * 0.5, cx - r * 0.05, cy - r * 0.85, r * 0.07, (120, 200, 240, 255))


# The eight faces of each dial drum on the entrance shelf's upper door (tools/make-room.py places them).
DIAL_FACES = {
    "crab": (crab, CORAL), "shell": (shell, (232, 176, 128, 255)), "starfish": (star, (245, 170, 40, 255)),
    "fish": (fish, (60, 140, 220, 255)), "octopus": (octopus, (170, 90, 190, 255)),
    "jellyfish": (jellyfish, (240, 150, 200, 255)), "turtle": (turtle, (70, 120, 70, 255)),
    "whale": (whale, (60, 90, 150, 255)),
}


def dial_faces():
    for name, (draw, col) in DIAL_FACES.items():
        cv = Canvas(96, 96, (0, 0, 0, 0))
        draw(cv, 48, 52 if name == "shell" else 48, 30, col)
        cv.save("dial_" + name)


def dial_chart():
    # Three drums as the upper door shows them, the faces to set marked by the pointer above each.
    cv = Canvas(512, 256, (250, 244, 226, 255))
    cv.frame(0, 0, 512, 256, 8, TEAL)
    for i, name in enumerate(("crab", "shell", "starfish")):
        cx, cy = 90 + i * 166, 140
        cv.rect(cx - 70, cy - 78, cx + 70, cy + 78, (226, 214, 190, 255))
        for dy in (-52, 52):
            cv.rect(cx - 60, cy + dy - 16, cx + 60, cy + dy + 16, (238, 230, 210, 255))
        cv.rect(cx - 60, cy - 34, cx + 60, cy + 34, (252, 248, 236, 255))
        cv.frame(cx - 60, cy - 34, cx + 60, cy + 34, 4, INK)
        draw, col = DIAL_FACES[name]
        draw(cv, cx, cy + (4 if name == "shell" else 0), 26, col)
        cv.poly([(cx - 14, cy - 108), (cx + 14, cy - 108), (cx, cy - 86)], INK)  # the face to turn to the front
    cv.save("dial_chart")


def aquarium_bubbles():
    # Four columns of bubbles rising against a scale of four marks: the heights 4, 2, 1, 3 left to right.
    cv = Canvas(384, 384, (0, 0, 0, 0))
    base, step = 356, 78
    for m in range(1, 5):
        y = base - m * step
        cv.rect(6, y - 3, 40, y + 3, (250, 250, 250, 230))
        cv.text(str(m), 22, y - 16, 3, (250, 250, 250, 240))
    for k, h in enumerate((4, 2, 1, 3)):
        x = 96 + k * 82
        top = base - h * step
        n = int((base - top) / 24)
        for j in range(n + 1):
            y = base - j * (base - top) / max(n, 1)
            r = 7 + (j % 3) * 2
            cv.ring(x + (5 if j % 2 else -5), y, r, 3, (240, 252, 255, 235))
        cv.circle(x, top, 12, (240, 252, 255, 150))
        cv.ring(x, top, 12, 3, (255, 255, 255, 255))
    cv.save("tobira_suiso_bubbles")


def squid():
    cv = Canvas(512, 512, (0, 0, 0, 0))
    body = (230, 236, 245, 255)
    cv.poly([(256, 40), (330, 180), (300, 250), (212, 250), (182, 180)], body)
    cv.circle(230, 210, 10, INK)
    cv.circle(282, 210, 10, INK)
    dirs = ("up", "up", "left", "down", "right")
    for i, d in enumerate(dirs):
        x = 120 + i * 68
        cv.line(256 + (i - 2) * 18, 250, x, 400, 16, body)
        arrow(cv, x, 440, 34, d, (40, 60, 160, 255))
    cv.save("kitchen_hint_ika")


def paint():
    import random
    rnd = random.Random(7)
    blobs = [(256 + rnd.uniform(-140, 140), 256 + rnd.uniform(-140, 140), rnd.uniform(60, 120)) for _ in range(14)]
    for stage, name in enumerate(("kitchen_penki", "kitchen_penki_fuki1", "kitchen_penki_fuki2")):
        cv = Canvas(512, 512, (0, 0, 0, 0))
        col = (70, 120, 190, 255)
        for x, y, r in blobs:
            cv.circle(x, y, r, col)
        # Each wipe clears a broad stroke across the spot.
        for s in range(stage):
            y0 = 150 + s * 200
            cv.fill(lambda x, y: abs(y - (y0 + (x - 256) * 0.2)) < 95, (0, 0, 0, 0), None)
            for k in range(len(cv.px)):
                x, y = k % 512, k // 512
                if abs(y - (y0 + (x - 256) * 0.2)) < 95:
                    cv.px[k] = [0, 0, 0, 0]
        cv.save(name)


def shadow_digits():
    cv = Canvas(384, 160, (0, 0, 0, 0))
    cv.text("472", 192, 80, 16, (30, 24, 20, 200))
    cv.save("kobeya_shadow_suji")


def sticker():
    cv = Canvas(256, 256, (255, 250, 235, 255))
    cv.frame(0, 0, 256, 256, 8, CORAL)
    for i in range(1, 3):
        cv.rect(20 + i * 72 - 3, 20, 20 + i * 72 + 3, 236, INK)
        cv.rect(20, 20 + i * 72 - 3, 236, 20 + i * 72 + 3, INK)
    cv.frame(20, 20, 236, 236, 6, INK)
    for k in range(3):
        cv.circle(56 + k * 72, 56 + k * 72, 24, (240, 180, 30, 255))
    cv.line(40, 40, 216, 216, 8, CORAL)
    cv.save("slot_sticker")


def coins():
    for n in range(1, 10):
        cv = Canvas(64, 64, (0, 0, 0, 0))
        cv.circle(32, 32, 30, (238, 190, 70, 255))
        cv.ring(32, 32, 30, 3, (180, 120, 30, 255))
        cv.text(str(n), 32, 32, 5, (90, 50, 10, 255))
        cv.save(f"coin{n}")


def turtle_shell():
    pattern = "100001011110011110"
    cv = Canvas(384, 192, (0, 0, 0, 0))
    cv.fill(lambda x, y: ((x - 192) / 190) ** 2 + ((y - 96) / 94) ** 2 <= 1, (70, 120, 70, 255))
    for r in range(3):
        for c in range(6):
            on = pattern[r * 6 + c] == "1"
            cv.rect(30 + c * 56, 24 + r * 50, 30 + c * 56 + 46, 24 + r * 50 + 42,
                    (255, 226, 90, 255) if on else (40, 80, 45, 255))
    cv.save("kame_shell")


def seahorses():
    base = Canvas(128, 128, (0, 0, 0, 0))
    col = (250, 160, 60, 255)
    base.circle(70, 30, 18, col)                       # head
    base.poly([(84, 24), (118, 20), (118, 34), (84, 36)], col)  # snout pointing right
    base.fill(lambda x, y: ((x - 62) / 22) ** 2 + ((y - 70) / 30) ** 2 <= 1, col)
    base.line(60, 96, 74, 116, 10, col)
    base.ring(64, 112, 10, 6, col)
    base.circle(72, 26, 4, INK)

    def transformed(f):
        out = Canvas(128, 128, (0, 0, 0, 0))
        for y in range(128):
            for x in range(128):
                sx, sy = f(x, y)
                out.px[y * 128 + x] = list(base.px[sy * 128 + sx])
        return out

    transformed(lambda x, y: (x, y)).save("seahorse_right")
    transformed(lambda x, y: (127 - x, y)).save("seahorse_left")
    transformed(lambda x, y: (127 - y, x)).save("seahorse_up")     # snout turned to the top
    transformed(lambda x, y: (y, 127 - x)).save("seahorse_down")


def octopus_signs():
    for d in ("up", "down"):
        cv = Canvas(64, 96, (252, 248, 236, 255))
        cv.frame(0, 0, 64, 96, 4, HONEY)
        arrow(cv, 32, 48, 26, d, CORAL)
        cv.save(f"tako_sign_{d}")


def candles():
    cv = Canvas(256, 64, (0, 0, 0, 0))
    cv.text("25314", 128, 32, 6, (250, 250, 250, 255))
    cv.save("candle_numbers")


def tart_plate():
    cv = Canvas(256, 128, (0, 0, 0, 0))
    cv.fill(lambda x, y: ((x - 128) / 124) ** 2 + ((y - 64) / 60) ** 2 <= 1, (96, 56, 36, 255))
    cv.text("TART", 128, 64, 6, (250, 236, 210, 255))
    cv.save("tart_plate")


# ---- decoration: pictures that only furnish the café (nothing in them is a clue) ------------------------------

SKY = (150, 208, 236, 255)
SEA_BLUE = (46, 128, 176, 255)
SEA_DEEP = (30, 92, 140, 255)
PLANK = (150, 104, 66, 255)
PLANK_DARK = (104, 70, 44, 255)


def gradient(cv, y0, y1, top, bottom):
    for y in range(max(0, y0), min(cv.h, y1)):
        t = (y - y0) / max(1, y1 - y0 - 1)
        c = tuple(int(top[i] + (bottom[i] - top[i]) * t) for i in range(3)) + (255,)
        cv.rect(0, y, cv.w, y + 1, c)


def gull(cv, x, y, r, c=INK):
    cv.line(x - r, y - r * 0.3, x, y, max(2, r * 0.18), c)
    cv.line(x, y, x + r, y - r * 0.3, max(2, r * 0.18), c)


def lighthouse(cv, x, base, h, w):
    """A lighthouse standing on base: red and white bands, a lamp room, a cap."""
    top = base - h
    for k in range(5):
        y0 = base - h * 0.8 * (k + 1) / 5
        y1 = base - h * 0.8 * k / 5
        f0, f1 = 1 - 0.35 * (k + 1) / 5, 1 - 0.35 * k / 5
        cv.poly([(x - w * f1 / 2, y1), (x + w * f1 / 2, y1), (x + w * f0 / 2, y0), (x - w * f0 / 2, y0)],
                CORAL if k % 2 == 0 else (252, 248, 240, 255))
    lamp = base - h * 0.8
    cv.rect(x - w * 0.36, lamp - h * 0.1, x + w * 0.36, lamp, (255, 236, 150, 255))
    cv.poly([(x - w * 0.45, lamp - h * 0.1), (x + w * 0.45, lamp - h * 0.1), (x, top)], INK)


def sailboat(cv, x, y, r, sail=(252, 248, 240, 255), hull=CORAL):
    cv.poly([(x - r, y), (x + r, y), (x + r * 0.7, y + r * 0.3), (x - r * 0.7, y + r * 0.3)], hull)
    cv.rect(x - r * 0.04, y - r * 1.5, x + r * 0.04, y, INK)
    cv.poly([(x + r * 0.08, y - r * 1.45), (x + r * 0.08, y - r * 0.1), (x + r * 0.9, y - r * 0.1)], sail)
    cv.poly([(x - r * 0.08, y - r * 1.2), (x - r * 0.08, y - r * 0.1), (x - r * 0.7, y - r * 0.1)], sail)


def pier_view():
    # Seen through the back wall's windows: the sea under a clear sky, the pier running out to its lamp, a
    # lighthouse on the far point, a boat and gulls.
    cv = Canvas(512, 256)
    horizon = 118
    gradient(cv, 0, horizon, (120, 190, 230), (196, 232, 246))
    gradient(cv, horizon, 256, (70, 150, 196), (36, 104, 156))
    cv.circle(400, 40, 22, (255, 246, 200, 255))
    for x, y, r in ((60, 34, 26), (96, 30, 20), (130, 38, 18), (300, 60, 16), (326, 56, 22)):
        cv.circle(x, y, r, (250, 252, 255, 230))
    cv.poly([(380, horizon), (470, horizon), (512, horizon + 6), (350, horizon + 6)], (96, 124, 98, 255))
    lighthouse(cv, 440, horizon + 2, 70, 18)
    for k in range(6):
        y = horizon + 14 + k * 20
        cv.rect(0, y, 512, y + 2, (120, 186, 220, 140))
    sailboat(cv, 150, horizon + 10, 22)
    for x, y, r in ((210, 50, 9), (236, 64, 7), (260, 44, 6)):
        gull(cv, x, y, r)
    # The pier: boards narrowing towards the sea, posts beside them, a lamp at its end.
    cv.poly([(250, 256), (512, 256), (330, horizon + 22), (300, horizon + 22)], PLANK)
    for k in range(10):
        t = k / 10
        y = 256 - t * (256 - horizon - 22)
        xl, xr = 250 + t * 50, 512 - t * 182
        cv.rect(int(xl), int(y), int(xr), int(y + 2), PLANK_DARK)
        cv.rect(int(xl) - 4, int(y) - int(18 * (1 - t) + 4), int(xl), int(y) + 2, PLANK_DARK)
        cv.rect(int(xr), int(y) - int(18 * (1 - t) + 4), int(xr) + 4, int(y) + 2, PLANK_DARK)
    cv.rect(312, horizon - 20, 316, horizon + 22, INK)
    cv.circle(314, horizon - 22, 5, (255, 236, 150, 255))
    cv.save("decor_pier_view")


def print_lighthouse():
    cv = Canvas(256, 320, (244, 236, 218, 255))
    gradient(cv, 16, 200, (150, 206, 232), (206, 234, 244))
    gradient(cv, 200, 304, (64, 140, 186), (40, 104, 150))
    cv.poly([(60, 212), (240, 212), (240, 304), (30, 304)], (120, 110, 96, 255))
    lighthouse(cv, 150, 214, 150, 44)
    for x, y, r in ((60, 70, 10), (86, 58, 8)):
        gull(cv, x, y, r)
    cv.frame(0, 0, 256, 320, 16, (244, 236, 218, 255))
    cv.save("decor_print_lighthouse")


def print_sailboat():
    cv = Canvas(256, 256, (244, 236, 218, 255))
    gradient(cv, 16, 150, (250, 200, 150), (250, 232, 200))
    gradient(cv, 150, 240, (70, 140, 180), (40, 100, 150))
    cv.circle(180, 120, 30, (252, 150, 90, 255))
    gradient(cv, 150, 156, (70, 140, 180), (70, 140, 180))
    sailboat(cv, 110, 170, 40, hull=TEAL)
    cv.frame(0, 0, 256, 256, 16, (244, 236, 218, 255))
    cv.save("decor_print_sailboat")


def print_waves():
    cv = Canvas(320, 256, (244, 236, 218, 255))
    for row in range(5):
        y = 50 + row * 42
        for k in range(6):
            x = 20 + k * 56 + (28 if row % 2 else 0)
            cv.ring(x, y, 26, 7, SEA_BLUE if row % 2 else TEAL)
            cv.ring(x, y, 14, 5, (120, 186, 220, 255))
    cv.frame(0, 0, 320, 256, 18, (244, 236, 218, 255))
    cv.frame(14, 14, 306, 242, 3, SEA_DEEP)
    cv.save("decor_print_waves")


def cup(cv, x, y, r, c):
    cv.rect(x - r, y - r * 0.7, x + r * 0.8, y + r * 0.5, c)
    cv.ring(x + r * 0.95, y - r * 0.1, r * 0.38, r * 0.16, c)
    cv.rect(x - r * 1.3, y + r * 0.55, x + r * 1.1, y + r * 0.7, c)
    for k in range(2):
        cv.line(x - r * 0.4 + k * r * 0.6, y - r * 1.0, x - r * 0.2 + k * r * 0.6, y - r * 1.5, r * 0.12, c)


def chalkboard():
    # The café's own board behind the counter: its name, a cup and lines of chalk writing.
    chalk = (236, 232, 220, 255)
    cv = Canvas(320, 400, (44, 58, 52, 255))
    cv.text("CAFE", 160, 56, 8, chalk)
    cv.line(60, 96, 260, 96, 3, (236, 200, 120, 255))
    cup(cv, 160, 150, 30, (236, 200, 120, 255))
    for k in range(6):
        y = 210 + k * 30
        w = (150, 120, 170, 110, 140, 160)[k]
        for j in range(0, w, 14):
            cv.line(50 + j, y + (j // 14) % 2 * 3, 50 + j + 10, y + ((j // 14) + 1) % 2 * 3, 3, chalk)
        cv.rect(250, y - 3, 270, y + 3, chalk)
    cv.save("decor_chalkboard")


def sign_cafe():
    cv = Canvas(512, 128, (36, 118, 120, 255))
    cv.frame(0, 0, 512, 128, 10, (236, 200, 120, 255))
    cv.text("CAFE", 256, 64, 11, (252, 246, 232, 255))
    for s_ in (-1, 1):
        sailboat(cv, 256 + s_ * 190, 78, 22, hull=CORAL)
    cv.save("decor_sign_cafe")


def decor_pictures():
    for f in (pier_view, print_lighthouse, print_sailboat, print_waves, chalkboard, sign_cafe):
        f()


def speech_bubble():
    """The penguin's wish on screen 953: a bubble with a glass of orange juice and a straw."""
    cv = Canvas(256, 224, (0, 0, 0, 0))
    white, edge = (255, 255, 255, 255), (60, 44, 36, 255)
    # Outline first, then the white over it a few pixels in, so the bubble and its tail share one edge.
    cv.fill(lambda x, y: ((x - 128) / 120) ** 2 + ((y - 92) / 86) ** 2 <= 1, edge)
    cv.poly([(52, 150), (92, 170), (26, 220)], edge)
    cv.fill(lambda x, y: ((x - 128) / 114) ** 2 + ((y - 92) / 80) ** 2 <= 1, white)
    cv.poly([(60, 150), (92, 164), (36, 208)], white)
    # The glass: a tapering beaker of juice with a red straw.
    cv.poly([(98, 52), (158, 52), (150, 146), (106, 146)], (206, 228, 236, 255))
    cv.poly([(102, 78), (154, 78), (150, 140), (106, 140)], (248, 147, 0, 255))
    cv.line(140, 90, 170, 30, 8, (214, 58, 58, 255))
    cv.line(170, 30, 186, 30, 8, (214, 58, 58, 255))
    cv.save("fukidashi_juice")


def reizoko_tv():
    """The fridge's picture screen: the penguin reading, waving, with a glass of juice, and a heart."""
    sky, dark, white, orange = (120, 190, 230, 255), (32, 40, 48, 255), (250, 250, 250, 255), (240, 150, 40, 255)

    def penguin(cv, cx, cy, flipper_up=False):
        cv.fill(lambda x, y: ((x - cx) / 34) ** 2 + ((y - cy) / 44) ** 2 <= 1, dark)
        cv.fill(lambda x, y: ((x - cx) / 24) ** 2 + ((y - cy - 8) / 32) ** 2 <= 1, white)
        cv.circle(cx, cy - 46, 24, dark)
        cv.circle(cx - 8, cy - 50, 4, white)
        cv.circle(cx + 8, cy - 50, 4, white)
        cv.poly([(cx - 7, cy - 40), (cx + 7, cy - 40), (cx, cy - 32)], orange)
        cv.poly([(cx - 22, cy + 42), (cx - 4, cy + 42), (cx - 12, cy + 50)], orange)
        cv.poly([(cx + 4, cy + 42), (cx + 22, cy + 42), (cx + 12, cy + 50)], orange)
        if flipper_up:
            cv.poly([(cx + 28, cy - 10), (cx + 58, cy - 42), (cx + 48, cy - 48), (cx + 26, cy - 22)], dark)
        else:
            cv.poly([(cx + 28, cy - 14), (cx + 44, cy + 20), (cx + 34, cy + 24), (cx + 24, cy - 2)], dark)
        cv.poly([(cx - 28, cy - 14), (cx - 44, cy + 20), (cx - 34, cy + 24), (cx - 24, cy - 2)], dark)

    def screen(name, draw):
        cv = Canvas(200, 150, sky)
        cv.rect(0, 118, 200, 150, (230, 236, 240, 255))
        draw(cv)
        cv.frame(0, 0, 200, 150, 5, (60, 66, 72, 255))
        cv.save(name)

    screen("reizoko_tv1", lambda cv: (penguin(cv, 100, 80), cv.rect(72, 70, 128, 102, CORAL), cv.line(100, 70, 100, 102, 2, INK)))
    screen("reizoko_tv2", lambda cv: penguin(cv, 100, 80, flipper_up=True))
    screen("reizoko_tv3", lambda cv: (penguin(cv, 86, 80), cv.rect(128, 74, 150, 108, orange), cv.line(144, 56, 140, 80, 3, white)))
    screen("reizoko_tv4", lambda cv: (penguin(cv, 70, 80), heart(cv, 146, 58, 26, (240, 90, 130, 255))))


def main():
    os.makedirs(OUT, exist_ok=True)
    for f in (doormat, menu_board, cards, poster_kobeya, poster_fish, dial_faces, dial_chart, aquarium_bubbles, squid, paint, shadow_digits, sticker,
              coins, turtle_shell, seahorses, octopus_signs, candles, tart_plate, reizoko_tv, speech_bubble, decor_pictures):
        f()


if __name__ == "__main__":
    import sys
    # --assets DIR writes into another assets folder (the freshness test compares it with assets/).
    if "--assets" in sys.argv:
        OUT = os.path.join(sys.argv[sys.argv.index("--assets") + 1], "Pictures", "Room")
    main()

#!/usr/bin/env python3
"""Writes the café hall's 1xx and 2xx screens: assets/Screen/Screen<N>.json and their block of camera rows in
assets/Data/RoomCameraPos.csv.

Each screen is one entry of SCREENS below: its move targets and messages from docs/walkthrough.md section 3.2,
a camera pose (given outright, or aimed at a target from a direction), and its hotspots as boxes in room
coordinates, projected through the camera onto the 1080 x 1920 canvas. Edit the table, rerun:

    python3 tools/hall_screens.py            # write the files
    python3 tools/hall_screens.py --check    # only report hotspots that leave the screen or sit under a button

Standard library only. Room coordinates: metres, left-handed, Y up; the camera looks along +Z of its rotation,
Euler degrees applied Z, then X, then Y.
"""
import json
import math
import os
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
SCREEN_DIR = os.path.join(ROOT, "assets", "Screen")
CAMERA_SHEET = os.path.join(ROOT, "assets", "Data", "RoomCameraPos.csv")
BLOCK_BEGIN = "# Café hall, screens 100 to 299 (tools/hall_screens.py writes this block)"
BLOCK_END = "# end of café hall screens 100 to 299"

HALF_W, HALF_H = 540.0, 960.0          # the 9:16 canvas, from its centre
MIN_SPOT = 150.0                         # smallest tap area, canvas units
PAD = 16.0                               # margin around what a hotspot covers

# ---- camera maths -------------------------------------------------------------------------------------

def axes(rx, ry):
    """Camera right, up, forward for Euler (rx, ry, 0)."""
    x, y = math.radians(rx), math.radians(ry)
    right = (math.cos(y), 0.0, -math.sin(y))
    up = (math.sin(y) * math.sin(x), math.cos(x), math.cos(y) * math.sin(x))
    fwd = (math.sin(y) * math.cos(x), -math.sin(x), math.cos(y) * math.cos(x))
    return right, up, fwd


def dot(a, b):
    return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]


class Cam:
    def __init__(self, pos, rx, ry, fov):
        self.pos, self.rx, self.ry, self.fov = tuple(pos), rx, ry, fov

    @staticmethod
    def aim(target, ry, rx, width, fov=50.0, fill=0.8):
        """A camera looking at the target from direction (ry yaw, rx pitch) so that `width` metres across the
        target fill `fill` of the 9:16 screen's width."""
        half_h = math.tan(math.radians(fov) / 2) * HALF_W / HALF_H
        d = (width / 2) / (half_h * fill)
        _, _, f = axes(rx, ry)
        pos = tuple(target[i] - f[i] * d for i in range(3))
        return Cam(pos, rx, ry, fov)

    def project(self, p):
        r, u, f = axes(self.rx, self.ry)
        v = tuple(p[i] - self.pos[i] for i in range(3))
        z = dot(v, f)
        if z < 0.05:
            raise ValueError(f"point {p} lies behind the camera at {self.pos}")
        k = HALF_H / math.tan(math.radians(self.fov) / 2)
        return dot(v, r) / z * k, dot(v, u) / z * k

    def rect(self, center, size, min_spot=MIN_SPOT):
        """Canvas rect (cx, cy, w, h) around the projected box, padded and at least min_spot wide and tall."""
        pts = []
        for sx in (-0.5, 0.5):
            for sy in (-0.5, 0.5):
                for sz in (-0.5, 0.5):
                    pts.append(self.project((center[0] + sx * size[0], center[1] + sy * size[1], center[2] + sz * size[2])))
        xs = [p[0] for p in pts]
        ys = [p[1] for p in pts]
        cx, cy = (min(xs) + max(xs)) / 2, (min(ys) + max(ys)) / 2
        w = max(min_spot, max(xs) - min(xs) + 2 * PAD)
        h = max(min_spot, max(ys) - min(ys) + 2 * PAD)
        return cx, cy, w, h

    def row(self, screen):
        fov919 = math.degrees(2 * math.atan(math.tan(math.radians(self.fov) / 2) * 1.21875))
        fov12 = math.degrees(2 * math.atan(math.tan(math.radians(self.fov) / 2) * 1.125))
        vals = [screen, *self.pos, self.rx, self.ry, 0, self.fov, fov919, fov12]
        return ",".join(fmt(v) for v in vals)


def fmt(v):
    if isinstance(v, int):
        return str(v)
    s = f"{v:.3f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s

# ---- the room as the screens see it (read from tools/make-room.py: centres and sizes in room coordinates) ------

GLASS_X = [-6.533, -6.784, -7.0434, -7.2182]
GLASS_Z = -9.59
# Table top and body, with the glasses standing on it up to y 1.06.
GLASS_TABLE = ((-6.9, 0.53, -9.52), (1.2, 1.06, 0.46))
TREASURE_BOX = ((0.0, 1.19, -8.8), (0.44, 0.32, 0.3))
# The boarding gate once it has turned to face the café: frame, doors and the shell board above the doors.
BOARDING_GATE = ((0.0, 1.2, -11.0), (1.6, 2.4, 0.2))
BOARDING_BUTTONS = ((0.0, 1.98, -10.95), (0.7, 0.22, 0.1))
BOARDING_DOORWAY = ((0.0, 0.9, -11.05), (1.24, 1.75, 0.1))
CARD_WALL = ((-4.4, 1.6, -9.68), (1.5, 1.05, 0.04))
SHELF_A = ((3.5, 0.6, -9.45), (0.8, 1.2, 0.45))
SHELF_A_DRAWER = {1: ((3.5, 1.0, -9.22), (0.7, 0.3, 0.02)), 3: ((3.5, 0.25, -9.22), (0.7, 0.36, 0.02))}
SHOWCASE = ((5.0, 0.66, -9.35), (1.5, 1.33, 0.6))
CAKE_BOX_X = {1: 5.45, 2: 5.0, 3: 4.55}          # box 1 on the left as seen from the café
CAKE_BOX_Y, CAKE_BOX_Z = 1.0, -9.35
COIN_BOX = ((7.345, 1.22, -9.6), (0.48, 0.6, 0.12))    # the box with its row of lamps on top
SEA_KEY_BOX = ((9.95, 1.3, -6.0), (0.1, 0.38, 0.38))
SEA_WALL = (10.0, 1.6, -2.0)
TURTLE_BELL = (10.5, 0.9, 3.0)
DOLPHIN_BELL = (10.5, 0.9, -6.5)
TABLE_1 = ((-4.9, 0.7, -1.9), (1.1, 0.3, 1.1))
TABLE_2 = ((-5.42, 0.7, 1.52), (1.1, 0.3, 1.1))
FISH_WINDOW = ((-9.5, 1.5, 2.35), (0.1, 1.26, 1.5))
WALL_SHELF = ((-9.33, 1.5, -0.9), (0.34, 0.8, 0.9))
KITCHEN_DOOR = ((-9.57, 1.185, -3.9), (0.06, 2.35, 0.98))
KNOB_SOCKET = ((-9.565, 1.185, -4.3), (0.02, 0.09, 0.09))
# The doorway above the back button.
KITCHEN_DOORWAY = ((-9.6, 1.33, -3.9), (0.2, 2.05, 0.98))

# Eight cards in four columns, one suit each; the top row hangs upright, the bottom row upside down. Left to right
# as seen from the café (facing the back wall, +x is on the left): spade, diamond, heart, clover.
CARD_W, CARD_H = 0.25, 0.35
CARD_X = {"spade": -3.875, "dia": -4.225, "heart": -4.575, "clover": -4.925}
CARD_ROW_Y = {"up": 1.86, "down": 1.36}
CARD_Z = -9.658


def cards(rows, suits):
    """Centre and size of the cards of the given rows and suits, as one box."""
    xs = [CARD_X[s] for s in suits]
    ys = [CARD_ROW_Y[r] for r in rows]
    return (((min(xs) + max(xs)) / 2, (min(ys) + max(ys)) / 2, CARD_Z),
            (max(xs) - min(xs) + CARD_W, max(ys) - min(ys) + CARD_H, 0.02))

# ---- the screens ----------------------------------------------------------------------------------------

BACK = 180.0          # facing the back wall (-z)
WEST = 270.0          # facing the west wall (-x)
EAST = 90.0           # facing the sea wall (+x)


def spot(name, screen, box, enable=None, disable=None, rules=()):
    return {"name": name, "screen": screen, "box": box, "enable": enable, "disable": disable, "rules": list(rules)}


SCREENS = {}


def screen(no, cam, L=0, R=0, B=0, cinema=False, save=None, start=None, end=None, switch=None, spots=(), places=(),
           note="", min_spot=MIN_SPOT):
    SCREENS[no] = dict(cam=cam, L=L, R=R, B=B, cinema=cinema, save=save, start=start, end=end, switch=switch,
                       spots=list(spots), places=list(places), note=note, min_spot=min_spot)


# Hubs. The back wall is 15 m of clues from the glass table to the coin box: seen whole on a tall screen they sit in
# a band above the move buttons, the floor with the tables below.
screen(100, Cam((0.0, 2.3, 9.4), 13.5, BACK, 73.0), L=501, R=200, min_spot=100,
       note="café facing the back wall",
       spots=[spot("GlassTable", 265, GLASS_TABLE),
              spot("TreasureBox", 131, TREASURE_BOX, disable=76, rules=[(30, 132)]),
              spot("CardWall", 120, CARD_WALL),
              spot("Showcase", 151, SHOWCASE),
              spot("ShelfA", 150, SHELF_A),
              spot("CoinBox", 169, COIN_BOX, rules=[(54, 170), (55, 172), (57, 175)]),
              spot("BoardingGate", 191, BOARDING_GATE, enable=76, rules=[(78, 193)])])
screen(200, Cam((7.3, 1.8, -0.65), 5.0, WEST, 63.0), L=100, R=400, min_spot=100,
       note="café facing the west wall",
       spots=[spot("Table1", 520, TABLE_1),
              spot("Table2", 205, TABLE_2),
              spot("Window", 300, FISH_WINDOW),
              spot("WallShelf", 225, WALL_SHELF, rules=[(38, 226)]),
              spot("KitchenDoor", 230, KITCHEN_DOOR, rules=[(41, 233)])])

# Card wall and its close-ups (the card answer's camera rows)
screen(120, Cam.aim(CARD_WALL[0], BACK, 0.0, 1.6, fill=0.9), B=100, save=29, note="card wall",
       spots=[spot("Card121", 121, cards(["up"], ["dia"])),
              spot("Card122", 122, cards(["down"], ["dia"])),
              spot("Card123", 123, cards(["up", "down"], ["spade"])),
              spot("Card124", 124, cards(["down"], ["heart", "clover"])),
              spot("Card125", 125, cards(["up"], ["heart", "clover"]))])
screen(121, Cam.aim(cards(["up"], ["dia"])[0], BACK, 0.0, 0.25, fill=0.7), B=120, note="upright diamond")
screen(122, Cam.aim(cards(["down"], ["dia"])[0], BACK, 0.0, 0.25, fill=0.7), B=120, note="inverted diamond")
screen(123, Cam.aim(cards(["up", "down"], ["spade"])[0], BACK, 0.0, 0.25, fill=0.5), B=120, note="both spades")
screen(124, Cam.aim(cards(["down"], ["heart", "clover"])[0], BACK, 0.0, 0.6, fill=0.85), B=120,
       note="inverted heart and clover")
screen(125, Cam.aim(cards(["up"], ["heart", "clover"])[0], BACK, 0.0, 0.6, fill=0.85), B=120,
       note="upright heart and clover")

# Treasure box on the counter gate
screen(131, Cam.aim((0.0, 1.19, -8.8), BACK, 20.0, 0.5, fill=0.75), B=100, note="treasure box, four letter wheels",
       places=["ShikakeTrump_E30"])
screen(134, Cam.aim((0.0, 1.25, -8.85), BACK, 22.0, 0.8), cinema=True, end="OpenTakarabakoFuta", note="lid opens")
screen(132, Cam.aim((0.0, 1.15, -8.8), BACK, 50.0, 0.5, fill=0.75), B=100, note="treasure box open",
       places=["PickUp_SILVER_KEY"])

# Counter gate and boarding gate
screen(135, Cam.aim((0.0, 1.1, -9.6), BACK, 10.0, 2.6), cinema=True, end="OpenCounterGate", note="counter gate sinks")
screen(136, Cam.aim((0.0, 1.25, -10.9), BACK, 6.0, 2.4), B=100, note="boarding gate revealed",
       spots=[spot("BoardingGate", 191, BOARDING_GATE, rules=[(78, 193)])])
screen(191, Cam.aim((0.0, 1.8, -10.95), BACK, -4.0, 1.5), B=100, switch=(78, 193),
       note="boarding gate, three shell buttons", places=["UnitShikakeButtonOshi3_E78"])
screen(192, Cam.aim((0.0, 1.2, -11.0), BACK, 4.0, 2.2), cinema=True, end="OpenTojogutiDoor", note="doors open")
screen(193, Cam.aim((0.0, 1.0, -11.0), BACK, 8.0, 1.9), B=100, note="boarding gate open, stairs down",
       spots=[spot("Stairs", 980, BOARDING_DOORWAY)])

# Shelf A
screen(150, Cam.aim(SHELF_A[0], BACK, 18.0, 1.0, fill=0.75), B=100, note="shelf A, three drawers",
       spots=[spot("Drawer1", 152, SHELF_A_DRAWER[1]),
              spot("Drawer3", 160, SHELF_A_DRAWER[3], rules=[(52, 161)])])
screen(152, Cam.aim((3.5, 1.0, -9.05), BACK, 50.0, 0.55), B=150, start=("Hikidashi2", "OpenHikidashi"),
       note="drawer 1 open", places=["PickUp_SENNUKI"])
screen(160, Cam.aim((3.5, 0.25, -9.2), BACK, 25.0, 0.72), B=150, switch=(52, 161),
       note="drawer 3, four octopus dials", places=["ShikakeTakoDial_E52"])
screen(161, Cam.aim((3.5, 0.22, -9.05), BACK, 55.0, 0.8), B=150, start=("Hikidashi3", "OpenHikidashi"),
       note="drawer 3 open", places=["PickUp_COIN9"])

# Cake showcase
screen(151, Cam.aim((5.0, 1.0, -9.35), BACK, 14.0, 1.5, fill=0.9), B=100, note="cake showcase, three boxes",
       spots=[spot(f"Box{k}", 152 + k, ((CAKE_BOX_X[k], CAKE_BOX_Y, CAKE_BOX_Z), (0.34, 0.18, 0.3)), rules=[(46 + k, 155 + k)])
              for k in (1, 2, 3)])
screen(153, Cam.aim((CAKE_BOX_X[1], CAKE_BOX_Y, CAKE_BOX_Z), BACK, 20.0, 0.45, fill=0.75), B=151,
       note="cake box 1, 2 x 2 shapes", places=["UnitShikakeZukei2x2_E47"])
screen(154, Cam.aim((CAKE_BOX_X[2], CAKE_BOX_Y, CAKE_BOX_Z), BACK, 20.0, 0.45, fill=0.75), B=151,
       note="cake box 2, five digits", places=["UnitShikakeSuji5_E48"])
screen(155, Cam.aim((CAKE_BOX_X[3], CAKE_BOX_Y, CAKE_BOX_Z), BACK, 20.0, 0.45, fill=0.75), B=151,
       note="cake box 3, four letters", places=["UnitShikakeMoji4_E49"])
screen(156, Cam.aim((CAKE_BOX_X[1], 0.99, CAKE_BOX_Z), BACK, 16.0, 0.4, fill=0.75), B=151,
       start=("Hikidashi6", "OpenHikidashi"), note="box 1 open: cake with candles 2 5 3 1 4")
screen(157, Cam.aim((CAKE_BOX_X[2], 0.99, CAKE_BOX_Z), BACK, 16.0, 0.4, fill=0.75), B=151,
       start=("Hikidashi7", "OpenHikidashi"), note="box 2 open: chocolate plate TART")
screen(158, Cam.aim((CAKE_BOX_X[3], 0.99, CAKE_BOX_Z), BACK, 16.0, 0.4, fill=0.75), B=151,
       start=("Hikidashi8", "OpenHikidashi"), note="box 3 open: a coin", places=["PickUp_COIN6"])

# Coin box
screen(169, Cam.aim(COIN_BOX[0], BACK, 0.0, 0.7), B=100, switch=(54, 170), note="coin box behind its glass cover",
       places=["UnitShikakeSuji4_E54"])
screen(170, Cam.aim(COIN_BOX[0], BACK, 0.0, 0.6), B=100, switch=(55, 172), note="coin box being filled",
       places=["Screen170"])
screen(171, Cam.aim(COIN_BOX[0], BACK, 0.0, 0.75), cinema=True, end="DetekuruCoinBoxHint", note="box complete")
screen(172, Cam.aim(COIN_BOX[0], BACK, 0.0, 0.6), B=100, note="lamps lit, bars out")
screen(175, Cam.aim(COIN_BOX[0], BACK, 0.0, 0.6), B=100, note="completed box, coins to take back",
       places=["Screen175"])

# Sea key box and the sea wall
screen(180, Cam.aim(SEA_KEY_BOX[0], EAST, 0.0, 0.4, fill=0.7), B=501, start=("RoomController", "DispUmiKeyBoxShikakeButton"),
       note="sea key box, nine buttons", places=["UnitShikakeJunbanOshi9_E57"])
screen(182, Cam.aim((9.95, 1.3, -6.1), EAST, 5.0, 0.75), cinema=True, end="OpenUmiKeyBoxFuta", note="key box opens")
screen(181, Cam((1.5, 1.6, -2.0), -6.0, EAST, 70.0), cinema=True, end="OpenWallUmi",
       note="the sea wall starts to rise")
screen(185, Cam.aim(TURTLE_BELL, EAST, 14.0, 0.8, fill=0.6), cinema=True, end="UnDispYobirinIrukaCover",
       note="turtle bell uncovered")
screen(183, Cam.aim(DOLPHIN_BELL, EAST, 14.0, 0.8, fill=0.6), B=501, note="dolphin bell uncovered; the cinema ends")

# West wall
screen(205, Cam.aim((TABLE_2[0][0], 0.84, TABLE_2[0][2]), WEST, 50.0, 1.3), B=200, note="table 2",
       places=["Screen205"])
screen(225, Cam.aim(WALL_SHELF[0], WEST, 0.0, 0.95, fill=0.8), B=200, note="wall shelf door, three colour buttons",
       places=["UnitShikakeIroAwase3_E38"])
screen(226, Cam.aim((-9.25, 1.5, -0.9), WEST, 10.0, 1.1, fill=0.8), B=200, start=("Hiraki2", "OpenHiraki"),
       note="wall shelf open", places=["PickUp_TSUMAMI_SWITCH"])
screen(230, Cam.aim((-9.57, 1.2, -3.9), WEST, 0.0, 1.8, fill=0.8), B=200, switch=(41, 233), note="kitchen door closed",
       spots=[spot("Socket", 231, KNOB_SOCKET)])
screen(231, Cam.aim(KNOB_SOCKET[0], WEST, 0.0, 0.3, fill=0.6), B=230, note="knob socket", places=["Screen231"])
screen(232, Cam.aim((-9.57, 1.2, -4.1), WEST, 0.0, 1.0, fill=0.8), cinema=True, end="OpenKitchenDoor",
       note="knob turned")
screen(233, Cam.aim((-9.6, 1.2, -3.6), WEST, 0.0, 2.2, fill=0.8), B=200, note="kitchen door open",
       spots=[spot("Doorway", 961, KITCHEN_DOORWAY)])

# Glass table
screen(265, Cam.aim((-6.88, 0.97, GLASS_Z), BACK, 22.0, 0.85), B=100, note="glass table, four glasses",
       places=["Screen265"])
for k in range(1, 5):
    screen(265 + k, Cam.aim((GLASS_X[k - 1], 0.98, GLASS_Z), BACK, 20.0, 0.36), cinema=True, save=23 + k,
           end=f"KakimazeruGlass{k}", note=f"glass {k}, stirring")
    screen(269 + k, Cam.aim((GLASS_X[k - 1], 1.02, GLASS_Z), BACK, 10.0, 0.3), B=265, note=f"glass {k} stirred",
           places=["PickUp_PENGUIN_JUICE"] if k == 4 else [])

# ---- writing --------------------------------------------------------------------------------------------

def controller(s):
    f = {}
    for key, field in (("L", "m_LeftScreenNo"), ("R", "m_RightScreenNo"), ("B", "m_BackScreenNo")):
        if s[key]:
            f[field] = s[key]
    f["m_OnMoveCamera"] = True
    if s["cinema"]:
        f["m_OnCinema"] = True
    if s["save"] is not None:
        f["m_OnSaveEvent"] = True
        f["m_SaveEventNo"] = s["save"]
    if s["start"]:
        f["m_OnMoveStartSendMessageObj"] = True
        f["m_OnMoveStartSendTag"], f["m_OnMoveStartSendMessage"] = s["start"]
    if s["end"]:
        f["m_OnMoveEndSendMessageObj"] = True
        f["m_OnMoveEndSendRC"] = True
        f["m_OnMoveEndSendMessage"] = s["end"]
    if s["switch"]:
        f["m_OnSwitchScreen"] = True
        f["m_OnSwitchEventNo"] = [s["switch"][0]]
        f["m_OnSwitchScreenNo"] = s["switch"][1]
    return {"type": "ScreenController", "fields": f}


def exclusive(h, o):
    """Two hotspots that events never make tappable at the same time."""
    return (h["enable"] is not None and o["disable"] == h["enable"]) or \
           (h["disable"] is not None and o["enable"] == h["disable"])


def layout(s):
    """Canvas rects (x0, y0, x1, y1) of a screen's hotspots: clipped to the screen, and neighbours that overlap
    split at the middle of their overlap, so that a tap always lands on the nearer thing."""
    rects = []
    for h in s["spots"]:
        cx, cy, w, hgt = s["cam"].rect(*h["box"], min_spot=s["min_spot"])
        rects.append([max(-HALF_W, cx - w / 2), max(-HALF_H, cy - hgt / 2), min(HALF_W, cx + w / 2), min(HALF_H, cy + hgt / 2)])
    for i, h in enumerate(s["spots"]):
        for j in range(i):
            a, b = rects[i], rects[j]
            if exclusive(h, s["spots"][j]) or not overlaps(a, b):
                continue
            ox = min(a[2], b[2]) - max(a[0], b[0])
            oy = min(a[3], b[3]) - max(a[1], b[1])
            axis = 0 if ox <= oy else 1
            mid = (max(a[axis], b[axis]) + min(a[axis + 2], b[axis + 2])) / 2
            lo, hi = (a, b) if a[axis] + a[axis + 2] < b[axis] + b[axis + 2] else (b, a)
            lo[axis + 2] = mid
            hi[axis] = mid
    return rects


def hotspot(s, h, r):
    cx, cy, w, hgt = (r[0] + r[2]) / 2, (r[1] + r[3]) / 2, r[2] - r[0], r[3] - r[1]
    f = {"m_ScreenNo": h["screen"]}
    for i, (ev, scr) in enumerate(h["rules"]):
        suffix = "" if i == 0 else str(i + 1)
        f[f"m_OnChangeScreenForEvent{suffix}"] = True
        f[f"m_ChangeScreenEventNo{suffix}"] = ev
        f[f"m_ChangeScreenNo{suffix}"] = scr
    if h["enable"] is not None:
        f["m_OnEnableEvent"] = True
        f["m_EnableEventNo"] = h["enable"]
    if h["disable"] is not None:
        f["m_OnDisableEvent"] = True
        f["m_DisableEventNo"] = h["disable"]
    return {
        "name": h["name"],
        "tag": "ScreenButton",
        "rect": {"position": [round(cx), round(cy)], "size": [round(w), round(hgt)]},
        "components": [
            {"type": "Image", "fields": {"Color": "#FFFFFF00"}},
            {"type": "Button", "fields": {"OnClick": [{"target": h["name"], "method": "OnScreenButton"}]}},
            {"type": "ScreenButton", "fields": f},
        ],
    }


def template(no, s):
    children = [{"name": p} for p in s["places"]]
    children += [hotspot(s, h, r) for h, r in zip(s["spots"], layout(s))]
    t = {
        "name": f"Screen{no}",
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
        "components": [controller(s)],
    }
    if children:
        t["children"] = children
    return f"// {s['note'][0].upper() + s['note'][1:]}. Written by tools/hall_screens.py.\n" + dumps(t) + "\n"


def dumps(obj):
    """JSON with short lists and small objects kept on one line."""
    def enc(o, indent):
        pad = "  " * indent
        one = json.dumps(o, ensure_ascii=False, separators=(", ", ": "))
        if len(one) + len(pad) <= 116 or not isinstance(o, (dict, list)):
            return one
        if isinstance(o, list):
            return "[\n" + ",\n".join(pad + "  " + enc(v, indent + 1) for v in o) + "\n" + pad + "]"
        return "{\n" + ",\n".join(pad + "  " + json.dumps(k) + ": " + enc(v, indent + 1) for k, v in o.items()) + "\n" + pad + "}"
    return enc(obj, 0)


# Move buttons of the screen container, centre-anchored canvas rects (x0, y0, x1, y1).
BUTTONS_916 = {"left": (-510, -100, -370, 100), "right": (370, -100, 510, 100), "back": (-100, -640, 100, -500)}


def overlaps(a, b):
    return a[0] < b[2] and b[0] < a[2] and a[1] < b[3] and b[1] < a[3]


def check():
    problems = []
    for no, s in sorted(SCREENS.items()):
        rects = []
        for h, r in zip(s["spots"], layout(s)):
            if min(r[2] - r[0], r[3] - r[1]) < 0.6 * s["min_spot"]:
                problems.append(f"{no} {h['name']}: only {tuple(round(v) for v in r)} left to tap")
            for b, br in BUTTONS_916.items():
                shown = (b == "left" and s["L"]) or (b == "right" and s["R"]) or (b == "back" and s["B"])
                if shown and overlaps(r, br):
                    problems.append(f"{no} {h['name']}: under the {b} button")
            for other, orr, oh in rects:
                if overlaps(r, orr) and not exclusive(h, oh):
                    problems.append(f"{no} {h['name']}: overlaps {other}")
            rects.append((h["name"], r, h))
        if not (s["L"] or s["R"] or s["B"]) and not s["cinema"]:
            problems.append(f"{no}: no move target and not a cinema: its input lock never clears")
        if s["spots"] and not (s["L"] or s["R"] or s["B"]):
            problems.append(f"{no}: hotspots on a screen without a back target")
    return problems


def write():
    os.makedirs(SCREEN_DIR, exist_ok=True)
    for no, s in sorted(SCREENS.items()):
        with open(os.path.join(SCREEN_DIR, f"Screen{no}.json"), "w", encoding="utf-8", newline="\n") as f:
            f.write(template(no, s))
    with open(CAMERA_SHEET, encoding="utf-8") as f:
        lines = f.read().splitlines()
    if BLOCK_BEGIN in lines:
        a = lines.index(BLOCK_BEGIN)
        b = lines.index(BLOCK_END)
        del lines[a:b + 1]
    block = [BLOCK_BEGIN] + [SCREENS[no]["cam"].row(no) for no in sorted(SCREENS)] + [BLOCK_END]
    lines += block
    with open(CAMERA_SHEET, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    issues = check()
    for p in issues:
        print("check:", p)
    if "--check" not in sys.argv:
        write()
        print(f"wrote {len(SCREENS)} screens and their camera rows")
    sys.exit(1 if issues and "--check" in sys.argv else 0)

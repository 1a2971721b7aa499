#!/usr/bin/env python3
"""Writes the screen templates and camera rows of the café's sea and gate side (3xx to 5xx, 86x) and of the
small room (80x to 88x) from the table below. Camera poses are given as an eye and a point to look at; hotspot
rectangles are the projection of world boxes (x0, y0, z0, x1, y1, z1) through the screen's camera onto the
1080 x 1920 canvas. Standard library only. Rerun after changing a pose:

    python3 tools/side_screens.py          # writes assets/Screen/Screen<N>.json and the camera block
    python3 tools/side_screens.py --check  # prints each hotspot's rectangle instead
"""
import json
import math
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CANVAS_W, CANVAS_H = 1080, 1920
MIN_SIDE = 140          # smallest tap area side, canvas units
BLOCK_BEGIN = "# Sea and gate side of the café (3xx to 5xx, 86x) and the small room (8xx): tools/side_screens.py"
BLOCK_END = "# End of the sea and gate side and the small room."

RC = "RoomController"


def cam(eye, look, fov):
    return {"eye": eye, "look": look, "fov": fov}


def hot(name, box, to, rule=None, enable=None, disable=None, between=None):
    """A ScreenButton over a world box; rule = (event, screen) taken instead while the event is set; between =
    (event set, event unset) between which it can be tapped."""
    return {"name": name, "box": box, "to": to, "rule": rule, "enable": enable, "disable": disable, "between": between}


def place(name, box=None):
    """A plain named child where a later piece (item, lock unit, screen script) goes."""
    return {"name": name, "box": box}


# Screen table. Keys: says (comment), L, R, B, cam, cinema, save (events stored on arrival), start (tag, message)
# on arrival, end (tag, message) at the move end, leave (tag, message), backmsg (tag, message), next (screen,
# delay) at the move end, hot (hotspots), place (placeholders).
S = {}

# Positions below are the room's own (tools/make-room.py): tables at TABLES, the aquarium door in the small
# room's north wall (x -8.04..-6.96, facing +z at z 7.43), the sea wall at x 10 with its key box at (9.9, 1.3, -6),
# the small room x -9.5..-5.1, z 4.5..7.4 (desk and the power box (z 5.4) by the west wall, pots on the east shelf at x -5.5).
TABLES = {1: (-4.9, -1.9), 2: (-5.42, 1.52), 3: (5.5, -2.6), 4: (4.5, 0.87), 5: (6.3, 3.98)}


def table_box(n):
    x, z = TABLES[n]
    return (x - 0.55, 0.4, z - 0.55, x + 0.55, 0.86, z + 0.55)


# ---- café hubs ------------------------------------------------------------------------------------------------
# The aquarium door faces the inner hall (+z), so 400 looks along the inner hall from its west end: the gates down
# the hall on the left, the door close by on the right.
S[400] = dict(says="Café facing the gates: the inner hall and the aquarium door of the small room.",
              L=200, R=501, cam=cam((-9.35, 2.2, 9.0), (-4.65, 1.2, 7.29), 106),
              hot=[hot("Gates", (-1.3, 0.0, 10.0, 1.3, 2.6, 10.0), 750),
                   hot("AquariumDoor", (-8.04, 0.0, 7.43, -6.96, 2.2, 7.43), 410, rule=(32, 415))])
S[501] = dict(says="Café facing the sea wall: tables 3, 4 and 5, the sea key box; from E57 the open sea with the bells.",
              L=400, R=100, cam=cam((-5.9, 2.2, 0.5), (10.0, 1.0, -0.4), 90),
              hot=[hot("Table3", table_box(3), 510),
                   hot("Table4", table_box(4), 320),
                   hot("Table5", table_box(5), 345),
                   hot("SeaKeyBox", (9.85, 1.12, -6.18, 9.95, 1.48, -5.82), 180, disable=57),
                   hot("SeaSchool", (11.5, 1.7, -4.6, 14.0, 3.6, -0.6), 580, enable=57),
                   hot("SeaTurtleRock", (11.4, 0.0, 2.2, 14.2, 2.4, 5.0), 860, enable=57),
                   # The dolphin at its hint pose, from its coming (E77) until it leaves with the doors (E78).
                   hot("Dolphin", (12.6, 2.5, -8.5, 14.2, 3.6, -6.0), 591, between=(77, 78)),
                   hot("DolphinBell", (10.38, 0.0, -6.62, 10.62, 1.1, -6.38), 521, enable=57)])

# ---- fish window, bench, tables ----------------------------------------------------------------------------
# The window: x -9.5, z 1.65..3.05, y 0.9..2.1, three panes split at z 2.117 and 2.583; the fish at x -11.9.
PANES = (1.65, 2.117, 2.583, 3.05)
WIN = cam((-6.9, 1.25, 2.35), (-9.5, 1.15, 2.35), 58)
S[300] = dict(says="The fish window: the circle, triangle and square fish bob behind the glass; the bench below.",
              B=200, cam=WIN, start=(RC, "DispMadoSakana"), leave=(RC, "UnDispMadoSakana"),
              hot=[hot("PaneLeft", (-9.5, 0.93, PANES[0], -9.5, 2.07, PANES[1]), 310),
                   hot("PaneMiddle", (-9.5, 0.93, PANES[1], -9.5, 2.07, PANES[2]), 311),
                   hot("PaneRight", (-9.5, 0.93, PANES[2], -9.5, 2.07, PANES[3]), 313),
                   hot("Bench", (-9.45, 0.0, 1.65, -8.94, 0.47, 3.05), 305, rule=(9, 306))])
# Seen from the café facing west, the left pane is the southern one.
S[310] = dict(says="The left pane: circle, triangle and square fish stand apart.", B=300,
              cam=cam((-9.05, 1.3, 1.883), (-11.9, 1.2, 2.2), 32), start=(RC, "SetPosScreen310MadoSakana"))
S[311] = dict(says="The middle pane.", B=300,
              cam=cam((-9.05, 1.3, 2.35), (-11.9, 1.2, 2.35), 32), start=(RC, "SetPosScreen311MadoSakana"))
S[313] = dict(says="The right pane.", B=300,
              cam=cam((-9.05, 1.3, 2.817), (-11.9, 1.2, 2.5), 32), start=(RC, "SetPosScreen313MadoSakana"))
BENCH = cam((-7.5, 1.35, 2.35), (-9.15, 0.4, 2.35), 64)
S[305] = dict(says="The window bench: three shape wheels.", B=300, cam=BENCH,
              place=[place("UnitShikakeZukei3_E9", (-8.94, 0.1, 1.8, -8.94, 0.4, 2.9))])
S[306] = dict(says="The window bench open: the recipe memo and the pufferfish box.", B=300, cam=BENCH,
              start=("Hiraki1", "OpenHiraki"),
              place=[place("Memo_E10", (-9.35, 0.44, 1.8, -9.05, 0.47, 2.25)),
                     place("PickUp_PUKUPUKU_BOX", (-9.35, 0.44, 2.45, -9.05, 0.62, 2.9))])


def table_cam(n, side):
    """From the side of the hub that shows the table (side -1: from the west, +1: from the east)."""
    x, z = TABLES[n]
    return cam((x + side * 1.2, 1.85, z), (x + side * 0.05, 0.84, z), 66)


def table_top(n):
    x, z = TABLES[n]
    return (x - 0.35, 0.84, z - 0.35, x + 0.35, 0.9, z + 0.35)


S[320] = dict(says="Table 4.", B=501, cam=table_cam(4, -1), place=[place("Script_Screen320", table_top(4))])
S[345] = dict(says="Table 5: the soda bottle.", B=501, cam=table_cam(5, -1),
              place=[place("PickUp_WATER", (6.2, 0.84, 3.85, 6.4, 1.15, 4.1))])
S[510] = dict(says="Table 3.", B=501, cam=table_cam(3, -1), place=[place("Script_Screen510", table_top(3))])
S[520] = dict(says="Table 1.", B=200, cam=table_cam(1, 1), place=[place("Script_Screen520", table_top(1))])

# ---- bells and the aquarium door ---------------------------------------------------------------------------
BELL_BOX = lambda z: (10.42, 0.88, z - 0.08, 10.58, 1.08, z + 0.08)
S[406] = dict(says="The turtle's bell.", B=860, cam=cam((9.55, 1.3, 3.0), (10.5, 0.82, 3.0), 45),
              place=[place("Script_Screen406", BELL_BOX(3.0))])
S[521] = dict(says="The dolphin's bell.", B=501, cam=cam((9.55, 1.3, -6.5), (10.5, 0.82, -6.5), 45),
              place=[place("Script_Screen521", BELL_BOX(-6.5))])
DOOR = cam((-7.5, 1.4, 9.8), (-7.5, 1.15, 7.43), 60)
S[410] = dict(says="The aquarium door from the inner hall: its fish tank with four bubble columns.", B=400, cam=DOOR,
              hot=[hot("LockPanel", (-7.9, 0.92, 7.44, -7.0, 1.12, 7.44), 411)])
KEYPANEL = cam((-7.47, 1.25, 9.1), (-7.47, 1.02, 7.44), 64)
S[411] = dict(says="The aquarium door's four height switches and its keyhole.", B=410, cam=KEYPANEL,
              place=[place("Script_Screen411", (-7.9, 0.92, 7.44, -7.0, 1.12, 7.44))])
KEYHOLE = cam((-6.85, 1.12, 7.95), (-7.05, 1.0, 7.43), 36)
S[412] = dict(says="The silver key is refused.", cinema=True, cam=KEYHOLE, end=(RC, "FailedSilverKey"))
S[413] = dict(says="The silver key is accepted.", cinema=True, cam=KEYHOLE, end=(RC, "UseSilverKey"))
S[414] = dict(says="The key has turned: the door opens.", cinema=True, cam=DOOR, end=(RC, "OpenTobiraSuiso"))
S[415] = dict(says="The aquarium door open: the doorway into the small room.", B=400,
              cam=cam((-7.2, 1.6, 9.8), (-7.6, 1.05, 6.0), 60),
              hot=[hot("Doorway", (-8.05, 0.0, 7.5, -6.95, 2.25, 7.5), 800)])

# ---- the sea -----------------------------------------------------------------------------------------------
# Behind the risen wall the café opens to y 5 over x 8..10.1; the turtle's hint pose is (11.09, 3.81, 3.33), the
# dolphin's (13.39, 3.01, -7.23), its bubbles rise from (13.706, 4.49, -4.823).
S[500] = dict(says="The sea revealed behind the risen wall.", cinema=True,
              cam=cam((-1.0, 1.9, -2.2), (14.0, 2.8, -1.2), 75), end=(RC, "UnDispYobirinKameCover"))
S[580] = dict(says="The sea: the fish school's path above the coral.", B=501,
              cam=cam((7.6, 1.8, -2.3), (13.3, 3.2, -2.3), 62),
              save=[89], start=("SakanaController", "LoopSakana"), leave=("SakanaController", "StopLoopSakana"))
S[585] = dict(says="The turtle is called.", cinema=True, cam=cam((8.2, 2.0, 2.4), (11.3, 3.4, 3.3), 66),
              save=[79], end=(RC, "DispHintKame"))
S[586] = dict(says="The turtle shows its shell.", B=860, cam=cam((9.2, 3.0, 3.33), (11.09, 3.81, 3.33), 58))
S[590] = dict(says="The dolphin is called.", cinema=True, cam=cam((8.0, 1.8, -4.8), (13.4, 3.2, -8.5), 64),
              end=(RC, "DispIruka"))
# The room rebuild stops the dolphin's bubble loop: each of its screens starts it again on arrival.
S[591] = dict(says="The dolphin has come and blows its bubbles.", B=501, start=(RC, "DispIrukaHintLoop"),
              cam=cam((7.6, 2.2, -6.05), (13.5, 3.75, -6.05), 70),
              hot=[hot("Dolphin", (12.9, 2.5, -7.8, 13.9, 3.5, -6.7), 592),
                   hot("Bubbles", (13.4, 4.2, -5.3, 14.0, 5.6, -4.4), 593)])
S[592] = dict(says="The dolphin, close.", B=591, start=(RC, "DispIrukaHintLoop"),
              cam=cam((9.9, 2.9, -6.9), (13.39, 3.01, -7.23), 40))
S[593] = dict(says="The bubbles rising above the dolphin.", B=591, start=(RC, "DispIrukaHintLoop"),
              cam=cam((9.9, 3.7, -4.8), (13.7, 4.9, -4.82), 42))
S[860] = dict(says="The sea by the turtle rock: the rock with its cabinet, the turtle's bell.", B=501,
              cam=cam((8.0, 1.7, 4.6), (11.2, 1.05, 3.2), 60),
              hot=[hot("TurtleBell", (10.38, 0.0, 2.88, 10.62, 1.1, 3.12), 406),
                   hot("RockCabinet", (11.37, 0.65, 3.15, 11.37, 1.35, 4.05), 865, rule=(81, 866))])
CAB = cam((9.8, 1.25, 3.6), (11.37, 1.0, 3.6), 66)
S[865] = dict(says="The rock cabinet: eighteen lamp buttons.", B=860, cam=CAB,
              place=[place("UnitShikakeSwitchOshi18_E81", (11.36, 0.7, 3.2, 11.36, 1.3, 4.0))])
S[866] = dict(says="The rock cabinet open: the pocket watch.", B=860, cam=CAB, start=("Hiraki6", "OpenHiraki"),
              place=[place("PickUp_KAITYU_TOKEI", (11.4, 0.9, 3.45, 11.4, 1.15, 3.75))])
S[867] = dict(says="The turtle swims off.", cinema=True, cam=cam((8.4, 2.1, 2.0), (11.09, 3.4, 3.33), 66),
              start=(RC, "UnDispKame"), next=(866, 1.0))

# ---- the small room ----------------------------------------------------------------------------------------
# From the north-east corner by the door the whole room fits: pots on the left, poster and shadow digits ahead, desk,
# lamp and power box on the right.
S[800] = dict(says="The small room: desk with the lamp, poster, power box, octopus pots, the north wall.", B=415,
              cam=cam((-5.3, 2.4, 7.3), (-7.35, 0.95, 4.5), 100),
              hot=[hot("Poster", (-7.4, 1.4, 4.5, -6.6, 2.0, 4.5), 802),
                   hot("Desk", (-9.3, 0.0, 4.9, -7.9, 0.42, 5.7), 805, rule=(33, 806)),
                   hot("Lamp", (-8.6, 0.41, 5.41, -8.4, 1.0, 5.59), 815),
                   hot("ShadowWall", (-6.15, 1.525, 4.506, -5.55, 1.775, 4.506), 816, enable=62),
                   hot("PowerBox", (-9.45, 1.2, 5.25, -9.3, 1.6, 5.55), 810, rule=(36, 812)),
                   hot("Pots", (-5.63, 0.8, 4.87, -5.37, 1.04, 6.33), 855)])
S[802] = dict(says="The poster: three crabs, one octopus, four starfish.", B=800,
              cam=cam((-7.0, 1.65, 6.3), (-7.0, 1.7, 4.5), 52))
DESK = cam((-7.85, 1.25, 5.1), (-8.2, 0.41, 5.1), 40)
S[805] = dict(says="The desk abacus.", B=800, cam=DESK,
              place=[place("UnitShikakeSoroban5x3_E33", (-8.35, 0.42, 5.01, -8.05, 0.45, 5.19))])
S[806] = dict(says="The desk drawer open: the power-box memo.", B=800, cam=DESK, start=("Hikidashi4", "OpenHikidashi"),
              place=[place("Memo_E34", (-8.1, 0.3, 4.95, -7.95, 0.36, 5.25))])
BOX = cam((-8.5, 1.45, 5.4), (-9.35, 1.4, 5.4), 40)
S[810] = dict(says="The power box: five levers.", B=800, cam=BOX,
              place=[place("UnitShikakeSwitch5_E35", (-9.29, 1.25, 5.28, -9.29, 1.55, 5.52))])
S[811] = dict(says="The power box opens.", cinema=True, cam=BOX, save=[36], end=(RC, "OpenDengenBoxFuta"))
S[812] = dict(says="The light switch inside the power box; the light is on.", B=800,
              cam=cam((-8.85, 1.45, 5.4), (-9.4, 1.4, 5.4), 40),
              place=[place("Script_Screen812", (-9.4, 1.33, 5.34, -9.3, 1.5, 5.46))])
DARK = cam((-6.5, 1.7, 6.5), (-8.3, 1.7, 4.9), 76)
S[881] = dict(says="The small room in the dark: a small angler-fish light glows.", B=812, cam=DARK,
              start=(RC, "DispAnkoLightSmall"), backmsg=(RC, "UnDispKurayami"),
              hot=[hot("AnglerFish", (-8.95, 1.05, 4.8, -8.45, 1.8, 5.3), 883)],
              place=[place("Script_screen881", (-9.4, 1.33, 5.34, -9.3, 1.5, 5.46))])
S[883] = dict(says="The angler fish lights up: green, red and blue fish glow on the wall.", B=881, cam=DARK,
              save=[37], start=(RC, "DispAnkoLight"), end=(RC, "UnDispAnkoLightSmall"))
S[815] = dict(says="The desk lamp: its socket and pull cord.", B=800,
              cam=cam((-7.6, 1.0, 5.5), (-8.5, 0.72, 5.5), 50),
              place=[place("SetItem_LIGHT_E61", (-8.59, 0.81, 5.41, -8.41, 0.99, 5.59)),
                     place("SendMessage_TentoKobeyaLight", (-8.42, 0.55, 5.58, -8.42, 0.8, 5.62))])
S[816] = dict(says="The south wall with the lamp's shadow digits.", B=800,
              cam=cam((-5.85, 1.55, 6.3), (-5.85, 1.65, 4.5), 44))
POTS = cam((-7.6, 1.55, 5.6), (-5.5, 0.95, 5.6), 68)
S[855] = dict(says="The octopus pots.", B=800, cam=POTS,
              place=[place("Script_Screen855", (-5.63, 0.8, 4.87, -5.37, 1.04, 6.33))])
# Facing east, the left pair stands at the larger z.
S[856] = dict(says="The octopuses out: the left pair.", B=855, cam=cam((-6.75, 1.4, 6.0), (-5.5, 0.95, 6.0), 50))
S[857] = dict(says="The octopuses out: the right pair.", B=855, cam=cam((-6.75, 1.4, 5.2), (-5.5, 0.95, 5.2), 50))


# ---- geometry ----------------------------------------------------------------------------------------------
def pose(c):
    """Euler angles (x pitch down, y yaw, z 0) that look from the eye at the point."""
    (ex, ey, ez), (lx, ly, lz) = c["eye"], c["look"]
    dx, dy, dz = lx - ex, ly - ey, lz - ez
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = math.degrees(math.atan2(-dy, math.hypot(dx, dz)))
    return pitch, yaw


def axes(pitch, yaw):
    x, y = math.radians(pitch), math.radians(yaw)
    right = (math.cos(y), 0.0, -math.sin(y))
    up = (math.sin(y) * math.sin(x), math.cos(x), math.cos(y) * math.sin(x))
    fwd = (math.sin(y) * math.cos(x), -math.sin(x), math.cos(y) * math.cos(x))
    return right, up, fwd


def dot(a, b):
    return sum(p * q for p, q in zip(a, b))


def project(c, p):
    pitch, yaw = pose(c)
    r, u, f = axes(pitch, yaw)
    d = tuple(pi - ei for pi, ei in zip(p, c["eye"]))
    z = dot(d, f)
    if z <= 0.05:
        raise ValueError(f"point {p} lies behind the camera {c}")
    k = 960.0 / math.tan(math.radians(c["fov"]) / 2)
    return dot(d, r) / z * k, dot(d, u) / z * k


def rect_of(c, box):
    x0, y0, z0, x1, y1, z1 = box
    pts = [project(c, (x, y, z)) for x in (x0, x1) for y in (y0, y1) for z in (z0, z1)]
    left, right = min(p[0] for p in pts), max(p[0] for p in pts)
    bottom, top = min(p[1] for p in pts), max(p[1] for p in pts)
    left, right = max(left, -CANVAS_W / 2), min(right, CANVAS_W / 2)
    bottom, top = max(bottom, -CANVAS_H / 2), min(top, CANVAS_H / 2)
    if right <= left or top <= bottom:
        raise ValueError(f"box {box} lies outside the view of {c}")
    w, h = max(right - left, MIN_SIDE), max(top - bottom, MIN_SIDE)
    return [round((left + right) / 2), round((top + bottom) / 2)], [round(w), round(h)]


# The container's move buttons lie over the screen (left, right, back); a tap area centred under one is lost.
KEEP_OUT = {"L": (-510, -100, -370, 100), "R": (370, -100, 510, 100), "B": (-100, -640, 100, -500)}


def check_centre(no, name, pos):
    for key, (x0, y0, x1, y1) in KEEP_OUT.items():
        if not S[no].get(key):
            continue
        if x0 <= pos[0] <= x1 and y0 <= pos[1] <= y1:
            raise ValueError(f"{no}/{name}: centre {pos} lies under a move button")


def fov_for(fov, k):
    return math.degrees(2 * math.atan(math.tan(math.radians(fov) / 2) * k))


# ---- output ------------------------------------------------------------------------------------------------
def controller(no, s):
    f = {}
    for key, field in (("L", "m_LeftScreenNo"), ("R", "m_RightScreenNo"), ("B", "m_BackScreenNo")):
        if s.get(key):
            f[field] = s[key]
    save = s.get("save", [])
    if save:
        f["m_OnSaveEvent"] = True
        f["m_SaveEventNo"] = save[0]
    f["m_OnMoveCamera"] = True
    if s.get("cinema"):
        f["m_OnCinema"] = True
    if s.get("start"):
        f["m_OnMoveStartSendMessageObj"] = True
        f["m_OnMoveStartSendTag"], f["m_OnMoveStartSendMessage"] = s["start"]
    if s.get("end"):
        f["m_OnMoveEndSendMessageObj"] = True
        f["m_OnMoveEndSendTag"], f["m_OnMoveEndSendMessage"] = s["end"]
    if s.get("next"):
        f["m_OnMoveEndChangeScreen"] = True
        f["m_OnMoveEndChangeScreenNo"], f["m_OnMoveEndChangeDelay"] = s["next"]
    if s.get("leave"):
        f["m_OnLeaveSendMessageObj"] = True
        f["m_OnLeaveSendTag"], f["m_OnLeaveSendMessage"] = s["leave"]
    if s.get("backmsg"):
        f["m_OnBackSendMessage"] = True
        f["m_BackSendTag"], f["m_BackSendMessage"] = s["backmsg"]
    return {"type": "ScreenController", "fields": f}


def hotspot(no, c, h):
    pos, size = rect_of(c, h["box"])
    check_centre(no, h["name"], pos)
    sb = {"m_ScreenNo": h["to"]}
    if h["rule"]:
        sb["m_OnChangeScreenForEvent"] = True
        sb["m_ChangeScreenEventNo"], sb["m_ChangeScreenNo"] = h["rule"]
    if h["enable"] is not None:
        sb["m_OnEnableEvent"] = True
        sb["m_EnableEventNo"] = h["enable"]
    if h["disable"] is not None:
        sb["m_OnDisableEvent"] = True
        sb["m_DisableEventNo"] = h["disable"]
    if h["between"] is not None:
        sb["m_OnEnableMultiEvent"] = True
        sb["m_EnableMultiEventFromNo"], sb["m_EnableMultiEventToNo"] = h["between"]
    return {
        "name": h["name"], "tag": "ScreenButton",
        "rect": {"position": pos, "size": size},
        "components": [
            {"type": "Image", "fields": {"Color": "#FFFFFF00"}},
            {"type": "Button", "fields": {"OnClick": [{"target": h["name"], "method": "OnScreenButton"}]}},
            {"type": "ScreenButton", "fields": sb},
        ],
    }


def placeholder(c, p):
    o = {"name": p["name"]}
    if p["box"]:
        pos, size = rect_of(c, p["box"])
        o["rect"] = {"position": pos, "size": size}
    return o


def by_area(c, hots):
    """Larger areas first, so a small area lying over a larger one is drawn, and tapped, on top."""
    return sorted(hots, key=lambda h: -rect_of(c, h["box"])[1][0] * rect_of(c, h["box"])[1][1])


def template(no, s):
    c = s["cam"]
    root = {
        "name": f"Screen{no}",
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
        "components": [controller(no, s)],
        "children": [hotspot(no, c, h) for h in by_area(c, s.get("hot", []))] + [placeholder(c, p) for p in s.get("place", [])],
    }
    return f"// {no}: {s['says']}\n" + dump(root) + "\n"


def dump(v, ind=0):
    """JSON with short objects and lists on one line, the way the hand-written templates look."""
    flat = json.dumps(v, separators=(", ", ": "))
    if len(flat) + ind <= 110 or not isinstance(v, (dict, list)):
        return flat.replace("{", "{ ", 1)[:-1] + " }" if isinstance(v, dict) and v else flat
    pad, inner = " " * ind, " " * (ind + 2)
    if isinstance(v, list):
        return "[\n" + ",\n".join(inner + dump(x, ind + 2) for x in v) + "\n" + pad + "]"
    return "{\n" + ",\n".join(f"{inner}{json.dumps(k)}: {dump(x, ind + 2)}" for k, x in v.items()) + "\n" + pad + "}"


def camera_row(no, c):
    pitch, yaw = pose(c)
    x, y, z = c["eye"]
    fov = c["fov"]
    vals = [x, y, z, pitch, yaw % 360, 0, fov, fov_for(fov, 1.21875), fov_for(fov, 1.125)]
    return ",".join([str(no)] + [num(v) for v in vals])


def num(v):
    t = f"{v:.4g}" if abs(v) >= 1 else f"{v:.3g}"
    return "0" if t in ("-0", "0", "-0.0") else t


def write():
    for no, s in sorted(S.items()):
        with open(os.path.join(ROOT, "assets", "Screen", f"Screen{no}.json"), "w", encoding="utf-8") as fh:
            fh.write(template(no, s))
    path = os.path.join(ROOT, "assets", "Data", "RoomCameraPos.csv")
    with open(path, encoding="utf-8") as fh:
        lines = fh.read().splitlines()
    if BLOCK_BEGIN in lines:
        a, b = lines.index(BLOCK_BEGIN), lines.index(BLOCK_END)
        del lines[a:b + 1]
    lines += [BLOCK_BEGIN] + [camera_row(no, s["cam"]) for no, s in sorted(S.items())] + [BLOCK_END]
    with open(path, "w", encoding="utf-8") as fh:
        fh.write("\n".join(lines) + "\n")
    print(f"{len(S)} screens written")


def check():
    for no, s in sorted(S.items()):
        print(no, camera_row(no, s["cam"]))
        for h in s.get("hot", []) + s.get("place", []):
            if h.get("box"):
                print("   ", h["name"], *rect_of(s["cam"], h["box"]))


if __name__ == "__main__":
    os.makedirs(os.path.join(ROOT, "assets", "Screen"), exist_ok=True)
    check() if "--check" in sys.argv else write()

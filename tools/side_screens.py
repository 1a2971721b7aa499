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


def hot(name, box, to, rule=None, enable=None, disable=None):
    """A ScreenButton over a world box; rule = (event, screen) taken instead while the event is set."""
    return {"name": name, "box": box, "to": to, "rule": rule, "enable": enable, "disable": disable}


def place(name, box=None):
    """A plain named child where a later piece (item, lock unit, screen script) goes."""
    return {"name": name, "box": box}


# Screen table. Keys: says (comment), L, R, B, cam, cinema, save (events stored on arrival), start (tag, message)
# on arrival, end (tag, message) at the move end, leave (tag, message), backmsg (tag, message), next (screen,
# delay) at the move end, hot (hotspots), place (placeholders).
S = {}

# ---- café hubs ------------------------------------------------------------------------------------------------
S[400] = dict(says="Café facing the gates: the inner hall and the aquarium door of the small room.",
              L=200, R=501, cam=cam((2.5, 1.7, 0.0), (-2.5, 1.3, 10.0), 80),
              hot=[hot("Gates", (-2.2, 0.0, 10.0, 2.2, 2.4, 10.0), 750),
                   hot("AquariumDoor", (-6.0, 0.0, 7.5, -5.0, 2.1, 9.8), 410, rule=(32, 415))])
S[501] = dict(says="Café facing the sea wall: tables 3, 4 and 5, the sea key box; from E57 the open sea with the bells.",
              L=400, R=100, cam=cam((-6.5, 2.8, -0.8), (10.0, 2.8, -0.8), 80),
              hot=[hot("Table3", (4.9, 0.6, -3.5, 6.0, 0.9, -2.4), 510),
                   hot("Table4", (4.3, 0.6, 0.3, 5.4, 0.9, 1.3), 320),
                   hot("Table5", (5.7, 0.6, 3.1, 6.7, 0.9, 4.1), 345),
                   hot("SeaKeyBox", (9.85, 1.1, -6.25, 9.95, 1.5, -5.75), 180, disable=57),
                   hot("SeaSchool", (11.8, 1.5, -1.0, 14.8, 3.5, 1.5), 580, enable=57),
                   hot("SeaTurtleRock", (10.8, 0.0, 2.0, 12.5, 3.0, 4.5), 860, enable=57),
                   hot("DolphinBell", (10.35, 0.8, -6.7, 10.65, 1.2, -6.3), 521, enable=57)])

# ---- fish window, bench, tables ----------------------------------------------------------------------------
WIN = cam((-6.5, 1.6, 2.35), (-11.0, 1.4, 2.35), 55)
S[300] = dict(says="The fish window: the circle, triangle and square fish bob behind the glass; the bench below.",
              B=200, cam=WIN, start=(RC, "DispMadoSakana"), leave=(RC, "UnDispMadoSakana"),
              hot=[hot("PaneLeft", (-9.5, 1.0, 1.35, -9.5, 2.2, 2.0), 310),
                   hot("PaneMiddle", (-9.5, 1.0, 2.0, -9.5, 2.2, 2.7), 311),
                   hot("PaneRight", (-9.5, 1.0, 2.7, -9.5, 2.2, 3.35), 313),
                   hot("Bench", (-9.5, 0.2, 1.4, -8.9, 0.7, 3.3), 305, rule=(9, 306))])
S[310] = dict(says="The left pane: circle, triangle and square fish stand apart.", B=300,
              cam=cam((-8.6, 1.55, 1.2), (-11.9, 1.5, 2.35), 45), start=(RC, "SetPosScreen310MadoSakana"))
S[311] = dict(says="The middle pane.", B=300,
              cam=cam((-8.6, 1.55, 2.35), (-11.9, 1.5, 2.35), 45), start=(RC, "SetPosScreen311MadoSakana"))
S[313] = dict(says="The right pane.", B=300,
              cam=cam((-8.6, 1.55, 3.5), (-11.9, 1.5, 2.35), 45), start=(RC, "SetPosScreen313MadoSakana"))
BENCH = cam((-7.9, 1.35, 2.35), (-9.2, 0.45, 2.35), 55)
S[305] = dict(says="The window bench: three shape wheels.", B=300, cam=BENCH,
              place=[place("UnitShikakeZukei3_E9", (-9.0, 0.35, 1.8, -9.0, 0.65, 2.9))])
S[306] = dict(says="The window bench open: the recipe memo and the pufferfish box.", B=300, cam=BENCH,
              start=("Hiraki1", "OpenHiraki"),
              place=[place("Memo_E10", (-9.3, 0.35, 1.8, -9.0, 0.5, 2.3)),
                     place("PickUp_PUKUPUKU_BOX", (-9.3, 0.35, 2.4, -9.0, 0.55, 2.9))])


def table_cam(x, z, from_dx, from_dz):
    return cam((x + from_dx, 1.55, z + from_dz), (x, 0.84, z), 50)


S[320] = dict(says="Table 4.", B=501, cam=table_cam(4.872, 0.819, -1.6, 0.0),
              place=[place("Script_Screen320", (4.5, 0.84, 0.5, 5.2, 0.9, 1.1))])
S[345] = dict(says="Table 5: the soda bottle.", B=501, cam=table_cam(6.217, 3.618, -1.6, 0.0),
              place=[place("PickUp_WATER", (6.1, 0.84, 3.5, 6.35, 1.15, 3.75))])
S[510] = dict(says="Table 3.", B=501, cam=table_cam(5.448, -2.961, -1.6, 0.0),
              place=[place("Script_Screen510", (5.1, 0.84, -3.3, 5.8, 0.9, -2.6))])
S[520] = dict(says="Table 1.", B=200, cam=table_cam(-4.979, -2.285, 1.6, 0.0),
              place=[place("Script_Screen520", (-5.3, 0.84, -2.6, -4.6, 0.9, -1.9))])

# ---- bells and the aquarium door ---------------------------------------------------------------------------
S[406] = dict(says="The turtle's bell.", B=860, cam=cam((9.2, 1.45, 3.0), (10.5, 1.0, 3.0), 45),
              place=[place("Script_Screen406", (10.35, 0.8, 2.8, 10.65, 1.2, 3.2))])
S[521] = dict(says="The dolphin's bell.", B=501, cam=cam((9.2, 1.45, -6.5), (10.5, 1.0, -6.5), 45),
              place=[place("Script_Screen521", (10.35, 0.8, -6.7, 10.65, 1.2, -6.3))])
DOOR = cam((-7.0, 1.45, 9.7), (-7.0, 1.15, 7.4), 60)
S[410] = dict(says="The aquarium door from the inner hall: its fish tank with four bubble columns.", B=400, cam=DOOR,
              hot=[hot("LockPanel", (-7.0, 0.8, 7.44, -6.4, 1.2, 7.44), 411)])
KEYPANEL = cam((-6.8, 1.1, 8.35), (-6.8, 0.95, 7.4), 50)
S[411] = dict(says="The aquarium door's four height switches and its keyhole.", B=410, cam=KEYPANEL,
              place=[place("Script_Screen411", (-7.1, 0.55, 7.44, -6.5, 1.1, 7.44))])
KEYHOLE = cam((-6.6, 1.05, 7.95), (-6.6, 1.0, 7.44), 40)
S[412] = dict(says="The silver key is refused.", cinema=True, cam=KEYHOLE, end=(RC, "FailedSilverKey"))
S[413] = dict(says="The silver key is accepted.", cinema=True, cam=KEYHOLE, end=(RC, "UseSilverKey"))
S[414] = dict(says="The key has turned: the door opens.", cinema=True, cam=DOOR, end=(RC, "OpenTobiraSuiso"))
S[415] = dict(says="The aquarium door open: the doorway into the small room.", B=400,
              cam=cam((-6.3, 1.6, 9.8), (-7.0, 1.2, 6.5), 60),
              hot=[hot("Doorway", (-7.5, 0.0, 7.4, -6.5, 2.1, 7.4), 800)])

# ---- the sea -----------------------------------------------------------------------------------------------
S[500] = dict(says="The sea revealed behind the risen wall.", cinema=True,
              cam=cam((-1.0, 1.9, -1.0), (14.0, 2.8, -1.0), 75), end=(RC, "UnDispYobirinKameCover"))
S[580] = dict(says="The sea, left: the fish school.", B=501, cam=cam((7.5, 1.9, 0.5), (13.3, 2.3, 0.3), 60),
              save=[89], start=("SakanaController", "LoopSakana"), leave=("SakanaController", "StopLoopSakana"))
S[585] = dict(says="The turtle is called.", cinema=True, cam=cam((7.5, 2.3, 3.0), (12.5, 3.3, 3.3), 60),
              save=[79], end=(RC, "DispHintKame"))
S[586] = dict(says="The turtle shows its shell.", B=860, cam=cam((9.0, 3.4, 3.2), (11.09, 3.81, 3.33), 50))
S[590] = dict(says="The dolphin is called.", cinema=True, cam=cam((7.5, 2.4, -5.5), (13.4, 3.2, -10.0), 60),
              end=(RC, "DispIruka"))
S[591] = dict(says="The dolphin has come and blows its bubbles.", B=501,
              cam=cam((9.0, 2.8, -6.3), (13.4, 3.4, -6.6), 55),
              hot=[hot("Dolphin", (12.9, 2.6, -7.8, 14.0, 3.4, -6.7), 592),
                   hot("Bubbles", (13.3, 3.8, -5.3, 14.1, 5.0, -4.4), 593)])
S[592] = dict(says="The dolphin, close.", B=591, cam=cam((11.2, 3.2, -6.5), (13.4, 3.1, -7.1), 45))
S[593] = dict(says="The bubbles rising above the dolphin.", B=591, cam=cam((11.3, 3.9, -5.0), (13.7, 4.6, -4.8), 45))
S[860] = dict(says="The sea, right: the turtle rock with its cabinet, the turtle's bell.", B=501,
              cam=cam((7.0, 1.9, 1.5), (11.5, 1.5, 3.3), 60),
              hot=[hot("TurtleBell", (10.35, 0.8, 2.8, 10.65, 1.2, 3.2), 406),
                   hot("RockCabinet", (11.0, 0.9, 3.6, 11.0, 1.7, 4.4), 865, rule=(81, 866))])
CAB = cam((9.6, 1.35, 4.0), (11.0, 1.3, 4.0), 45)
S[865] = dict(says="The rock cabinet: eighteen lamp buttons.", B=860, cam=CAB,
              place=[place("UnitShikakeSwitchOshi18_E81", (11.0, 0.95, 3.65, 11.0, 1.65, 4.35))])
S[866] = dict(says="The rock cabinet open: the pocket watch.", B=860, cam=CAB, start=("Hiraki6", "OpenHiraki"),
              place=[place("PickUp_KAITYU_TOKEI", (11.1, 1.1, 3.85, 11.1, 1.35, 4.15))])
S[867] = dict(says="The turtle swims off.", cinema=True, cam=cam((8.5, 2.8, 2.0), (11.09, 3.5, 3.33), 60),
              start=(RC, "UnDispKame"), next=(866, 1.0))

# ---- the small room ----------------------------------------------------------------------------------------
S[800] = dict(says="The small room: desk with the lamp, poster, power box, octopus pots, the north wall.", B=415,
              cam=cam((-5.4, 1.65, 4.8), (-8.6, 1.2, 6.4), 85),
              hot=[hot("Poster", (-9.48, 1.5, 4.7, -9.48, 2.1, 5.3), 802),
                   hot("Desk", (-8.9, 0.6, 4.7, -7.9, 0.8, 5.4), 805, rule=(33, 806)),
                   hot("Lamp", (-8.7, 0.8, 5.3, -8.3, 1.3, 5.7), 815),
                   hot("ShadowWall", (-7.5, 1.3, 7.35, -6.5, 1.9, 7.35), 816, enable=62),
                   hot("PowerBox", (-9.45, 1.2, 5.75, -9.35, 1.6, 6.25), 810, rule=(36, 812)),
                   hot("Pots", (-9.0, 0.8, 5.8, -8.6, 1.1, 6.4), 855)])
S[802] = dict(says="The poster: three crabs, one octopus, four starfish.", B=800,
              cam=cam((-8.1, 1.75, 5.0), (-9.5, 1.8, 5.0), 50))
DESK = cam((-7.7, 1.5, 5.1), (-8.5, 0.8, 5.1), 55)
S[805] = dict(says="The desk abacus.", B=800, cam=DESK,
              place=[place("UnitShikakeSoroban5x3_E33", (-8.7, 0.8, 4.8, -8.7, 0.95, 5.4))])
S[806] = dict(says="The desk drawer open: the power-box memo.", B=800, cam=DESK, start=("Hikidashi4", "OpenHikidashi"),
              place=[place("Memo_E34", (-8.5, 0.6, 4.9, -8.2, 0.7, 5.3))])
BOX = cam((-8.3, 1.45, 6.0), (-9.45, 1.4, 6.0), 50)
S[810] = dict(says="The power box: five levers.", B=800, cam=BOX,
              place=[place("UnitShikakeSwitch5_E35", (-9.45, 1.25, 5.8, -9.45, 1.55, 6.2))])
S[811] = dict(says="The power box opens.", cinema=True, cam=BOX, save=[36], end=(RC, "OpenDengenBoxFuta"))
S[812] = dict(says="The light switch inside the power box; the light is on.", B=800,
              cam=cam((-8.7, 1.42, 6.0), (-9.4, 1.4, 6.0), 45),
              place=[place("Script_Screen812", (-9.4, 1.3, 5.9, -9.4, 1.5, 6.1))])
DARK = cam((-7.0, 1.5, 6.0), (-9.5, 1.3, 5.4), 60)
S[881] = dict(says="The small room in the dark: a small angler-fish light glows.", B=812, cam=DARK,
              start=(RC, "DispAnkoLightSmall"), backmsg=(RC, "UnDispKurayami"),
              hot=[hot("AnglerFish", (-9.3, 1.0, 4.9, -8.7, 1.6, 5.7), 883)],
              place=[place("Script_screen881", (-9.4, 1.3, 5.9, -9.4, 1.5, 6.1))])
S[883] = dict(says="The angler fish lights up: green, red and blue fish glow on the wall.", B=881, cam=DARK,
              save=[37], start=(RC, "DispAnkoLight"), end=(RC, "UnDispAnkoLightSmall"))
S[815] = dict(says="The desk lamp: its socket and pull cord.", B=800,
              cam=cam((-7.7, 1.35, 5.5), (-8.5, 1.05, 5.5), 45),
              place=[place("SetItem_LIGHT_E61", (-8.6, 1.0, 5.4, -8.4, 1.2, 5.6)),
                     place("SendMessage_TentoKobeyaLight", (-8.4, 0.85, 5.6, -8.4, 1.05, 5.7))])
S[816] = dict(says="The north wall with the lamp's shadow digits.", B=800,
              cam=cam((-7.0, 1.6, 5.6), (-7.0, 1.6, 7.4), 50))
POTS = cam((-7.3, 1.4, 5.6), (-8.8, 0.95, 5.6), 55)
S[855] = dict(says="The octopus pots.", B=800, cam=POTS,
              place=[place("Script_Screen855", (-8.8, 0.9, 4.9, -8.8, 1.1, 6.3))])
S[856] = dict(says="The octopuses out: the left pair.", B=855, cam=cam((-7.6, 1.35, 5.2), (-8.8, 1.05, 5.2), 45))
S[857] = dict(says="The octopuses out: the right pair.", B=855, cam=cam((-7.6, 1.35, 6.0), (-8.8, 1.05, 6.0), 45))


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
KEEP_OUT = {"L": (-510, -100, -370, 100), "R": (370, -100, 510, 100), "B": (-100, -700, 100, -560)}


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

#!/usr/bin/env python3
"""Writes the kitchen (9xx) and submarine-dock (98x) screen templates and their camera rows.

The screens, their camera poses and the world boxes of the things their hotspots cover are kept here;
the hotspot rectangles are the boxes projected through the camera row. Rerun after moving a camera or
an object of the room:

    python3 tools/screens_kitchen.py            # writes assets/Screen/Screen9xx.json and the camera block
    python3 tools/screens_kitchen.py --check    # prints the rectangles only

Standard library only.
"""
import json
import math
import os
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
SCREEN_DIR = os.path.join(ROOT, "assets", "Screen")
CAMERA_SHEET = os.path.join(ROOT, "assets", "Data", "RoomCameraPos.csv")
BLOCK_TITLE = "# Kitchen (9xx) and submarine dock (98x)"

# Canvas: 1080 x 1920 units, origin at the centre for centre-anchored rectangles.
HALF_W, HALF_H = 540.0, 960.0
# Move buttons of the screen container (centre-anchored rectangles): a hotspot's centre must stay clear.
MOVE_BUTTONS = [(-440, 0, 140, 200), (440, 0, 140, 200), (0, -960 + 390, 200, 140)]
MIN_SIZE = 120.0

# ---- things in the room the hotspots cover: centre (x, y, z) and size (x, y, z), metres --------------
BOX = {
    # kitchen, seen from 961 (facing the stove, -z) and 960 (facing the fridge, south-west)
    "stove": ((-13.5, 0.9, -11.0), (0.7, 0.3, 0.6)),
    "paint": ((-12.5, 0.0, -6.0), (1.4, 0.05, 1.4)),
    "sink": ((-11.8, 1.0, -11.3), (0.7, 0.2, 0.5)),
    "cupboard": ((-12.4, 1.85, -11.75), (1.2, 0.7, 0.5)),
    "broom_cupboard": ((-10.3, 1.0, -11.6), (0.8, 2.0, 0.8)),
    "fridge": ((-17.45, 0.95, -7.45), (0.9, 1.9, 1.0)),
    "fish_shelf": ((-17.75, 0.55, -10.3), (0.5, 1.1, 1.2)),
    "poster": ((-17.995, 1.7, -5.5), (0.02, 0.5, 1.0)),
    "counter": ((-14.95, 1.0, -11.05), (0.8, 0.15, 0.6)),
    # Beside the counter, as 925 and 930 are neighbours.
    "fruit_shelf": ((-16.9, 0.75, -11.55), (1.0, 1.5, 0.5)),
    "fruits": ((-16.9, 1.35, -11.5), (0.8, 0.3, 0.3)),
    "penguin_in_fridge": ((-17.3, 1.1, -7.45), (0.3, 0.45, 0.3)),
    "batter": ((-17.35, 0.8, -7.2), (0.15, 0.2, 0.15)),
    "iron": ((-13.5, 1.0, -10.9), (0.4, 0.08, 0.35)),
    "figurines": ((-17.6, 1.06, -10.3), (0.15, 0.15, 1.05)),
    "fish_drawer": ((-17.48, 0.8, -10.3), (0.05, 0.2, 0.9)),
    "sink_coin": ((-11.8, 0.96, -11.3), (0.25, 0.05, 0.25)),
    "plate_counter": ((-15.0, 1.0, -10.95), (0.5, 0.1, 0.4)),
    "fridge_dial": ((-16.97, 0.25, -7.45), (0.04, 0.14, 0.55)),
    "plate_in_cupboard": ((-12.4, 1.8, -11.75), (0.4, 0.15, 0.3)),
    "mop": ((-10.3, 1.0, -11.4), (0.4, 1.6, 0.3)),
    # submarine dock, a set about 16 m above the café
    "hatch": ((-6.2, 16.79, 0.82), (0.3, 0.3, 0.06)),
    "keyhole": ((-6.2, 16.79, 0.84), (0.05, 0.08, 0.01)),
    "last_puzzle": ((-6.9, 16.62, 0.9), (0.46, 0.2, 0.34)),
}

# ---- camera poses: position, the point looked at, vertical field of view ------------------------------
CAM = {
    961: ((-12.2, 1.9, -3.3), (-12.29, -0.147, -9.99), 66),
    960: ((-9.75, 1.9, -3.1), (-14.45, 0.15, -6.39), 84),
    900: ((-12.5, 1.7, -4.5), (-12.5, 0.0, -6.0), 60),
    901: ((-12.5, 1.7, -4.5), (-12.5, 0.0, -6.0), 60),
    902: ((-12.5, 1.9, -5.1), (-12.5, 0.0, -6.0), 55),
    905: ((-12.4, 1.75, -10.2), (-12.4, 1.85, -11.5), 55),
    906: ((-12.4, 1.75, -10.4), (-12.4, 1.8, -11.6), 50),
    910: ((-13.5, 1.75, -9.9), (-13.5, 0.95, -10.9), 55),
    911: ((-13.5, 1.55, -10.0), (-13.5, 1.0, -10.9), 45),
    912: ((-13.3, 1.3, -9.9), (-13.5, 0.8, -10.85), 55),
    913: ((-13.5, 1.55, -10.0), (-13.5, 1.0, -10.9), 45),
    915: ((-14.8, 1.6, -10.0), (-14.85, 0.97, -11.05), 50),
    925: ((-15.0, 1.65, -10.0), (-15.0, 0.96, -10.95), 50),
    930: ((-16.9, 1.75, -10.3), (-16.9, 1.2, -11.5), 55),
    940: ((-15.8, 1.7, -5.5), (-18.0, 1.7, -5.5), 50),
    942: ((-15.7, 1.75, -10.3), (-17.6, 1.06, -10.3), 55),
    943: ((-15.8, 1.5, -10.3), (-17.48, 0.85, -10.3), 55),
    945: ((-11.8, 1.75, -10.4), (-11.8, 0.95, -11.3), 55),
    950: ((-15.8, 0.95, -7.45), (-16.97, 0.3, -7.45), 50),
    951: ((-15.9, 1.4, -7.45), (-17.3, 1.0, -7.45), 60),
    953: ((-16.4, 1.3, -7.45), (-17.3, 1.1, -7.45), 45),
    962: ((-10.3, 1.5, -9.8), (-10.3, 1.0, -11.2), 60),
    980: ((-6.4, 18.8, 3.8), (-6.5, 16.6, 0.3), 75),
    983: ((-6.2, 17.3, 2.1), (-6.2, 16.79, 0.82), 45),
    982: ((-6.2, 17.0, 1.6), (-6.2, 16.79, 0.84), 35),
    984: ((-6.6, 17.4, 2.4), (-6.7, 16.75, 0.8), 50),
    985: ((-6.9, 17.3, 2.0), (-6.9, 16.62, 0.9), 45),
    986: ((-6.5, 18.0, 3.8), (-6.5, 17.1, 0.3), 70),
}

# ---- screens --------------------------------------------------------------------------------------------
# Keys: L, R, B (targets); cinema; arrival/leave: message to the room; move_end: (message, delay) to the
# room; change: (screen, delay) at the move end; switch: (events, screen); spots: hotspots (name, box,
# target, extra ScreenButton fields); places: where the later issues' units, item hotspots and screen
# scripts go (name, box).
RC = "RoomController"
SCREENS = {
    961: dict(L=960, R=960, B=233, note="Kitchen facing the stove: stove, floor paint, sink, broom cupboard, cupboard.",
              spots=[("Stove", "stove", 910, {}),
                     ("Paint", "paint", 900, {}),
                     ("Sink", "sink", 945, {}),
                     ("BroomCupboard", "broom_cupboard", 962, {}),
                     ("Cupboard", "cupboard", 905, dict(m_OnChangeScreenForEvent=True, m_ChangeScreenEventNo=66, m_ChangeScreenNo=906))]),
    960: dict(L=961, R=961, B=233, note="Kitchen facing the fridge: fridge, fish shelf, poster, counter with the plate, fruit shelf.",
              spots=[("Fridge", "fridge", 950, dict(m_OnChangeScreenForEvent=True, m_ChangeScreenEventNo=63, m_ChangeScreenNo=951)),
                     ("FishShelf", "fish_shelf", 942, dict(m_OnChangeScreenForEvent=True, m_ChangeScreenEventNo=46, m_ChangeScreenNo=943)),
                     ("Poster", "poster", 940, {}),
                     # Before the making-of the plate is empty and the counter's take handler has no guard.
                     ("Counter", "counter", 925, dict(m_OnEnableEvent=True, m_EnableEventNo=71)),
                     ("FruitShelf", "fruit_shelf", 930, dict(m_OnEnableEvent=True, m_EnableEventNo=71))]),
    900: dict(B=961, note="Paint spot: the mop wipes it (901), once wiped it shows the squid (902).",
              places=[("Screen900_Penki", "paint")]),
    901: dict(cinema=True, move_end=("FukuPenki", 0), note="Wiping the paint; the room sends 902."),
    902: dict(B=961, note="The squid drawn under the paint: arrows up, up, left, down, right."),
    905: dict(B=961, note="Kitchen cupboard: four arrow buttons.",
              places=[("UnitShikakeButtonOshiLRUD_E66", "cupboard")]),
    906: dict(B=961, arrival=("Hiraki5", "OpenHiraki"), note="Kitchen cupboard open: the waffle-iron plate.",
              places=[("PickUp_WAFFLE_PLATE", "plate_in_cupboard")]),
    910: dict(B=961, note="Stove with the waffle iron: plate, batter, close.",
              places=[("Screen910_Konro", "iron")]),
    911: dict(cinema=True, move_end=("CloseFutaWaffleFuta", 0), note="The iron closes; the room sends 912."),
    912: dict(cinema=True, move_end=("FireKonro", 0), note="The stove is lit; the room sends 913."),
    913: dict(cinema=True, move_end=("OpenFutaWaffleFuta", 3), note="Baking; the iron opens after 3 s, the room sends 915."),
    915: dict(cinema=True, move_end=("MiseruWaffleTukuruToko", 0), change=(925, 6.5),
              note="Making-of: the stacks fill, a square waffle lands on the plate; on to the counter."),
    925: dict(B=960, note="Kitchen counter: the plate and the three creams.",
              places=[("Screen925_Counter", "plate_counter")]),
    930: dict(B=960, note="Fruit shelf.", places=[("Screen930_Fruits", "fruits")]),
    940: dict(B=960, note="Fish poster: blue, red, yellow, green."),
    942: dict(B=960, note="Fish shelf: four figurines.", places=[("UnitShikakeNarabikae4_E46", "figurines")]),
    943: dict(B=960, arrival=("Hikidashi5", "OpenHikidashi"), note="Fish-shelf drawer open: a coin.",
              places=[("PickUp_COIN5", "fish_drawer")]),
    945: dict(B=961, note="Sink: a coin.", places=[("PickUp_COIN2", "sink_coin")]),
    950: dict(B=960, note="Fridge door: three digit wheels.", places=[("UnitShikakeSuji3_E63", "fridge_dial")]),
    951: dict(B=960, arrival=(RC, "DispReizokoNaka"), leave=(RC, "UnDispReizokoNaka"),
              note="Fridge open: the penguin reading, the batter.",
              spots=[("Penguin", "penguin_in_fridge", 953, {})],
              places=[("PickUp_WAFFLE_KIJI", "batter")]),
    953: dict(B=951, arrival=(RC, "DispReizokoNaka"), leave=(RC, "UnDispReizokoNaka"),
              note="The penguin; asks for a drink once the batter is taken.",
              places=[("Screen953_Penguin", "penguin_in_fridge")]),
    962: dict(B=961, note="Broom cupboard: the mop.", places=[("PickUp_MOPPU", "mop")]),
    980: dict(B=193, arrival=(RC, "DispSensuikan"), leave=(RC, "UnDispSensuikan"), note="Submarine dock.",
              spots=[("Hatch", "hatch", 983, {})]),
    983: dict(B=980, switch=([88], 985), note="Submarine hatch: the last key's keyhole.",
              places=[("UseKey_LAST_KEY_E88", "keyhole")]),
    982: dict(cinema=True, note="The last key turns; the room sends 984."),
    984: dict(cinema=True, move_end=("OpenSensuikanPanel", 0), note="The panel opens; the room sends 985."),
    985: dict(B=980, switch=([90], 986), note="Last puzzle: three fish buttons.",
              places=[("UnitShikakeButtonOshi3_E90", "last_puzzle")]),
    986: dict(cinema=True, move_end=("HasshinSensuikan", 0), note="Launch; the room then clears the game."),
}


# ---- geometry -------------------------------------------------------------------------------------------
def euler_of(pos, look):
    dx, dy, dz = (look[i] - pos[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return round(pitch, 2), round(yaw % 360, 2), 0.0


def basis(rot):
    # Euler degrees applied Z, then X, then Y (roll is always 0 here); +z forward, +x right, +y up.
    p, y = math.radians(rot[0]), math.radians(rot[1])
    fwd = (math.sin(y) * math.cos(p), -math.sin(p), math.cos(y) * math.cos(p))
    right = (math.cos(y), 0.0, -math.sin(y))
    up = (math.sin(y) * math.sin(p), math.cos(p), math.cos(y) * math.sin(p))
    return right, up, fwd


def project(point, pos, rot, fov):
    right, up, fwd = basis(rot)
    d = [point[i] - pos[i] for i in range(3)]
    x = sum(d[i] * right[i] for i in range(3))
    y = sum(d[i] * up[i] for i in range(3))
    z = sum(d[i] * fwd[i] for i in range(3))
    if z <= 0.05:
        raise ValueError(f"point {point} lies behind the camera at {pos}")
    k = HALF_H / math.tan(math.radians(fov) / 2)
    return x / z * k, y / z * k


def rect_of(box_name, screen):
    (c, s) = BOX[box_name]
    pos, look, fov = CAM[screen]
    rot = euler_of(pos, look)
    pts = []
    for ix in (-0.5, 0.5):
        for iy in (-0.5, 0.5):
            for iz in (-0.5, 0.5):
                pts.append(project((c[0] + ix * s[0], c[1] + iy * s[1], c[2] + iz * s[2]), pos, rot, fov))
    x0 = max(min(p[0] for p in pts), -HALF_W)
    x1 = min(max(p[0] for p in pts), HALF_W)
    y0 = max(min(p[1] for p in pts), -HALF_H)
    y1 = min(max(p[1] for p in pts), HALF_H)
    if x1 - x0 < 1 or y1 - y0 < 1:
        raise ValueError(f"screen {screen}: {box_name} lies outside the view")
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    w, h = max(x1 - x0, MIN_SIZE), max(y1 - y0, MIN_SIZE)
    return [round(cx), round(cy)], [round(w), round(h)]


def fov_tall(fov, k):
    return round(2 * math.degrees(math.atan(math.tan(math.radians(fov) / 2) * k)), 2)


def camera_row(no):
    pos, look, fov = CAM[no]
    rx, ry, rz = euler_of(pos, look)
    vals = [no, *pos, rx, ry, rz, fov, fov_tall(fov, 1.21875), fov_tall(fov, 1.125)]
    return ",".join(fmt(v) for v in vals)


def fmt(v):
    if isinstance(v, int):
        return str(v)
    s = f"{v:.4f}".rstrip("0").rstrip(".")
    return "0" if s == "-0" else s


# ---- templates ------------------------------------------------------------------------------------------
def controller_fields(no, sc):
    f = {}
    for key, field in (("L", "m_LeftScreenNo"), ("R", "m_RightScreenNo"), ("B", "m_BackScreenNo")):
        if sc.get(key):
            f[field] = sc[key]
    f["m_OnMoveCamera"] = True
    if sc.get("cinema"):
        f["m_OnCinema"] = True
    if "arrival" in sc:
        f.update(m_OnMoveStartSendMessageObj=True, m_OnMoveStartSendTag=sc["arrival"][0], m_OnMoveStartSendMessage=sc["arrival"][1])
    if "move_end" in sc:
        msg, delay = sc["move_end"]
        f.update(m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendRC=True, m_OnMoveEndSendMessage=msg)
        if delay:
            f["m_OnMoveEndSendDelay"] = delay
    if "change" in sc:
        to, delay = sc["change"]
        f.update(m_OnMoveEndChangeScreen=True, m_OnMoveEndChangeScreenNo=to, m_OnMoveEndChangeDelay=delay)
    if "leave" in sc:
        f.update(m_OnLeaveSendMessageObj=True, m_OnLeaveSendTag=sc["leave"][0], m_OnLeaveSendMessage=sc["leave"][1])
    if "switch" in sc:
        events, to = sc["switch"]
        f.update(m_OnSwitchScreen=True, m_OnSwitchEventNo=events, m_OnSwitchScreenNo=to)
    return f


def hotspot(no, name, box, target, extra):
    pos, size = rect_of(box, no)
    for (bx, by, bw, bh) in MOVE_BUTTONS:
        if abs(pos[0] - bx) < bw / 2 and abs(pos[1] - by) < bh / 2:
            raise ValueError(f"screen {no}: hotspot {name} centre {pos} lies under a move button")
    fields = {"m_ScreenNo": target, **extra}
    return {
        "name": name,
        "tag": "ScreenButton",
        "rect": {"position": pos, "size": size},
        "components": [
            {"type": "Image", "fields": {"Color": "#FFFFFF00"}},
            {"type": "Button", "fields": {"OnClick": [{"target": name, "method": "OnScreenButton"}]}},
            {"type": "ScreenButton", "fields": fields},
        ],
    }


def place(no, name, box):
    pos, size = rect_of(box, no)
    return {"name": name, "rect": {"position": pos, "size": size}}


def template(no, sc):
    children = [hotspot(no, *s) for s in sc.get("spots", [])] + [place(no, *p) for p in sc.get("places", [])]
    root = {
        "name": f"Screen{no}",
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
        "components": [{"type": "ScreenController", "fields": controller_fields(no, sc)}],
    }
    if children:
        root["children"] = children
    return f"// {sc['note']} Written by tools/screens_kitchen.py.\n" + dump(root) + "\n"


def dump(obj, indent=0):
    # Short lists and leaf objects on one line, the rest nested: readable diffs.
    pad = "  " * indent
    flat = json.dumps(obj, ensure_ascii=False)
    if len(flat) + len(pad) <= 110 or not isinstance(obj, (dict, list)):
        return flat
    if isinstance(obj, list):
        return "[\n" + ",\n".join(pad + "  " + dump(v, indent + 1) for v in obj) + "\n" + pad + "]"
    items = [pad + "  " + json.dumps(k) + ": " + dump(v, indent + 1) for k, v in obj.items()]
    return "{\n" + ",\n".join(items) + "\n" + pad + "}"


def write_camera_block():
    with open(CAMERA_SHEET, encoding="utf-8") as f:
        lines = f.read().splitlines()
    mine = {str(n) for n in CAM}
    block = [BLOCK_TITLE] + [camera_row(n) for n in sorted(CAM)]
    kept, at = [], None
    for line in lines:
        first = line.split(",", 1)[0].strip()
        if line.strip() == BLOCK_TITLE or (first in mine and "," in line):
            if at is None:
                at = len(kept)
            continue
        kept.append(line)
    if at is None:
        at = len(kept)
    kept[at:at] = block
    with open(CAMERA_SHEET, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(kept) + "\n")


def main():
    os.makedirs(SCREEN_DIR, exist_ok=True)
    check = "--check" in sys.argv[1:]
    missing = set(SCREENS) ^ set(CAM)
    if missing:
        sys.exit(f"screens and camera poses differ: {sorted(missing)}")
    for no, sc in sorted(SCREENS.items()):
        if check:
            for s in sc.get("spots", []) + [(p[0], p[1]) for p in sc.get("places", [])]:
                print(no, s[0], *rect_of(s[1], no))
            continue
        text = template(no, sc)
        with open(os.path.join(SCREEN_DIR, f"Screen{no}.json"), "w", encoding="utf-8", newline="\n") as f:
            f.write(text)
    if not check:
        write_camera_block()


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the entrance hall's screen templates (assets/Screen/Screen7xx.json, Screen6xx.json) and prints its
block of camera rows for assets/Data/RoomCameraPos.csv.

Each screen names a camera (position and the point it looks at) and its hotspots as world boxes; the camera row
and the hotspot rectangles on the 1080x1920 canvas follow from them. Standard library only.

    python3 tools/entrance-screens.py            # write the templates, print the camera rows
    python3 tools/entrance-screens.py --check    # print each hotspot's rectangle, warn when one leaves the view
    python3 tools/entrance-screens.py --rows     # also put the block of camera rows into assets/Data/RoomCameraPos.csv
"""
import json
import math
import re
import os
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
SCREEN_DIR = os.path.join(ROOT, "assets", "Screen")
HALF_H = 960.0  # half the canvas height
HALF_W = 540.0


def look(cam, target):
    """Euler x (pitch, positive looks down) and y (yaw, positive turns to +x) that aim the camera at the target."""
    dx, dy, dz = (target[i] - cam[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return pitch, yaw


def tall_fov(fov, k):
    return math.degrees(2 * math.atan(math.tan(math.radians(fov) / 2) * k))


def to_camera(cam, pitch, yaw, p):
    """A world point in camera space (x right, y up, z forward)."""
    sp, cp = math.sin(math.radians(pitch)), math.cos(math.radians(pitch))
    sy, cy = math.sin(math.radians(yaw)), math.cos(math.radians(yaw))
    right = (cy, 0.0, -sy)
    up = (sy * sp, cp, cy * sp)
    fwd = (sy * cp, -sp, cy * cp)
    d = [p[i] - cam[i] for i in range(3)]
    dot = lambda a: sum(a[i] * d[i] for i in range(3))
    return dot(right), dot(up), dot(fwd)


def rect_of(cam, pitch, yaw, fov, centre, size):
    """The canvas rectangle (centre x, y, width, height) that covers a world box."""
    k = HALF_H / math.tan(math.radians(fov) / 2)
    xs, ys = [], []
    for sx in (-0.5, 0.5):
        for sy_ in (-0.5, 0.5):
            for sz in (-0.5, 0.5):
                p = (centre[0] + sx * size[0], centre[1] + sy_ * size[1], centre[2] + sz * size[2])
                x, y, z = to_camera(cam, pitch, yaw, p)
                if z <= 0.05:
                    raise ValueError(f"box {centre} reaches behind the camera {cam}")
                xs.append(x / z * k)
                ys.append(y / z * k)
    x0, x1, y0, y1 = min(xs), max(xs), min(ys), max(ys)
    return (x0 + x1) / 2, (y0 + y1) / 2, x1 - x0, y1 - y0


# ---- the screens ------------------------------------------------------------------------------------
# cam: camera position; at: the point it centres; fov: vertical field of view on 9:16.
# ctl: ScreenController fields beyond the defaults (the camera always moves, 0.8 s).
# spots: (name, world box centre, world box size, ScreenButton fields) for screen-changing hotspots;
#        ("msg", name, centre, size, SendMessageButton fields) for message hotspots.
# places: plain children where items, puzzle units and screen scripts go in later.

RC = "RoomController"

SCREENS = {
    # ---- hubs: the entrance hall, walked round by left and right
    # 750 stands by the street door, west of the plant pot (which stays just out of view), to hold the table, the
    # robot, the gates and the card reader on a tall screen.
    750: dict(cam=(-1.4, 1.8, 19.2), at=(-0.1, 0.9, 10.6), fov=64,
              ctl=dict(m_LeftScreenNo=730, m_RightScreenNo=710),
              # Later children lie on top: the robot over the table and the gates (it is off from E2).
              spots=[("Table", (-1.5, 0.5, 12.0), (1.2, 0.9, 0.8), dict(m_ScreenNo=760)),
                     ("Gates", (0.0, 0.6, 10.0), (2.5, 1.2, 0.1),
                      dict(m_ScreenNo=600, m_OnEnableEvent=True, m_EnableEventNo=2)),
                     ("Robot", (-1.0, 0.73, 10.8), (0.5, 1.45, 0.4),
                      dict(m_ScreenNo=752, m_OnDisableEvent=True, m_DisableEventNo=2))]),
    # 710 looks north-west from the hall's middle: the shelf's front and the eel tank's east side side by side.
    710: dict(cam=(-1.0, 1.7, 13.0), at=(-5.9, 0.85, 16.4), fov=62,
              ctl=dict(m_LeftScreenNo=750, m_RightScreenNo=740),
              spots=[("EelTank", (-7.6, 0.55, 16.33), (0.6, 1.1, 1.0),
                      dict(m_ScreenNo=715, m_OnChangeScreenForEvent=True, m_ChangeScreenEventNo=4, m_ChangeScreenNo=717)),
                     ("ShelfDoors", (-4.3, 0.96, 16.37), (0.9, 1.92, 0.4), dict(m_ScreenNo=720)),
                     ("Book", (-4.2, 1.2, 16.3), (0.22, 0.05, 0.3), dict(m_ScreenNo=711))]),
    # 740 looks past the plant pot's west side: door, doormat and the aquarium clear of the pot stand.
    740: dict(cam=(0.2, 1.6, 12.5), at=(1.0, 0.95, 19.5), fov=62,
              ctl=dict(m_LeftScreenNo=710, m_RightScreenNo=730),
              spots=[("Doormat", (0.0, 0.01, 18.9), (1.3, 0.02, 0.65), dict(m_ScreenNo=741)),
                     ("PlantPot", (0.67, 1.4, 16.16), (0.42, 0.55, 0.42), dict(m_ScreenNo=745))]),
    730: dict(cam=(2.3, 1.6, 15.5), at=(5.94, 1.5, 15.5), fov=58,
              ctl=dict(m_LeftScreenNo=740, m_RightScreenNo=750),
              spots=[("MenuBoard", (5.96, 1.55, 15.5), (0.04, 1.3, 1.0), dict(m_ScreenNo=731))]),

    # ---- close views of the hall
    731: dict(cam=(3.8, 1.55, 15.5), at=(5.93, 1.55, 15.5), fov=50, ctl=dict(m_BackScreenNo=730)),
    # The doormat reads from the café side (its top to the street).
    741: dict(cam=(0.0, 2.4, 17.7), at=(0.0, 0.0, 18.9), fov=60, ctl=dict(m_BackScreenNo=740)),
    745: dict(cam=(0.67, 1.75, 14.8), at=(0.67, 1.32, 16.16), fov=52, ctl=dict(m_BackScreenNo=740),
              spots=[("Pot", (0.67, 1.4, 16.16), (0.42, 0.6, 0.42), dict(m_ScreenNo=746))]),
    # Low, to look under the lifted pot at the saucer.
    746: dict(cam=(0.67, 1.35, 15.4), at=(0.67, 1.13, 16.16), fov=50,
              ctl=dict(m_BackScreenNo=745,
                       m_OnMoveStartSendMessageObj=True, m_OnMoveStartSendTag=RC, m_OnMoveStartSendMessage="MoveUekibati",
                       m_OnLeaveSendMessageObj=True, m_OnLeaveSendTag=RC, m_OnLeaveSendMessage="ModosuUekibati"),
              places=["PickUp_COIN4"]),
    711: dict(cam=(-4.2, 1.5, 15.2), at=(-4.25, 1.28, 16.3), fov=55,
              ctl=dict(m_OnCinema=True, m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendRC=True, m_OnMoveEndSendMessage="TakeBook")),
    # The taken book lies tilted 20 degrees to the east: the camera looks down on it from there.
    712: dict(cam=(-3.74, 2.07, 15.918), at=(-4.012, 1.315, 15.918), fov=45,
              ctl=dict(m_BackScreenNo=710, m_OnBackSendMessage=True, m_BackSendTag=RC, m_BackSendMessage="ModosuBook")),
    # The eels face east; from there they stand side by side, the hatch on the lid above them.
    715: dict(cam=(-6.3, 0.95, 16.33), at=(-7.6, 0.72, 16.33), fov=52,
              ctl=dict(m_BackScreenNo=710, m_OnSwitchScreen=True, m_OnSwitchEventNo=[4], m_OnSwitchScreenNo=717),
              spots=[("msg", "FeedingHatch", (-7.5, 1.11, 16.33), (0.2, 0.06, 0.3),
                      dict(m_OnRoomController=True, m_SendMessage="HikkomuChinAnago", m_OnNoSendEvent=True, m_NoSendEventNo=3))],
              places=["ShikakeChinAnagoTakasa_E4"]),
    717: dict(cam=(-6.6, 0.75, 16.33), at=(-7.3, 0.12, 16.33), fov=50,
              ctl=dict(m_BackScreenNo=710,
                       m_OnMoveStartSendMessageObj=True, m_OnMoveStartSendTag="Hikidashi1", m_OnMoveStartSendMessage="OpenHikidashi"),
              places=["PickUp_COPPER_KEY"]),
    720: dict(cam=(-4.3, 1.3, 14.1), at=(-4.3, 1.02, 16.17), fov=55,
              ctl=dict(m_BackScreenNo=710, m_OnSwitchScreen=True, m_OnSwitchEventNo=[59], m_OnSwitchScreenNo=722),
              spots=[("LowerDoor", (-4.3, 0.63, 16.16), (0.84, 1.0, 0.02),
                      dict(m_ScreenNo=721, m_OnChangeScreenForEvent=True, m_ChangeScreenEventNo=58, m_ChangeScreenNo=723))],
              places=["UnitShikakeDial3_E59"]),
    721: dict(cam=(-4.3, 0.95, 14.5), at=(-4.3, 0.68, 16.16), fov=50,
              ctl=dict(m_BackScreenNo=720, m_OnSwitchScreen=True, m_OnSwitchEventNo=[58], m_OnSwitchScreenNo=723),
              places=["UnitShikakeZukeiKaiten4_E58"]),
    722: dict(cam=(-4.3, 1.85, 15.3), at=(-4.3, 1.66, 16.37), fov=50,
              ctl=dict(m_BackScreenNo=710,
                       m_OnMoveStartSendMessageObj=True, m_OnMoveStartSendTag="Hiraki3", m_OnMoveStartSendMessage="OpenHiraki"),
              places=["PickUp_LIGHT"]),
    723: dict(cam=(-4.3, 0.85, 15.4), at=(-4.3, 0.62, 16.53), fov=45,
              ctl=dict(m_BackScreenNo=720,
                       m_OnMoveStartSendMessageObj=True, m_OnMoveStartSendTag="Hiraki4", m_OnMoveStartSendMessage="OpenHiraki")),

    # ---- the robot
    # Just east of the table, so the view of the chest passes beside it.
    752: dict(cam=(-0.75, 1.0, 12.1), at=(-1.0, 0.92, 10.85), fov=50, ctl=dict(m_BackScreenNo=750),
              places=["UnitShikakeButtonOshiLR_E1"]),
    # The robot walks from the gates (left) to x -4.4 (right).
    753: dict(cam=(-2.1, 2.2, 16.6), at=(-2.3, 0.8, 10.8), fov=66,
              ctl=dict(m_OnCinema=True, m_OnSaveEvent=True, m_SaveEventNo=2,
                       m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendTag="Robo", m_OnMoveEndSendMessage="MoveRobo")),

    # ---- the entrance table, its box and the slot machine
    # The slot machine's area lies over the box and the buttons; it takes taps only from E85, when they are done.
    # From E85 the table top (and the box on it) has slid to z 13.14.
    760: dict(cam=(-1.5, 1.85, 13.85), at=(-1.5, 0.8, 12.0), fov=58, ctl=dict(m_BackScreenNo=750),
              spots=[("Box", (-1.87, 0.83, 12.0), (0.26, 0.12, 0.2),
                      dict(m_ScreenNo=762, m_OnChangeScreenForEvent=True, m_ChangeScreenEventNo=6, m_ChangeScreenNo=765,
                           m_OnDisableEvent=True, m_DisableEventNo=85)),
                     ("StarfishButtons", (-1.5, 0.67, 12.362), (0.44, 0.08, 0.02),
                      dict(m_ScreenNo=770, m_OnDisableEvent=True, m_DisableEventNo=85)),
                     ("SlotMachine", (-1.5, 0.88, 11.9), (0.6, 0.98, 0.44),
                      dict(m_ScreenNo=780, m_OnEnableEvent=True, m_EnableEventNo=85))]),
    # The key comes in from the east along -x, into the keyhole on the box's east face.
    761: dict(cam=(-1.3, 0.93, 12.3), at=(-1.72, 0.81, 12.0), fov=45, ctl=dict(m_OnCinema=True)),
    762: dict(cam=(-1.4, 1.12, 12.45), at=(-1.85, 0.83, 12.0), fov=52, ctl=dict(m_BackScreenNo=760),
              places=["UseKeyButton_COPPER_KEY_E6"]),
    763: dict(cam=(-1.45, 1.22, 12.55), at=(-1.87, 0.85, 12.0), fov=50,
              ctl=dict(m_OnCinema=True, m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendRC=True, m_OnMoveEndSendMessage="OpenEntHakoFuta")),
    765: dict(cam=(-1.87, 1.3, 12.45), at=(-1.87, 0.8, 12.0), fov=45, ctl=dict(m_BackScreenNo=760),
              places=["PickUp_TICKET"]),
    # The buttons stand on the table's front apron.
    770: dict(cam=(-1.5, 1.0, 13.7), at=(-1.5, 0.7, 12.36), fov=42,
              ctl=dict(m_BackScreenNo=760, m_OnMoveStartSendMessageObj=True, m_OnMoveStartSendTag=RC,
                       m_OnMoveStartSendMessage="DispEntTableShikakeButton"),
              places=["UnitShikakeJunbanOshi5_E84"]),
    771: dict(cam=(-1.2, 1.9, 15.0), at=(-1.5, 0.8, 12.3), fov=55,
              ctl=dict(m_OnCinema=True, m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendRC=True, m_OnMoveEndSendMessage="DetekuruSlot")),
    772: dict(cam=(-1.5, 1.55, 14.0), at=(-1.5, 0.9, 11.95), fov=55, ctl=dict(m_BackScreenNo=760),
              spots=[("SlotMachine", (-1.5, 0.88, 11.9), (0.6, 0.98, 0.44), dict(m_ScreenNo=780))]),
    780: dict(cam=(-1.5, 1.05, 13.25), at=(-1.5, 0.9, 12.1), fov=55, ctl=dict(m_BackScreenNo=760),
              spots=[("Sticker", (-1.5, 0.76, 12.104), (0.14, 0.14, 0.01), dict(m_ScreenNo=781))],
              places=["SlotButton_Screen780"]),
    781: dict(cam=(-1.5, 0.88, 12.55), at=(-1.5, 0.76, 12.104), fov=40, ctl=dict(m_BackScreenNo=780)),
    782: dict(cam=(-1.33, 1.3, 12.65), at=(-1.33, 1.17, 12.1), fov=50, ctl=dict(m_BackScreenNo=780),
              places=["CoinSlot_Screen782"]),
    # Short of the slid table top (z 12.74), high enough to see over the table's front apron into the tray.
    783: dict(cam=(-1.685, 1.15, 12.62), at=(-1.685, 0.5, 12.0), fov=45, ctl=dict(m_BackScreenNo=780),
              places=["Tray_Screen783"]),
    785: dict(cam=(-2.3, 1.3, 12.7), at=(-1.81, 1.15, 11.9), fov=45,
              spots=[("msg", "Lever", (-1.81, 1.16, 11.9), (0.1, 0.35, 0.1),
                      dict(m_SendTag="SlotController", m_SendMessage="MoveLever", m_OnOneSend=True))]),
    786: dict(cam=(-1.5, 1.0, 13.15), at=(-1.5, 0.95, 12.1), fov=45,
              ctl=dict(m_OnCinema=True, m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendTag="SlotController", m_OnMoveEndSendMessage="TurnReel")),
    787: dict(cam=(-1.62, 1.35, 12.9), at=(-1.685, 0.5, 12.0), fov=50,
              ctl=dict(m_OnCinema=True, m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendTag="SlotController", m_OnMoveEndSendMessage="ReturnCoinProc")),
    788: dict(cam=(-1.62, 1.35, 12.9), at=(-1.685, 0.5, 12.0), fov=50,
              ctl=dict(m_OnCinema=True, m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendTag="SlotController", m_OnMoveEndSendMessage="DetekuruLastKeyProc")),

    # ---- the gates and the card reader
    600: dict(cam=(0.6, 1.7, 15.7), at=(0.6, 0.95, 10.0), fov=66, ctl=dict(m_BackScreenNo=750),
              spots=[("CardReader", (2.0, 1.06, 10.35), (0.34, 0.14, 0.3),
                      dict(m_ScreenNo=615, m_OnDisableEvent=True, m_DisableEventNo=8)),
                     ("Gates", (0.0, 0.6, 10.0), (2.5, 1.2, 0.1),
                      dict(m_ScreenNo=100, m_OnEnableEvent=True, m_EnableEventNo=8))]),
    615: dict(cam=(2.0, 1.45, 10.85), at=(2.0, 1.1, 10.35), fov=45, ctl=dict(m_BackScreenNo=600),
              places=["UseItemButton_TICKET_E8"]),
    616: dict(cam=(2.0, 1.5, 11.0), at=(2.0, 1.1, 10.35), fov=50,
              ctl=dict(m_OnCinema=True, m_OnMoveEndSendMessageObj=True, m_OnMoveEndSendRC=True, m_OnMoveEndSendMessage="OpenEntGate")),
}

# Camera rows only: the title view and the clear view (the clear watches the dolphin submarine cross the sea).
VIEWS = {
    1: dict(cam=(0.0, 2.3, 8.8), at=(0.0, 1.2, -6.0), fov=60),
    9: dict(cam=(0.0, 2.6, -4.0), at=(14.0, 2.0, -4.0), fov=60),
}

SHOWS = {
    750: "entrance hall facing the cafe: robot, gates, card reader, entrance table",
    710: "west side: eel tank, entrance shelf, book", 740: "facing the street door: doormat, plant pot, aquarium",
    730: "east side: menu board", 731: "menu board", 741: "doormat", 745: "plant pot", 746: "plant pot lifted",
    711: "book on the shelf (cinema)", 712: "the book held open", 715: "eel tank close-up", 717: "tank drawer open",
    720: "entrance shelf", 721: "lower door: seahorses", 722: "upper door open", 723: "lower door open",
    752: "robot close-up", 753: "robot steps aside (cinema)", 760: "entrance table", 761: "keyhole (cinema)",
    762: "entrance box", 763: "box unlocked (cinema)", 765: "box open", 770: "starfish buttons",
    771: "slot machine comes out (cinema)", 772: "slot machine risen", 780: "slot machine", 781: "pay-table sticker",
    782: "coin slot", 783: "return tray", 785: "lever", 786: "reels spinning (cinema)", 787: "lost (cinema)",
    788: "won (cinema)", 600: "the gates from the entrance side", 615: "card reader", 616: "ticket through the reader (cinema)",
}


def pose(spec):
    pitch, yaw = look(spec["cam"], spec["at"])
    return pitch, yaw, spec["fov"]


def camera_row(no, spec):
    pitch, yaw, fov = pose(spec)
    x, y, z = spec["cam"]
    f = lambda v: f"{v:.3f}".rstrip("0").rstrip(".") if abs(v) > 5e-4 else "0"
    return ",".join([str(no), f(x), f(y), f(z), f(pitch), f(yaw), "0", f(fov),
                     f(tall_fov(fov, 1.21875)), f(tall_fov(fov, 1.125))])


def hotspot(no, spec, spot):
    pitch, yaw, fov = pose(spec)
    if spot[0] == "msg":
        _, name, centre, size, fields = spot
        kind, method = "SendMessageButton", "OnSendMessageButton"
    else:
        name, centre, size, fields = spot
        kind, method = "ScreenButton", "OnScreenButton"
    cx, cy, w, h = rect_of(spec["cam"], pitch, yaw, fov, centre, size)
    # A tap area never smaller than a finger.
    w, h = max(w, 120), max(h, 120)
    return {
        "name": name,
        "tag": "ScreenButton",
        "rect": {"position": [round(cx), round(cy)], "size": [round(w), round(h)]},
        "components": [
            {"type": "Image", "fields": {"Color": "#FFFFFF00"}},
            {"type": "Button", "fields": {"OnClick": [{"target": name, "method": method}]}},
            {"type": kind, "fields": fields},
        ],
    }, (cx, cy, w, h)


def template(no, spec):
    fields = {"m_OnMoveCamera": True}
    fields.update(spec.get("ctl", {}))
    children = [hotspot(no, spec, s)[0] for s in spec.get("spots", [])]
    children += [{"name": p} for p in spec.get("places", [])]
    t = {
        "name": f"Screen{no}",
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
        "components": [{"type": "ScreenController", "fields": fields}],
    }
    if children:
        t["children"] = children
    return t


def dumps(t):
    """Indented JSON with short lists and small objects on one line."""
    text = json.dumps(t, indent=2)
    text = re.sub(r"\[\s*([-0-9.,\s]+?)\s*\]", lambda m: "[" + ", ".join(v.strip() for v in m.group(1).split(",")) + "]", text)
    # Objects of scalars only (fields of a hotspot, a rect, a button call) fit on one line when short.
    def inline(m):
        one = re.sub(r"\s*\n\s*", " ", m.group(0))
        return one if len(one) <= 110 else m.group(0)
    for _ in range(3):
        text = re.sub(r"\{[^{}\[\]]*\}", inline, text)
        text = re.sub(r"\[\s*\{[^{}\[\]]*\}\s*\]", inline, text)
    return text


def main():
    check = "--check" in sys.argv
    for no, spec in SCREENS.items():
        for s in spec.get("spots", []):
            _, (cx, cy, w, h) = hotspot(no, spec, s)
            name = s[1] if s[0] == "msg" else s[0]
            out = abs(cx) + w / 2 > HALF_W + 1 or abs(cy) + h / 2 > HALF_H + 1
            hub = spec.get("ctl", {}).get("m_LeftScreenNo") or spec.get("ctl", {}).get("m_RightScreenNo")
            if hub and 370 <= abs(cx) <= 510 and abs(cy) <= 100:
                print(f"{no} {name}: centre under a move button", file=sys.stderr)
            spots = spec.get("spots", [])
            for later in spots[spots.index(s) + 1:]:
                _, (lx, ly, lw, lh) = hotspot(no, spec, later)
                if abs(cx - lx) < lw / 2 and abs(cy - ly) < lh / 2:
                    print(f"{no} {name}: centre covered by a later hotspot", file=sys.stderr)
            if check or out:
                print(f"{no} {name}: centre ({cx:.0f}, {cy:.0f}) size ({w:.0f} x {h:.0f})" + ("  LEAVES THE VIEW" if out else ""),
                      file=sys.stderr)
        if check:
            continue
        path = os.path.join(SCREEN_DIR, f"Screen{no}.json")
        with open(path, "w", encoding="utf-8") as fh:
            fh.write(f"// {no}: {SHOWS[no]}. Written by tools/entrance-screens.py.\n")
            fh.write(dumps(template(no, spec)))
            fh.write("\n")
    if not check:
        for no, spec in VIEWS.items():
            print(camera_row(no, spec))
        block = [BLOCK_HEAD] + [camera_row(no, spec) for no, spec in SCREENS.items()]
        print("\n".join(block))
        if "--rows" in sys.argv:
            write_rows(block)


BLOCK_HEAD = "# Entrance hall (7xx, 6xx): written by tools/entrance-screens.py"


def write_rows(block):
    """Replaces this tool's block in the camera sheet: its head line and the rows after it, up to the next comment."""
    path = os.path.join(ROOT, "assets", "Data", "RoomCameraPos.csv")
    with open(path, encoding="utf-8") as fh:
        lines = fh.read().split("\n")
    start = lines.index(BLOCK_HEAD)
    end = start + 1
    while end < len(lines) and lines[end] and not lines[end].startswith("#"):
        end += 1
    lines[start:end] = block
    with open(path, "w", encoding="utf-8") as fh:
        fh.write("\n".join(lines))


if __name__ == "__main__":
    main()

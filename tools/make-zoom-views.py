#!/usr/bin/env python3
"""Writes the close-up views, the templates the interface hub opens under its item canvas: assets/Zoom/<view>.json.

    ZoomItemBoard          the picture of any other item (the hub names it for every item without a view of its own)
    ZoomItemWater, ZoomItemSennuki, ZoomItemKaityuTokei, ZoomItemWaffle
                           the 3D views of the soda bottle, the opener, the pocket watch and the waffle
    ZoomItemCameraBoard, ZoomItemBookBoard
                           3D views that nothing opens (the pocket watch without an action, the book)
    ZoomMemoBoard          the memo view, one page per memo, named "Memo" and the event it stores
    ZoomBookBoard          the picture of the café's guest book, which nothing opens

Every view is a screen-wide dim with a framed panel above the inventory bar, which stays usable under it, and a
close button at the panel's corner, "CloseButton" with its picture "Image". Frames and labels use the boards'
1080-unit scale; the item picture and the item camera's picture are in the hub canvas's own units.
Edit here and rerun: python3 tools/make-zoom-views.py [--assets DIR]
"""
import json
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "assets", "Zoom")

SCALE = 0.5926            # 1080-unit board space in the 640-unit canvas
CENTRE_Y = 80             # the panels sit above the bar (its top at -382) and below the screen's top
CLOSE = round(112 * SCALE)
TITLE, BODY = "#8E3D1D", "#4A2C17"


def rect(pos=(0, 0), size=(0, 0), stretch=False, scale=None):
    r = {"position": [round(pos[0], 1), round(pos[1], 1)], "size": [round(size[0], 1), round(size[1], 1)]}
    if stretch:
        r.update(anchorMin=[0, 0], anchorMax=[1, 1])
    if scale:
        r["scale"] = [scale, scale, 1]
    return r


def image(sprite=None, color="#FFFFFFFF", raycast=True, sliced=None, preserve=False):
    f = {"Color": color}
    if sprite:
        f["Sprite"] = {"asset": sprite}
    if sliced:
        f.update(Type="Sliced", Border=[sliced] * 4)
    if not raycast:
        f["RaycastTarget"] = False
    if preserve:
        f["PreserveAspect"] = True
    return {"type": "Image", "fields": f}


def button(method):
    return {"type": "Button", "fields": {"OnClick": [{"target": ".", "method": method}]}}


def obj(name, r, comps=(), children=(), active=True):
    o = {"name": name, "rect": r}
    if not active:
        o["active"] = False
    if comps:
        o["components"] = list(comps)
    if children:
        o["children"] = list(children)
    return o


def close_button(x, y):
    return obj("CloseButton", rect((x, y), (CLOSE, CLOSE)), [image(color="#FFFFFF00"), button("OnCloseButton")], [
        obj("Image", rect(size=(CLOSE, CLOSE)), [image("Pictures/Boards/close", raycast=False, preserve=True)])])


def panel(w, h):
    """The boards' frame, w x h in 1080 units, centred where the views sit."""
    return obj("Panel", rect((0, CENTRE_Y), (w, h), scale=SCALE), [image("Pictures/Boards/panel", sliced=44, raycast=False)])


def corner(w, h):
    """The close button's place at the top right of a w x h (1080 units) panel or page."""
    return (w / 2 * SCALE - CLOSE / 2 - 4, CENTRE_Y + h / 2 * SCALE - CLOSE / 2 - 4)


def view(name, component, fields, children):
    return {"name": name, "tag": "ZoomItemBoard", "rect": rect(stretch=True),
            "components": [image("Pictures/Boards/dim"), {"type": component, "fields": fields}],
            "children": children}


def label(name, key, pos, size, font, color, align="MiddleCenter"):
    """A text of the texts table, and in Arabic its prepared picture in the same place."""
    text = {"type": "Text", "fields": {"Value": key, "FontSize": font, "Color": color, "Font": {"asset": "Fonts/Latin"},
                                       "Alignment": align, "RaycastTarget": False, "Wrap": True, "BestFit": True,
                                       "BestFitMaxSize": font, "BestFitMinSize": max(20, font * 3 // 5)}}
    ar = image("Pictures/Arabic/" + key, color=color, raycast=False, preserve=True)
    return obj(name, rect(pos, size), [{"type": "TextOrArabicPicture", "fields": {
        "m_TextObj": {"ref": "./Text"}, "m_ARImageObj": {"ref": "./AR"}}}], [
        obj("Text", rect(stretch=True), [text, {"type": "BoardTextLocalizer", "fields": {"Key": key}}]),
        obj("AR", rect(stretch=True), [ar], active=False)])


def svg_local(x, y, w, h):
    """A point of a w x h page picture (origin top left) in the page's own centred units."""
    return (x - w / 2, h / 2 - y)


# ---- the item picture ------------------------------------------------------------------------------------------

def item_board():
    w, h = 860, 940
    return view("ZoomItemBoard", "ZoomItemBoard", {"m_CloseImageObj": {"ref": "CloseButton/Image"}, "m_ItemImage": {"ref": "ItemImage"}}, [
        panel(w, h),
        # Sized per item from the item sheet when the view shows it; the tap opens the pufferfish box.
        obj("ItemImage", rect((0, CENTRE_Y), (480, 480)), [image(preserve=True), button("OnItemButton")]),
        close_button(*corner(w, h)),
    ])


# ---- the 3D views ----------------------------------------------------------------------------------------------

def camera_view(name, component, tap=None, fields=None):
    w = h = 860
    picture = [{"type": "RawImage", "fields": {"RaycastTarget": tap is not None}}, {"type": "ItemCameraImage"}]
    if tap:
        picture.append(button(tap))
    return view(name, component, dict(fields or {}), [
        panel(w, h),
        obj("ItemCameraImage", rect((0, CENTRE_Y), (w * SCALE - 30, h * SCALE - 30)), picture),
        close_button(*corner(w, h)),
    ])


# ---- the memos and the book page -------------------------------------------------------------------------------

MEMO_W, MEMO_H = 820, 1000
BOOK_W, BOOK_H = 820, 1120


def memo_recipe():
    L = lambda x, y: svg_local(x, y, MEMO_W, MEMO_H)
    rows = [label("Title", "MEMO_RECIPE_TITLE", L(410, 88), (700, 110), 56, TITLE)]
    for k, y in enumerate((295, 565, 835), start=1):
        rows.append(label(f"Step{k}", f"MEMO_RECIPE_STEP{k}", L(625, y), (330, 230), 42, BODY, "MiddleLeft"))
    return obj("Memo10", rect(size=(MEMO_W, MEMO_H)), [image("Pictures/Zoom/memo_recipe", raycast=False)], rows)


def memo_power():
    L = lambda x, y: svg_local(x, y, MEMO_W, MEMO_H)
    return obj("Memo34", rect(size=(MEMO_W, MEMO_H)), [image("Pictures/Zoom/memo_power", raycast=False)], [
        label("Title", "MEMO_POWER_TITLE", L(410, 88), (700, 110), 56, TITLE),
        label("Text", "MEMO_POWER_TEXT", L(410, 885), (720, 140), 46, BODY),
    ], active=False)


def memo_board():
    return view("ZoomMemoBoard", "ZoomMemoBoard", {"m_CloseImageObj": {"ref": "CloseButton/Image"}, "m_PagesObj": {"ref": "Pages"}}, [
        obj("Pages", rect((0, CENTRE_Y), (MEMO_W, MEMO_H), scale=SCALE), [], [memo_recipe(), memo_power()]),
        close_button(*corner(MEMO_W, MEMO_H)),
    ])


def book_board():
    L = lambda x, y: svg_local(x, y, BOOK_W, BOOK_H)
    lines = [label("Title", "BOOK_TITLE", L(410, 80), (700, 100), 56, TITLE)]
    for k in range(4):
        lines.append(label(f"Table{k + 1}", f"BOOK_TABLE{k + 1}", L(555, 285 + 240 * k), (440, 210), 40, BODY, "MiddleLeft"))
    return view("ZoomBookBoard", "ZoomBookBoard", {"m_CloseImageObj": {"ref": "CloseButton/Image"}}, [
        obj("Page", rect((0, CENTRE_Y), (BOOK_W, BOOK_H), scale=SCALE), [image("Pictures/Zoom/book_page", raycast=False)], lines),
        close_button(*corner(BOOK_W, BOOK_H)),
    ])


VIEWS = [
    ("ZoomItemBoard", item_board, "The close-up of an item's picture; the pufferfish box opens in it."),
    ("ZoomItemWater", lambda: camera_view("ZoomItemWater", "ZoomItemWaterBoard", "OnItemButton"),
     "The soda bottle in the item camera; with the opener selected a tap opens it."),
    ("ZoomItemSennuki", lambda: camera_view("ZoomItemSennuki", "ZoomItemSennukiBoard"), "The bottle opener in the item camera."),
    ("ZoomItemKaityuTokei", lambda: camera_view("ZoomItemKaityuTokei", "ZoomItemKaityuTokeiBoard", "OnItemButton"),
     "The pocket watch in the item camera; a tap opens the lid and plays the hand's five stops."),
    ("ZoomItemWaffle", lambda: camera_view("ZoomItemWaffle", "ZoomItemWaffleBoard"), "The finished waffle in the item camera."),
    ("ZoomItemCameraBoard", lambda: camera_view("ZoomItemCameraBoard", "ZoomItemCameraBoard"),
     "The pocket watch in the item camera, without an action. Nothing opens this view."),
    ("ZoomItemBookBoard", lambda: camera_view("ZoomItemBookBoard", "ZoomItemBookBoard", "OnBookButton", {"m_PageSatus": 1}),
     "The 3D book, its pages turned by taps. Nothing opens this view: its second page would store event 72, which is table 1 served."),
    ("ZoomMemoBoard", memo_board, "The memo view: the recipe memo (event 10) and the power-box memo (event 34)."),
    ("ZoomBookBoard", book_board, "The guest book's page up close. Nothing opens this view."),
]


def resolve(o, path=""):
    """References written "./child" are relative to the object that holds them; the loader wants them from the root."""
    for c in o.get("components", []):
        for k, v in c.get("fields", {}).items():
            if isinstance(v, dict) and str(v.get("ref", "")).startswith("./"):
                v["ref"] = (path + "/" if path else "") + v["ref"][2:]
    for child in o.get("children", []):
        resolve(child, (path + "/" if path else "") + child["name"])
    return o


def main(argv):
    global OUT
    # --assets DIR writes into another assets folder (the freshness test compares it with assets/).
    if "--assets" in argv:
        OUT = os.path.join(argv[argv.index("--assets") + 1], "Zoom")
    os.makedirs(OUT, exist_ok=True)
    for name, make, says in VIEWS:
        with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8", newline="\n") as f:
            f.write(f"// {says} Written by tools/make-zoom-views.py.\n")
            json.dump(resolve(make()), f, indent=1, ensure_ascii=False)
            f.write("\n")
    print(f"{len(VIEWS)} close-up views")


if __name__ == "__main__":
    main(sys.argv[1:])

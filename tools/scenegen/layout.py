"""Tap areas on the screen canvas: one minimum size, the zones the interface keeps for itself, and the rules that
keep every area reachable.

Canvas rectangles here are (x0, y0, x1, y1) in screen-canvas units from the canvas centre, y up: the units of a
screen template's centre-anchored children. The interface's own controls sit over the screens: the move buttons
and the back button of the screen container (assets/Main/PanelWall.json, on the screen canvas) and the menu row
and the inventory bar of the game panel (assets/Main/UI.json, on the hub's 640 x 1136 canvas matched by height).
Their rectangles are read from those files and placed per shape class as the game places them at start.
"""
import os

from . import camera, jsonfmt

# The smallest side of a tap area, canvas units (about 7 mm on a phone held upright).
MIN_TAP = 120.0
# Margin around what an area covers, so a tap on an object's edge still counts.
PAD = 16.0

# Placements the game makes per shape class at start (UIController.InitUI, PanelWall.GameStartInitProc): the
# anchored positions that replace those of the files. Kept here beside the zone reader; a test compares the zones
# with the engine's own layout of the same files on every shape class.
PLACED = {
    "3:4": {
        "Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp/MenuButton": (-310, 0),
        "Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp/MusicButton": (-210, 0),
        "Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp/HintButton": (310, 0),
        # 310 units of the interface's 640-unit layout, on the 1080-unit screen canvas (PanelWall.SideButtonX34)
        "PanelWall/LeftButton": (-310 * 1080 / 640, 0),
        "PanelWall/RightButton": (310 * 1080 / 640, 0),
    },
    "9:19": {
        "Canvas/GameUI/GameButtonGrp/MenuObj": (0, 468),
        "Canvas/GameUI/ItemObj": (0, -428),
    },
}

MENU_ROW = ["Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp/" + b for b in ("MenuButton", "MusicButton", "HintButton")]
INVENTORY_BAR = "Canvas/GameUI/ItemObj"


def overlaps(a, b):
    return a[0] < b[2] and b[0] < a[2] and a[1] < b[3] and b[1] < a[3]


def inside(p, r):
    return r[0] <= p[0] <= r[2] and r[1] <= p[1] <= r[3]


def width(r):
    return r[2] - r[0]


def height(r):
    return r[3] - r[1]


def centre(r):
    return ((r[0] + r[2]) / 2, (r[1] + r[3]) / 2)


def area(r):
    return max(0.0, width(r)) * max(0.0, height(r))


def intersect(a, b):
    return (max(a[0], b[0]), max(a[1], b[1]), min(a[2], b[2]), min(a[3], b[3]))


def bounding(rects):
    rects = list(rects)
    return (min(r[0] for r in rects), min(r[1] for r in rects), max(r[2] for r in rects), max(r[3] for r in rects))


# ---- the interface's rectangles -------------------------------------------------------------------------------

class _UiTree:
    """Rect objects of one interface file, by path, laid out in a root rectangle of a given size."""

    def __init__(self, data):
        self.data = data

    def find(self, path):
        names = path.split("/")
        node = self.data
        chain = []
        for name in names:
            kids = [c for c in node.get("children", []) if c.get("name") == name]
            if not kids:
                raise KeyError(f"no interface object {path!r} (missing {name!r})")
            node = kids[0]
            chain.append(node)
        return chain

    @staticmethod
    def _local(rect, parent_size, placed=None):
        amin = rect.get("anchorMin", [0.5, 0.5])
        amax = rect.get("anchorMax", [0.5, 0.5])
        pivot = rect.get("pivot", [0.5, 0.5])
        pos = placed if placed is not None else rect.get("position", [0, 0])
        delta = rect.get("size", [100, 100])
        lo = [parent_size[i] * amin[i] for i in range(2)]
        hi = [parent_size[i] * amax[i] for i in range(2)]
        size = [hi[i] - lo[i] + delta[i] for i in range(2)]
        at = [lo[i] + (hi[i] - lo[i]) * pivot[i] + pos[i] for i in range(2)]
        x0, y0 = at[0] - size[0] * pivot[0], at[1] - size[1] * pivot[1]
        return (x0, y0, x0 + size[0], y0 + size[1])

    def rect(self, path, root_size, placed):
        """The object's rectangle in the root's units, origin at the root's bottom left."""
        chain = self.find(path)
        ox, oy = 0.0, 0.0
        size = root_size
        walked = []
        out = None
        for node in chain:
            walked.append(node["name"])
            r = node.get("rect")
            if any(c.get("type") == "Canvas" for c in node.get("components", [])):
                # A root canvas covers the whole virtual screen.
                out, size = (0.0, 0.0, size[0], size[1]), size
                continue
            if r is None:
                raise KeyError(f"interface object {'/'.join(walked)} has no rectangle")
            local = self._local(r, size, placed.get("/".join(walked)))
            out = (ox + local[0], oy + local[1], ox + local[2], oy + local[3])
            ox, oy = out[0], out[1]
            size = (local[2] - local[0], local[3] - local[1])
        return out


class Interface:
    """The keep-out zones of every shape class, read from an assets folder."""

    def __init__(self, assets):
        ui = jsonfmt.read(os.path.join(assets, "Main", "UI.json"))
        wall = jsonfmt.read(os.path.join(assets, "Main", "PanelWall.json"))
        self.hub = _UiTree(ui)
        self.wall = _UiTree({"children": [wall]})
        scaler = [c for c in self.hub.find("Canvas")[0].get("components", []) if c.get("type") == "CanvasScaler"][0]
        self.hub_reference = tuple(float(v) for v in scaler["fields"]["ReferenceResolution"])
        self.zones = {s.name: self._zones(s) for s in camera.SHAPES}

    def _placed(self, shape):
        out = {}
        if shape.is34:
            out.update(PLACED["3:4"])
        elif shape.is919:
            out.update(PLACED["9:19"])
        return out

    def _zones(self, shape):
        cw, ch = shape.canvas
        placed = self._placed(shape)

        def from_screen(r):
            return (r[0] - cw / 2, r[1] - ch / 2, r[2] - cw / 2, r[3] - ch / 2)

        # The hub canvas covers the same virtual screen at its own scale.
        # (matched by its height: the game panel's canvas scaler)
        hub_scale = shape.height / self.hub_reference[1]
        k = hub_scale / shape.scale
        hw, hh = shape.width / hub_scale, shape.height / hub_scale

        def from_hub(r):
            return ((r[0] - hw / 2) * k, (r[1] - hh / 2) * k, (r[2] - hw / 2) * k, (r[3] - hh / 2) * k)

        wall = {n: from_screen(self.wall.rect("PanelWall/" + n, (cw, ch), placed))
                for n in ("LeftButton", "RightButton", "BackButton")}
        menu = bounding(from_hub(self.hub.rect(p, (hw, hh), placed)) for p in MENU_ROW)
        bar = from_hub(self.hub.rect(INVENTORY_BAR, (hw, hh), placed))
        return {"left": wall["LeftButton"], "right": wall["RightButton"], "back": wall["BackButton"],
                "menu": menu, "bar": bar}

    def active(self, shown):
        """(shape, zone name, rect) for the zones among `shown` ('left', 'right', 'back', 'menu', 'bar')."""
        return [(s, n, r) for s, zones in self.zones.items() for n, r in zones.items() if n in shown]


# The part of the canvas every shape class shows: the ordinary screen's (3:4 is wider, the tall ones taller).
SAFE = (-camera.CANVAS_W / 2, -camera.CANVAS_H / 2, camera.CANVAS_W / 2, camera.CANVAS_H / 2)


class LayoutError(Exception):
    pass


def cut(r, zone):
    """The largest part of r left when the zone is taken out along one side."""
    options = [(zone[2], r[1], r[2], r[3]), (r[0], r[1], zone[0], r[3]),
               (r[0], zone[3], r[2], r[3]), (r[0], r[1], r[2], zone[1])]
    options = [o for o in options if width(o) > 0 and height(o) > 0]
    return max(options, key=area) if options else None


def grow(r, zones, bounds=SAFE):
    """Widens and heightens r to the minimum tap size, around its centre, pushed back inside the bounds and away
    from the zones on the side they are not."""
    out = list(r)
    for axis in (0, 1):
        lo, hi = out[axis], out[axis + 2]
        need = MIN_TAP - (hi - lo)
        if need <= 0:
            continue
        lo, hi = lo - need / 2, hi + need / 2
        b_lo, b_hi = bounds[axis], bounds[axis + 2]
        for z in zones:
            other = 1 - axis
            if not (z[other] < out[other + 2] and out[other] < z[other + 2]):
                continue
            # A zone beside the area along this axis stops it on that side.
            if z[axis + 2] <= out[axis] + 1e-6:
                b_lo = max(b_lo, z[axis + 2])
            elif z[axis] >= out[axis + 2] - 1e-6:
                b_hi = min(b_hi, z[axis])
        if lo < b_lo:
            hi, lo = hi + (b_lo - lo), b_lo
        if hi > b_hi:
            lo, hi = lo - (hi - b_hi), b_hi
        out[axis], out[axis + 2] = max(lo, b_lo), min(hi, b_hi)
    return tuple(out)


def blocking(a, z):
    """A zone that takes an area's taps: it covers the area's centre or most of the area. The interface lies above
    the screens, so a zone over an area's edge only takes the taps that land on it."""
    return overlaps(a, z) and (inside(centre(a), z) or area(intersect(a, z)) > 0.5 * area(a))


def fit(r, zones, bounds=SAFE):
    """A tap area over the canvas rectangle r: padded, inside the bounds, at least the minimum size where there is
    room, and cut back from any zone that would take its centre. Returns None when nothing of it is left."""
    a = (r[0] - PAD, r[1] - PAD, r[2] + PAD, r[3] + PAD)
    a = intersect(a, bounds)
    if width(a) <= 0 or height(a) <= 0:
        return None
    a = grow(a, zones, bounds)
    for _ in range(4):
        hit = [z for z in zones if blocking(a, z)]
        if not hit:
            break
        for z in hit:
            if a is not None and blocking(a, z):
                a = cut(a, z)
        if a is None:
            return None
        a = grow(a, zones, bounds)
    return a

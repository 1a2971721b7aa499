"""The café as tools/make-room.py writes it (assets/Main/Room.json and RoomAnchors.json), read by object path.

A path names an object under the room root, as the room's registry binds them ("ent_tabel_futa/ent_hako").
The box of an object is the room-space box around its renderers and those of all its children, at the start
poses of the file (inactive objects included). Anchors are named boxes make-room.py writes for places that are
not one object (a doorway, the water the fish school swims through, a character at the pose a command gives it).
"""
import os

from . import camera, jsonfmt


class Box:
    """An axis-aligned box in room coordinates."""

    def __init__(self, lo, hi):
        self.lo = tuple(float(v) for v in lo)
        self.hi = tuple(float(v) for v in hi)

    @staticmethod
    def around(centre, size):
        return Box([centre[i] - size[i] / 2 for i in range(3)], [centre[i] + size[i] / 2 for i in range(3)])

    @property
    def centre(self):
        return tuple((self.lo[i] + self.hi[i]) / 2 for i in range(3))

    @property
    def size(self):
        return tuple(self.hi[i] - self.lo[i] for i in range(3))

    def corners(self):
        return [(x, y, z) for x in (self.lo[0], self.hi[0]) for y in (self.lo[1], self.hi[1]) for z in (self.lo[2], self.hi[2])]

    def union(self, other):
        return Box([min(self.lo[i], other.lo[i]) for i in range(3)], [max(self.hi[i], other.hi[i]) for i in range(3)])

    def moved(self, d):
        return Box([self.lo[i] + d[i] for i in range(3)], [self.hi[i] + d[i] for i in range(3)])

    def grown(self, m):
        m = m if isinstance(m, (tuple, list)) else (m, m, m)
        return Box([self.lo[i] - m[i] for i in range(3)], [self.hi[i] + m[i] for i in range(3)])

    def part(self, lo=(0, 0, 0), hi=(1, 1, 1)):
        """A sub-box by fractions of each side (0 = this box's low side, 1 = its high side)."""
        s = self.size
        return Box([self.lo[i] + lo[i] * s[i] for i in range(3)], [self.lo[i] + hi[i] * s[i] for i in range(3)])

    def __repr__(self):
        return f"Box({tuple(round(v, 3) for v in self.lo)}, {tuple(round(v, 3) for v in self.hi)})"


def union(boxes):
    boxes = list(boxes)
    out = boxes[0]
    for b in boxes[1:]:
        out = out.union(b)
    return out


def _mesh_corners(fields):
    """Local corners of a renderer's mesh: every shape is centred on its object's origin."""
    shape = fields.get("Shape", "Box")
    if shape == "Custom":
        return [tuple(p) for p in fields["Mesh"]["Positions"]] or [(0, 0, 0)]
    size = fields.get("Size", [1, 1, 1])
    r = fields.get("Radius", 0.5)
    h = fields.get("Height", 1.0)
    if shape == "Box":
        e = (size[0] / 2, size[1] / 2, size[2] / 2)
    elif shape == "Sphere":
        e = (r, r, r)
    elif shape in ("Cylinder", "Cone", "Capsule"):
        e = (r, h / 2, r)
    elif shape == "Plane":
        e = (size[0] / 2, 0, size[2] / 2)
    elif shape == "Quad":
        e = (size[0] / 2, size[1] / 2, 0)
    elif shape == "Torus":
        t = fields.get("TubeRadius", 0.2)
        e = (r + t, t, r + t)
    else:
        raise ValueError(f"unknown mesh shape {shape}")
    return [(sx * e[0], sy * e[1], sz * e[2]) for sx in (-1, 1) for sy in (-1, 1) for sz in (-1, 1)]


class Node:
    def __init__(self, data, parent, path):
        self.name = data["name"]
        self.path = path
        self.active = data.get("active", True)
        t = data.get("transform", {})
        self.local_pos = tuple(t.get("position", (0, 0, 0)))
        self.local_rot = tuple(t.get("rotation", (0, 0, 0)))
        self.local_scale = tuple(t.get("scale", (1, 1, 1)))
        self.parent = parent
        self.components = data.get("components", [])
        self.meshes = [c["fields"] for c in self.components if c.get("type") == "MeshRenderer"]
        self.children = []
        # World transform: p_world = R (S p) + T, composed down the tree.
        m = camera.euler(self.local_rot)
        ms = tuple(tuple(m[i][j] * self.local_scale[j] for j in range(3)) for i in range(3))
        if parent is None:
            self.m, self.t = ms, self.local_pos
        else:
            self.m = camera.mul(parent.m, ms)
            self.t = tuple(parent.t[i] + v for i, v in enumerate(camera.apply(parent.m, self.local_pos)))

    def to_world(self, p):
        return tuple(self.t[i] + v for i, v in enumerate(camera.apply(self.m, p)))

    @property
    def origin(self):
        return self.t

    def own_box(self):
        pts = [self.to_world(c) for f in self.meshes for c in _mesh_corners(f)]
        if not pts:
            return None
        return Box([min(p[i] for p in pts) for i in range(3)], [max(p[i] for p in pts) for i in range(3)])

    def box(self):
        boxes = [b for b in [self.own_box()] + [c.box() for c in self.children] if b is not None]
        return union(boxes) if boxes else None


class Room:
    """The room tree of a Room.json, with the anchors written beside it."""

    def __init__(self, main_dir):
        self.main_dir = main_dir
        data = jsonfmt.read(os.path.join(main_dir, "Room.json"))
        self.root = Node(data, None, "")
        self.by_path = {}
        self._build(data, self.root)
        anchors = os.path.join(main_dir, "RoomAnchors.json")
        self.anchors = {}
        if os.path.exists(anchors):
            for name, a in jsonfmt.read(anchors)["anchors"].items():
                self.anchors[name] = Box(a["min"], a["max"])

    @classmethod
    def of(cls, data):
        """A room from its tree as a generator holds it, before it is written (no anchors)."""
        room = cls.__new__(cls)
        room.main_dir, room.anchors, room.by_path = None, {}, {}
        room.root = Node(data, None, "")
        room._build(data, room.root)
        return room

    def _build(self, data, node):
        for c in data.get("children", []):
            path = c["name"] if not node.path else node.path + "/" + c["name"]
            child = Node(c, node, path)
            node.children.append(child)
            self.by_path.setdefault(path, child)
            self._build(c, child)

    def node(self, path):
        if path in self.by_path:
            return self.by_path[path]
        ends = [p for p in self.by_path if p.endswith("/" + path)]
        hint = f" (did you mean {', '.join(repr(p) for p in ends[:3])}?)" if ends else ""
        raise KeyError(f"the room has no object {path!r}{hint}")

    def box(self, path):
        """The room box of an object and its children, or of an anchor (a name starting with '@')."""
        if path.startswith("@"):
            if path[1:] not in self.anchors:
                raise KeyError(f"no room anchor {path[1:]!r} (tools/make-room.py writes them into RoomAnchors.json)")
            return self.anchors[path[1:]]
        b = self.node(path).box()
        if b is None:
            raise KeyError(f"room object {path!r} has nothing drawn under it")
        return b

    def glob(self, prefix, under=None):
        """Paths of the objects whose own name starts with prefix (under one path, if given), in file order."""
        out = [p for p, n in self.by_path.items() if n.name.startswith(prefix) and (under is None or p.startswith(under + "/"))]
        if not out:
            raise KeyError(f"the room has no object named {prefix}...")
        return out

    def own(self, path):
        """The box of an object's own renderers, without its children."""
        b = self.node(path).own_box()
        if b is None:
            raise KeyError(f"room object {path!r} draws nothing itself")
        return b

    def origin(self, path):
        return self.node(path).origin

    def boxes(self, subjects):
        """Boxes of a list of subjects: object paths, anchors ('@name') or Box values."""
        out = []
        for s in subjects if isinstance(subjects, (list, tuple)) else [subjects]:
            out.append(s if isinstance(s, Box) else self.box(s))
        return out

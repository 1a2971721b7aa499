"""Rules for the room's decoration: the furniture, pictures and lamps that make the café look lived in and take no
taps. Decoration is everything under an object named "Decor". It must never stand between a screen's camera and
what the screen is about (its tap areas' objects, the subjects of its pose), never hold a camera, and never lay a
face in the plane of another face turned the same way (the two would flicker).
"""
import math

from . import camera
from .room import Box

DECOR = "Decor"
# Faces closer than this count as one plane.
PLANE_GAP = 0.005
# Around a camera, so the near plane does not cut into a piece.
CAMERA_CLEAR = 0.12


def is_decor(node):
    while node is not None:
        if node.name == DECOR:
            return True
        node = node.parent
    return False


def nodes(room):
    """Every node of the room that draws something, with whether it is decoration."""
    return [(n, is_decor(n)) for n in room.by_path.values() if n.meshes]


def _solids(node):
    """The boxes of the pieces a painted mesh was joined from (each its own block of points: the triangles that
    share points), or None for a primitive."""
    out = []
    for f in node.meshes:
        if f.get("Shape") != "Custom":
            return None
        pts = [node.to_world(p) for p in f["Mesh"]["Positions"]]
        idx = f["Mesh"]["Indices"]
        parent = list(range(len(pts)))

        def find(i):
            while parent[i] != i:
                parent[i] = parent[parent[i]]
                i = parent[i]
            return i

        for t in range(0, len(idx), 3):
            a, b, c = (find(v) for v in idx[t:t + 3])
            parent[b] = a
            parent[find(c)] = a
        groups = {}
        for i in set(idx):
            groups.setdefault(find(i), []).append(pts[i])
        for g in groups.values():
            out.append(Box([min(p[i] for p in g) for i in range(3)], [max(p[i] for p in g) for i in range(3)]))
    return out


def pieces(room):
    """(name, box) of every piece of decoration: a primitive renderer, or one piece of a painted mesh (named by
    its mesh and where it stands)."""
    out = []
    for n, d in nodes(room):
        if not d:
            continue
        solids = _solids(n)
        if solids is None:
            out.append((n.path, n.own_box()))
        else:
            out += [(f"{n.path} (the piece at {tuple(round(v, 2) for v in b.centre)})", b) for b in solids]
    return out


# The room's fixed parts: what hides a point from a camera whatever the game has done.
FIXED = ("Shell", "Outside", "Entrance", "Cafe", "Kobeya", "Kitchen", "Dock")


def _shown(node):
    while node is not None:
        if not node.active:
            return False
        node = node.parent
    return True


def _moves(node):
    # Up to the room root, whose controller moves only what it binds.
    while node is not None and node.parent is not None:
        if any(c.get("type") != "MeshRenderer" for c in node.components):
            return True
        node = node.parent
    return False


def occluders(room):
    """Boxes of the opaque, shown, never moving renderers of the room's fixed parts."""
    out = []
    for n, d in nodes(room):
        top = n.path.split("/")[0]
        if d or top not in FIXED or not _shown(n) or _moves(n):
            continue
        if any(m.get("SharedMaterial", {}).get("Transparent") or len(m.get("SharedMaterial", {}).get("Color", "")) == 9
               for m in n.meshes):
            continue
        out.append(n.own_box())
    return out


# ---- sightlines ------------------------------------------------------------------------------------------------

def _visible_points(box, eye):
    """Points on the faces of the box turned to the eye (none when the eye is inside it)."""
    pts = []
    fr = (0.1, 0.5, 0.9)
    for i in range(3):
        if eye[i] < box.lo[i]:
            v = box.lo[i]
        elif eye[i] > box.hi[i]:
            v = box.hi[i]
        else:
            continue
        j, k = [a for a in range(3) if a != i]
        for a in fr:
            for b in fr:
                p = [0.0, 0.0, 0.0]
                p[i] = v
                p[j] = box.lo[j] + a * (box.hi[j] - box.lo[j])
                p[k] = box.lo[k] + b * (box.hi[k] - box.lo[k])
                pts.append(tuple(p))
    return pts


def _hits(p, q, box, end_gap=0.003):
    """Whether the segment from p to q passes through the box, short of the last few millimetres before q."""
    d = [q[i] - p[i] for i in range(3)]
    length = math.sqrt(sum(v * v for v in d)) or 1e-9
    t0, t1 = 0.0, 1.0 - end_gap / length
    for i in range(3):
        if abs(d[i]) < 1e-12:
            if p[i] < box.lo[i] or p[i] > box.hi[i]:
                return False
            continue
        a, b = (box.lo[i] - p[i]) / d[i], (box.hi[i] - p[i]) / d[i]
        if a > b:
            a, b = b, a
        t0, t1 = max(t0, a), min(t1, b)
        if t0 > t1:
            return False
    return True


def _shrunk(b, m=0.001):
    return Box([b.lo[i] + m for i in range(3)], [b.hi[i] - m for i in range(3)])


def _subjects(builder, s):
    """(label, boxes) for what a screen is about: each tap area's objects, then what its pose frames or aims at."""
    out = []
    for p in s.pieces:
        if p.root:
            out += [(f"{p.name}.{h} ({n})", builder.boxes(subj)) for h, n, subj in p.buttons]
        elif p.over is not None:
            out.append((p.name, builder.boxes(p.over)))
    spec = s.frame_spec
    if spec is not None and spec.subjects is not None:
        out.append(("the framed subjects", builder.boxes(spec.subjects)))
    at = getattr(s.pose_spec, "at", None)
    if at is not None and not (isinstance(at, tuple) and len(at) == 3 and all(isinstance(v, (int, float)) for v in at)):
        out.append(("what the camera looks at", builder.boxes(at)))
    return out


def sightlines(builder, screens):
    """Problems: decoration in front of what a screen is about, or around its camera. A point of a subject that the
    room's fixed parts already hide from the camera is not asked about."""
    decor = [(path, _shrunk(b)) for path, b in pieces(builder.room)]
    fixed = [_shrunk(b) for b in occluders(builder.room)]
    problems = []
    for s in screens:
        eye = s.pose.pos
        for path, b in decor:
            if all(b.lo[i] - CAMERA_CLEAR <= eye[i] <= b.hi[i] + CAMERA_CLEAR for i in range(3)):
                problems.append(f"{s.no}: the camera stands in the decoration {path}")
        for label, boxes in _subjects(builder, s):
            reach = Box(eye, eye)
            for b in boxes:
                reach = reach.union(b)
            touches = lambda b: all(b.lo[i] <= reach.hi[i] and b.hi[i] >= reach.lo[i] for i in range(3))
            near = [(path, b) for path, b in decor if touches(b)]
            if not near:
                continue
            walls = [b for b in fixed if touches(b)]
            blocked = set()
            for sb in boxes:
                for q in _visible_points(sb, eye):
                    if any(_hits(eye, q, b) or all(b.lo[i] <= q[i] <= b.hi[i] for i in range(3)) for b in walls):
                        continue
                    for path, b in near:
                        if path not in blocked and _hits(eye, q, b):
                            blocked.add(path)
            for path in sorted(blocked):
                problems.append(f"{s.no} {label}: the decoration {path} stands in front of it")
    return problems


# ---- faces in one plane ----------------------------------------------------------------------------------------

def _axis_aligned(m):
    """For a rotation (with scale) that maps the axes onto the axes: (world axis, sign) of each local axis."""
    out = []
    for j in range(3):
        col = [m[i][j] for i in range(3)]
        big = [i for i in range(3) if abs(col[i]) > 1e-6]
        if len(big) != 1:
            return None
        out.append((big[0], 1 if col[big[0]] > 0 else -1))
    return out


def faces(node):
    """The flat faces of a node's renderers that lie in a room plane: (axis, offset, facing, (lo, hi) of the face in
    the other two axes). Boxes give six, quads and planes one, cylinders their caps (the square inside the disc)."""
    axes = _axis_aligned(node.m)
    if axes is None:
        return []
    out = []
    for f in node.meshes:
        shape = f.get("Shape", "Box")
        if shape not in ("Box", "Quad", "Plane", "Cylinder", "Cone"):
            continue
        b = node.own_box() if len(node.meshes) == 1 else None
        if b is None:
            continue
        if shape == "Box":
            for i in range(3):
                for side, v in ((-1, b.lo[i]), (1, b.hi[i])):
                    out.append(_face(b, i, v, side))
        elif shape in ("Quad", "Plane"):
            local = 2 if shape == "Quad" else 1
            axis, sign = axes[local]
            facing = -sign if shape == "Quad" else sign
            out.append(_face(b, axis, b.lo[axis], facing))
        else:
            # Caps across the local y axis: the bottom turned to local -y, a cylinder's top to +y.
            axis, sign = axes[1]
            c = b.centre
            r = min(b.size[i] for i in range(3) if i != axis) / 2 / math.sqrt(2)
            cap = Box([c[i] - r for i in range(3)], [c[i] + r for i in range(3)])
            low, high = b.lo[axis], b.hi[axis]
            out.append(_face(cap, axis, low if sign > 0 else high, -sign))
            if shape == "Cylinder":
                out.append(_face(cap, axis, high if sign > 0 else low, sign))
    return out


def _face(b, axis, v, facing):
    j, k = [a for a in range(3) if a != axis]
    return (axis, v, facing, ((b.lo[j], b.lo[k]), (b.hi[j], b.hi[k])))


def _overlap(r, s, m=0.0005):
    return all(min(r[1][i], s[1][i]) - max(r[0][i], s[0][i]) > m for i in range(2))


def _contains(outer, inner, m=0.001):
    return all(outer[0][i] - m <= inner[0][i] and inner[1][i] <= outer[1][i] + m for i in range(2))


def coplanar(room):
    """Problems: a face of a decoration renderer in the plane of another face turned the same way, overlapping it.
    A face lying flat against a face turned towards it (the back of a frame on a wall, the foot of a jar on its
    shelf) is never seen and does not count; nor do faces turned down onto the floor."""
    cell = PLANE_GAP * 2
    buckets = {}
    listed = []
    for n, d in nodes(room):
        for f in faces(n):
            key = (f[0], f[2], math.floor(f[1] / cell))
            buckets.setdefault(key, []).append((n, f))
            listed.append((n, d, f))

    def near(axis, facing, v):
        base = math.floor(v / cell)
        for k in (base - 1, base, base + 1):
            yield from buckets.get((axis, facing, k), ())

    def hidden(n, f):
        axis, v, facing, rect = f
        if axis == 1 and facing < 0 and abs(v) < PLANE_GAP:
            return True
        against = [g[3] for m, g in near(axis, -facing, v) if m is not n and abs(g[1] - v) < 1e-4]
        if any(_contains(r, rect) for r in against):
            return True
        # Against several faces side by side (a wall cut by windows): every point of it covered.
        pts = [tuple(rect[0][i] + t[i] * (rect[1][i] - rect[0][i]) for i in range(2))
               for t in ((a, b) for a in (0.001, 0.25, 0.5, 0.75, 0.999) for b in (0.001, 0.25, 0.5, 0.75, 0.999))]
        return bool(against) and all(any(_contains(r, (p, p)) for r in against) for p in pts)

    problems, seen = [], set()
    for n, d, f in listed:
        if not d or hidden(n, f):
            continue
        axis, v, facing, rect = f
        for m, g in near(axis, facing, v):
            if m is n or abs(g[1] - v) >= PLANE_GAP - 1e-7 or not _overlap(rect, g[3]) or hidden(m, g):
                continue
            pair = tuple(sorted((n.path, m.path)))
            if pair in seen:
                continue
            seen.add(pair)
            name = "xyz"[axis]
            problems.append(f"the decoration {n.path} has a face in the plane of {m.path}'s "
                            f"({name} {v:.4f} and {g[1]:.4f}, turned {'+' if facing > 0 else '-'}{name})")
    return problems

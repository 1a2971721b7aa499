"""Camera poses computed from what a screen is about: the screen names the objects it frames and the direction it
looks from, and the pose is the one that centres them in the part of the canvas left free by the interface and
fills it to the given share, on every shape class (the tall classes only add view above and below it, 3:4 at the
sides: the ordinary screen's canvas is the frame all of them show).
"""
import math

from . import camera, layout

# Where framed subjects go: the ordinary canvas below the menu row and above the inventory bar and back button.
WINDOW = (-540.0, -640.0, 540.0, 790.0)


def projected(pose, boxes, shape=camera.ORDINARY):
    """The canvas rectangle around the corners of the boxes, or None when one lies behind the camera."""
    xs, ys = [], []
    for b in boxes:
        for c in b.corners():
            p = pose.project(c, shape)
            if p is None:
                return None
            xs.append(p[0])
            ys.append(p[1])
    return (min(xs), min(ys), max(xs), max(ys))


def coverage(pose, boxes, window=WINDOW):
    """The share of the window's width and of its height that the subjects span."""
    r = projected(pose, boxes)
    if r is None:
        return (0.0, 0.0)
    r = layout.intersect(r, window)
    return (max(0.0, layout.width(r)) / layout.width(window), max(0.0, layout.height(r)) / layout.height(window))


def frame(boxes, yaw, pitch, fov, fill=0.85, window=WINDOW, roll=0.0):
    """A pose looking along (pitch, yaw) that puts the subjects' boxes in the middle of the window, their larger
    side filling `fill` of it."""
    rot = (pitch, yaw, roll)
    m = camera.euler(rot)
    right, up, fwd = ((m[0][i], m[1][i], m[2][i]) for i in range(3))
    pts = [c for b in boxes for c in b.corners()]
    centre = tuple(sum(p[i] for p in pts) / len(pts) for i in range(3))
    radius = max(math.dist(p, centre) for p in pts)
    # Corners in camera axes, from the subjects' centre: a camera at centre - d fwd + a right + b up sees a corner
    # at ((u - a) / (w + d), (v - b) / (w + d)) times the canvas scale.
    rel = [tuple(p[i] - centre[i] for i in range(3)) for p in pts]
    uvw = [(sum(r[i] * right[i] for i in range(3)), sum(r[i] * up[i] for i in range(3)), sum(r[i] * fwd[i] for i in range(3)))
           for r in rel]
    k = camera.CANVAS_H / 2 / math.tan(math.radians(fov) / 2)
    wcx, wcy = layout.centre(window)
    ww, wh = layout.width(window), layout.height(window)
    wmin = w_near = min(w for _, _, w in uvw)

    def rect(d, a, b):
        if w_near + d <= 0.05:
            return -1e9, -1e9, 1e9, 1e9
        xs = [(u - a) / (w + d) * k for u, _, w in uvw]
        ys = [(v - b) / (w + d) * k for _, v, w in uvw]
        return min(xs), min(ys), max(xs), max(ys)

    shift = [0.0, 0.0]

    def centred(d, steps):
        # Damped and bounded: subjects far apart in depth (one beside the camera, one far) need not converge.
        a, b = shift
        bound = 2 * radius
        for _ in range(steps):
            x0, y0, x1, y1 = rect(d, a, b)
            a = max(-bound, min(bound, a + 0.7 * ((x0 + x1) / 2 - wcx) * d / k))
            b = max(-bound, min(bound, b + 0.7 * ((y0 + y1) / 2 - wcy) * d / k))
        shift[:] = [a, b]
        return a, b

    # The distance by bisection on the fill (nearer fills more), the shift re-centred from the last one.
    lo, hi = max(radius * 0.2, 0.1 - wmin), radius * 60 + 1
    for _ in range(32):
        d = (lo + hi) / 2
        a, b = centred(d, 2)
        x0, y0, x1, y1 = rect(d, a, b)
        if max((x1 - x0) / ww, (y1 - y0) / wh) > fill:
            lo = d
        else:
            hi = d
    a, b = centred(hi, 12)
    return camera.Pose(tuple(centre[i] - fwd[i] * hi + right[i] * a + up[i] * b for i in range(3)), rot, fov)


def best(groups, yaws, pitches, fovs, fill=0.85, window=WINDOW, within=None, avoid=(), heights=None,
         smallest=80.0, margin=0.3):
    """The framed pose, over ranges of yaw, pitch and field of view, in which the things to tap cover the most of
    the window: each group of boxes (one per tap area) projected, clipped to the window, their areas added up.
    Every group should keep at least `smallest` canvas units on each side; the camera stands inside the `within`
    box and outside the `avoid` boxes (`margin` metres clear of their faces), at an eye height in `heights`."""
    # Each group by its box alone: a slightly larger frame, many fewer corners.
    groups = [[_union(g)] for g in groups]
    boxes = [g[0] for g in groups]
    wa = layout.area(window)
    slack = (window[0] - 0.05 * layout.width(window), window[1] - 0.05 * layout.height(window),
             window[2] + 0.05 * layout.width(window), window[3] + 0.05 * layout.height(window))

    def allowed(p):
        if within is not None and not all(within.lo[i] + margin <= p[i] <= within.hi[i] - margin for i in range(3)):
            return False
        if heights is not None and not heights[0] <= p[1] <= heights[1]:
            return False
        return not any(all(b.lo[i] - margin <= p[i] <= b.hi[i] + margin for i in range(3)) for b in avoid)

    top = None
    for y in yaws:
        for p in pitches:
            for f in fovs:
                pose = frame(boxes, y, p, f, fill, window)
                if not allowed(pose.pos):
                    continue
                whole = projected(pose, boxes)
                if whole is None or not layout.inside(whole[:2], slack) or not layout.inside(whole[2:], slack):
                    continue
                total, least = 0.0, float("inf")
                for g in groups:
                    r = projected(pose, g)
                    least = min(least, 0.0 if r is None else min(layout.width(r), layout.height(r)))
                    if r is not None:
                        total += layout.area(layout.intersect(r, window))
                # A pose that leaves a subject too small to tap ranks below every pose that does not.
                rank = (least >= smallest, total / wa if least >= smallest else least)
                if top is None or rank > top[0]:
                    top = (rank, pose)
    if top is None:
        raise ValueError("no pose in the ranges keeps the camera inside its room at its eye height")
    return top[1]


def filled(pose, groups, window=WINDOW):
    """The share of the window the groups' rectangles cover (overlaps counted once, on a coarse grid)."""
    rects = [r for r in (projected(pose, g) for g in groups) if r is not None]
    n, hit = 0, 0
    for i in range(54):
        for j in range(72):
            x = window[0] + (i + 0.5) * layout.width(window) / 54
            yv = window[1] + (j + 0.5) * layout.height(window) / 72
            n += 1
            hit += any(layout.inside((x, yv), r) for r in rects)
    return hit / n


def _union(boxes):
    out = boxes[0]
    for b in boxes[1:]:
        out = out.union(b)
    return out

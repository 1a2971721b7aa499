"""Camera maths as the game does it: left-handed, Y up, Euler degrees applied Z, then X, then Y; the camera looks
along its +Z with a vertical field of view.

Screens are laid out on a 1080 x 1920 canvas that the screen container scales by the width, or by the height on
the 3:4 class. A camera row keeps one pose and one field of view per shape class: the tall classes get a wider
vertical view so that a room point lands on the same canvas point (from the centre) on every shape, and the tap
areas, which are anchored at the centre, stay over their objects.
"""
import math

CANVAS_W, CANVAS_H = 1080.0, 1920.0

# Widening of the vertical view on the tall classes: the canvas height over 1920 on a 9:19.5 and on a 1:2 screen.
TALL_919 = 2340.0 / 1920.0
TALL_12 = 2160.0 / 1920.0


# ---- rotations -------------------------------------------------------------------------------------------------

def _rx(a):
    c, s = math.cos(a), math.sin(a)
    return ((1, 0, 0), (0, c, -s), (0, s, c))


def _ry(a):
    c, s = math.cos(a), math.sin(a)
    return ((c, 0, s), (0, 1, 0), (-s, 0, c))


def _rz(a):
    c, s = math.cos(a), math.sin(a)
    return ((c, -s, 0), (s, c, 0), (0, 0, 1))


def mul(a, b):
    return tuple(tuple(sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)) for i in range(3))


def apply(m, v):
    return tuple(m[i][0] * v[0] + m[i][1] * v[1] + m[i][2] * v[2] for i in range(3))


def euler(rot):
    """The rotation matrix of Euler degrees (x, y, z): z first, then x, then y."""
    x, y, z = (math.radians(v) for v in rot)
    return mul(_ry(y), mul(_rx(x), _rz(z)))


def transpose(m):
    return tuple(tuple(m[j][i] for j in range(3)) for i in range(3))


def look(eye, target):
    """Euler degrees (pitch, yaw, 0) that aim a camera at eye at the target; positive pitch looks down."""
    dx, dy, dz = (target[i] - eye[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return (pitch, yaw % 360.0, 0.0)


def widen(fov, k):
    """A vertical field of view whose half-angle tangent is k times that of fov."""
    return math.degrees(2 * math.atan(math.tan(math.radians(fov) / 2) * k))


# ---- shape classes ---------------------------------------------------------------------------------------------

class Shape:
    """One shape class, on the virtual screen the desktop program gives it (width, height in pixels)."""

    def __init__(self, name, width, height):
        self.name, self.width, self.height = name, width, height
        r = max(width, height) / min(width, height)
        self.is34 = 1.3 < r < 1.35
        self.is919 = 1.9 < r < 2.3
        self.is12 = r == 2.0
        # The screen canvas: 1080 x 1920 matched by the width, or by the height on 3:4.
        self.scale = height / CANVAS_H if self.is34 else width / CANVAS_W
        self.canvas = (width / self.scale, height / self.scale)

    def fov(self, row_fov, fov919, fov12):
        """The field of view the game picks for this class from a camera row (0 or less falls to the next)."""
        if self.is12 and fov12 > 0:
            return fov12
        if (self.is12 or self.is919) and fov919 > 0:
            return fov919
        return row_fov

    def __repr__(self):
        return self.name


SHAPES = [Shape("9:16", 1080, 1920), Shape("3:4", 1536, 2048), Shape("9:19.5", 1125, 2436), Shape("1:2", 1080, 2160)]
ORDINARY = SHAPES[0]


# ---- poses -----------------------------------------------------------------------------------------------------

class Pose:
    """A camera row's pose: local position, Euler rotation (degrees) and the ordinary screen's vertical view."""

    def __init__(self, pos, rot, fov):
        self.pos = tuple(float(v) for v in pos)
        self.rot = tuple(float(v) for v in rot)
        self.fov = float(fov)
        self._m = euler(self.rot)
        self._inv = transpose(self._m)

    @staticmethod
    def looking(eye, target, fov):
        return Pose(eye, look(eye, target), fov)

    @property
    def fov919(self):
        return widen(self.fov, TALL_919)

    @property
    def fov12(self):
        return widen(self.fov, TALL_12)

    @property
    def axes(self):
        """Right, up and forward in room coordinates."""
        m = self._m
        return tuple((m[0][i], m[1][i], m[2][i]) for i in range(3))

    def local(self, p):
        """A room point in camera space: x right, y up, z forward."""
        return apply(self._inv, tuple(p[i] - self.pos[i] for i in range(3)))

    def project(self, p, shape=ORDINARY):
        """The canvas point (from the canvas centre, y up) of a room point on a shape class, and its depth."""
        x, y, z = self.local(p)
        if z <= 0.05:
            return None
        fov = shape.fov(self.fov, self.fov919, self.fov12)
        k = shape.canvas[1] / 2 / math.tan(math.radians(fov) / 2)
        return x / z * k, y / z * k, z

    def row(self, screen):
        """The camera-sheet line of this pose."""
        vals = [*self.pos, *self.rot, self.fov, self.fov919, self.fov12]
        return ",".join([str(screen)] + [num(v) for v in vals])


def num(v):
    s = f"{v:.3f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "", "0") else s

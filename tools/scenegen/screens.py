"""Screens as data: a screen's controller settings, its camera pose and its pieces (tap areas and what will sit
on them), written as the template assets/Screen/Screen<N>.json and one row of assets/Data/RoomCameraPos.csv.

A piece is one entry of an area table: its kind (the component class it becomes), its object name, what it lies
over in the room (object paths, anchors or boxes) and its component fields by their names in code. Each kind is
written by one function of the registry KINDS. Kinds whose class is not built yet are written in the one inert
form (`inert`): a named rectangle with no components, where the piece's area is; the table keeps their data.
"""
import math
import os
import re

from . import camera, framing, jsonfmt, layout
from .room import Box

RC = "RoomController"


class SceneDataError(Exception):
    pass


# ---- item and event numbers ------------------------------------------------------------------------------------

_ITEMS = None


def items():
    """Const.Item of the game, read from its source so that a misspelt item fails here."""
    global _ITEMS
    if _ITEMS is None:
        path = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Lanternfish.Game", "State", "Const.cs")
        with open(path, encoding="utf-8") as f:
            text = f.read()
        body = re.search(r"class Item\s*\{(.*?)\n    \}", text, re.S).group(1)
        _ITEMS = {m.group(1): int(m.group(2)) for m in re.finditer(r"const int (\w+) = (\d+);", body)}
    return _ITEMS


def item(name):
    if isinstance(name, int):
        return name
    if name not in items():
        raise SceneDataError(f"no item {name!r} in Const.Item")
    return items()[name]


def event(n):
    if not (isinstance(n, int) and 0 <= n <= 99):
        raise SceneDataError(f"event {n!r} is not an event flag (0 to 99)")
    return n


# ---- pieces ----------------------------------------------------------------------------------------------------

class Piece:
    """One thing on a screen that takes taps, or will once its class is built."""

    def __init__(self, kind, name, over, fields=None, method=None, buttons=None, needs=(), unless=(), rect=None,
                 root=False, top=False):
        self.kind = kind
        self.name = name
        self.over = over            # subjects its tap area covers (None: no area of its own)
        self.fields = dict(fields or {})
        self.method = method        # the tap handler its button calls on itself
        self.buttons = buttons or []  # screen scripts: [(handler, object name, subjects)]
        self.needs = set(needs)     # events that must be set for it to take taps (for layout only)
        self.unless = set(unless)   # events that must be unset
        self.rect = rect            # a canvas rectangle given outright instead of subjects
        self.root = root            # a screen script: its component goes on the screen's root
        self.top = top              # drawn and tapped above the others, whatever its size

    def above(self):
        """Marks the piece to lie over its neighbours (a thing standing in front of a larger one)."""
        self.top = True
        return self

    def exclusive(self, other):
        """Never tappable at the same time as the other piece."""
        return bool(self.needs & other.unless or self.unless & other.needs)


def go(name, over, screen, rules=(), enable=None, disable=None, item_rule=None, needs_item=None, needs_event=None,
       blocked_by=None, send=None, between=None):
    """A ScreenButton: to `screen`, or by its event rules (up to three (event, screen) pairs, the first is rule 1);
    `between` = (event set, event unset) between which it takes taps."""
    f = {"m_ScreenNo": screen}
    for i, (ev, scr) in enumerate(rules):
        suffix = "" if i == 0 else str(i + 1)
        f[f"m_OnChangeScreenForEvent{suffix}"] = True
        f[f"m_ChangeScreenEventNo{suffix}"] = event(ev)
        f[f"m_ChangeScreenNo{suffix}"] = scr
    if blocked_by is not None:
        f.update(m_OnNoMoveScreenForEvent=True, m_NoMoveEventNo=event(blocked_by))
    if item_rule is not None:
        f.update(m_OnChangeScreenForItem=True, m_ItemNo=item(item_rule[0]), m_UseItemScreenNo=item_rule[1])
    if needs_item is not None:
        f.update(m_OnUseItem=True, m_UseItemNo=item(needs_item))
    if needs_event is not None:
        f.update(m_OnEndEvent=True, m_EndEventNo=event(needs_event))
    if enable is not None:
        f.update(m_OnEnableEvent=True, m_EnableEventNo=event(enable))
    if disable is not None:
        f.update(m_OnDisableEvent=True, m_DisableEventNo=event(disable))
    if between is not None:
        f.update(m_OnEnableMultiEvent=True, m_EnableMultiEventFromNo=event(between[0]), m_EnableMultiEventToNo=event(between[1]))
    if send is not None:
        f.update(m_OnSendMessage=True, m_SendTag=send[0], m_SendMessage=send[1])
    needs = ([enable] if enable is not None else []) + ([between[0]] if between else [])
    unless = ([disable] if disable is not None else []) + ([between[1]] if between else [])
    return Piece("ScreenButton", name, over, f, "OnScreenButton", needs=needs, unless=unless)


def send(name, over, message, tag=RC, interval=None, once=False, blocked_by=None, needs_event=None):
    """A SendMessageButton: `message` to the object tagged `tag` (the room by default)."""
    f = {"m_OnRoomController": True} if tag == RC else {"m_SendTag": tag}
    f["m_SendMessage"] = message
    if interval:
        f["m_IntervalTime"] = interval
    if blocked_by is not None:
        f.update(m_OnNoSendEvent=True, m_NoSendEventNo=event(blocked_by))
    if once:
        f["m_OnOneSend"] = True
    if needs_event is not None:
        f.update(m_OnSendTriggerEvent=True, m_SendTriggerEventNo=event(needs_event))
    return Piece("SendMessageButton", name, over, f, "OnSendMessageButton")


def get_item(name, over, what, event_no=None, enable=None, needs_event=None, not_after=None, move=None, **extra):
    """A GetItemButton picking up `what` (a Const.Item name), storing `event_no`."""
    f = {"m_ItemNo": item(what)}
    if event_no is not None:
        f.update(m_OnEvent=True, m_EventNo=event(event_no))
    if needs_event is not None:
        f.update(m_OnEndEvent=True, m_EndEventNo=event(needs_event))
    if not_after is not None:
        f.update(m_OnNotGetEvent=True, m_NotGetEventNo=event(not_after))
    if enable is not None:
        f.update(m_OnEnableEvent=True, m_EnableEventNo=event(enable))
    if move is not None:
        f.update(m_OnMoveScreen=True, m_MoveScreenNo=move[0], m_MoveScreenDelayTime=move[1])
    f.update(extra)
    return Piece("GetItemButton", name, over, f, "OnGetItemButton", needs=[enable] if enable is not None else [])


def set_item(name, over, what, event_no, **extra):
    f = {"m_ItemNo": item(what), "m_EventNo": event(event_no)}
    f.update(extra)
    return Piece("SetItemButton", name, over, f, "OnSetItemButton")


def use_item(name, over, what, event_no=None, send_to=None, move=None, **extra):
    f = {"m_ItemNo": item(what)}
    if event_no is not None:
        f.update(m_OnEvent=True, m_EventNo=event(event_no))
    if send_to is not None:
        f.update(m_OnSendMessage=True, m_SendMessageTag=send_to[0], m_SendMessage=send_to[1])
    if move is not None:
        f.update(m_OnMoveScreen=True, m_MoveScreenNo=move[0], m_MoveScreenDelayTime=move[1])
    f.update(extra)
    return Piece("UseItemButton", name, over, f, "OnUseItemButton")


def use_key(name, over, key, event_no, unlock_screen, send_to=None, **extra):
    f = {"m_ItemKeyNo": item(key), "m_UnlockEventNo": event(event_no), "m_UnlockScreenNo": unlock_screen}
    if send_to is not None:
        f.update(m_OnSendMessage=True, m_SendTag=send_to[0], m_SendMessage=send_to[1])
    f.update(extra)
    return Piece("UseKeyButton", name, over, f, "OnUseKeyButton")


def unit(cls, name, over, event_no, gate=None, move=None, **fields):
    """A puzzle unit of class `cls` over the room objects it works: its event, its gate events and its move."""
    f = {"m_EventNo": event(event_no)}
    if gate:
        f.update(m_OnHint=True, m_HintNo=[event(e) for e in gate] if isinstance(gate, (list, tuple)) else event(gate))
    if move is not None:
        f.update(m_OnMoveScreenAfterUnlock=True, m_MoveScreenNo=move)
    f.update(fields)
    return Piece(cls, name, over, f)


def script(cls, buttons, **fields):
    """A screen script: its component on the screen's root, one button per (handler, name, subjects)."""
    return Piece(cls, cls, None, fields, buttons=list(buttons), root=True)


def memo(name, over, event_no):
    """A memo on the room's surfaces, opened in the memo view, which stores its event."""
    return Piece("DispMemoButton", name, over, {"m_OnEvent": True, "m_EventNo": event(event_no)}, "OnDispMemoButton")


# ---- the kinds ---------------------------------------------------------------------------------------------------

KINDS = {}


def kind(*names):
    """Registers the writer of a built kind: f(piece, rects) -> (children, root components). `rects` holds the
    piece's canvas rectangle, or for a screen script one per button, in the order of its buttons."""
    def reg(f):
        for n in names:
            KINDS[n] = f
        return f
    return reg


def rect_json(r):
    cx, cy = layout.centre(r)
    return {"position": [round(cx), round(cy)], "size": [round(layout.width(r)), round(layout.height(r))]}


def tap_object(name, r, component, fields, method, target=None):
    """A transparent tap area whose button calls the method on itself, or on `target` ("." is the screen's root)."""
    comps = [{"type": "Image", "fields": {"Color": "#FFFFFF00"}},
             {"type": "Button", "fields": {"OnClick": [{"target": target or name, "method": method}]}}]
    if component:
        comps.append({"type": component, "fields": fields})
    return {"name": name, "tag": "ScreenButton", "rect": rect_json(r), "components": comps}


def include(template, name, r=None, fields=None):
    """An included template with its own name, rectangle and field values per component type."""
    o = {"template": template, "name": name}
    if r is not None:
        o["rect"] = rect_json(r)
    if fields:
        o["fields"] = fields
    return o


@kind("ScreenButton", "SendMessageButton", "DispMemoButton", "GetItemButton", "SetItemButton", "UseItemButton", "UseKeyButton")
def hotspot(p, rects):
    return [tap_object(p.name, rects[0], p.kind, p.fields, p.method)], []


def inert(p, rects):
    """The one form of a piece whose class is not built yet: where its areas are, named, with no components."""
    if p.root:
        return [{"name": name, "rect": rect_json(r)} for (_, name, _), r in zip(p.buttons, rects)], []
    return [{"name": p.name, "rect": rect_json(rects[0])}], []


# Ready for the units once their templates exist: register with KINDS["UnitShikakeSuji5"] = unit_include.
def unit_include(p, rects):
    return [include("Unit/" + p.kind, p.name, rects[0], {p.kind: p.fields})], []


def script_buttons(p, rects):
    """Ready for the screen scripts: the script on the root, a tap area per handler calling it there."""
    children = [tap_object(name, r, None, None, handler, target=".") for (handler, name, _), r in zip(p.buttons, rects)]
    return children, [{"type": p.kind, "fields": p.fields}] if p.fields else [{"type": p.kind}]


# The screen scripts of the glass table, the coin box, the serving tables and the slot machine.
for _name in ("Screen170", "Screen175", "Screen205", "Screen320", "Screen510", "Screen520", "Screen780", "Screen782",
              "Screen783"):
    KINDS[_name] = script_buttons


@kind("Screen265")
def controller_script(p, rects):
    """A screen script that is the screen's controller itself: it takes the root controller's place and fields."""
    children, _ = script_buttons(p, rects)
    return children, [{"type": p.kind, "controller": True}]


# The key, switch, light and bell screens and the stove.
for _script in ("Screen231", "Screen406", "Screen411", "Screen521", "Screen812", "screen881", "Screen855", "Screen900",
                "Screen910"):
    KINDS[_script] = script_buttons


@kind("Screen925", "Screen930")
def waffle_close_up_screen(p, rects):
    """The waffle counter and the fruit shelf: the script, its tap areas, and the picture of the close-up camera that
    the script shows for each change, over the middle of the screen."""
    children, comps = script_buttons(p, rects)
    picture = {"name": "ItemPicture", "active": False, "rect": {"position": [0, 120], "size": [760, 760]},
               "components": [{"type": "RawImage", "fields": {"RaycastTarget": False}}, {"type": "ItemCameraImage"}]}
    comps[0].setdefault("fields", {})["m_ItemPictureObj"] = {"ref": "ItemPicture"}
    return children + [picture], comps


@kind("Screen953")
def penguin_screen(p, rects):
    """The penguin's screen: its script and tap area, and the speech bubble the script shows above the penguin."""
    children, comps = script_buttons(p, rects)
    x0, y0, x1, y1 = rects[0]
    size = (256, 224)
    # Up and to the right of the penguin, kept on the screen and clear of the menu row.
    sx0, sy0, sx1, sy1 = layout.SAFE
    x = min(layout.centre(rects[0])[0] + size[0] * 1.2, sx1 - size[0] / 2)
    y = min(y1 + size[1], sy1 - 180 - size[1] / 2)
    bubble = {"name": "Fukidashi", "active": False,
              "rect": {"position": [round(x), round(y)], "size": list(size)},
              "components": [{"type": "Image", "fields": {"Sprite": {"asset": "Pictures/Room/fukidashi_juice"},
                                                          "RaycastTarget": False}}]}
    comps[0].setdefault("fields", {})["m_FukidashiObj"] = {"ref": "Fukidashi"}
    return children + [bubble], comps


def is_built(kind_name):
    return kind_name in KINDS


# ---- screens ---------------------------------------------------------------------------------------------------

class Screen:
    def __init__(self, no, says, pose=None, frame=None, L=0, R=0, B=0, cinema=False, save=(), start=None, end=None,
                 end2=None, leave=None, backmsg=None, next=None, switch=None, before=None, history=False,
                 event_back=None, ignore=(), pieces=(), ctl=None, area=None):
        self.no, self.says = no, says
        self.pose_spec, self.frame_spec = pose, frame
        self.L, self.R, self.B, self.cinema = L, R, B, cinema
        self.pieces = list(pieces)
        self.area = area
        f = {}
        for key, field in ((L, "m_LeftScreenNo"), (R, "m_RightScreenNo"), (B, "m_BackScreenNo")):
            if key:
                f[field] = key
        for i, e in enumerate(save):
            suffix = "" if i == 0 else "2"
            f[f"m_OnSaveEvent{suffix}"] = True
            f[f"m_SaveEventNo{suffix}"] = event(e)
        if history:
            f["m_OnBeforeBack"] = True
        if event_back:
            f.update(m_OnEventBack=True, m_EventNo=event(event_back[0]), m_EventBackScreenNo=event_back[1])
        f["m_OnMoveCamera"] = True
        if ignore:
            f["m_IgnoreMoveCameraScreen"] = list(ignore)
        if cinema:
            f["m_OnCinema"] = True
        if start:
            f.update(m_OnMoveStartSendMessageObj=True, m_OnMoveStartSendTag=start[0], m_OnMoveStartSendMessage=start[1])
        if end:
            tag, msg = end[0], end[1]
            f["m_OnMoveEndSendMessageObj"] = True
            if tag == RC:
                f["m_OnMoveEndSendRC"] = True
            else:
                f["m_OnMoveEndSendTag"] = tag
            f["m_OnMoveEndSendMessage"] = msg
            if len(end) > 2 and end[2]:
                f["m_OnMoveEndSendDelay"] = end[2]
        if end2:
            f.update(m_OnMoveEndSendMessageObj2=True, m_OnMoveEndSendTag2=end2[0], m_OnMoveEndSendMessage2=end2[1])
        if next:
            f.update(m_OnMoveEndChangeScreen=True, m_OnMoveEndChangeScreenNo=next[0])
            if next[1]:
                f["m_OnMoveEndChangeDelay"] = next[1]
        if leave:
            f.update(m_OnLeaveSendMessageObj=True, m_OnLeaveSendTag=leave[0], m_OnLeaveSendMessage=leave[1])
        if backmsg:
            f.update(m_OnBackSendMessage=True, m_BackSendTag=backmsg[0], m_BackSendMessage=backmsg[1])
        if switch:
            f.update(m_OnSwitchScreen=True, m_OnSwitchEventNo=[event(e) for e in switch[0]], m_OnSwitchScreenNo=switch[1])
        if before:
            f.update(m_OnSwitchScreenBeforeEvent=True, m_OnSwitchBeforeEventNo=[event(e) for e in before[0]],
                     m_OnSwitchBeforeEventScreenNo=before[1])
        f.update(ctl or {})
        self.controller = f
        self.pose = None

    # Which interface controls lie over this screen.
    def shown(self):
        s = set()
        if self.L:
            s.add("left")
        if self.R:
            s.add("right")
        if self.B:
            s.add("back")
        if not self.cinema:
            s.update(("menu", "bar"))
        return s


class Eye:
    """An explicit pose: an eye point and what it looks at (a point or subjects), vertical view on 9:16."""

    def __init__(self, eye, at, fov):
        self.eye, self.at, self.fov = eye, at, fov


class Frame:
    """A pose framed on subjects, looking from (yaw, pitch) with a field of view: the subjects' boxes centred in
    the part of the canvas the interface leaves free, their larger side filling `fill` of it. Subjects default to
    the things the screen's tap areas cover. Given ranges of yaw, pitch or field of view, the pose in which the tap
    areas cover the most of the frame is taken, with the camera inside the room `within` (an anchor), out of the
    `avoid` ones and at an eye height in `heights`."""

    def __init__(self, subjects=None, yaw=180.0, pitch=0.0, fov=50.0, fill=0.85, within=None, avoid=(),
                 heights=None, window=None):
        self.subjects, self.yaw, self.pitch, self.fov, self.fill = subjects, yaw, pitch, fov, fill
        self.within, self.avoid, self.heights = within, avoid, heights
        # The part of the canvas to frame in (x0, y0, x1, y1): by default below the menu row, above the bar.
        self.window = window or framing.WINDOW

    def searched(self):
        return any(isinstance(v, (list, tuple, range)) for v in (self.yaw, self.pitch, self.fov))


class Aim:
    """A pose looking at a subject (its box centre) or a point from (yaw, pitch), so far away that `width` metres
    across it fill `fill` of the ordinary screen's width."""

    def __init__(self, at, yaw, pitch, width, fov=50.0, fill=0.8):
        self.at, self.yaw, self.pitch, self.width, self.fov, self.fill = at, yaw, pitch, width, fov, fill

    def pose(self, centre):
        half_w = math.tan(math.radians(self.fov) / 2) * camera.CANVAS_W / camera.CANVAS_H
        d = (self.width / 2) / (half_w * self.fill)
        m = camera.euler((self.pitch, self.yaw, 0.0))
        fwd = (m[0][2], m[1][2], m[2][2])
        return camera.Pose([centre[i] - fwd[i] * d for i in range(3)], (self.pitch, self.yaw, 0.0), self.fov)


def rounded(pose):
    """The pose as the camera sheet keeps it, so the areas line up with what the game reads."""
    r = lambda v: float(camera.num(v))
    return camera.Pose([r(v) for v in pose.pos], [r(v) for v in pose.rot], r(pose.fov))


class Builder:
    """Lays out and writes screens over one room and one interface."""

    def __init__(self, room, interface):
        self.room, self.ui = room, interface
        self.problems = []
        self.notes = []

    def boxes(self, subjects):
        if isinstance(subjects, Box):
            return [subjects]
        return self.room.boxes(subjects)

    def resolve_pose(self, s):
        if s.frame_spec is not None:
            f = s.frame_spec
            boxes = self.boxes(f.subjects) if f.subjects is not None else [b for g in self.groups(s) for b in g]
            if f.searched():
                listed = lambda v: list(v) if isinstance(v, (list, tuple, range)) else [v]
                groups = self.groups(s) if f.subjects is None else [self.boxes(x) for x in f.subjects]
                within = self.room.box(f.within) if f.within else None
                avoid = [self.room.box(a) for a in f.avoid]
                return rounded(framing.best(groups, listed(f.yaw), listed(f.pitch), listed(f.fov), f.fill, f.window,
                                            within=within, avoid=avoid, heights=f.heights))
            pose = framing.frame(boxes, f.yaw, f.pitch, f.fov, f.fill, f.window)
            if f.within and not all(self.room.box(f.within).lo[i] <= pose.pos[i] <= self.room.box(f.within).hi[i]
                                    for i in range(3)):
                self.problems.append(f"{s.no}: the framed camera {tuple(round(v, 2) for v in pose.pos)} stands outside "
                                     f"{f.within}: widen the view or turn it")
            return rounded(pose)
        e = s.pose_spec
        if isinstance(e, camera.Pose):
            return rounded(e)
        if isinstance(e, Aim):
            return rounded(e.pose(self.point(e.at)))
        return rounded(camera.Pose.looking(e.eye, self.point(e.at), e.fov))

    def groups(self, s):
        """The boxes of each tap area of a screen, one group per area."""
        out = []
        for p in s.pieces:
            for subj in ([b[2] for b in p.buttons] if p.root else [p.over]):
                if subj is not None:
                    out.append(self.boxes(subj))
        return out

    def point(self, at):
        """A point given outright, or the centre of the subjects' boxes."""
        if isinstance(at, tuple) and len(at) == 3 and all(isinstance(v, (int, float)) for v in at):
            return at
        return _union(self.boxes(at)).centre

    def areas(self, s, pose):
        """(piece, [rects]) with every rectangle fitted on the canvas and out of the zones, overlaps settled."""
        zones = [r for _, _, r in self.ui.active(s.shown())]
        out = []
        for p in s.pieces:
            subjects = [b[2] for b in p.buttons] if p.root else [p.over]
            rects = []
            for j, subj in enumerate(subjects):
                label = p.name if not p.root else f"{p.name}.{p.buttons[j][0]} ({p.buttons[j][1]})"
                if p.rect is not None and not p.root:
                    raw = p.rect
                else:
                    raw = framing.projected(pose, self.boxes(subj))
                    if raw is None:
                        self.problems.append(f"{s.no} {label}: its object lies behind the camera")
                        raw = (-60, -60, 60, 60)
                r = layout.fit(raw, zones)
                if r is None:
                    self.problems.append(f"{s.no} {label}: its object is off the screen or under the interface {tuple(round(v) for v in raw)}")
                    r = (-60, -60, 60, 60)
                rects.append(r)
            out.append((p, rects))
        self._settle(s, out)
        return out

    def _settle(self, s, placed):
        """Neighbours that overlap in part are split at the middle of their overlap; an area mostly inside a
        larger one stays whole and is put above it."""
        flat = [(p, i) for p, rects in placed for i in range(len(rects))]
        rect = {(id(p), i): placed_rects[i] for p, placed_rects in placed for i in range(len(placed_rects))}
        for a in range(len(flat)):
            for b in range(a):
                pa, ia = flat[a]
                pb, ib = flat[b]
                if pa is pb or pa.exclusive(pb):
                    continue
                ra, rb = list(rect[(id(pa), ia)]), list(rect[(id(pb), ib)])
                if not layout.overlaps(ra, rb):
                    continue
                ov = layout.area(layout.intersect(ra, rb))
                if ov >= 0.6 * min(layout.area(ra), layout.area(rb)):
                    continue
                ox = min(ra[2], rb[2]) - max(ra[0], rb[0])
                oy = min(ra[3], rb[3]) - max(ra[1], rb[1])
                axis = 0 if ox <= oy else 1
                mid = (max(ra[axis], rb[axis]) + min(ra[axis + 2], rb[axis + 2])) / 2
                lo, hi = (ra, rb) if ra[axis] + ra[axis + 2] < rb[axis] + rb[axis + 2] else (rb, ra)
                lo[axis + 2] = mid
                hi[axis] = mid
                rect[(id(pa), ia)], rect[(id(pb), ib)] = tuple(ra), tuple(rb)
        for p, rects in placed:
            for i in range(len(rects)):
                rects[i] = rect[(id(p), i)]

    def check(self, s, placed, order):
        """Every area keeps the minimum size where its object allows it, and its centre takes the tap."""
        stack = [(p, r) for p in order for r in dict(placed)[p]]
        for i, (p, r) in enumerate(stack):
            if min(layout.width(r), layout.height(r)) < 0.6 * layout.MIN_TAP:
                self.problems.append(f"{s.no} {p.name}: only {round(layout.width(r))} x {round(layout.height(r))} left to tap")
            c = layout.centre(r)
            for q, o in stack[i + 1:]:
                if q is not p and not p.exclusive(q) and layout.inside(c, o):
                    self.problems.append(f"{s.no} {p.name}: its centre lies under {q.name}")
            for shape, zone, z in self.ui.active(s.shown()):
                if layout.blocking(r, z):
                    self.problems.append(f"{s.no} {p.name}: its taps go to the {zone} control on {shape}")
        # Message hotspots ignore the input lock: a screen of those alone may keep it.
        if not (s.L or s.R or s.B) and not s.cinema and not any(p.kind == "SendMessageButton" for p in s.pieces):
            self.problems.append(f"{s.no}: no move target and not a cinema: its input lock never clears")
        if s.pieces and not (s.L or s.R or s.B) and any(p.kind == "ScreenButton" for p in s.pieces):
            self.problems.append(f"{s.no}: screen buttons on a screen whose input lock never clears")

    def template(self, s):
        try:
            pose = self.resolve_pose(s)
        except (ValueError, KeyError) as e:
            raise SceneDataError(f"screen {s.no}: {e}") from e
        s.pose = pose
        try:
            placed = self.areas(s, pose)
        except KeyError as e:
            raise SceneDataError(f"screen {s.no}: {e}") from e
        # Larger areas first: a small area lying over a larger one is drawn, and tapped, on top.
        order = sorted([p for p, _ in placed], key=lambda p: (p.top, -max(layout.area(r) for r in dict(placed)[p])))
        self.check(s, placed, order)
        children, root_comps = [], []
        for p in order:
            writer = KINDS.get(p.kind, inert)
            kids, comps = writer(p, dict(placed)[p])
            children += kids
            root_comps += comps
        names = [c["name"] for c in children]
        for n in sorted({n for n in names if names.count(n) > 1}):
            self.problems.append(f"{s.no}: two areas named {n!r} (paths name the first only)")
        controller = "ScreenController"
        for c in [c for c in root_comps if c.get("controller")]:
            controller = c["type"]
            root_comps.remove(c)
        root = {"name": f"Screen{s.no}", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
                "components": [{"type": controller, "fields": s.controller}] + root_comps}
        if children:
            root["children"] = children
        return root

    def pending(self, screens):
        """The pieces written in the inert form, by kind."""
        out = {}
        for s in screens:
            for p in s.pieces:
                if not is_built(p.kind):
                    out.setdefault(p.kind, []).append(f"{s.no}/{p.name}")
        return out


def _union(boxes):
    out = boxes[0]
    for b in boxes[1:]:
        out = out.union(b)
    return out

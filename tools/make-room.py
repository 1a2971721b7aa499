#!/usr/bin/env python3
"""Builds the café as scene data: assets/Main/Room.json (the room tree) and Lighting.json.
The main camera belongs to the interface (assets/Main/UI.json).

The room is written from this script so that it stays one readable description; edit here and rerun:
python3 tools/make-room.py. Coordinates: metres, left-handed, Y up, origin at the café floor centre
(docs/walkthrough.md section 1). Faces never share a plane: parts that meet are offset by 5 mm or more.
"""
import json
import math
import os
import re
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Main")

# ---- palette -------------------------------------------------------------------------------------------
P = {
    "cream": "#F3E6CF", "cream2": "#EAD8BA", "honey": "#C98E4E", "honeyDark": "#9A6536", "honeyLight": "#DDAA6C",
    "floor": "#A8744A", "tile": "#D9C7A8", "teal": "#2E9A98", "tealDark": "#1F6E72", "coral": "#EE7460",
    "coralDark": "#C4503F", "sea": "#1E5F86", "seaDeep": "#123F63", "sand": "#D8C28E", "rock": "#7C7368",
    "metal": "#9AA3A8", "metalDark": "#5C666C", "black": "#141414", "white": "#FAF7F0", "gold": "#E9B949",
    "glass": "#CFEFF2", "green": "#4E9A5A", "pink": "#F0A0B8", "choco": "#6B3F26", "red": "#D64035",
    "blue": "#3565D0", "yellow": "#F0C828", "purple": "#9A5ABE", "grey": "#5E5E5E", "orange": "#F08C28",
}

count = {"renderers": 0}


def mat(color, emission=None, unlit=False, transparent=None, texture=None):
    m = {"Color": P.get(color, color)}
    if emission:
        m["EmissionColor"] = P.get(emission, emission)
    if unlit:
        m["Unlit"] = True
    if transparent is not None:
        m["Transparent"] = transparent
    if texture:
        m["Texture"] = {"asset": "Pictures/Room/" + texture}
    return m


def node(name, pos=None, rot=None, scale=None, children=None, comps=None, active=True, tag=None):
    o = {"name": name}
    if tag:
        o["tag"] = tag
    if not active:
        o["active"] = False
    t = {}
    if pos is not None:
        t["position"] = [round(v, 7) for v in pos]
    if rot is not None:
        t["rotation"] = list(rot)
    if scale is not None:
        t["scale"] = list(scale)
    if t:
        o["transform"] = t
    if comps:
        o["components"] = comps
    if children:
        o["children"] = [c for c in children if c is not None]
    return o


def renderer(shape, material, **fields):
    count["renderers"] += 1
    f = {"Shape": shape, "SharedMaterial": material}
    for k, v in fields.items():
        f[k] = [round(x, 5) for x in v] if isinstance(v, (list, tuple)) else v
    return {"type": "MeshRenderer", "fields": f}


def shape(kind, name, pos, color, rot=None, children=None, active=True, tag=None, m=None, **size):
    return node(name, pos, rot, children=children, active=active, tag=tag,
                comps=[renderer(kind, m or mat(color), **size)])


# ---- openers (tags are the ones the room rebuild and the hint views address; docs/walkthrough.md 1.1) ----------
def drawer_comp(axis, move_pos, event):
    """A drawer that slides its own object along a local axis to the coordinate move_pos, open while the event is set."""
    return {"type": "HikidashiController", "fields": {"Type": axis, "m_MovePos": move_pos, "m_OnOpenEvent": True, "m_EventNo": event}}


def hinged_comp(leaf, open_angle, event):
    """A one-leaf hinged door: the leaf (its path from the room root) turns to open_angle while the event is set."""
    return {"type": "HirakiController", "fields": {"m_Hiraki1Obj": {"ref": leaf}, "m_OpenAngle1": list(open_angle),
                                                   "m_OnOpenEvent": True, "m_EventNo": event}}


def drawer(name, pos, tag, axis, move_pos, event, front, tray, color="honeyLight", children=()):
    """A drawer node: its front and a tray behind it (local -axis side, hidden in the furniture while closed)."""
    fsize, tpos, tsize = front, tray[0], tray[1]
    return node(name, pos, tag=tag, comps=[drawer_comp(axis, move_pos, event)], children=[
        box(f"{name}_front", (0, 0, 0), fsize, color),
        box(f"{name}_tray", tpos, tsize, "honeyDark")] + list(children))


def box(name, pos, size, color, **kw):
    return shape("Box", name, pos, color, Size=size, **kw)


def cyl(name, pos, r, h, color, **kw):
    return shape("Cylinder", name, pos, color, Radius=r, Height=h, **kw)


def sphere(name, pos, r, color, **kw):
    return shape("Sphere", name, pos, color, Radius=r, **kw)


def cone(name, pos, r, h, color, **kw):
    return shape("Cone", name, pos, color, Radius=r, Height=h, **kw)


def quad(name, pos, w, h, color, rot=None, texture=None, unlit=False, transparent=None, **kw):
    return shape("Quad", name, pos, color, rot=rot, m=mat(color, texture=texture, unlit=unlit, transparent=transparent),
                 Size=[w, h, 1], **kw)


def picture(name, pos, w, h, texture, facing, transparent=None, rot=None, **kw):
    """A picture on a wall, its front turned to the given direction ("+x", "-x", "+z", "-z", "up": its top to +z)."""
    rot = rot or {"-z": (0, 0, 0), "+z": (0, 180, 0), "+x": (0, -90, 0), "-x": (0, 90, 0), "up": (90, 0, 0)}[facing]
    return quad(name, pos, w, h, "white", rot=rot, texture=texture, transparent=transparent, **kw)


def torus(name, pos, r, tube, color, **kw):
    return shape("Torus", name, pos, color, Radius=r, TubeRadius=tube, **kw)


def group(name, children, pos=None, rot=None, active=True, tag=None):
    return node(name, pos, rot, children=children, active=active, tag=tag)


def custom(name, pos, positions, indices, color, rot=None, active=True, m=None):
    count["renderers"] += 1
    mesh = {"Positions": [[round(v, 5) for v in p] for p in positions], "Indices": indices}
    return node(name, pos, rot, active=active,
                comps=[{"type": "MeshRenderer", "fields": {"Shape": "Custom", "Mesh": mesh, "SharedMaterial": m or mat(color)}}])


def prism(outline, depth):
    """A flat shape in the XY plane given as a convex or star-shaped outline around its centre, extruded along Z.
    Triangles are clockwise seen from the front (-Z for the front cap)."""
    n = len(outline)
    pos = [(0, 0, -depth / 2), (0, 0, depth / 2)]
    pos += [(x, y, -depth / 2) for x, y in outline]
    pos += [(x, y, depth / 2) for x, y in outline]
    idx = []
    for i in range(n):
        a, b = 2 + i, 2 + (i + 1) % n
        idx += [0, b, a]                   # front cap (facing -Z), outline counter-clockwise
        idx += [1, a + n, b + n]           # back cap
        idx += [a, b, b + n, a, b + n, a + n]  # side
    return pos, idx


def star_outline(r, inner=0.45, points=5):
    return [(r * (1 if i % 2 == 0 else inner) * math.cos(math.radians(90 + i * 180 / points)),
             r * (1 if i % 2 == 0 else inner) * math.sin(math.radians(90 + i * 180 / points))) for i in range(points * 2)]


def tri_outline(r):
    return [(r * math.cos(math.radians(90 + k * 120)), r * math.sin(math.radians(90 + k * 120))) for k in range(3)]


def arrow_outline(r, direction):
    """An arrow along +x (direction 1) or -x (-1), counter-clockwise around its centre."""
    pts = [(-1, -0.3), (0.15, -0.3), (0.15, -0.75), (1, 0), (0.15, 0.75), (0.15, 0.3), (-1, 0.3)]
    out = [(direction * x * r, y * r) for x, y in pts]
    return out if direction > 0 else list(reversed(out))


def check_winding():
    # The front cap must be clockwise seen from -Z: with the outline counter-clockwise (maths sense, x right, y up)
    # seen from -Z (x right, y up as well), the order centre, b, a is clockwise.
    pass


# ---- the shell: floors, walls, ceilings -------------------------------------------------------------------
# The shell casts no shadow: the sun falls into the rooms as through a glass roof, and the furniture's shadows
# lie on the floors and walls.
SHELL = {"CastShadows": False}
H = 3.2  # café ceiling height
HB = 5.0  # ceiling of the bay over the sea wall: the turtle and the dolphin show high in the sea
SEA_BAY_X = 8.0  # where the bay begins
T = 0.2  # wall thickness


def wall_x(name, x, z0, z1, color="cream", y0=0.0, y1=H, holes=()):
    """A wall along z at x (its centre plane), with rectangular holes (z0, z1, y0, y1) cut out."""
    parts = []
    zs = sorted([z0, z1] + [v for h in holes for v in (h[0], h[1])])
    # Simple cut: full-height segments between holes, and the parts above and below each hole.
    edges = [z0] + [v for h in sorted(holes) for v in (h[0], h[1])] + [z1]
    for i in range(0, len(edges), 2):
        a, b = edges[i], edges[i + 1]
        if b - a > 0.001:
            parts.append(box(f"{name}_{len(parts)}", (x, (y0 + y1) / 2, (a + b) / 2), (T, y1 - y0, b - a), color, **SHELL))
    for h in holes:
        ha, hb, hy0, hy1 = h
        if hy0 > y0 + 0.001:
            parts.append(box(f"{name}_{len(parts)}", (x, (y0 + hy0) / 2, (ha + hb) / 2), (T, hy0 - y0, hb - ha), color, **SHELL))
        if hy1 < y1 - 0.001:
            parts.append(box(f"{name}_{len(parts)}", (x, (hy1 + y1) / 2, (ha + hb) / 2), (T, y1 - hy1, hb - ha), color, **SHELL))
    return parts


def wall_z(name, z, x0, x1, color="cream", y0=0.0, y1=H, holes=()):
    parts = []
    edges = [x0] + [v for h in sorted(holes) for v in (h[0], h[1])] + [x1]
    for i in range(0, len(edges), 2):
        a, b = edges[i], edges[i + 1]
        if b - a > 0.001:
            parts.append(box(f"{name}_{len(parts)}", ((a + b) / 2, (y0 + y1) / 2, z), (b - a, y1 - y0, T), color, **SHELL))
    for h in holes:
        ha, hb, hy0, hy1 = h
        if hy0 > y0 + 0.001:
            parts.append(box(f"{name}_{len(parts)}", ((ha + hb) / 2, (y0 + hy0) / 2, z), (hb - ha, hy0 - y0, T), color, **SHELL))
        if hy1 < y1 - 0.001:
            parts.append(box(f"{name}_{len(parts)}", ((ha + hb) / 2, (hy1 + y1) / 2, z), (hb - ha, y1 - hy1, T), color, **SHELL))
    return parts


def slab(name, x0, x1, z0, z1, y, thick, color):
    return box(name, ((x0 + x1) / 2, y, (z0 + z1) / 2), (x1 - x0, thick, z1 - z0), color, **SHELL)


def shell():
    parts = []
    # Floors: their tops at y 0 (the kitchen and the entrance are separate slabs that only touch at an edge).
    # Floors: their tops at y 0, each a pattern with its rugs let in (floor_patterns below).
    parts += floor_patterns()
    parts.append(slab("floor_recess", -1.2, 1.2, -11.8, -9.8, -0.05, 0.1, "honeyDark"))
    # Ceilings (bottoms at H).
    parts.append(slab("ceiling_cafe", -9.6, SEA_BAY_X, -9.8, 10.0, H + 0.05, 0.1, "cream2"))
    parts += sea_bay()
    parts.append(slab("ceiling_entrance", -9.6, 6.1, 10.0, 19.9, H + 0.05, 0.1, "cream2"))
    parts.append(slab("ceiling_kitchen", -18.1, -9.6, -12.1, -2.9, H + 0.05, 0.1, "cream2"))

    # Back wall (z -9.7, inner face) with the boarding-gate recess opening x -1.2..1.2.
    parts += wall_z("wall_back", -9.8, -9.6, 10.1, holes=sorted([(-1.2, 1.2, 0.0, 2.6)] + BACK_WINDOWS))
    parts += [box("recess_wall_W", (-1.3, H / 2, -10.8), (T, H, 2.0), "cream2", **SHELL),
              box("recess_wall_E", (1.3, H / 2, -10.8), (T, H, 2.0), "cream2", **SHELL),
              box("recess_back", (0, H / 2, -11.9), (2.8, H, T), "honeyDark", **SHELL),
              slab("ceiling_recess", -1.4, 1.4, -12.0, -9.8, H + 0.05, 0.1, "cream2")]
    # West wall (x -9.5 inner face) with the kitchen doorway and the fish window; the small room's part is its own.
    parts += wall_x("wall_west", -9.6, -9.8, 10.0, holes=[(-4.4, -3.4, 0.0, 2.4), (1.65, 3.05, 0.9, 2.1)])
    # East: the sea wall covers z -9.7..5.7; a fixed part runs on to the inner hall.
    parts += wall_x("wall_east", 10.1, 5.7, 10.0)
    # The gate wall at z 10 between the inner hall and the entrance hall (opening x -1.3..1.3).
    parts += wall_z("wall_gates", 10.0, -9.6, 10.1, holes=[(-1.3, 1.3, 0.0, 2.6)])
    # Entrance hall walls: west x -9.5, east x 6, street side z 19.8 with the door and two portholes.
    parts += wall_x("ent_wall_west", -9.6, 10.1, 19.9, holes=ENTRANCE_PORTHOLES)
    parts += wall_x("ent_wall_east", 6.1, 10.1, 19.9, holes=[(13.4, 14.6, 1.3, 2.3), (16.4, 17.6, 1.3, 2.3)])
    parts += wall_z("ent_wall_street", 19.9, -9.6, 6.1, holes=[(-0.6, 0.6, 0.0, 2.3)])
    # Kitchen walls.
    parts += wall_x("kitchen_wall_west", -18.1, -12.1, -2.9, color="white")
    parts += wall_z("kitchen_wall_south", -12.1, -18.1, -9.6, color="white")
    parts += wall_z("kitchen_wall_north", -2.9, -18.1, -9.6, color="white", holes=[KITCHEN_WINDOW])
    # The kitchen's east side south of the café's back wall (the café's west wall ends there).
    parts += wall_x("kitchen_wall_east", -9.6, -12.1, -9.8, color="white")
    # Skirting along the café's back wall, 5 cm proud, on either side of the recess.
    parts.append(box("skirting_back", (5.6, 0.06, -9.675), (8.8, 0.12, 0.05), "honeyDark"))
    parts.append(box("skirting_back_W", (-5.35, 0.06, -9.675), (8.3, 0.12, 0.05), "honeyDark"))
    return group("Shell", parts)


# ---- sea outside ----------------------------------------------------------------------------------------------
def outside():
    parts = []
    # Behind the portholes and the street door: a sea-blue backdrop, unlit so it reads as light from outside.
    parts.append(quad("porthole_sea", (7.5, 1.8, 15.5), 6, 3, "#4AA3C8", rot=(0, -90, 0), unlit=True))
    for z in (14.0, 17.0):
        parts.append(torus(f"porthole_{z}", (6.0, 1.8, z), 0.55, 0.06, "metal", rot=(0, 0, 90)))
        parts.append(box(f"porthole_glass_{z}", (6.12, 1.8, z), (0.01, 1.0, 1.2), "#BFE6F0",
                         m=mat("#BFE6F0A0", transparent=True)))
    parts.append(quad("street_view", (0, 1.6, 21.5), 6, 4, "#8FD0E8", rot=(0, 180, 0), unlit=True))
    parts.append(quad("street_sea", (0, 0.4, 21.45), 6, 1.2, "#2F86B0", rot=(0, 180, 0), unlit=True))
    return group("Outside", parts)


# ---- entrance hall -------------------------------------------------------------------------------------------
def entrance():
    s = []
    # Entrance table: legs and side panels, the top is the bound "ent_tabel_futa".
    for dx in (-0.52, 0.52):
        for dz in (-0.32, 0.32):
            s.append(box(f"ent_tabel_leg_{dx}_{dz}", (-1.5 + dx, 0.36, 12.0 + dz), (0.06, 0.72, 0.06), "honeyDark"))
    # Short aprons: the risen slot machine's tray sits under the table top's old place and must show from the hall.
    # The front apron carries the starfish buttons: they stay when the top slides away.
    s.append(box("ent_tabel_skirt_F", (-1.5, 0.67, 12.345), (1.0, 0.1, 0.02), "honey"))
    s.append(box("ent_tabel_skirt_B", (-1.5, 0.67, 11.655), (1.0, 0.1, 0.02), "honey"))
    s.append(box("ent_tabel_skirt_W", (-2.045, 0.67, 12.0), (0.02, 0.1, 0.62), "honey"))
    s.append(box("ent_tabel_skirt_E", (-0.955, 0.67, 12.0), (0.02, 0.1, 0.62), "honey"))
    # Gate posts and the card reader.
    for x in (-1.35, 1.35):
        s.append(box(f"gate_post_{x}", (x, 0.6, 10.0), (0.12, 1.2, 0.3), "metalDark"))
    s.append(box("card_reader_post", (2.0, 0.5, 10.35), (0.22, 1.0, 0.22), "metalDark"))
    s.append(box("card_reader", (2.0, 1.06, 10.35), (0.34, 0.12, 0.3), "teal"))
    s.append(box("card_reader_slot", (2.0, 1.125, 10.3), (0.22, 0.01, 0.03), "black"))
    s.append(sphere("card_reader_lamp", (2.1, 1.13, 10.45), 0.02, "coral", m=mat("coral", emission="#803020")))
    # Street door and the doormat (the robot's clue: fish swimming left, right, right, left, right).
    s.append(box("street_door_frame", (0, 2.35, 19.78), (1.4, 0.1, 0.06), "honeyDark"))
    s.append(box("street_door_L", (-0.3, 1.15, 19.86), (0.58, 2.28, 0.05), "#BFE6F0", m=mat("#BFE6F080", transparent=True)))
    s.append(box("street_door_R", (0.3, 1.15, 19.86), (0.58, 2.28, 0.05), "#BFE6F0", m=mat("#BFE6F080", transparent=True)))
    s.append(box("doormat", (0, 0.006, 18.9), (1.3, 0.012, 0.65), "#784834"))
    s.append(picture("doormat_fish", (0, 0.0185, 18.9), 1.2, 0.6, "doormat", "up"))
    # Plant-pot stand (the pot is bound).
    s.append(box("uekibati_stand", (0.6691446, 0.55, 16.15849), (0.42, 1.1, 0.42), "honey"))
    s.append(cyl("uekibati_saucer", (0.6691446, 1.109, 16.15849), 0.2, 0.008, "cream2"))
    # Entrance aquarium by the street door.
    # Close to the door, so that the street-door view holds door, pot and aquarium together.
    s.append(box("ent_aquarium_base", (1.85, 0.35, 19.3), (1.2, 0.7, 0.6), "honeyDark"))
    s.append(box("ent_aquarium_water", (1.85, 1.1, 19.3), (1.1, 0.8, 0.5), "#5CC0D8", m=mat("#5CC0D870", transparent=True)))
    s.append(box("ent_aquarium_sand", (1.85, 0.74, 19.3), (1.08, 0.06, 0.48), "sand"))
    for i, (x, y, c) in enumerate(((1.55, 1.0, "orange"), (1.95, 1.2, "yellow"), (2.2, 0.95, "coral"))):
        s.append(sphere(f"ent_aquarium_fish{i}", (x, y, 19.3), 0.06, c))
    # Menu board on the east wall (four cakes: heart, star / circle, square).
    # Between the two portholes (their openings end at z 14.6 and start at 16.4).
    s.append(box("menu_board_frame", (5.96, 1.55, 15.5), (0.04, 1.3, 1.0), "honeyDark"))
    s.append(picture("menu_board", (5.935, 1.55, 15.5), 0.9, 1.2, "menu_board", "-x"))
    # Eel tank; its base drawer and the feeding hatch face east, where its close-ups look from.
    s.append(box("eel_tank_base", (-7.6, 0.11, 16.33), (0.6, 0.22, 1.0), "honeyDark"))
    s.append(node("ent_suiso_hikidashi", (-7.29, 0.11, 16.33), tag="Hikidashi1", comps=[drawer_comp("x", -7.0, 4)], children=[
        box("ent_suiso_hikidashi_front", (0, 0, 0), (0.02, 0.15, 0.56), "honeyLight"),
        box("ent_suiso_hikidashi_knob", (0.02, 0, 0), (0.02, 0.03, 0.1), "gold"),
        box("ent_suiso_hikidashi_tray", (-0.16, -0.035, 0), (0.28, 0.07, 0.5), "honeyDark")]))
    s.append(box("eel_tank_sand", (-7.6, 0.25, 16.33), (0.5, 0.06, 0.9), "sand"))
    s.append(box("eel_tank_glass", (-7.6, 0.63, 16.33), (0.52, 0.82, 0.92), "#9FD8E0", m=mat("#9FD8E050", transparent=True)))
    s.append(box("eel_tank_lid", (-7.6, 1.06, 16.33), (0.56, 0.04, 0.96), "tealDark"))
    s.append(box("eel_tank_hatch", (-7.5, 1.11, 16.33), (0.2, 0.06, 0.3), "teal"))
    s.append(box("eel_tank_hatch_knob", (-7.39, 1.11, 16.33), (0.02, 0.025, 0.1), "gold"))
    s += entrance_shelf()
    return s


# The eight sea pictures of the shelf's dial drums (tools/make-room-pictures.py draws them); drum k shows picture
# (stop + DIAL_OFFSET[k]) % 8 at each stop.
DIAL_FACES = ("crab", "shell", "starfish", "fish", "octopus", "jellyfish", "turtle", "whale")
DIAL_OFFSET = (1, 5, 0)


def entrance_shelf():
    """The entrance shelf where the book lies, its front to -z: a lower door with four seahorses, the open book niche,
    an upper door with three picture drums that turn about x."""
    x, z, w, d = -4.3, 16.37, 0.9, 0.4
    f = z - d / 2  # front plane
    s = [box("ent_tana_side_W", (x - w / 2 + 0.02, 0.95, z), (0.04, 1.9, d), "honey"),
         box("ent_tana_side_E", (x + w / 2 - 0.02, 0.95, z), (0.04, 1.9, d), "honey"),
         box("ent_tana_back", (x, 0.95, z + d / 2 - 0.015), (w - 0.08, 1.9, 0.03), "honeyDark"),
         box("ent_tana_top", (x, 1.92, z), (w + 0.04, 0.04, d + 0.04), "honeyDark"),
         box("ent_tana_plinth", (x, 0.05, z), (w - 0.08, 0.1, d - 0.02), "honeyDark"),
         box("ent_tana_board_book", (x, 1.16, z), (w - 0.08, 0.03, d - 0.04), "honeyLight"),
         box("ent_tana_board_ue", (x, 1.475, z), (w - 0.08, 0.03, d - 0.04), "honeyLight"),
         # Inside the lower part: the dial chart card against the back.
         picture("ent_tana_dial_chart", (x, 0.62, z + d / 2 - 0.035), 0.42, 0.3, "dial_chart", "-z")]
    # Doors hinge on their west edge, boards to +x.
    # Each drum shows stop j's face to the hall; the answer 7, 4, 2 is the crab on drum 1, the shell on drum 2 and
    # the starfish on drum 3, as the chart behind the lower door marks them.
    drums = []
    for k in range(3):
        faces = []
        for j in range(8):
            a = math.radians(45 * j)
            faces.append(box(f"face{j}", (0, 0.075 * math.sin(a), -0.075 * math.cos(a)), (0.1, 0.055, 0.012), "cream2",
                             rot=(45 * j, 0, 0)))
            faces.append(picture(f"face{j}_picture", (0, 0.086 * math.sin(a), -0.086 * math.cos(a)), 0.05, 0.05,
                                 "dial_" + DIAL_FACES[(j + DIAL_OFFSET[k]) % 8], "-z", rot=(45 * j, 0, 0), transparent=True))
        drums.append(node(f"ent_shikake_dial{k + 1}", (0.21 + 0.24 * k, 0, -0.085), children=[
            cyl("drum", (0, 0, 0), 0.07, 0.12, "cream", rot=(0, 0, 90))] + faces))
    s.append(node("ent_tana_hiraki_ue", (x - w / 2 + 0.03, 1.68, f - 0.012), tag="Hiraki3", comps=[hinged_comp("Entrance/ent_tana_hiraki_ue", (0, 100, 0), 59)], children=[
        box("ent_tana_hiraki_ue_board", (0.42, 0, 0), (0.84, 0.38, 0.02), "honeyLight"),
        box("ent_tana_hiraki_ue_knob", (0.8, -0.12, -0.02), (0.03, 0.06, 0.02), "gold")] + drums))
    s.append(node("ent_tana_hiraki_shita", (x - w / 2 + 0.03, 0.63, f - 0.012), tag="Hiraki4", comps=[hinged_comp("Entrance/ent_tana_hiraki_shita", (0, 100, 0), 58)], children=[
        box("ent_tana_hiraki_shita_board", (0.42, 0, 0), (0.84, 1.0, 0.02), "honeyLight"),
        box("ent_tana_hiraki_shita_knob", (0.8, 0.3, -0.02), (0.03, 0.06, 0.02), "gold")] + [
        picture(f"ent_tana_seahorse{k + 1}", (0.12 + 0.2 * k, 0.05, -0.0115), 0.17, 0.17, "seahorse_up", "-z")
        for k in range(4)]))
    return s


def entrance_bound():
    b = []
    # The entrance table top carries the box, its lid and the copper key.
    b.append(node("ent_tabel_futa", (-1.5, 0.75, 12.0), children=[
        box("ent_tabel_futa_board", (0, 0, 0), (1.2, 0.06, 0.8), "honeyLight"),
        box("ent_hako", (-0.37, 0.075, 0), (0.24, 0.09, 0.18), "coral"),
        box("ent_hako_keyhole", (-0.249, 0.06, 0), (0.004, 0.03, 0.012), "black"),
        node("ent_hako_futa", (-0.25, 0.125, 0), children=[box("ent_hako_futa_board", (-0.12, 0.005, 0), (0.25, 0.02, 0.19), "coralDark")]),
        node("anime_item_copper_key", (0.05, 0.06, 0), active=False, children=[
            box("copper_key_shaft", (-0.035, 0, 0), (0.07, 0.008, 0.008), "#C87533"),
            torus("copper_key_bow", (0.012, 0, 0), 0.012, 0.004, "#C87533", rot=(90, 0, 0))]),
    ]))
    # Starfish buttons on the table's front edge: the group (one mesh, recoloured when lit) and the single buttons.
    pos, idx = [], []
    for k in range(5):
        p, i = prism(star_outline(0.03), 0.012)
        base = len(pos)
        pos += [(x + (k - 2) * 0.09, y, z) for x, y, z in p]
        idx += [base + j for j in i]
    b.append(custom("ent_tabel_shikake_buttonGRP_mesh", (0, 0, 0), [], [], "grey") if False else None)
    stars = {"positions": pos, "indices": idx}
    # On the front apron's face, turned to the hall (+z).
    grp = custom("ent_tabel_shikake_buttonGRP", (-1.5, 0.67, 12.362), pos, idx, "grey", rot=(0, 180, 0), m=mat("#5E5E5E"))
    single = node("ent_tabel_shikake_button", (-1.5, 0.67, 12.362), active=False, children=[
        # Button 1 on the viewer's left: facing the table from the hall (-z), +x is on the left.
        custom(f"ent_tabel_shikake_button{k + 1}", ((2 - k) * 0.09, 0, 0), *prism(star_outline(0.03), 0.012), "#F1D657",
               rot=(0, 180, 0)) for k in range(5)])
    b.append(single)
    gates = [
        node("ent_gateL", (-1.2, 0, 10.0), children=[box("ent_gateL_leaf", (0.58, 0.6, 0), (1.12, 0.9, 0.05), "teal"),
                                                     box("ent_gateL_rail", (0.58, 1.07, 0), (1.12, 0.05, 0.08), "honeyDark")]),
        node("ent_gateR", (1.2, 0, 10.0), children=[box("ent_gateR_leaf", (-0.58, 0.6, 0), (1.12, 0.9, 0.05), "teal"),
                                                    box("ent_gateR_rail", (-0.58, 1.07, 0), (1.12, 0.05, 0.08), "honeyDark")]),
        box("anime_item_ticket", (2.0, 1.15, 10.3), (0.09, 0.004, 0.055), "coral", active=False),
        node("ent_book", (-4.2, 1.2, 16.3), children=[
            box("ent_book_cover", (0, 0, 0), (0.22, 0.05, 0.3), "coral"),
            box("ent_book_pages", (0.006, 0, 0), (0.2, 0.04, 0.29), "white")]),
        node("ent_uekibati", (0.6691446, 1.173694, 16.15849), children=[
            cyl("ent_uekibati_pot", (0, 0.045, 0), 0.14, 0.2, "coral"),
            sphere("ent_uekibati_leaves", (0, 0.3, 0), 0.2, "green"),
            sphere("ent_uekibati_leaves2", (0.08, 0.42, 0.05), 0.12, "#63B06B")]),
    ]
    b += gates
    return b, grp


# ---- café hall ------------------------------------------------------------------------------------------------
TABLES = {1: (-4.9, -1.9), 2: (-5.42, 1.52), 3: (5.5, -2.6), 4: (4.5, 0.87), 5: (6.3, 3.98)}
CUPS = {1: [(-4.979, -2.285), (-4.798, -1.53)], 2: [(-5.486, 1.149), (-5.354, 1.887)], 3: [(5.448, -2.961), (5.583, -2.258)],
        4: [(4.872, 0.819), (4.136, 0.925)], 5: [(6.217, 3.618), (6.377, 4.337)]}


def cafe():
    s = []
    for n, (x, z) in TABLES.items():
        s.append(cyl(f"cafe_table{n}_top", (x, 0.82, z), 0.55, 0.04, "honeyLight"))
        s.append(cyl(f"cafe_table{n}_leg", (x, 0.41, z), 0.05, 0.78, "honeyDark"))
        s.append(cyl(f"cafe_table{n}_foot", (x, 0.015, z), 0.28, 0.03, "honeyDark"))
        for k, (cx, cz) in enumerate(CUPS[n]):
            s.append(cyl(f"cafe_table{n}_cup{k + 1}", (cx, 0.88, cz), 0.04, 0.08, "white"))
            s.append(cyl(f"cafe_table{n}_coffee{k + 1}", (cx, 0.9185, cz), 0.034, 0.004, "choco"))
        for k, ang in enumerate((0, 180)):
            a = math.radians(ang + (90 if n in (1, 2) else -90))
            chx, chz = x + 0.85 * math.sin(a), z + 0.85 * math.cos(a)
            s.append(box(f"cafe_table{n}_chair{k + 1}", (chx, 0.45, chz), (0.42, 0.06, 0.42), "coral"))
            s.append(box(f"cafe_table{n}_chair{k + 1}_base", (chx, 0.21, chz), (0.3, 0.42, 0.3), "honeyDark"))
    s.append(box("cafe_table1_ordercard", (-4.6, 0.865, -2.05), (0.1, 0.05, 0.01), "teal"))
    # Counter with its gate (bound) in the middle.
    for side, x0, x1 in (("W", -2.6, -0.905), ("E", 0.905, 2.6)):
        s.append(box(f"cafe_counter_{side}", ((x0 + x1) / 2, 0.5, -9.0), (x1 - x0, 1.0, 0.6), "honey"))
        s.append(box(f"cafe_counter_{side}_top", ((x0 + x1) / 2, 1.02, -9.0), (x1 - x0 + 0.04, 0.04, 0.66), "honeyDark"))
    s.append(cyl("cafe_coffee_machine", (1.8, 1.2, -9.1), 0.15, 0.32, "metal"))
    s.append(box("cafe_register", (-1.8, 1.12, -9.05), (0.36, 0.16, 0.3), "tealDark"))
    # Glass table at the back wall's west end.
    s.append(box("cafe_glass_table_top", (-6.9, 0.82, -9.52), (1.2, 0.04, 0.46), "white"))
    s.append(box("cafe_glass_table_body", (-6.9, 0.4, -9.52), (1.1, 0.8, 0.4), "teal"))
    # Card wall: eight cards, upright above, upside down below.
    s.append(box("card_wall_board", (-4.4, 1.6, -9.68), (1.5, 1.05, 0.03), "honeyDark"))
    for col, suit in enumerate(("spade", "dia", "heart", "clover")):
        x = -4.4 + 0.525 - col * 0.35   # left to right seen from the café (facing -z, +x is on the left)
        s.append(picture(f"card_{suit}_up", (x, 1.86, -9.658), 0.25, 0.35, f"card_{suit}_up", "+z"))
        s.append(picture(f"card_{suit}_down", (x, 1.36, -9.658), 0.25, 0.35, f"card_{suit}_down", "+z"))
    # Cake showcase with three cake boxes on it.
    s.append(box("cake_showcase", (5.0, 0.45, -9.35), (1.5, 0.9, 0.6), "cream2"))
    s.append(box("cake_showcase_glass", (5.0, 1.12, -9.35), (1.44, 0.42, 0.54), "glass", m=mat("#CFEFF260", transparent=True)))
    # Three cake boxes, box 1 on the left as seen from the café (facing -z, +x is on the left). Each is a base and a
    # lid that lifts off upwards ("cake_box<k>_futa"); under the lids: a chocolate cake with five numbered candles,
    # a chocolate plate reading TART, and an empty base for the coin.
    for k in range(3):
        x = 5.45 - k * 0.45
        s.append(box(f"cake_box{k + 1}", (x, 0.915, -9.35), (0.34, 0.01, 0.3), "white"))
        lid = box(f"cake_box{k + 1}_futa", (x, 1.015, -9.35), (0.34, 0.18, 0.3), ("yellow", "coral", "pink")[k], tag=f"Hikidashi{k + 6}")
        lid["components"].append(drawer_comp("y", 1.22, 47 + k))
        s.append(lid)
    x = 5.45
    s.append(cyl("cake_box1_cake", (x, 0.955, -9.35), 0.1, 0.07, "choco"))
    for i in range(5):
        cx = x + 0.056 - i * 0.028   # left to right as seen from the café, under the digits 2 5 3 1 4
        s.append(cyl(f"cake_box1_candle{i + 1}", (cx, 1.02, -9.33), 0.006, 0.06, "cream"))
        s.append(sphere(f"cake_box1_flame{i + 1}", (cx, 1.058, -9.33), 0.007, "orange", m=mat("orange", emission="#E06010")))
    s.append(picture("cake_box1_numbers", (x, 0.955, -9.246), 0.2, 0.05, "candle_numbers", "+z", transparent=True))
    s.append(box("cake_box2_stand", (5.0, 0.93, -9.35), (0.2, 0.02, 0.08), "cream"))
    s.append(picture("cake_box2_tart_plate", (5.0, 0.995, -9.33), 0.24, 0.12, "tart_plate", "+z", transparent=True))
    # Shelf A (bound drawer 3 carries the octopus dials).
    s.append(box("cafe_tanaA", (3.5, 0.6, -9.45), (0.8, 1.2, 0.45), "honey"))
    s.append(drawer("cafe_tanaA_hikidashi1", (3.5, 1.0, -9.22), "Hikidashi2", "z", -8.96, 14, (0.7, 0.3, 0.02),
                    ((0, -0.06, -0.15), (0.64, 0.14, 0.28))))
    s.append(box("cafe_tanaA_hikidashi2", (3.5, 0.62, -9.22), (0.7, 0.3, 0.02), "honeyLight"))
    # Coin box on the wall, its lamps and glass cover.
    s.append(box("ent_coin_box", (7.345, 1.22, -9.64), (0.46, 0.54, 0.12), "tealDark"))
    for r, y in enumerate((1.336927, 1.206312, 1.075709)):
        for c, x in enumerate((7.475953, 7.345289, 7.214654)):
            s.append(cyl(f"ent_coin_box_slot{r * 3 + c + 1}", (x, y, -9.5775), 0.05, 0.005, "black", rot=(90, 0, 0)))
    s.append(box("ent_coin_box_cover", (7.345, 1.22, -9.52), (0.48, 0.56, 0.01), "glass", m=mat("#CFEFF240", transparent=True)))
    # Window on the west wall with the shape fish's tank behind it, and the bench under it.
    s.append(box("mado_frame_top", (-9.49, 2.13, 2.35), (0.04, 0.06, 1.5), "honeyDark"))
    s.append(box("mado_frame_bottom", (-9.49, 0.87, 2.35), (0.04, 0.06, 1.5), "honeyDark"))
    # Two mullions split the window into the three panes the fish are watched through.
    for z in (2.117, 2.583):
        s.append(box(f"mado_mullion_{z}", (-9.49, 1.5, z), (0.04, 1.2, 0.04), "honeyDark"))
    s.append(box("mado_glass", (-9.6, 1.5, 2.35), (0.01, 1.2, 1.4), "glass", m=mat("#CFEFF230", transparent=True)))
    s.append(box("mado_tank_back", (-12.6, 1.5, 2.35), (0.1, 1.4, 1.6), "sea", m=mat("sea", unlit=True)))
    s.append(box("mado_tank_floor", (-11.2, 0.85, 2.35), (2.8, 0.1, 1.6), "sand"))
    s.append(box("mado_tank_top", (-11.2, 2.25, 2.35), (2.8, 0.1, 1.6), "seaDeep"))
    s.append(box("mado_tank_side_N", (-11.2, 1.5, 3.2), (2.8, 1.4, 0.1), "seaDeep"))
    s.append(box("mado_tank_side_S", (-11.2, 1.5, 1.5), (2.8, 1.4, 0.1), "seaDeep"))
    s.append(box("mado_bench", (-9.2, 0.22, 2.35), (0.5, 0.44, 1.4), "honey"))
    s.append(node("mado_bench_lid", (-9.46, 0.455, 2.35), tag="Hiraki1", comps=[hinged_comp("Cafe/mado_bench_lid", (0, 0, 85), 9)], children=[
        box("mado_bench_lid_board", (0.26, 0, 0), (0.52, 0.03, 1.42), "honeyLight")]))
    # Wall shelf with its door (three colour buttons).
    s.append(box("cafe_wall_tana", (-9.33, 1.5, -0.9), (0.34, 0.8, 0.9), "honey"))
    s.append(node("cafe_wall_tana_hiraki", (-9.155, 1.5, -1.34), tag="Hiraki2", comps=[hinged_comp("Cafe/cafe_wall_tana_hiraki", (0, 100, 0), 38)], children=[
        box("cafe_wall_tana_hiraki_board", (0, 0, 0.44), (0.02, 0.74, 0.86), "honeyLight")] + [
        sphere(f"shikake_iro_button{k + 1}", (0.02, 0.1, 0.2 + k * 0.24), 0.045, "white") for k in range(3)]))
    # Pictures and plants that make the hall a café.
    s.append(box("cafe_sign", (0, 2.6, -9.675), (2.4, 0.4, 0.05), "teal"))
    s.append(box("cafe_sign_stripe", (0, 2.6, -9.645), (2.2, 0.08, 0.01), "cream"))
    for i, (x, z) in enumerate(((-8.9, -9.1), (9.4, 7.0), (-8.9, 3.8), (2.8, 9.5))):
        s.append(cyl(f"cafe_plant_pot{i}", (x, 0.25, z), 0.22, 0.5, "coral"))
        s.append(sphere(f"cafe_plant{i}", (x, 0.85, z), 0.4, "green"))
    return s


def glasses():
    xs = (-6.533, -6.784, -7.0434, -7.2182)
    kids = []
    for g, x in enumerate(xs, start=1):
        glass = cyl(f"cafe_glass{g}", (x, 0.955, -9.59), 0.052, 0.21, "glass", m=mat("#E4F6F850", transparent=True))
        kids.append(glass)
        stages = []
        for s in range(1, 5):
            h = 0.045 * s
            stages.append(cyl(f"cafe_glass_water{g}_{s}", (0, 0.005 + h / 2, 0), 0.046, h, "glass",
                              m=mat("#98ECF350", transparent=True), active=False))
        kids.append(node(f"cafe_glass_water{g}", (x, 0.85, -9.59), children=stages))
    return kids


def pukupuku_and_marks():
    xs = (-6.533, -6.784, -7.0434, -7.2182)
    b = []
    for g, x in enumerate(xs, start=1):
        b.append(node(f"set_item_pukupuku{g}", (x, 0.90, -9.59), active=False, children=[
            sphere("body", (0, 0, 0), 0.03, "yellow"),
            sphere("eye", (0.012, 0.008, 0.025), 0.007, "black")]))
    marks = (("spade", -6.552969), ("dia", -6.780653), ("heart", -7.015316), ("clover", -7.248389))
    for name, x in marks:
        col = "red" if name in ("dia", "heart") else "black"
        b.append(node(f"pukupuku_trump_{name}", (x, 0.5, -9.59), active=False, children=[
            picture("mark", (0, 0, 0.0), 0.06, 0.084, f"card_{name}_up", "+z")]))
    # The muddler stands upright: the stir moves only its position, so at rest it waits in a cup behind the glasses
    # (its foot below the cup's rim) and in a glass it dips into the drink from the path's height.
    b.append(node("cafe_muddler", (-6.912, 0.86, -9.665), children=[
        cyl("stick", (0, 0.04, 0), 0.006, 0.28, "coral"),
        sphere("tip", (0, 0.18, 0), 0.012, "coral")]))
    b.append(cyl("cafe_muddler_cup", (-6.912, 0.9, -9.665), 0.025, 0.12, "white"))
    return b


def counter_gate():
    return node("cafe_counter_gate", (0, 0, -9.0), children=[
        box("cafe_counter_gate_body", (0, 0.5, 0), (1.8, 1.0, 0.6), "honey"),
        box("cafe_counter_gate_top", (0, 1.02, 0), (1.81, 0.04, 0.66), "honeyDark"),
        box("cafe_takarabako", (0, 1.14, 0.2), (0.42, 0.2, 0.28), "#8C5A2B"),
        box("cafe_takarabako_band", (0, 1.14, 0.342), (0.44, 0.04, 0.01), "gold"),
        # The inside, seen once the lid is up (the closed lid covers it).
        box("cafe_takarabako_inside", (0, 1.2415, 0.2), (0.38, 0.003, 0.24), "#3A2414"),
        node("cafe_takarabako_futa", (0, 1.24, 0.06), children=[
            box("cafe_takarabako_futa_board", (0, 0.025, 0.14), (0.44, 0.05, 0.3), "#A0682F"),
            box("cafe_takarabako_futa_band", (0, 0.025, 0.295), (0.1, 0.05, 0.01), "gold")]),
    ])


def coin_box_bound():
    b = []
    for k, (x, y) in enumerate(((7.4486, 1.206312), (7.345289, 1.2324), (7.344984, 1.336616), (7.214679, 1.1805)), start=1):
        b.append(box(f"ent_coin_box_hint_bar{k}", (x, y, -9.562767), (0.1, 0.02, 0.01), "coral", active=False))
    lamps_off, lamps_on = [], []
    for k in range(5):
        x = 7.48 - k * 0.075
        lamps_off.append(cyl(f"ent_coin_box_circle{k + 1}", (x, 1.42, -9.577), 0.025, 0.01, "grey", rot=(90, 0, 0)))
        lamps_on.append(cyl(f"ent_coin_box_circle{k + 1}_light", (x, 1.42, -9.572), 0.025, 0.01, "yellow",
                            rot=(90, 0, 0), m=mat("yellow", emission="#C09020"), active=False))
    coins = []
    start = {1, 3, 7, 8}  # in the box from the start: coins 1, 3, 7, 8 in slots 0, 2, 6, 7
    for k in range(9):
        x = (7.475953, 7.345289, 7.214654)[k % 3]
        y = (1.336927, 1.206312, 1.075709)[k // 3]
        coins.append(node(f"set_item_coin{k + 1}", (x, y, -9.556944), active=(k + 1) in start, children=[
            cyl("coin", (0, 0, 0), 0.045, 0.008, "gold", rot=(90, 0, 0)),
            picture("face", (0, 0, 0.0045), 0.08, 0.08, f"coin{k + 1}", "+z", transparent=True)]))
    return b, lamps_off, lamps_on, coins


def sea_bay():
    """The café rises to HB between x SEA_BAY_X and the sea wall (z -9.8..5.7); the sea wall closes it to HB."""
    x0, x1, z0, z1 = SEA_BAY_X, 10.1, -9.8, 5.7
    return [
        slab("ceiling_cafe_N", x0, x1, z1, 10.0, H + 0.05, 0.1, "cream2"),
        slab("ceiling_sea_bay", x0, x1, z0, z1, HB + 0.05, 0.1, "cream2"),
        box("sea_bay_soffit", (x0 + 0.05, (H + 0.05 + HB + 0.05) / 2, (z0 + z1) / 2), (T, HB - H, z1 - z0), "cream", **SHELL),
        box("sea_bay_wall_S", ((x0 + x1) / 2, (H + 0.05 + HB + 0.05) / 2, z0), (x1 - x0, HB - H, T), "cream", **SHELL),
        box("sea_bay_wall_N", ((x0 + x1) / 2, (H + 0.05 + HB + 0.05) / 2, z1 - 0.1), (x1 - x0, HB - H, T), "cream", **SHELL),
    ]


def sea_wall():
    buttons = [sphere(f"umi_keybox_button{k + 1}", (-0.115, 0.08 - (k // 3) * 0.08, 0.08 - (k % 3) * 0.08), 0.025, "white")
               for k in range(9)]
    return node("wall_umi", (10, 0, -2), children=[
        box("wall_umi_board", (0.1, HB / 2, 0), (0.2, HB, 15.4), "cream", **SHELL),
        box("wall_umi_stripe", (-0.005, 1.0, 0), (0.01, 0.12, 15.4), "teal"),
        box("wall_umi_stripe2", (-0.005, 0.9, 0), (0.01, 0.04, 15.4), "coral"),
        box("umi_keybox", (-0.05, 1.3, -4.0), (0.1, 0.36, 0.36), "metalDark"),
        node("umi_keybox_shikake_buttonGRP", (0, 1.3, -4.0), children=buttons),
        node("umi_keybox_futa", (-0.105, 1.3, -4.18), children=[
            box("umi_keybox_futa_board", (-0.01, 0, 0.18), (0.02, 0.38, 0.36), "metal"),
            box("umi_keybox_futa_window", (-0.021, 0, 0.18), (0.004, 0.26, 0.26), "glass", m=mat("#CFEFF260", transparent=True))]),
    ])


# ---- sea -----------------------------------------------------------------------------------------------------------
def sea():
    s = [
        slab("umi_sand", 10.25, 80, -110, 95, -0.3, 0.2, "sand"),
        box("umi_backdrop", (85, 20, -5), (1, 60, 220), "sea", m=mat("#1A5A80", unlit=True)),
        box("umi_glass", (10.45, HB / 2, -2), (0.02, HB, 15.4), "glass", m=mat("#A8E0F028", transparent=True)),
    ]
    for i, (x, z, r) in enumerate(((16, -14, 2.2), (24, 10, 3.0), (33, -30, 4.0), (45, 25, 5.0), (20, 28, 2.5), (38, -60, 5))):
        s.append(sphere(f"umi_rock{i}", (x, -0.2, z), r, "rock"))
    # Turtle rock with its cabinet, and the two call bells on their posts.
    s.append(sphere("kame_iwa", (12.8, 0.9, 3.6), 1.4, "rock"))
    s.append(node("kame_iwa_cabinet", (11.42, 1.0, 3.6), children=[
        box("kame_iwa_cabinet_body", (0, 0, 0), (0.1, 0.7, 0.9), "honeyDark")]))
    s.append(node("kame_iwa_cabinet_hiraki", (11.36, 1.0, 3.15), tag="Hiraki6", comps=[hinged_comp("UmiObj/kame_iwa_cabinet_hiraki", (0, -100, 0), 81)], children=[
        box("kame_iwa_cabinet_hiraki_board", (0, 0, 0.45), (0.02, 0.66, 0.88), "honeyLight"),
        box("kame_iwa_cabinet_hiraki_knob", (-0.02, 0, 0.8), (0.02, 0.06, 0.03), "gold")]))
    for name, z in (("iruka", -6.5), ("kame", 3.0)):
        s.append(cyl(f"yobirin_{name}_post", (10.5, 0.45, z), 0.08, 0.9, "rock"))
        s.append(sphere(f"yobirin_{name}", (10.5, 0.98, z), 0.08, "gold"))
    return group("UmiObj", s, active=False)


def coral():
    s = []
    for i, (z, c) in enumerate(((-1.0, "coral"), (-2.4, "pink"), (-3.8, "orange"), (-5.2, "coral"))):
        s.append(cone(f"sango{i}", (11.6, 0.5, z), 0.35, 1.0, c))
        s.append(sphere(f"sango_top{i}", (11.6, 1.1, z), 0.25, c))
    # Four seahorses in the coral, left to right seen from the café: facing right, left, up, down.
    for i, d in enumerate(("right", "left", "up", "down")):
        s.append(picture(f"sango_seahorse_{d}", (11.2, 1.6, 0.0 - i * 1.5), 0.5, 0.5, f"seahorse_{d}", "-x", transparent=True))
    return group("sangoObj", s, active=False)


# The power box hangs on the west wall above the desk, where the view from the door still takes it in.
PB_Z = 5.4


# ---- small room ------------------------------------------------------------------------------------------------
def kobeya():
    s = []
    s += wall_z("kobeya_wall_S", 4.4, -9.5, -4.9)
    s += wall_x("kobeya_wall_E", -5.0, 4.3, 7.5)
    s += wall_z("kobeya_wall_N", 7.5, -9.5, -4.9, holes=[(-8.05, -6.95, 0.0, 2.25)], color="cream2")
    s.append(slab("kobeya_floor", -9.5, -5.1, 4.5, 7.4, 0.004, 0.008, "honeyDark"))
    s.append(slab("kobeya_ceiling", -9.5, -5.1, 4.5, 7.4, H - 0.25, 0.04, "cream2"))
    s.append(box("kobeya_desk", (-8.6, 0.38, 5.3), (1.4, 0.04, 0.8), "honey"))
    s.append(box("kobeya_desk_body", (-8.6, 0.18, 5.3), (1.3, 0.36, 0.7), "honeyDark"))
    s.append(box("kobeya_desk_kobako", (-8.86, 0.49, 5.1), (0.32, 0.18, 0.34), "honeyDark"))
    s.append(drawer("kobeya_desk_hikidashi", (-8.695, 0.49, 5.1), "Hikidashi4", "x", -8.39, 33, (0.01, 0.12, 0.28),
                    ((-0.15, -0.02, 0), (0.28, 0.06, 0.26)), color="honeyLight",
                    children=[box("kobeya_desk_hikidashi_knob", (0.01, 0, 0), (0.012, 0.02, 0.05), "gold")]))
    s.append(node("kobeya_soroban", (-8.2, 0.42, 5.1), children=[
        box("frame", (0, 0, 0), (0.3, 0.02, 0.18), "choco")] + [
        cyl(f"rod{k + 1}", (-0.08 + k * 0.08, 0.02, 0), 0.004, 0.16, "metal", rot=(90, 0, 0)) for k in range(3)]))
    s.append(box("kobeya_dengenBox", (-9.45, 1.4, PB_Z), (0.1, 0.4, 0.3), "metalDark"))
    for side, z in (("S", PB_Z - 0.14), ("N", PB_Z + 0.14)):
        s.append(box(f"kobeya_dengenBox_side{side}", (-9.35, 1.4, z), (0.1, 0.4, 0.02), "metalDark"))
    for side, y in (("B", 1.21), ("T", 1.59)):
        s.append(box(f"kobeya_dengenBox_side{side}", (-9.35, y, PB_Z), (0.1, 0.02, 0.26), "metalDark"))
    s.append(box("kobeya_pot_shelf", (-5.5, 0.4, 5.6), (0.5, 0.8, 1.7), "honey"))
    for k in range(4):
        s.append(cyl(f"kobeya_tako_pot{k + 1}", (-5.5, 0.92, 5.0 + k * 0.4), 0.13, 0.24, "#B8643A"))
    s.append(picture("kobeya_poster", (-7.0, 1.7, 4.504), 0.8, 0.6, "poster_kobeya", "+z"))
    return s


def kobeya_bound():
    b = []
    # The node is the door's hinge on the west jamb (x -8.04): opened by (0, 140, 0) it swings into the small room.
    d = 0.54
    b.append(node("tobira_suiso", (-7.5 - d, 1.4, 7.4), children=[
        box("tobira_suiso_frame", (d, -0.28, 0), (1.08, 2.2, 0.06), "teal"),
        box("tobira_suiso_tank", (d, 0.05, 0.0), (0.8, 0.9, 0.1), "#5CC0D8", m=mat("#5CC0D890", transparent=True)),
        sphere("tobira_suiso_fish", (d + 0.15, 0.1, 0), 0.05, "orange"),
        # The switch answer's clue: four bubble columns rising to the marks 4, 2, 1, 3 of the scale beside them.
        picture("tobira_suiso_bubbles", (d, 0.1, 0.06), 0.76, 0.76, "tobira_suiso_bubbles", "+z", transparent=True),
        box("tobira_suiso_panel", (d, -0.38, 0.035), (0.8, 0.16, 0.01), "metalDark"),
        box("tobira_suiso_keyhole", (d + 0.45, -0.4, 0.032), (0.03, 0.05, 0.006), "black"),
    ] + [box(f"tobira_suiso_switch{k + 1}", (d - 0.3 + k * 0.2, -0.360683, 0.045), (0.05, 0.03, 0.02), "coral")
         for k in range(4)]))
    b.append(node("anime_item_silver_key", (-7.05, 1.0, 7.7), active=False, children=[
        box("silver_key_shaft", (0, 0, -0.04), (0.008, 0.008, 0.08), "metal"),
        torus("silver_key_bow", (0, 0, 0.012), 0.012, 0.004, "metal", rot=(0, 0, 90))]))
    # Hinged on its north edge, so that (0, -100, 0) swings the lid out into the room.
    b.append(node("kobeya_dengenBox_futa", (-9.3, 1.4, PB_Z + 0.15), children=[
        box("kobeya_dengenBox_futa_board", (0.005, 0, -0.15), (0.01, 0.38, 0.3), "metal")]))
    b.append(node("kobeya_switch", (-9.395, 1.4, PB_Z), rot=(0, 0, -60), children=[
        box("kobeya_switch_lever", (0, 0.04, 0), (0.02, 0.08, 0.02), "coral")]))
    b.append(node("kobeya_light", (-8.5, 0.9, 5.5), comps=[renderer("Sphere", mat("#FFF3D0"), Radius=0.09)], children=[
        cyl("kobeya_light_stem", (0, -0.24, 0), 0.012, 0.4, "metalDark"),
        cyl("kobeya_light_foot", (0, -0.49, 0), 0.07, 0.02, "metalDark")]))
    b.append(node("set_item_light", (-8.5, 0.9, 5.5), active=False, comps=[renderer("Sphere", mat("#FFFFFF"), Radius=0.05)]))
    return b


def darkness():
    s = [
        # Inside the small room's walls, the floor over the lamp: nothing of the lit room shows through.
        box("kurayami_W", (-1.9, 0.4, 0), (0.04, 1.8, 3.0), "black", m=mat("black", unlit=True)),
        box("kurayami_E", (1.82, 0.4, 0), (0.04, 1.8, 3.0), "black", m=mat("black", unlit=True)),
        box("kurayami_S", (-0.04, 0.4, -1.42), (3.72, 1.8, 0.04), "black", m=mat("black", unlit=True)),
        box("kurayami_N", (-0.04, 0.4, 1.32), (3.72, 1.8, 0.04), "black", m=mat("black", unlit=True)),
        box("kurayami_floor", (-0.04, -0.5, 0), (3.72, 0.04, 3.0), "black", m=mat("black", unlit=True)),
        box("kurayami_top", (-0.04, 1.3, 0), (3.72, 0.04, 3.0), "black", m=mat("black", unlit=True)),
        node("anko", (-1.4, -0.2, -0.9), children=[
            sphere("anko_body", (0, 0, 0), 0.22, "#2A2A38", m=mat("#2A2A38", emission="#0A0A12")),
            cyl("anko_rod", (0.05, 0.28, 0), 0.006, 0.2, "#2A2A38", rot=(0, 0, -20))]),
        node("anko_light_small", (-1.3, 0.2, -0.9), active=False, children=[
            sphere("lure", (0, 0, 0), 0.035, "#FFF6B0", m=mat("#FFF6B0", unlit=True))]),
        node("anko_light", (-1.3, 0.2, -0.9), active=False, children=[
            sphere("lure", (0, 0, 0), 0.06, "#FFF6B0", m=mat("#FFF6B0", unlit=True)),
            sphere("glow", (0, 0, 0), 0.22, "#FFF6B0", m=mat("#FFF6B030", unlit=True, transparent=True))] + [
            # Green, red, blue from left to right as the dark room's view (facing south-west) sees them.
            node(f"hikari_sakana_{c}", (0.7 - k * 0.35, 0.5, -0.45), children=[
                sphere("body", (0, 0, 0), 0.08, col, m=mat(col, unlit=True)),
                cone("tail", (-0.1, 0, 0), 0.05, 0.08, col, rot=(0, 0, 90), m=mat(col, unlit=True))])
            for k, (c, col) in enumerate((("green", "#40E060"), ("red", "#F04040"), ("blue", "#4080FF")))]),
    ]
    return group("KurayamiCameraGrp", s, pos=(-7.3, 1.5, 5.95), active=False)


# ---- kitchen --------------------------------------------------------------------------------------------------------
def kitchen():
    s = []
    # The top deep enough for the stove, the plate and the rows of finished waffles, which stand out to z -10.7;
    # the body stops short of the stove's knob on its front.
    s.append(box("kitchen_counter", (-13.5, 0.45, -11.4), (5.0, 0.9, 1.2), "white"))
    s.append(box("kitchen_counter_top", (-13.5, 0.925, -11.32), (5.04, 0.05, 1.36), "honey"))
    s.append(box("kitchen_konro", (-13.5, 0.96, -10.95), (0.6, 0.02, 0.5), "metalDark"))
    s.append(torus("kitchen_konro_ring", (-13.5, 0.975, -10.9), 0.09, 0.012, "black"))
    s.append(box("kitchen_sink", (-11.8, 0.951, -11.3), (0.7, 0.004, 0.5), "metal"))
    s.append(cyl("kitchen_tap", (-11.8, 1.1, -11.75), 0.02, 0.3, "metal"))
    s.append(box("kitchen_broom_cupboard", (-10.3, 1.0, -11.6), (0.8, 2.0, 0.8), "tealDark"))
    s.append(node("kitchen_todana", (-12.4, 1.85, -11.75), children=[
        box("kitchen_todana_back", (0, 0, -0.23), (1.2, 0.7, 0.04), "honeyLight"),
        box("kitchen_todana_top", (0, 0.33, 0.02), (1.2, 0.04, 0.46), "honeyLight"),
        box("kitchen_todana_bottom", (0, -0.33, 0.02), (1.2, 0.04, 0.46), "honeyLight"),
        box("kitchen_todana_side_W", (0.58, 0, 0.02), (0.04, 0.62, 0.46), "honeyLight"),
        box("kitchen_todana_side_E", (-0.58, 0, 0.02), (0.04, 0.62, 0.46), "honeyLight"),
        box("kitchen_todana_inside", (0, 0, -0.205), (1.1, 0.6, 0.01), "honeyDark"),
        # Hinged at its east edge (+x), swinging out towards the kitchen (+z).
        node("kitchen_todana_hiraki", (0.6, 0, 0.255), tag="Hiraki5", comps=[hinged_comp("Kitchen/kitchen_todana/kitchen_todana_hiraki", (0, 100, 0), 66)], children=[
            box("kitchen_todana_hiraki_board", (-0.6, 0, 0), (1.2, 0.7, 0.02), "honeyLight")] + [
            box(f"arrow_{d}", (dx - 0.6, dy, 0.015), (0.07, 0.07, 0.01), "coral") for d, dx, dy in
            (("L", 0.12, 0), ("R", -0.12, 0), ("U", 0, 0.12), ("D", 0, -0.12))])]))
    # Fridge with a glass door: dark inside until it is opened.
    # Hollow, so that the penguin and the picture screen inside show through the glass door.
    s.append(node("kitchen_reizoko", (-17.45, 0.95, -7.45), children=[
        box("back", (-0.43, 0, 0), (0.04, 1.9, 1.0), "white"),
        box("side_N", (-0.02, 0, 0.48), (0.86, 1.9, 0.04), "white"),
        box("side_S", (-0.02, 0, -0.48), (0.86, 1.9, 0.04), "white"),
        box("top", (-0.02, 0.93, 0), (0.86, 0.04, 0.92), "white"),
        box("bottom", (-0.02, -0.85, 0), (0.86, 0.2, 0.92), "white"),
        box("front_top", (0.435, 0.82, 0), (0.03, 0.26, 1.0), "white"),
        box("front_bottom", (0.435, -0.68, 0), (0.03, 0.54, 1.0), "white"),
        box("front_N", (0.435, 0.1, 0.45), (0.03, 1.3, 0.1), "white"),
        box("front_S", (0.435, 0.1, -0.45), (0.03, 1.3, 0.1), "white")]))
    s.append(box("kitchen_reizoko_glass", (-16.985, 1.05, -7.45), (0.02, 1.3, 0.8), "#20303A", m=mat("#20303A60", transparent=True)))
    s.append(box("kitchen_reizoko_handle", (-16.96, 1.1, -7.9), (0.03, 0.5, 0.03), "metal"))
    for k in range(3):
        s.append(cyl(f"kitchen_reizoko_wheel{k + 1}", (-16.97, 0.25, -7.65 + k * 0.2), 0.06, 0.02, "metalDark", rot=(0, 0, 90)))
    # Fish shelf with four figurines, the fish poster, the fruit shelf.
    s.append(box("kitchen_tana", (-17.75, 0.5, -10.3), (0.5, 1.0, 1.2), "honey"))
    s.append(drawer("kitchen_tana_hikidashi", (-17.49, 0.84, -10.3), "Hikidashi5", "x", -17.24, 46, (0.02, 0.18, 0.8),
                    ((-0.16, -0.03, 0), (0.3, 0.12, 0.74)),
                    children=[box("kitchen_tana_hikidashi_knob", (0.02, 0, 0), (0.02, 0.03, 0.12), "gold")]))
    for k, c in enumerate(("yellow", "green", "red", "blue")):
        s.append(sphere(f"kitchen_tana_sakana{k + 1}", (-17.6, 1.06, -10.75 + k * 0.3), 0.06, c))
    s.append(picture("kitchen_poster", (-17.995, 1.7, -5.5), 1.0, 0.5, "poster_fish", "+x"))
    s.append(kitchen_creams())
    s.append(kitchen_fruit_shelf())
    s.append(box("kitchen_hatch", (-11.2, 0.004, -8.0), (0.8, 0.008, 0.8), "metalDark"))
    s.append(box("kitchen_hatch_handle", (-11.2, 0.012, -7.7), (0.2, 0.008, 0.03), "metal"))
    return s


def kitchen_creams():
    """The three creams of the waffle counter, left to right from the counter's front: vanilla, chocolate, whipped."""
    tubs = []
    for k, (name, scoop) in enumerate((("vanilla", "#F6E7B0"), ("choco", "#6B3F26"), ("whip", "#FFFDF6"))):
        top = [sphere("scoop", (0, 0.075, 0), 0.045, scoop)] if name != "whip" else [
            sphere("swirl_base", (0, 0.065, 0), 0.042, scoop), cone("swirl", (0, 0.115, 0), 0.034, 0.06, scoop)]
        tubs.append(node(f"cream_{name}", (0.25 - k * 0.25, 0, 0), children=[
            cyl("tub", (0, 0.03, 0), 0.055, 0.06, "#9FD8E0" if name == "vanilla" else ("#F0A0B8" if name == "choco" else "white"))]
            + top))
    return node("kitchen_creams", (-15.65, 0.95, -11.3), children=tubs)


def kitchen_fruit_shelf():
    """Beside the waffle counter: strawberries, blueberries, a pineapple and kiwis, left to right from the counter."""
    berries = [(0.03 * (i - 1), 0.02 * (i % 2)) for i in range(3)]
    fruits = [
        node("fruit_ichigo", (0.33, 0, 0), children=[
            sphere(f"berry{i}", (x, 0.028, z), 0.026, "red") for i, (x, z) in enumerate(berries)] + [
            box(f"leaf{i}", (x, 0.057, z), (0.03, 0.006, 0.03), "green", rot=(0, 45, 0)) for i, (x, z) in enumerate(berries)]),
        node("fruit_blueberry", (0.11, 0, 0), children=[
            sphere(f"berry{i}", (0.036 * (i % 3 - 1), 0.02 + 0.03 * (i // 3), 0.012 * (i % 2)), 0.018, "#30408A")
            for i in range(5)]),
        node("fruit_pineapple", (-0.11, 0, 0), children=[
            sphere("body", (0, 0.065, 0), 0.06, "#E8B830"), cone("crown", (0, 0.16, 0), 0.035, 0.08, "green")]),
        node("fruit_kiwi", (-0.33, 0, 0), children=[
            sphere("whole", (0.035, 0.035, -0.02), 0.035, "#8A6A3A"),
            cyl("half", (-0.03, 0.035, 0.02), 0.032, 0.012, "#7CB342", rot=(90, 0, 0)),
            cyl("seeds", (-0.03, 0.035, 0.0315), 0.012, 0.002, "#F4F0D0", rot=(90, 0, 0))]),
    ]
    return node("kitchen_fruit_shelf", (-16.9, 1.0, -11.55), children=[
        box("shelf_body", (0, -0.505, 0), (1.0, 0.99, 0.5), "honeyLight"),
        box("shelf_top", (0, -0.005, 0), (1.02, 0.01, 0.52), "honey")] + fruits)


# Where the making-of's pieces settle (fixed): z of each piece of a row and the height it settles to.
WAFFLE_ROW_Z = {"shikaku": (-11.03724, -10.95074, -10.86395, -10.78688), "maru": (-11.03534, -10.9557, -10.86997, -10.79151)}
WAFFLE_ROW_H = {"shikaku": (0.9260207, 0.9465843, 0.9473326, 0.9473326), "maru": (0.9262552, 0.9455143, 0.9460338, 0.9470729)}
# A piece's waffle sits this far above its origin, so that the lowest settled piece lies on the counter top (0.95).
WAFFLE_LIFT = 0.03


def waffle_parts(shape, lift):
    """One waffle, square or round, with grooves on top, its middle `lift` above the origin."""
    if shape == "square":
        parts = [box("waffle", (0, lift, 0), (0.075, 0.012, 0.075), "honeyLight")]
    else:
        parts = [cyl("waffle", (0, lift, 0), 0.04, 0.012, "honeyLight")]
    return parts + [box(f"groove{i}", (-0.025 + 0.025 * i, lift + 0.0065, 0), (0.004, 0.002, 0.07 if shape == "square" else 0.05),
                        "honeyDark") for i in range(3)]


def kitchen_bound():
    b = []
    # The board hangs on the -z side of its node: the fixed open pose (turned over about x at z -3.388) then lays it
    # beside the doorway, against the wall, and leaves the doorway clear.
    b.append(node("kitchen_door", (-9.6, 1.185, -3.41), children=[
        box("kitchen_door_board", (0, 0, -0.49), (0.06, 2.35, 0.98), "honeyLight"),
        # A tall window at mid-height: the door is turned over when it opens.
        box("kitchen_door_window", (0.032, 0, -0.49), (0.004, 1.1, 0.22), "glass"),
        box("kitchen_door_socket", (0.035, 0, -0.89), (0.01, 0.09, 0.09), "metalDark"),
        node("set_item_tsumami_switch", (0.06, 0, -0.89), active=False, children=[
            cyl("knob", (0, 0, 0), 0.035, 0.04, "coral", rot=(0, 0, 90)),
            box("knob_mark", (0.021, 0.02, 0), (0.004, 0.03, 0.008), "white")])]))
    b.append(node("set_item_waffle_plate", (-13.5, 0.99, -10.9), active=False, children=[
        box("waffle_iron_base", (0, 0, 0), (0.36, 0.04, 0.3), "black"),
        node("set_item_waffle_plate_futa", (0, 0.025, -0.15), children=[
            box("waffle_iron_lid", (0, 0.015, 0.15), (0.36, 0.03, 0.3), "metalDark")])]))
    b.append(box("set_item_waffle_kiji", (-13.5, 1.014, -10.9), (0.3, 0.006, 0.24), "#F0D890", active=False))
    b.append(node("kitchen_conro_tumami", (-13.5, 0.72, -10.795), children=[
        cyl("knob", (0, 0, 0.02), 0.04, 0.04, "black", rot=(90, 0, 0)),
        box("knob_mark", (0, 0.02, 0.042), (0.008, 0.03, 0.004), "white")]))
    b.append(cone("konro_fire", (-13.5, 1.0, -10.9), 0.08, 0.06, "orange", m=mat("orange", emission="#E06010"), active=False))
    b.append(box("yaketa_waffle_maru", (-13.5, 1.016, -10.9), (0.01, 0.01, 0.01), "honeyLight", active=False) if False else
             cyl("yaketa_waffle_maru", (-13.58, 1.017, -10.9), 0.07, 0.012, "honeyLight", active=False))
    b.append(box("yaketa_waffle_shikaku", (-13.42, 1.017, -10.9), (0.12, 0.012, 0.12), "honeyLight", active=False))
    # The finished waffles lie in two rows on the counter, each waffle where a piece of the making-of settles
    # (tools/make-pool.py draws the pieces alike), so that the rows take the pieces' place unseen.
    for name, x, zs, hs, shape in (
            ("waffle_okiba_waffle_shikaku", -14.60999, WAFFLE_ROW_Z["shikaku"], WAFFLE_ROW_H["shikaku"], "square"),
            ("waffle_okiba_waffle_maru", -14.77714, WAFFLE_ROW_Z["maru"], WAFFLE_ROW_H["maru"], "round")):
        b.append(node(name, (x, 0.0, -10.91), children=[
            node(f"{name}{k + 1}", (0, h, z + 10.91), children=waffle_parts(shape, WAFFLE_LIFT)) for k, (z, h) in enumerate(zip(zs, hs))]))
    b.append(cyl("waffle_sara", (-15.08, 0.96, -10.91), 0.16, 0.02, "white"))
    b.append(node("waffle_saranoue_maru", (-15.06, 0.978, -10.905), active=False, children=waffle_parts("round", 0.0)))
    b.append(node("waffle_saranoue_shikaku", (-15.06, 0.978, -10.905), active=False, children=waffle_parts("square", 0.0)))
    b.append(node("kitchen_penki", (-12.5, 0.011, -6.0), comps=[renderer("Plane", mat("white", texture="kitchen_penki", transparent=True), Size=[1.4, 1, 1.4])]))
    b.append(node("ReizokoObj", (-17.45, 0.95, -7.45), active=False, children=[
        box("reizoko_inside", (-0.3, 0.1, 0), (0.1, 1.3, 0.8), "#F4FAFF", m=mat("#F4FAFF", emission="#404850")),
        box("reizoko_shelf1", (0.0, -0.25, 0), (0.7, 0.02, 0.78), "glass"),
        box("reizoko_shelf2", (0.0, 0.35, 0), (0.7, 0.02, 0.78), "glass"),
        cyl("reizoko_batter", (0.1, -0.15, 0.25), 0.06, 0.18, "#F0D890"),
        reizoko_tv()]))
    b.append(node("set_item_penguin_juice", (-17.3, 1.1, -7.15), active=False, children=[
        cyl("glass", (0, 0, 0), 0.03, 0.1, "orange", m=mat("#F89300C0", transparent=True))]))
    return b


def reizoko_tv():
    # The picture screen on the fridge's back wall, facing the door: four penguin pictures, 3 s each.
    pics = [{"asset": f"Pictures/Room/reizoko_tv{k + 1}"} for k in range(4)]
    return node("ReizokoTVgamen", (-0.24, 0.5, -0.17), children=[
        box("reizoko_tv_frame", (-0.012, 0, 0), (0.015, 0.17, 0.22), "metalDark"),
        node("reizoko_tv_screen", (0, 0, 0), (0, -90, 0), comps=[
            renderer("Quad", mat("white", texture="reizoko_tv1", unlit=True), Size=[0.2, 0.15, 1]),
            comp("ReizokoTVgamen", m_PenguinTex=pics)])])


def kitchen_hint():
    # Read from the stove side (facing -z): the picture's top points away from the viewer.
    return picture("kitchen_hint_ika", (-12.5, 0.006, -6.0), 1.2, 1.2, "kitchen_hint_ika", "up", transparent=True, active=False,
                   rot=(90, 180, 0))


# ---- submarine dock (a set of its own above the café) ------------------------------------------------------------
def dock():
    s = []
    s.append(slab("dock_floor", -10.5, -2.5, -3.0, 4.0, 15.95, 0.1, "metalDark"))
    s.append(slab("dock_pool", -8.6, -4.4, -0.8, 1.4, 16.05, 0.1, "sea"))
    for name, pos, size in (("dock_wall_W", (-10.6, 17.6, 0.5), (0.2, 3.4, 7.0)), ("dock_wall_E", (-2.4, 17.6, 0.5), (0.2, 3.4, 7.0)),
                            ("dock_wall_S", (-6.5, 17.6, -3.1), (8.4, 3.4, 0.2)), ("dock_wall_N", (-6.5, 17.6, 4.1), (8.4, 3.4, 0.2)),
                            ("dock_roof", (-6.5, 19.35, 0.5), (8.4, 0.1, 7.4))):
        s.append(box(name, pos, size, "tealDark" if "roof" not in name else "seaDeep"))
    s.append(box("dock_stripe", (-6.5, 16.6, -2.99), (8.0, 0.1, 0.02), "yellow"))
    s.append(node("sensuikan", (-6.5, 16.5, 0.3), children=[
        cyl("sensuikan_body", (0, 0, 0), 0.55, 2.2, "yellow", rot=(0, 0, 90)),
        sphere("sensuikan_nose", (1.1, 0, 0), 0.55, "yellow"),
        sphere("sensuikan_tail", (-1.1, 0, 0), 0.55, "yellow"),
        cyl("sensuikan_tower", (0, 0.6, 0), 0.25, 0.4, "orange"),
        cyl("sensuikan_window", (0.6, 0.1, 0.53), 0.14, 0.03, "glass", rot=(90, 0, 0)),
        box("sensuikan_hatch", (0.3, 0.29, 0.5), (0.3, 0.3, 0.06), "orange"),
        box("sensuikan_keyhole", (0.3, 0.29, 0.534), (0.02, 0.05, 0.006), "black")]))
    return s


def dock_bound():
    return [
        node("anime_sensuikan_lastkey", (-6.1, 16.79, 1.2), active=False, children=[
            box("last_key_shaft", (0, 0, -0.05), (0.01, 0.01, 0.1), "gold"),
            torus("last_key_bow", (0, 0, 0.015), 0.015, 0.005, "gold", rot=(0, 0, 90))]),
        node("sensuikan_panel_hiraki", (-6.9, 16.75, 0.82), children=[
            box("board", (0, -0.14, 0.01), (0.5, 0.28, 0.02), "orange")]),
        node("sensuikan_shikake_slide", (-6.9, 16.62, 0.5), children=[
            box("tray", (0, 0, 0), (0.46, 0.2, 0.3), "metal")] + [
            sphere(f"sakana_button_{c}", (-0.15 + k * 0.15, 0, 0.16), 0.04, col)
            for k, (c, col) in enumerate((("ao", "blue"), ("aka", "red"), ("kiro", "yellow")))]),
        node("iruka_okimono", (-6.5, 17.05, 0.3), children=[
            sphere("body", (0, 0.12, 0), 0.1, "#7AB0D8"), cone("fin", (0, 0.24, 0), 0.04, 0.08, "#7AB0D8")]),
        node("sensuikan_catapalt", (-6.5, 7.0, 0.3), children=[
            box("rail", (0, 8.96, 0), (2.4, 0.04, 0.5), "metal")]),
    ]


# ---- characters ---------------------------------------------------------------------------------------------------
# Each character carries an Animator whose controller and clips tools/make-anim.py writes from the part names below
# (assets/Anim/): pivots named here are what the clips turn and move. Run make-anim.py after changing a part.
def comp(kind, **fields):
    return {"type": kind, "fields": fields} if fields else {"type": kind}


def animator(controller):
    return comp("Animator", Controller={"asset": "Anim/Controllers/" + controller})


def pivot(name, pos, children, rot=None, scale=None, active=True):
    """A part that turns or moves as a whole about its own origin (a joint)."""
    return node(name, pos, rot, scale=scale, children=children, active=active)


EEL_COLOURS = ("#F5F0E0", "#F0A040", "#F5F0E0", "#F0A040")


def chin_anago(k):
    # The root is the head's place; the body hangs 0.6 below it into the sand, in two segments that sway.
    col = EEL_COLOURS[k]
    return node(f"chara_chin_anago{k + 1}", (-7.6, 0.6, 16.1 + k * 0.15),
                comps=[animator(f"chara_chin_anago{k + 1}"), comp("CharaChinAnago", m_ChinAnagoNo=k)], children=[
        pivot("base", (0, -0.6, 0), [
            cyl("body_low", (0, 0.15, 0), 0.022, 0.3, col),
            pivot("mid", (0, 0.3, 0), [
                cyl("body_high", (0, 0.15, 0), 0.02, 0.3, col),
                pivot("head", (0, 0.3, 0), [
                    sphere("head_ball", (0, 0, 0), 0.03, col),
                    sphere("eye", (0.025, 0.01, 0), 0.008, "black"),
                    sphere("spot", (0.012, -0.045, 0.014), 0.007, "black" if k % 2 == 0 else "white")])])])])


def robo():
    eye = mat("teal", emission="#106060")
    return node("chara_robo", (-1.0, 0, 10.8), tag="Robo", comps=[animator("chara_robo"), comp("CharaRobo")], children=[
        box("body", (0, 0.75, 0), (0.5, 0.6, 0.35), "metal"),
        box("legs", (0, 0.22, 0), (0.3, 0.44, 0.2), "metalDark"),
        pivot("head", (0, 1.05, 0), [
            sphere("head_ball", (0, 0.2, 0), 0.2, "metal"),
            pivot("eye_L", (0.07, 0.23, 0.17), [sphere("lens", (0, 0, 0), 0.03, "teal", m=eye)]),
            pivot("eye_R", (-0.07, 0.23, 0.17), [sphere("lens", (0, 0, 0), 0.03, "teal", m=eye)]),
            pivot("antenna", (0, 0.39, 0), [cyl("rod", (0, 0.06, 0), 0.008, 0.12, "metalDark"),
                                            sphere("tip", (0, 0.135, 0), 0.025, "coral")])]),
        pivot("arm_L", (0.29, 1.0, 0), [box("arm", (0.03, -0.2, 0), (0.07, 0.4, 0.09), "metalDark"),
                                         sphere("hand", (0.03, -0.42, 0), 0.05, "metal")]),
        pivot("arm_R", (-0.29, 1.0, 0), [box("arm", (-0.03, -0.2, 0), (0.07, 0.4, 0.09), "metalDark"),
                                          sphere("hand", (-0.03, -0.42, 0), 0.05, "metal")]),
        # Facing the robot, its +x is on the viewer's left: turned round, a point at -x of the outline shows left.
        custom("robo_button_L", (0.1, 0.8, 0.18), *prism(arrow_outline(0.04, -1), 0.02), "coral", rot=(0, 180, 0)),
        custom("robo_button_R", (-0.1, 0.8, 0.18), *prism(arrow_outline(0.04, 1), 0.02), "yellow", rot=(0, 180, 0))])


def tako(k, up):
    # Inside its pot, under the pot's lid; the clips raise the body over the rim when the octopuses come out.
    legs = [pivot(f"leg{j + 1}", (0.065 * math.cos(math.radians(45 + 90 * j)), -0.04, 0.065 * math.sin(math.radians(45 + 90 * j))),
                  [cyl("leg", (0, -0.035, 0), 0.016, 0.07, "#B8407A")], rot=(0, -45 - 90 * j, 25)) for j in range(4)]
    face = [sphere("eye_L", (-0.075, 0.02, 0.03), 0.018, "white"), sphere("eye_R", (-0.075, 0.02, -0.03), 0.018, "white")]
    return node(f"chara_tako{k + 1}", (-5.5, 0.9, 5.0 + k * 0.4), comps=[animator("chara_tako"), comp("CharaTako")], children=[
        pivot("body", (0, 0, 0), [
            sphere("head", (0, 0.0 if up else -0.04, 0), 0.09, "#C8508C"),
            picture("sign", (-0.12, 0.02, 0), 0.08, 0.12, "tako_sign_up" if up else "tako_sign_down", "-x")] + face + legs)])


def penguin():
    dark, white = "#202830", "white"
    return node("chara_penguin", (-17.3, 1.0, -7.45), active=False, tag="Penguin",
                comps=[animator("chara_penguin"), comp("CharaPenguin")], children=[
        pivot("body", (0, 0, 0), [
            sphere("torso", (0, 0, 0), 0.16, dark),
            sphere("belly", (0.06, -0.02, 0), 0.12, white),
            box("foot_L", (0.08, -0.16, 0.06), (0.08, 0.02, 0.05), "orange"),
            box("foot_R", (0.08, -0.16, -0.06), (0.08, 0.02, 0.05), "orange"),
            pivot("head", (0, 0.17, 0), [
                sphere("head_ball", (0, 0, 0), 0.1, dark),
                sphere("face", (0.045, -0.01, 0), 0.075, white),
                cone("beak", (0.13, -0.03, 0), 0.03, 0.07, "orange", rot=(0, 0, -90)),
                sphere("eye_L", (0.095, 0.025, 0.035), 0.012, "black"),
                sphere("eye_R", (0.095, 0.025, -0.035), 0.012, "black")]),
            pivot("flipper_L", (0.0, 0.06, 0.15), [box("flipper", (0, -0.07, 0.01), (0.06, 0.14, 0.02), dark)]),
            pivot("flipper_R", (0.0, 0.06, -0.15), [box("flipper", (0, -0.07, -0.01), (0.06, 0.14, 0.02), dark)])]),
        box("chara_penguin_book", (0.2, -0.02, 0), (0.02, 0.1, 0.14), "coral"),
        # The glass is held out in front of the belly; its straw leans towards the beak.
        node("chara_penguin_glass", active=False, children=[cyl("glass", (0.21, -0.02, 0.05), 0.03, 0.1, "orange")]),
        node("chara_penguin_straw", active=False, children=[cyl("straw", (0.2, 0.07, 0.05), 0.004, 0.1, "white", rot=(0, 0, 25))]),
        node("chara_penguin_straw_uketotta", active=False, children=[
            cyl("straw", (0.2, 0.07, 0.05), 0.004, 0.1, "white", rot=(0, 0, 25))])])


def ellipsoid(name, pos, radius, stretch, color, rot=None, m=None):
    """A sphere drawn out along its axes by `stretch` (x, y, z): bodies with round ends."""
    return node(name, pos, rot, scale=stretch, children=[sphere(name + "_shape", (0, 0, 0), radius, color, m=m)])


def kujira():
    # Its nose is local +x: the passes turn it (0, 280, 0) and (0, 100, 0) and move it along and across the sea.
    blue, pale = "#35628C", "#C8D8E0"
    return node("chara_kujira", (48.2, 8.4, -60), comps=[comp("CharaKujira"), animator("chara_kujira")], children=[
        pivot("body", (0, 0, 0), [
            ellipsoid("torso", (0, 0, 0), 2.2, (2.4, 1, 1), blue),
            ellipsoid("belly", (0.8, -0.75, 0), 1.8, (2.3, 0.8, 0.95), pale),
            sphere("head", (2.6, 0.25, 0), 1.9, blue),
            sphere("eye_L", (3.6, -0.1, 1.55), 0.2, "black"),
            sphere("eye_R", (3.6, -0.1, -1.55), 0.2, "black"),
            pivot("fin_L", (1.8, -1.2, 1.7), [box("fin", (0, 0, 0.9), (1.4, 0.15, 1.8), "#2B5075")]),
            pivot("fin_R", (1.8, -1.2, -1.7), [box("fin", (0, 0, -0.9), (1.4, 0.15, 1.8), "#2B5075")]),
            pivot("tail", (-4.2, 0, 0), [
                cone("peduncle", (-1.2, 0, 0), 1.3, 3.0, blue, rot=(0, 0, 90)),
                pivot("fluke", (-2.5, 0, 0), [box("fluke_blade", (-0.4, 0, 0), (1.0, 0.3, 4.2), "#2B5075")])])])])


def manta():
    # Nose local +x, wings along z; each wing is one triangle fan seen from both sides.
    dark, pale = "#30384A", "#D8DCE4"
    def wing(side):
        z = 1 if side > 0 else -1
        pos = [(0.8, 0.0, 0), (-0.9, 0.0, 0), (-0.25, 0.04, 2.5 * z)]
        return [custom("wing_top", (0, 0, 0), pos, [0, 1, 2, 0, 2, 1], dark),
                custom("wing_under", (0, -0.03, 0), pos, [0, 1, 2, 0, 2, 1], pale)]
    return node("chara_manta", (26.8, 6, -30), comps=[comp("CharaManta"), animator("chara_manta")], children=[
        pivot("body", (0, 0, 0), [
            sphere("disc", (0, 0, 0), 0.5, dark),
            pivot("wing_L", (0, 0, 0.35), wing(1)),
            pivot("wing_R", (0, 0, -0.35), wing(-1)),
            cone("horn_L", (0.75, 0, 0.3), 0.08, 0.35, dark, rot=(0, 0, -90)),
            cone("horn_R", (0.75, 0, -0.3), 0.08, 0.35, dark, rot=(0, 0, -90)),
            sphere("eye_L", (0.5, 0.1, 0.3), 0.05, "black"),
            sphere("eye_R", (0.5, 0.1, -0.3), 0.05, "black"),
            pivot("tail", (-0.5, 0, 0), [cyl("whip", (-0.9, 0, 0), 0.04, 1.8, dark, rot=(0, 0, 90))])])])


def kame():
    # Head to local +z; it starts turned towards its rock and swims there, then turns its shell to the café.
    green, skin = "#4E7A45", "#8AB078"
    def flipper(name, pos, side, length):
        return pivot(name, pos, [box("flipper", (0.5 * length * side, 0, 0), (length, 0.05, 0.2), skin)])
    return node("chara_kame", (18, 2, 8), rot=(0, 236, 0), comps=[animator("chara_kame"), comp("CharaKame")], children=[
        pivot("body", (0, 0, 0), [
            sphere("shell_dome", (0, 0, 0), 0.6, green),
            # The shell pattern lies on local -y: in the hint pose (0, 170, 90) that side faces the café.
            picture("shell_pattern", (0, -0.61, 0), 1.1, 0.55, "kame_shell", "up", rot=(-90, 180, 0), transparent=True),
            pivot("head", (0, 0, 0.65), [sphere("head_ball", (0, 0, 0.1), 0.2, skin),
                                         sphere("eye_L", (0.11, 0.07, 0.22), 0.03, "black"),
                                         sphere("eye_R", (-0.11, 0.07, 0.22), 0.03, "black")]),
            flipper("flipper_FL", (0.45, -0.1, 0.3), 1, 0.55),
            flipper("flipper_FR", (-0.45, -0.1, 0.3), -1, 0.55),
            flipper("flipper_BL", (0.4, -0.1, -0.4), 1, 0.3),
            flipper("flipper_BR", (-0.4, -0.1, -0.4), -1, 0.3)])])


def iruka():
    # Nose local +x: turned (0, -80, 0) at its hint pose it faces along the sea wall, its side to the café.
    blue, fin, pale = "#7AB0D8", "#6A9EC8", "#DCEAF2"
    return node("chara_iruka", (20, 3, -25), rot=(0, 226.7, 0), comps=[animator("chara_iruka"), comp("CharaIruka")], children=[
        pivot("body", (0, 0, 0), [
            ellipsoid("torso", (0, 0, 0), 0.42, (2.4, 1, 1), blue),
            ellipsoid("belly", (0.1, -0.12, 0), 0.38, (2.3, 0.75, 0.92), pale),
            sphere("melon", (0.78, 0.07, 0), 0.36, blue),
            cone("rostrum", (1.24, -0.08, 0), 0.12, 0.42, blue, rot=(0, 0, -90)),
            sphere("eye_L", (0.9, 0.08, 0.3), 0.055, "black"),
            sphere("eye_R", (0.9, 0.08, -0.3), 0.055, "black"),
            cone("dorsal", (-0.1, 0.48, 0), 0.14, 0.4, fin, rot=(0, 0, 25)),
            pivot("flipper_L", (0.45, -0.22, 0.32), [box("fin", (-0.08, 0, 0.13), (0.28, 0.04, 0.2), fin)]),
            pivot("flipper_R", (0.45, -0.22, -0.32), [box("fin", (-0.08, 0, -0.13), (0.28, 0.04, 0.2), fin)]),
            pivot("tail", (-0.85, 0, 0), [
                cone("peduncle", (-0.3, 0, 0), 0.24, 0.6, blue, rot=(0, 0, 90)),
                pivot("fluke", (-0.58, 0, 0), [box("fluke_blade", (-0.1, 0, 0), (0.2, 0.04, 0.8), fin)])])])])


def iruka_sensuikan():
    # The dolphin submarine of the clear view; it crosses along +z, nose first. It starts just right of the clear
    # view, so it is in sight as soon as it sets off and takes its 40 s at a pace the eye can follow.
    return node("iruka_sensuikan", (16, 2, -4.5), active=False, comps=[comp("IrukaSensuikan")], children=[
        ellipsoid("body", (0, 0, 0), 0.6, (1, 1, 2.5), "#7AB0D8"),
        cone("nose", (0, -0.1, 1.6), 0.2, 0.5, "#7AB0D8", rot=(90, 0, 0)),
        sphere("eye_L", (0.45, 0.2, 0.95), 0.08, "black"),
        sphere("eye_R", (-0.45, 0.2, 0.95), 0.08, "black"),
        cyl("window", (0.56, 0.05, 0.2), 0.18, 0.04, "glass", rot=(0, 0, 90)),
        cyl("tower", (0, 0.7, 0), 0.25, 0.4, "yellow"),
        cone("dorsal", (0, 0.75, -0.7), 0.15, 0.4, "#6A9EC8"),
        box("fluke", (0, 0, -1.55), (1.2, 0.08, 0.35), "#6A9EC8")])


def characters():
    c = [chin_anago(k) for k in range(4)]
    c.append(robo())
    tako_ = []
    for k in range(4):
        # Octopus 2 stands on its head: facing the east shelf the pots read 4, 3, 2, 1 from the left, so it is the
        # third from the left, as the third dial of the octopus lock on shelf A may stand upside down.
        up = k != 1
        tako_.append(tako(k, up))
    c.append(node("chara_tako", children=tako_))
    c += [penguin(), kujira(), manta(), kame(), iruka(), iruka_sensuikan()]
    fish = [
        cyl("MadoSakanaMaru", (0, 0.1, 0), 0.07, 0.03, "coral", rot=(0, 0, 90)),
        custom("MadoSakanaSankaku", (0, 0.0, 0), *prism(tri_outline(0.08), 0.03), "yellow", rot=(0, 90, 0)),
        box("MadoSakanaShikaku", (0, -0.1, 0), (0.03, 0.11, 0.11), "teal"),
    ]
    c.append(node("MadoSakana", (-11.9, 1.2, 2.35), children=fish, comps=[comp(
        "MadoSakana", m_MaruObj={"ref": "Character/MadoSakana/MadoSakanaMaru"},
        m_SankakuObj={"ref": "Character/MadoSakana/MadoSakanaSankaku"}, m_ShikakuObj={"ref": "Character/MadoSakana/MadoSakanaShikaku"})]))
    # The fish school sends its sea fish from the pool; it has no shape of its own.
    c.append(node("SakanaController", tag="SakanaController", comps=[comp("SakanaController")]))
    return group("Character", c)


# ---- the item close-up set --------------------------------------------------------------------------------
# The 3D close-ups draw these models through "ItemCamera" into a texture. The views pose the bottle and the opener
# at fixed places in "itemObj"; the set is laid out so that those places sit just above the stage, at the group's
# (0, 0.25, 0), where the camera looks and where the topping puff of the waffle screens appears. The group and
# itemObj stay unrotated: the opener and the cap are turned to world orientations.
ITEM_FOCUS = (0, 4.05, 1.43)          # in itemObj, the point the camera looks at
ITEM_OBJ_POS = (0, 0.25 - ITEM_FOCUS[1], -ITEM_FOCUS[2])
ITEM_CAMERA_PITCH = 42                # degrees down, from the +z side
ITEM_CAMERA_DISTANCE = 0.64


def zmat(color, texture=None, transparent=None):
    m = mat(color, transparent=transparent)
    if texture:
        m["Texture"] = {"asset": texture}
    return m


def item_water():
    """The soda bottle, upright along its local y; its crown cap sits where the views expect it."""
    glass = "#3F8F78"
    return node("item_water", (0, 3.976, 1.466), (290, 0, 0), active=False, children=[
        cyl("bottle_body", (0, 0.03, 0), 0.032, 0.12, glass),
        cyl("bottle_label", (0, 0.035, 0), 0.0326, 0.05, "#F3E6CF"),
        cyl("bottle_label_band", (0, 0.035, 0), 0.0329, 0.014, "coral"),
        cone("bottle_shoulder", (0, 0.117, 0), 0.032, 0.054, glass),
        cyl("bottle_neck", (0, 0.147, 0), 0.0125, 0.036, glass),
        torus("bottle_lip", (0, 0.162, 0), 0.0125, 0.0032, glass),
        box("bottle_shine", (-0.014, 0.03, -0.028), (0.005, 0.1, 0.002), "#BFE8DA", rot=(0, 30, 0)),
        node("item_water_okan", (0, 0.170623, 0), children=[
            cyl("okan_top", (0, 0, 0), 0.0148, 0.007, "#C8342A"),
            torus("okan_skirt", (0, -0.003, 0), 0.0148, 0.0022, "gold"),
        ]),
    ])


def item_sennuki():
    """The bottle opener: its catch at the origin (it sits on the cap), the handle along local -z."""
    return node("item_sennuki", (0.0018, 4.144, 1.4257), (26.54, 90, -10.29), active=False, children=[
        torus("sennuki_catch", (0, 0, 0), 0.0135, 0.0035, "metal"),
        box("sennuki_neck", (0, 0, -0.021), (0.013, 0.005, 0.018), "metal"),
        box("sennuki_grip", (0, 0, -0.053), (0.019, 0.009, 0.05), "teal"),
        cyl("sennuki_grip_end", (0, 0, -0.078), 0.0095, 0.009, "teal"),
    ])


def item_kaityu_tokei():
    """The pocket watch propped up facing the camera, the crown and the lid's hinge at the top. In its own frame the
    face looks to -z and the crown is at +y: the hand turns about z from +y (star 1) counter-clockwise to the stars
    2 to 5 at 72-degree steps; the lid opens by turning about its hinge's x axis, up and out of the way."""
    face_z = -0.0072
    return node("item_kaityu_tokei", (0, 3.985, 1.43), (ITEM_CAMERA_PITCH, 180, 0), scale=(1.6, 1.6, 1.6), active=False, children=[
        cyl("tokei_case", (0, 0, 0), 0.045, 0.014, "gold", rot=(90, 0, 0)),
        cyl("tokei_back", (0, 0, 0.0075), 0.041, 0.002, "#C99A2E", rot=(90, 0, 0)),
        shape("Quad", "tokei_dial", (0, 0, face_z), "white", m=zmat("white", "Pictures/Zoom/kaityu_tokei_dial", transparent=True),
              Size=[0.082, 0.082, 1]),
        cyl("tokei_crown", (0, 0.05, 0), 0.0055, 0.012, "gold"),
        torus("tokei_bow", (0, 0.063, 0), 0.009, 0.0022, "gold", rot=(90, 0, 0)),
        node("item_kaityu_tokei_hari", (0, 0, face_z - 0.0007), children=[
            box("hari_needle", (0, 0.014, 0), (0.0035, 0.03, 0.0008), "#2A2A30"),
            cone("hari_tip", (0, 0.031, 0), 0.0042, 0.008, "#2A2A30", rot=(0, 0, 0)),
            cyl("hari_pin", (0, 0, -0.0006), 0.0032, 0.0012, "gold", rot=(90, 0, 0)),
        ]),
        node("item_kaityu_tokei_futa", (0, 0.045, -0.0085), children=[
            cyl("futa_cover", (0, -0.045, -0.0012), 0.046, 0.003, "gold", rot=(90, 0, 0)),
            cyl("futa_engraving", (0, -0.045, -0.0029), 0.03, 0.0008, "#C99A2E", rot=(90, 0, 0)),
            custom("futa_star", (0, -0.045, -0.0036), *prism(star_outline(0.016), 0.0006), "#E9D08A"),
        ]),
    ])


def item_waffle():
    """The finished waffle on its plate; its component shows one base, one cream and one fruit."""
    wf, wd = "honeyLight", "honey"
    grid = [box(f"groove_x{i}", (0, 0.0105, -0.045 + 0.03 * i), (0.118, 0.002, 0.006), wd) for i in range(4)] + \
           [box(f"groove_z{i}", (-0.045 + 0.03 * i, 0.0106, 0), (0.006, 0.002, 0.118), wd) for i in range(4)]
    ring = [box(f"groove_{i}", (0, 0.0105, 0), (0.13, 0.002, 0.006), wd, rot=(0, 45 * i, 0)) for i in range(4)]
    fruit_at = [(0.03, 0.02), (-0.028, 0.026), (0.012, -0.034), (-0.034, -0.014), (0.036, -0.02)]
    return node("item_waffle", (0, 4.0, 1.43), active=False, comps=[comp("ItemWaffle")], children=[
        cyl("waffle_plate", (0, -0.014, 0), 0.1, 0.008, "white"),
        node("item_waffle_shikaku", children=[box("waffle_square", (0, 0, 0), (0.12, 0.02, 0.12), wf)] + grid),
        node("item_waffle_maru", active=False, children=[cyl("waffle_round", (0, 0, 0), 0.068, 0.02, wf)] + ring),
        node("icecream_vanilla", (0, 0.03, 0), active=False, children=[sphere("scoop", (0, 0, 0), 0.026, "#F6EBC8")]),
        node("icecream_choco", (0, 0.03, 0), active=False, children=[sphere("scoop", (0, 0, 0), 0.026, "choco")]),
        node("whip_cream", (0, 0.026, 0), active=False, children=[
            cyl("whip_base", (0, 0, 0), 0.026, 0.014, "white"), cone("whip_peak", (0, 0.018, 0), 0.022, 0.024, "white")]),
        node("ichigo_topping", (0, 0.016, 0), active=False, children=[
            cone(f"ichigo{i}", (x, 0.008, z), 0.011, 0.018, "red") for i, (x, z) in enumerate(fruit_at[:3])]),
        node("blueberry_topping", (0, 0.016, 0), active=False, children=[
            sphere(f"blueberry{i}", (x, 0.004, z), 0.0075, "#3B3F8C") for i, (x, z) in enumerate(fruit_at)]),
        node("pineapple_topping", (0, 0.016, 0), active=False, children=[
            box(f"pineapple{i}", (x, 0.004, z), (0.018, 0.009, 0.014), "yellow", rot=(0, 25 * i, 0)) for i, (x, z) in enumerate(fruit_at[:4])]),
        node("kiwi_topping", (0, 0.016, 0), active=False, children=[
            cyl(f"kiwi{i}", (x, 0.002, z), 0.013, 0.005, "#7FB83A") for i, (x, z) in enumerate(fruit_at[:3])]),
    ])


def item_book():
    """The café's guest book, closed, with its torn page under the cover (shown from event 53). The cover and the
    first page turn about the spine (z) as wholes: their clips are written by tools/make-anim.py."""
    return node("item_book", (-0.07, 4.0, 1.43), (0, 180, 0), scale=(0.75, 0.75, 0.75), active=False, comps=[animator("item_book")], children=[
        box("book_cover_back", (0, -0.012, 0), (0.16, 0.004, 0.22), "coral"),
        box("book_pages", (0.002, 0.0, 0), (0.152, 0.02, 0.212), "white"),
        box("book_spine", (-0.081, 0, 0), (0.006, 0.028, 0.22), "coralDark"),
        pivot("book_page", (-0.076, 0.0106, 0), [box("book_page_sheet", (0.075, 0, 0), (0.15, 0.001, 0.21), "#FBF5E4")]),
        node("item_book_yabureta", (0.03, 0.0112, 0.04), (0, 12, 0), active=False, children=[
            box("yabureta_page", (0, 0, 0), (0.09, 0.001, 0.07), "#F4EEDC")]),
        pivot("book_cover", (-0.08, 0.012, 0), [box("book_cover_front", (0.08, 0, 0), (0.16, 0.004, 0.22), "coral")]),
    ])


def item_camera():
    pitch = math.radians(ITEM_CAMERA_PITCH)
    eye = (0, 0.25 + ITEM_CAMERA_DISTANCE * math.sin(pitch), ITEM_CAMERA_DISTANCE * math.cos(pitch))
    return group("ItemCameraGrp", [
        node("ItemCamera", eye, (ITEM_CAMERA_PITCH, 180, 0), comps=[
            {"type": "Camera", "fields": {"FieldOfView": 30, "NearClipPlane": 0.05, "FarClipPlane": 4,
                                          "ClearFlags": "SolidColor", "BackgroundColor": "#21494F", "Depth": -10}},
            {"type": "ItemCameraTarget", "fields": {"m_Size": 640}}]),
        node("itemObj", ITEM_OBJ_POS, children=[item_water(), item_sennuki(), item_kaityu_tokei(), item_waffle(), item_book()]),
        cyl("ItemStage", (0, 0.11, 0), 0.75, 0.02, "#D9C6A2"),
        torus("ItemStageRim", (0, 0.12, 0), 0.75, 0.012, "honey"),
    ], pos=(-3.2, 7.0, 14.5), active=False)


# ---- furnishing: decoration only ------------------------------------------------------------------------------
# Everything here lies under "Decor": it takes no taps and nothing binds it. tools/make-screens.py refuses a room
# whose decoration stands in front of what a screen is about, holds a camera, or lays a face in another face's
# plane (tools/scenegen/decor.py).

WOOD = ("#A8744A", "#B27E52", "#9E6B43", "#AD7A4C", "#A06E46")


def painted(name, pos, positions, indices, colors):
    """A custom mesh coloured per vertex: many flat pieces in one renderer."""
    count["renderers"] += 1
    mesh = {"Positions": [[round(v, 4) for v in p] for p in positions], "Indices": indices, "Colors": colors}
    return node(name, pos, comps=[{"type": "MeshRenderer", "fields": {"Shape": "Custom", "Mesh": mesh,
                                                                       "SharedMaterial": mat("#FFFFFF")}}])


def _minus(r, h):
    """The parts of the rectangle r = (x0, x1, z0, z1, colour) outside the rectangle h = (x0, x1, z0, z1)."""
    x0, x1, z0, z1, c = r
    if h[1] <= x0 or h[0] >= x1 or h[3] <= z0 or h[2] >= z1:
        return [r]
    out = []
    if h[0] > x0:
        out.append((x0, h[0], z0, z1, c))
    if h[1] < x1:
        out.append((h[1], x1, z0, z1, c))
    a, b = max(x0, h[0]), min(x1, h[1])
    if h[2] > z0:
        out.append((a, b, z0, h[2], c))
    if h[3] < z1:
        out.append((a, b, h[3], z1, c))
    return [p for p in out if p[1] - p[0] > 0.001 and p[3] - p[2] > 0.001]


def floor_cover(name, tiles, y):
    """Flat tiles (x0, x1, z0, z1, colour) facing up at height y, as one painted mesh."""
    pos, idx, col = [], [], []
    for x0, x1, z0, z1, c in tiles:
        b = len(pos)
        # Clockwise seen from above (x to the right, z up the picture).
        pos += [(x0, y, z0), (x0, y, z1), (x1, y, z1), (x1, y, z0)]
        idx += [b, b + 1, b + 2, b, b + 2, b + 3]
        col += [P.get(c, c)] * 4
    return painted(name, (0, 0, 0), pos, idx, col)


def boards(x0, x1, z0, z1, width, lengths, tones, seed):
    """Floor boards along z with staggered ends, each its own tone."""
    import random
    rnd = random.Random(seed)
    out = []
    n = int(round((x1 - x0) / width))
    for i in range(n):
        a, b = x0 + i * width, x0 + (i + 1) * width if i < n - 1 else x1
        z = z0 - rnd.uniform(0, lengths[0])
        while z < z1:
            L = rnd.uniform(*lengths)
            out.append((a, b, max(z, z0), min(z + L, z1), rnd.choice(tones)))
            z += L
    return out


def checker(x0, x1, z0, z1, size, colours):
    out = []
    nx, nz = int(math.ceil((x1 - x0) / size - 1e-6)), int(math.ceil((z1 - z0) / size - 1e-6))
    for i in range(nx):
        for j in range(nz):
            out.append((x0 + i * size, min(x1, x0 + (i + 1) * size), z0 + j * size, min(z1, z0 + (j + 1) * size),
                        colours[(i + j) % 2]))
    return out


def rug(x, z, w, d, base, field, stripes=()):
    """A rug let into a floor's pattern: its border, its field, and stripes across it (offset, width, colour)."""
    outer = (x - w / 2, x + w / 2, z - d / 2, z + d / 2)
    inner = (outer[0] + 0.08, outer[1] - 0.08, outer[2] + 0.08, outer[3] - 0.08)
    pieces = _minus(outer + (base,), inner)
    fill = [inner + (field,)]
    for off, width, c in stripes:
        band = (inner[0] + 0.07, inner[1] - 0.07, z + off - width / 2, z + off + width / 2)
        fill = [p for f in fill for p in _minus(f, band)] + [band + (c,)]
    return outer, pieces + fill


def let_in(tiles, rugs):
    """A floor's tiles with its rugs let in."""
    for outer, pieces in rugs:
        tiles = [p for t in tiles for p in _minus(t, outer)] + pieces
    return tiles


def floor_patterns():
    """The café's boards, the entrance hall's and the kitchen's tiles, each one mesh with its rugs in it."""
    cafe_rugs = [rug(0.0, -1.0, 3.6, 5.2, "tealDark", "#E9D8B8",
                     [(-1.6, 0.18, "coral"), (-1.25, 0.08, "teal"), (1.25, 0.08, "teal"), (1.6, 0.18, "coral")]),
                 rug(-2.5, 8.7, 7.0, 1.3, "coralDark", "#E9D8B8", [(0.0, 0.16, "teal")])]
    entrance_rugs = [rug(-0.45, 15.7, 1.1, 4.6, "tealDark", "#E9D8B8", [(-1.6, 0.12, "coral"), (1.6, 0.12, "coral")])]
    return [floor_cover("floor_cafe", let_in(boards(-9.6, 10.1, -9.8, 10.0, 0.3, (2.4, 4.2), WOOD, 11), cafe_rugs), 0.0),
            floor_cover("floor_entrance", let_in(checker(-9.6, 6.1, 10.0, 19.9, 0.6, ("#C98E4E", "honeyLight")),
                                                 entrance_rugs), 0.0),
            floor_cover("floor_kitchen", checker(-18.1, -9.6, -12.1, -2.9, 0.5, ("#7FB3AE", "tile")), 0.0)]


def chair(name, x, z, facing, color="coral"):
    """A café chair with a back, turned to face the given yaw."""
    kids = [box("seat", (0, 0.45, 0), (0.4, 0.04, 0.4), color),
            box("back", (0, 0.675, -0.18), (0.38, 0.41, 0.03), color)]
    for sx in (-0.17, 0.17):
        for sz in (-0.17, 0.17):
            kids.append(box(f"leg_{sx}_{sz}", (sx, 0.215, sz), (0.03, 0.43, 0.03), "honeyDark"))
    return group(name, kids, (x, 0, z), (0, facing, 0))


def bistro(name, x, z, chairs=(0, 180), top="cream", cups=2, flowers="coral"):
    """A small round café table with its chairs (their yaws round it), cups and a vase of flowers."""
    kids = [cyl("top", (0, 0.76, 0), 0.36, 0.03, top),
            cyl("leg", (0, 0.389, 0), 0.035, 0.73, "metalDark"),
            cyl("foot", (0, 0.015, 0), 0.22, 0.03, "metalDark"),
            cyl("vase", (0, 0.83, 0), 0.03, 0.11, "teal"),
            sphere("flowers", (0, 0.9, 0), 0.05, flowers)]
    for k in range(cups):
        a = math.radians(45 + 360 * k / cups)
        cx, cz = 0.2 * math.cos(a), 0.2 * math.sin(a)
        kids += [cyl(f"cup{k}", (cx, 0.805, cz), 0.035, 0.06, "white"),
                 cyl(f"coffee{k}", (cx, 0.838, cz), 0.03, 0.006, "choco")]
    for k, yaw in enumerate(chairs):
        a = math.radians(yaw)
        # The chair stands on the table's side opposite where it faces.
        kids.append(chair(f"chair{k}", -0.58 * math.sin(a), -0.58 * math.cos(a), yaw))
    return group(name, kids, (x, 0, z))


def stool(name, x, z, color="teal"):
    return group(name, [cyl("seat", (0, 0.74, 0), 0.17, 0.05, color),
                        cyl("post", (0, 0.37, 0), 0.03, 0.7, "metal"),
                        cyl("foot", (0, 0.015, 0), 0.2, 0.03, "metalDark")], (x, 0, z))


def plant(name, x, z, size=1.0, pot="coral"):
    """A leafy plant in a pot, size 1 about 1.2 m tall."""
    s = size
    return group(name, [cyl("pot", (0, 0.2 * s, 0), 0.2 * s, 0.4 * s, pot),
                        sphere("leaves", (0, 0.7 * s, 0), 0.34 * s, "green"),
                        sphere("leaves2", (0.1 * s, 0.98 * s, 0.05 * s), 0.24 * s, "#63B06B")], (x, 0, z))


def palm(name, x, z, height=1.9, pot="cream2"):
    """A tall palm in a tub: a trunk and a crown of drooping fronds."""
    kids = [cyl("tub", (0, 0.22, 0), 0.24, 0.44, pot),
            cyl("soil", (0, 0.443, 0), 0.22, 0.006, "choco"),
            cyl("trunk", (0, 0.444 + (height - 0.444) / 2, 0), 0.045, height - 0.444, "#8A6A3A")]
    for k in range(6):
        kids.append(box(f"frond{k}", (0.28 * math.sin(math.radians(60 * k)), height - 0.02,
                                      0.28 * math.cos(math.radians(60 * k))), (0.09, 0.025, 0.6), "#4E9A5A",
                        rot=(-25, 60 * k, 0)))
    kids.append(sphere("crown", (0, height, 0), 0.09, "#3E7A48"))
    return group(name, kids, (x, 0, z))


def pendant(name, x, z, drop, ceiling=H, shade="teal"):
    """A lamp hanging `drop` metres below the ceiling: cord, shade and a glowing bulb."""
    y = ceiling - drop
    return group(name, [box("cord", (0, (ceiling + 0.04 + y + 0.2) / 2 - y, 0), (0.014, ceiling + 0.04 - y - 0.2, 0.014), "black"),
                        cone("shade", (0, 0.1, 0), 0.2, 0.2, shade),
                        low("bulb", (0, -0.02, 0), {"Shape": "Sphere", "Radius": 0.055}, mat("#FFF3D0", emission="#8A7448"))],
                 (x, y, z))


def beam(name, x0, x1, z0, z1, bottom=3.11, color="honey", top=H + 0.05):
    """A ceiling beam, its top let into the ceiling slab."""
    return box(name, ((x0 + x1) / 2, (bottom + top) / 2, (z0 + z1) / 2), (x1 - x0, top - bottom, z1 - z0), color)


def framed(name, pos, w, h, texture, facing, frame="honeyDark", depth=0.03):
    """A picture in a frame hung on a wall: the frame flat on the wall, the picture 6 mm proud of it."""
    d = {"-z": (0, 0, -1), "+z": (0, 0, 1), "+x": (1, 0, 0), "-x": (-1, 0, 0)}[facing]
    size = [w + 0.08 if d[0] == 0 else depth, h + 0.08, w + 0.08 if d[2] == 0 else depth]
    out = [box(f"{name}_frame", pos, size, frame),
           picture(name, tuple(pos[i] + d[i] * (depth / 2 + 0.006) for i in range(3)), w, h, texture, facing)]
    return out


def jars(name, x0, x1, y, z, facing, colors=("#F0B040", "#D85A40", "#7CB342", "#F4F0D0", "#9A6536", "#E87090")):
    """A wall shelf along x (or z) with its brackets and a row of jars with lids."""
    along_x = facing in ("+z", "-z")
    sgn = 1 if facing in ("+z", "+x") else -1
    length = x1 - x0
    depth = 0.22
    c = (x0 + x1) / 2

    def at(u, up, out):
        return (u, up, z + sgn * out) if along_x else (z + sgn * out, up, u)

    def size(l, hgt, dep):
        return (l, hgt, dep) if along_x else (dep, hgt, l)

    kids = [box(f"{name}_board", at(c, y, depth / 2 + 0.005), size(length, 0.03, depth), "honeyLight")]
    for k, u in enumerate((x0 + 0.1, x1 - 0.1)):
        kids.append(box(f"{name}_bracket{k}", at(u, y - 0.09, 0.06), size(0.03, 0.15, 0.1), "honeyDark"))
    n = max(2, int(length / 0.24))
    for k in range(n):
        u = x0 + (k + 0.5) * length / n
        hgt = (0.16, 0.22, 0.13, 0.19)[k % 4]
        col = colors[k % len(colors)]
        kids.append(cyl(f"{name}_jar{k}", at(u, y + 0.015 + hgt / 2, 0.1), 0.06, hgt, col))
        kids.append(cyl(f"{name}_lid{k}", at(u, y + 0.015 + hgt + 0.012, 0.1), 0.066, 0.024, "honeyDark"))
    return kids


def wainscot_x(name, x, z0, z1, facing, top=0.95, color="#8CBDB4", skirting=True):
    """The lower wall panel along a wall face at x (turned +x or -x), with its rail and a skirting board."""
    s = 1 if facing == "+x" else -1
    out = [box(f"{name}_panel", (x + s * 0.005, (0.1 + top) / 2, (z0 + z1) / 2), (0.01, top - 0.1, z1 - z0 - 0.012), color),
           box(f"{name}_rail", (x + s * 0.0125, top, (z0 + z1) / 2), (0.025, 0.04, z1 - z0), "honeyDark")]
    if skirting:
        out.append(box(f"{name}_skirting", (x + s * 0.02, 0.06, (z0 + z1) / 2), (0.04, 0.12, z1 - z0), "honeyDark"))
    return out


def wainscot_z(name, z, x0, x1, facing, top=0.95, color="#8CBDB4", skirting=True):
    s = 1 if facing == "+z" else -1
    out = [box(f"{name}_panel", ((x0 + x1) / 2, (0.1 + top) / 2, z + s * 0.005), (x1 - x0 - 0.012, top - 0.1, 0.01), color),
           box(f"{name}_rail", ((x0 + x1) / 2, top, z + s * 0.0125), (x1 - x0, 0.04, 0.025), "honeyDark")]
    if skirting:
        out.append(box(f"{name}_skirting", ((x0 + x1) / 2, 0.06, z + s * 0.02), (x1 - x0, 0.12, 0.04), "honeyDark"))
    return out


def window_z(name, x0, x1, y0, y1, z, facing=1):
    """The dressing of a window opening in a wall face at z, turned +z or -z (the opening is cut in the shell):
    frame, sill, mullion and transom."""
    cx, w, h = (x0 + x1) / 2, x1 - x0, y1 - y0
    f = z + facing * 0.02  # the frame stands 4 cm proud of the wall face
    return [box(f"{name}_top", (cx, y1 + 0.04, f), (w + 0.16, 0.08, 0.04), "white"),
            box(f"{name}_side0", (x0 - 0.04, (y0 + y1) / 2, f), (0.08, h, 0.04), "white"),
            box(f"{name}_side1", (x1 + 0.04, (y0 + y1) / 2, f), (0.08, h, 0.04), "white"),
            box(f"{name}_sill", (cx, y0 - 0.024, z + facing * 0.03), (w + 0.24, 0.06, 0.14), "white"),
            box(f"{name}_mullion", (cx, (y0 + y1) / 2, z - facing * 0.1), (0.05, h, 0.05), "white"),
            box(f"{name}_transom", (cx, y0 + h * 0.68, z - facing * 0.1), (w, 0.04, 0.03), "white")]


def view_z(name, x0, x1, z, texture):
    """What a window looks out on: a picture turned +z behind it, unlit, as daylight."""
    return quad(name, ((x0 + x1) / 2, 1.9, z), x1 - x0, 4.4, "white", rot=(0, 180, 0), texture=texture, unlit=True)


# The windows cut in the café's back wall (x0, x1, y0, y1): the pier and the sea behind them.
BACK_WINDOWS = [(-7.65, -6.15, 1.45, 2.75), (3.05, 4.55, 1.6, 2.75), (5.15, 6.65, 1.6, 2.75)]


def cafe_furnishing():
    s = []

    # Beams across the ceiling and two along it; lamps between them.
    # East of the long beam the cross beams are slimmer: the sea side's hub looks under them into the sea bay.
    for k, z in enumerate((-7.5, -5.0, -2.5, 0.0, 2.5)):
        s.append(beam(f"beam_x{k}", -9.5, 4.0, z - 0.09, z + 0.09))
        s.append(beam(f"beam_x{k}_e", 4.0, 7.9, z - 0.09, z + 0.09, bottom=3.15))
    s.append(beam("beam_x5", -4.8, 4.0, 4.91, 5.09))
    s.append(beam("beam_x5_e", 4.0, 7.9, 4.91, 5.09, bottom=3.15))
    s.append(beam("beam_hall", -9.5, 7.9, 8.61, 8.79))
    for k, x in enumerate((-4.0, 4.0)):
        s.append(beam(f"beam_z{k}", x - 0.08, x + 0.08, -9.7, 9.9, bottom=3.08, top=H + 0.07, color="honeyDark"))

    # Café tables in the open floor, stools at the counter.
    s.append(bistro("bistro_a", -1.9, -1.9, chairs=(90, 270), flowers="pink"))
    s.append(bistro("bistro_b", 1.6, 0.6, chairs=(0, 180), flowers="yellow"))
    s.append(bistro("bistro_c", -1.2, 3.3, chairs=(45, 225)))
    s.append(bistro("bistro_d", 0.3, 4.3, chairs=(90, 270), flowers="pink"))
    s.append(bistro("bistro_e", -2.4, 6.2, chairs=(0, 135, 225), top="honeyLight", cups=3))
    s.append(bistro("bistro_f", -3.3, 2.9, chairs=(60, 240), flowers="yellow"))
    for k, x in enumerate((-2.25, -1.5, 1.5, 2.25)):
        s.append(stool(f"stool{k}", x, -8.25))

    # Plants in the corners and by the walls.
    s.append(palm("palm_east_back", 9.3, -9.05))
    s.append(plant("plant_sea_north", 9.3, 5.2, 0.9))
    s.append(plant("plant_kobeya_door", -5.25, 8.0, 1.0, pot="tealDark"))

    # The back wall: windows on the pier, shelves of jars behind the counter, a picture, the lower panel.
    for k, (x0, x1, y0, y1) in enumerate(BACK_WINDOWS):
        s += window_z(f"back_window{k}", x0, x1, y0, y1, -9.7)
    s.append(view_z("back_view_w", -9.6, -3.6, -11.6, "decor_pier_view"))
    s.append(view_z("back_view_e", 1.6, 10.0, -11.6, "decor_pier_view"))
    s += jars("jars_w1", -2.65, -1.5, 1.55, -9.7, "+z")
    s += jars("jars_w2", -2.65, -1.5, 2.05, -9.7, "+z")
    s += jars("jars_e1", 1.5, 2.65, 1.55, -9.7, "+z")
    s += jars("jars_e2", 1.5, 2.65, 2.05, -9.7, "+z")
    s += framed("print_back_w", (-5.65, 1.95, -9.7 + 0.015), 0.5, 0.62, "decor_print_lighthouse", "+z")
    s += framed("print_back_e", (8.8, 1.9, -9.7 + 0.015), 0.6, 0.6, "decor_print_sailboat", "+z")
    s += wainscot_z("back_lower_w", -9.7, -9.5, -1.2, "+z", skirting=False)
    s += wainscot_z("back_lower_e", -9.7, 1.2, 9.985, "+z", skirting=False)

    # The west wall: the menu board, prints, a shelf of jars, the lower panel round the doorway and the window.
    s += framed("chalkboard", (-9.5 + 0.015, 1.55, -5.6), 0.7, 0.875, "decor_chalkboard", "+x")
    s += jars("jars_west", -8.3, -7.2, 1.6, -9.5, "+x")
    s += framed("print_west_a", (-9.5 + 0.015, 1.65, 0.6), 0.55, 0.55, "decor_print_sailboat", "+x")
    s += framed("print_west_b", (-9.5 + 0.015, 1.7, -1.9), 0.4, 0.5, "decor_print_lighthouse", "+x")
    for k, (z0, z1) in enumerate(((-9.645, -4.45), (-3.35, 1.6), (3.1, 4.3), (7.6, 9.86))):
        s += wainscot_x(f"west_lower{k}", -9.5, z0, z1, "+x")
    # The gate wall and the inner hall.
    s += wainscot_z("gates_lower_w", 9.9, -9.5, -1.3, "-z")
    s += wainscot_z("gates_lower_e", 9.9, 1.3, 9.985, "-z")
    s += framed("print_hall", (-6.0, 1.7, 9.9 - 0.015), 0.8, 0.64, "decor_print_waves", "-z")
    s += framed("print_kobeya_door", (-6.05, 1.65, 7.6 + 0.015), 0.5, 0.62, "decor_print_sailboat", "+z")
    s.append(pendant("lamp_bistro_a", -1.9, -1.9, 0.42, shade="coral"))
    s.append(pendant("lamp_bistro_b", 1.6, 0.6, 0.42, shade="teal"))
    s.append(pendant("lamp_bistro_c", -1.2, 3.3, 0.42, shade="yellow"))
    for n in (1, 2, 3, 4, 5):
        x, z = TABLES[n]
        # Table 3's lamp hangs off the view from the sea side's hub to the dolphin at its hint pose.
        s.append(pendant(f"lamp_table{n}", x, z + (1.1 if n == 3 else 0), 0.42, shade="coral" if n % 2 else "teal"))
    s.append(pendant("lamp_hall_w", -6.5, 8.7, 0.55, shade="teal"))
    s.append(pendant("lamp_hall_e", 3.5, 8.7, 0.55, shade="teal"))
    return s


def wall_cover(name, tiles, axis, at, facing):
    """Flat tiles (u0, u1, y0, y1, colour) on a wall face: axis "x" (a wall at x = at, tiles along z) or "z"
    (a wall at z = at, tiles along x), turned `facing` (+1 or -1 along that axis), as one painted mesh."""
    pos, idx, col = [], [], []
    for u0, u1, y0, y1, c in tiles:
        b = len(pos)
        if axis == "z":
            quad_pts = [(u0, y0, at), (u1, y0, at), (u1, y1, at), (u0, y1, at)]
            front = facing > 0
        else:
            quad_pts = [(at, y0, u0), (at, y0, u1), (at, y1, u1), (at, y1, u0)]
            front = facing < 0
        # (a, b, c) faces along cross(b - a, c - a): +z for the first order on a z wall, -x on an x wall.
        pos += quad_pts
        idx += [b, b + 1, b + 2, b, b + 2, b + 3] if front else [b, b + 2, b + 1, b, b + 3, b + 2]
        col += [c] * 4
    return painted(name, (0, 0, 0), pos, idx, col)


def bench(name, x, z, length, along="z", color="honey", cushion="teal"):
    """A wooden bench with a cushion, along z (or x)."""
    w = (0.45, length) if along == "z" else (length, 0.45)
    kids = [box("seat", (0, 0.43, 0), (w[0], 0.05, w[1]), color),
            box("cushion", (0, 0.4775, 0), (w[0] - 0.06, 0.045, w[1] - 0.1), cushion)]
    for k, u in enumerate((-length / 2 + 0.08, length / 2 - 0.08)):
        p = (0, 0.2025, u) if along == "z" else (u, 0.2025, 0)
        s = (w[0] - 0.06, 0.405, 0.05) if along == "z" else (0.05, 0.405, w[1] - 0.06)
        kids.append(box(f"leg{k}", p, s, "honeyDark"))
    return group(name, kids, (x, 0, z))


def umbrella_stand(name, x, z):
    kids = [cyl("stand", (0, 0.25, 0), 0.14, 0.5, "tealDark"),
            cyl("stand_rim", (0, 0.51, 0), 0.15, 0.02, "metal")]
    for k, (dx, dz, c, tilt) in enumerate(((0.04, 0.02, "coral", 8), (-0.05, 0.03, "yellow", -10), (0.0, -0.05, "blue", 5))):
        kids.append(cone(f"umbrella{k}", (dx, 0.72, dz), 0.06, 0.5, c, rot=(tilt, 0, tilt / 2)))
        kids.append(cyl(f"handle{k}", (dx, 1.0, dz), 0.008, 0.1, "choco", rot=(tilt, 0, tilt / 2)))
    return group(name, kids, (x, 0, z))


def coat_rack(name, x, z):
    kids = [cyl("pole", (0, 0.9, 0), 0.025, 1.76, "honeyDark"),
            cyl("foot", (0, 0.015, 0), 0.22, 0.03, "honeyDark"),
            sphere("knob", (0, 1.8, 0), 0.04, "honeyDark"),
            cyl("coat", (0.0, 1.38, 0.09), 0.12, 0.55, "#5E7FA6"),
            sphere("hat", (-0.09, 1.72, 0.0), 0.1, "coral")]
    for k in range(3):
        a = math.radians(120 * k + 30)
        kids.append(box(f"hook{k}", (0.08 * math.sin(a), 1.68, 0.08 * math.cos(a)), (0.02, 0.02, 0.16), "honeyDark",
                        rot=(0, 120 * k + 30, 0)))
    return group(name, kids, (x, 0, z))


def porthole_x(name, z, y, wall_x, facing):
    """A round window's ring and glass on a wall at x (its opening cut in the shell)."""
    s = 1 if facing == "+x" else -1
    return [torus(f"{name}_ring", (wall_x + s * 0.02, y, z), 0.55, 0.06, "metal", rot=(0, 0, 90)),
            box(f"{name}_glass", (wall_x - s * 0.12, y, z), (0.01, 1.0, 1.2), "#BFE6F0", m=mat("#BFE6F0A0", transparent=True))]


# The entrance hall's round windows on its west wall (z0, z1, y0, y1), cut in the shell as the east wall's are.
ENTRANCE_PORTHOLES = [(13.1, 13.9, 1.4, 2.2), (15.9, 16.7, 1.45, 2.25)]
# The kitchen's window on its north wall (x0, x1, y0, y1).
KITCHEN_WINDOW = (-16.6, -15.2, 1.2, 2.3)


def entrance_furnishing():
    s = []
    for k, z in enumerate((12.4, 15.0, 17.6)):
        s.append(beam(f"beam{k}", -9.5, 6.0, z - 0.09, z + 0.09))
    # Above the gates: the café's sign; beside them plants; prints on the gate wall.
    s.append(box("sign_cafe_board", (0, 2.9, 10.115), (1.7, 0.42, 0.03), "honeyDark"))
    s.append(picture("sign_cafe", (0, 2.9, 10.136), 1.6, 0.4, "decor_sign_cafe", "+z"))
    s.append(plant("plant_gate_e", 3.1, 10.6, 1.0, pot="tealDark"))
    s.append(palm("palm_gate_w", -5.6, 10.7, pot="coral"))
    s += framed("print_gates_w", (-7.6, 1.75, 10.1 + 0.015), 0.8, 0.64, "decor_print_waves", "+z")
    s += framed("print_gates_e", (4.6, 1.75, 10.1 + 0.015), 0.5, 0.62, "decor_print_lighthouse", "+z")
    s += framed("print_gates_mw", (-3.1, 1.8, 10.1 + 0.015), 0.55, 0.55, "decor_print_sailboat", "+z")
    s += framed("print_gates_me", (3.55, 1.9, 10.1 + 0.015), 0.4, 0.5, "decor_print_lighthouse", "+z")
    # The west wall: round windows over a bench; the east and street walls: the lower panel.
    for k, (z0, z1, y0, y1) in enumerate(ENTRANCE_PORTHOLES):
        s += porthole_x(f"porthole_w{k}", (z0 + z1) / 2, (y0 + y1) / 2, -9.5, "+x")
    s.append(quad("porthole_w_view", (-11.2, 1.9, 15.0), 7.0, 4.4, "white", rot=(0, -90, 0), texture="decor_pier_view",
                  unlit=True))
    s.append(bench("bench_w", -9.2, 12.6, 2.4))
    s += wainscot_x("ent_west_lower", -9.5, 10.145, 19.755, "+x")
    s += wainscot_x("ent_east_lower", 6.0, 10.145, 19.755, "-x")
    s += wainscot_z("ent_street_lower_w", 19.8, -9.455, -0.6, "-z")
    s += wainscot_z("ent_street_lower_e", 19.8, 0.6, 5.955, "-z")
    s += wainscot_z("ent_gates_lower_w", 10.1, -9.455, -1.3, "+z")
    s += wainscot_z("ent_gates_lower_e", 10.1, 1.3, 5.955, "+z")
    # By the street door.
    s.append(umbrella_stand("umbrellas", -1.25, 19.45))
    s.append(coat_rack("coat_rack", -2.2, 19.4))
    s += framed("print_street", (-4.0, 1.7, 19.8 - 0.015), 0.55, 0.55, "decor_print_sailboat", "-z")
    s += framed("print_aquarium", (1.85, 2.05, 19.8 - 0.015), 0.4, 0.5, "decor_print_lighthouse", "-z")
    s.append(plant("plant_street", 4.9, 19.2, 1.1))
    # The first hangs between the sound and hint buttons on the gates' screen, not behind one.
    for k, (x, z) in enumerate(((-1.1, 12.4), (-4.2, 17.6), (2.0, 15.0))):
        s.append(pendant(f"lamp{k}", x, z, 0.42, shade=("coral", "teal", "yellow")[k]))
    return s


def kitchen_furnishing():
    s = []
    # Tiles behind the counter, below the wall cupboard.
    tiles = [(x0, x0 + 0.16, y0, y0 + 0.16, "#7FB3AE" if (i + j) % 2 else "#F4F1EA")
             for i, x0 in enumerate([-16.0 + 0.16 * k for k in range(30)]) for j, y0 in enumerate((0.96, 1.12, 1.28))]
    s.append(wall_cover("counter_tiles", tiles, "z", -12.0 + 0.006, 1))
    # Pans on a rail over the stove, a shelf of jars over the fish shelf, lamps, the window on the sea.
    s.append(box("pan_rail", (-14.2, 1.75, -11.975), (1.0, 0.02, 0.03), "metal"))
    for k, (x, r, c) in enumerate(((-14.55, 0.11, "metalDark"), (-14.2, 0.09, "coralDark"), (-13.85, 0.12, "metalDark"))):
        s.append(cyl(f"pan{k}", (x, 1.74 - r - 0.12, -11.94), r, 0.03, c, rot=(90, 0, 0)))
        s.append(box(f"pan{k}_handle", (x, 1.74 - 0.07, -11.94), (0.02, 0.12, 0.015), c))
    s += jars("jars_fish_shelf", -10.85, -9.75, 1.75, -18.0, "+x")
    s += framed("print_kitchen", (-9.7 - 0.015, 1.7, -6.0), 0.5, 0.62, "decor_print_lighthouse", "-x")
    s += framed("print_kitchen_w", (-18.0 + 0.015, 1.75, -8.8), 0.55, 0.55, "decor_print_sailboat", "+x")
    s.append(bistro("kitchen_table", -15.3, -5.0, chairs=(90, 270), top="white", flowers="yellow"))
    x0, x1, y0, y1 = KITCHEN_WINDOW
    s += window_z("window", x0, x1, y0, y1, -3.0, facing=-1)
    s.append(quad("window_view", ((x0 + x1) / 2, 1.9, -1.6), 4.0, 4.4, "white", texture="decor_pier_view", unlit=True))
    s.append(cyl("herb_pot", ((x0 + x1) / 2 - 0.35, y0 + 0.06 + 0.006, -3.06), 0.06, 0.12, "coral"))
    s.append(sphere("herbs", ((x0 + x1) / 2 - 0.35, y0 + 0.2, -3.06), 0.08, "green"))
    for k, x in enumerate((-14.0, -16.6)):
        s.append(pendant(f"lamp{k}", x, -8.0, 0.42, shade=("teal", "coral")[k]))
    for k, z in enumerate((-10.0, -6.0)):
        s.append(beam(f"beam{k}", -18.0, -9.7, z - 0.09, z + 0.09))
    # A loaf on its board and a jug at the back of the counter, by the wall.
    s.append(box("bread_board", (-14.15, 0.96, -11.78), (0.42, 0.02, 0.28), "honeyLight"))
    s.append(cyl("loaf", (-14.15, 1.02, -11.78), 0.05, 0.3, "#C98E4E", rot=(0, 0, 90)))
    s.append(cyl("jug", (-13.85, 1.06, -11.8), 0.06, 0.2, "teal"))
    s.append(box("cutting_board", (-12.65, 0.96, -11.0), (0.4, 0.02, 0.26), "honeyLight"))
    s.append(cyl("bowl", (-12.6, 1.0, -11.45), 0.13, 0.08, "teal"))
    for k, (dx, dz) in enumerate(((-0.05, -0.03), (0.05, -0.02), (0.0, 0.05))):
        s.append(sphere(f"lemon{k}", (-12.6 + dx, 1.07, -11.45 + dz), 0.045, "yellow"))
    s.append(plant("plant", -17.55, -3.5, 0.9))
    return s


def furnishing():
    return group("Decor", [group("Cafe", cafe_furnishing()), group("Entrance", entrance_furnishing()),
                           group("Kitchen", kitchen_furnishing())])


# ---- baking: still decoration joined into painted meshes -------------------------------------------------------
# Every renderer costs the frame a little however small it is, so the decoration's plain, still pieces are joined,
# a patch of floor at a time, into meshes coloured per vertex, with fewer sides on round shapes than the game's own.

def _sides(r):
    """Sides of a joined round piece: a jar or a cup needs fewer than a table."""
    return 6 if r < 0.08 else 8


def _solid(f, any_material=False):
    """Points and triangles of a primitive, centred on its object, and whether it is convex (its triangles are then
    turned out from its middle when placed), or None for what cannot be joined."""
    shape = f.get("Shape", "Box")
    m = f.get("SharedMaterial", {})
    if not any_material and (m.get("Texture") or m.get("EmissionColor") or m.get("Unlit") or m.get("Transparent")
                             or len(m.get("Color", "")) == 9):
        return None
    if shape == "Box":
        x, y, z = (v / 2 for v in f.get("Size", [1, 1, 1]))
        pts = [(sx * x, sy * y, sz * z) for sx in (-1, 1) for sy in (-1, 1) for sz in (-1, 1)]
        quads = [(0, 1, 3, 2), (4, 6, 7, 5), (0, 4, 5, 1), (2, 3, 7, 6), (0, 2, 6, 4), (1, 5, 7, 3)]
        return pts, [t for a, b, c, d in quads for t in ((a, b, c), (a, c, d))], True
    if shape in ("Cylinder", "Cone"):
        r, h = f.get("Radius", 0.5), f.get("Height", 1.0)
        n = _sides(r)
        ring = [(r * math.cos(2 * math.pi * k / n), r * math.sin(2 * math.pi * k / n)) for k in range(n)]
        pts = [(x, -h / 2, z) for x, z in ring] + [(0, -h / 2, 0)]
        tris = [(k, (k + 1) % n, n) for k in range(n)]
        if shape == "Cone":
            pts.append((0, h / 2, 0))
            tris += [(k, (k + 1) % n, n + 1) for k in range(n)]
        else:
            pts += [(x, h / 2, z) for x, z in ring] + [(0, h / 2, 0)]
            top = n + 1
            tris += [(top + k, top + (k + 1) % n, top + n) for k in range(n)]
            tris += [t for k in range(n) for t in ((k, (k + 1) % n, top + (k + 1) % n), (k, top + (k + 1) % n, top + k))]
        return pts, tris, True
    if shape == "Torus":
        r, tube, n, k = f.get("Radius", 0.5), f.get("TubeRadius", 0.2), 12, 4
        pts = [((r + tube * math.cos(2 * math.pi * j / k)) * math.cos(2 * math.pi * i / n), tube * math.sin(2 * math.pi * j / k),
                (r + tube * math.cos(2 * math.pi * j / k)) * math.sin(2 * math.pi * i / n)) for i in range(n) for j in range(k)]
        at = lambda i, j: (i % n) * k + j % k
        tris = []
        for i in range(n):
            for j in range(k):
                a, b, c, d = at(i, j), at(i + 1, j), at(i + 1, j + 1), at(i, j + 1)
                # Turned out from the tube's own middle there.
                mid = (r * math.cos(2 * math.pi * (i + 0.5) / n), 0, r * math.sin(2 * math.pi * (i + 0.5) / n))
                for t in ((a, b, c), (a, c, d)):
                    pa, pb, pc = (pts[v] for v in t)
                    nrm = _cross([pb[q] - pa[q] for q in range(3)], [pc[q] - pa[q] for q in range(3)])
                    out = [(pa[q] + pb[q] + pc[q]) / 3 - mid[q] for q in range(3)]
                    tris.append(t if sum(nrm[q] * out[q] for q in range(3)) >= 0 else (t[0], t[2], t[1]))
        return pts, tris, False
    if shape == "Sphere":
        r = f.get("Radius", 0.5)
        n, rings = (6, 3) if r < 0.1 else (8, 4)
        pts = [(0, r, 0)]
        for i in range(1, rings):
            a = math.pi * i / rings
            pts += [(r * math.sin(a) * math.cos(2 * math.pi * k / n), r * math.cos(a), r * math.sin(a) * math.sin(2 * math.pi * k / n))
                    for k in range(n)]
        pts.append((0, -r, 0))
        bottom = len(pts) - 1
        tris = [(0, 1 + k, 1 + (k + 1) % n) for k in range(n)]
        for i in range(rings - 2):
            a0, a1 = 1 + i * n, 1 + (i + 1) * n
            tris += [t for k in range(n) for t in ((a0 + k, a1 + k, a1 + (k + 1) % n), (a0 + k, a1 + (k + 1) % n, a0 + (k + 1) % n))]
        last = 1 + (rings - 2) * n
        tris += [(last + k, bottom, last + (k + 1) % n) for k in range(n)]
        return pts, tris, True
    return None


def low(name, pos, fields, m):
    """A round primitive in few triangles, for a material that cannot be joined (a glowing bulb)."""
    pts, tris, _ = _solid(fields, any_material=True)
    faced = []
    for a, b, c in tris:
        n = _cross([pts[b][i] - pts[a][i] for i in range(3)], [pts[c][i] - pts[a][i] for i in range(3)])
        mid = [(pts[a][i] + pts[b][i] + pts[c][i]) / 3 for i in range(3)]
        faced += [a, b, c] if sum(n[i] * mid[i] for i in range(3)) >= 0 else [a, c, b]
    return custom(name, pos, pts, faced, "white", m=m)


def _rot(rot):
    x, y, z = (math.radians(v) for v in rot)
    cx, sx, cy, sy, cz, sz = math.cos(x), math.sin(x), math.cos(y), math.sin(y), math.cos(z), math.sin(z)
    rx = ((1, 0, 0), (0, cx, -sx), (0, sx, cx))
    ry = ((cy, 0, sy), (0, 1, 0), (-sy, 0, cy))
    rz = ((cz, -sz, 0), (sz, cz, 0), (0, 0, 1))
    mul = lambda a, b: tuple(tuple(sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)) for i in range(3))
    return mul(ry, mul(rx, rz))  # z first, then x, then y


def _apply(m, t, p):
    return tuple(t[i] + m[i][0] * p[0] + m[i][1] * p[1] + m[i][2] * p[2] for i in range(3))


def _compose(m, t, o):
    tr = o.get("transform", {})
    r = _rot(tr.get("rotation", (0, 0, 0)))
    s = tr.get("scale", (1, 1, 1))
    rs = tuple(tuple(r[i][j] * s[j] for j in range(3)) for i in range(3))
    m2 = tuple(tuple(sum(m[i][k] * rs[k][j] for k in range(3)) for j in range(3)) for i in range(3))
    return m2, _apply(m, t, tr.get("position", (0, 0, 0)))


def _cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def _take(o, m, t, out):
    """Moves the joinable renderers of a subtree into out (points and triangles in room space, a colour each);
    returns the subtree without them, or None when nothing is left."""
    m, t = _compose(m, t, o)
    kept = []
    for c in o.get("components", []):
        solid = _solid(c["fields"]) if c.get("type") == "MeshRenderer" else None
        if solid is None:
            kept.append(c)
            continue
        pts, tris, convex = solid
        world = [_apply(m, t, p) for p in pts]
        centre = _apply(m, t, (0, 0, 0))
        # A triangle's front is where (b - a) x (c - a) points: away from the solid's middle.
        faced = [] if convex else list(tris)
        for a, b, cc in (tris if convex else ()):
            pa, pb, pc = world[a], world[b], world[cc]
            n = _cross([pb[i] - pa[i] for i in range(3)], [pc[i] - pa[i] for i in range(3)])
            mid = [(pa[i] + pb[i] + pc[i]) / 3 - centre[i] for i in range(3)]
            faced.append((a, b, cc) if sum(n[i] * mid[i] for i in range(3)) >= 0 else (a, cc, b))
        out.append((world, faced, P.get(c["fields"]["SharedMaterial"]["Color"], c["fields"]["SharedMaterial"]["Color"])))
    children = [k for k in (_take(ch, m, t, out) for ch in o.get("children", [])) if k is not None]
    if not kept and not children:
        return None
    o = dict(o)
    if kept:
        o["components"] = kept
    else:
        o.pop("components", None)
    if children:
        o["children"] = children
    else:
        o.pop("children", None)
    return o


def bake(name, items, cell=4.0):
    """The items with their still, plain pieces joined into one painted mesh per cell of floor."""
    ident = ((1, 0, 0), (0, 1, 0), (0, 0, 1))
    cells, rest = {}, []
    for it in items:
        x, _, z = it.get("transform", {}).get("position", (0, 0, 0))
        key = (math.floor(x / cell), math.floor(z / cell))
        left = _take(it, ident, (0, 0, 0), cells.setdefault(key, []))
        if left is not None:
            rest.append(left)
    for (i, j), solids in sorted(cells.items()):
        if not solids:
            continue
        ox, oz = (i + 0.5) * cell, (j + 0.5) * cell
        pos, idx, col = [], [], []
        for world, tris, colour in solids:
            base = len(pos)
            pos += [(p[0] - ox, p[1], p[2] - oz) for p in world]
            col += [colour] * len(world)
            idx += [base + v for t in tris for v in t]
        rest.append(painted(f"{name}_{i}_{j}", (ox, 0, oz), pos, idx, col))
    return rest


# ---- assembling --------------------------------------------------------------------------------------------------
def room():
    ent, grp = entrance_bound()
    ent = [e for e in ent if e is not None]
    bars, lamps_off, lamps_on, coins = coin_box_bound()
    static = [shell(), outside(), group("Entrance", entrance()), group("Cafe", cafe()), group("Kobeya", kobeya()),
              group("Kitchen", kitchen()), group("Dock", dock()), group("Slot", [])]
    nobake = [grp] + glasses() + lamps_off + lamps_on + [
        picture("kobeya_shadow_suji", (-5.85, 1.65, 4.506), 0.6, 0.25, "kobeya_shadow_suji", "+z", transparent=True, active=False),
        kitchen_hint(),
    ]
    # Served waffles and cross marks at tables 1 to 4; call-bell covers.
    # Both in the middle of the table, where its screen centres: the cross lies over a served waffle too.
    for n in range(1, 5):
        x, z = TABLES[n]
        nobake.append(node(f"set_item_waffle{n}", (x, 0.85, z), active=False, children=[
            cyl("plate", (0, 0, 0), 0.12, 0.012, "white"), box("waffle", (0, 0.015, 0), (0.12, 0.015, 0.12), "honeyLight")]))
        nobake.append(node(f"table_waffle_batsu{n}", (x, 0.875, z), active=False, children=[
            box("a", (0, 0, 0), (0.14, 0.006, 0.025), "red", rot=(0, 45, 0)), box("b", (0, 0.0, 0), (0.14, 0.0061, 0.025), "red", rot=(0, -45, 0))]))
    for name, z in (("iruka", -6.5), ("kame", 3.0)):
        nobake.append(box(f"yobirin_{name}_cover", (10.5, 1.0, z), (0.24, 0.24, 0.24), "#313A47", m=mat("#313A47B7", transparent=True)))
    nobake.append(node("RoomCafeDonuts", (1.5, 1.06, -9.0), active=False, children=[
        torus("donut", (0, 0, 0), 0.05, 0.02, "#D89A5A")]))
    counter = counter_gate()
    children = [
        group("BakeNoTokiDakeActive", [node("bake_helper_light", (0, 2.5, 0))]),
        group("BakeObj", [coral()]),
        group("BakeNoTokiDakeLightStatic", [counter, sea_wall()]),
        group("NoBakeStaticObj", nobake),
        characters(),
        item_camera(),
        darkness(),
        sea(),
        furnishing(),
    ] + static + ent + pukupuku_and_marks() + bars + coins + kobeya_bound() + kitchen_bound() + dock_bound() + [
        box("cafe_floor_gateR", (-0.35, 0.0, -8.5), (0.7, 0.012, 0.5), "metal"),
        box("cafe_floor_gateL", (0.35, 0.0, -8.5), (0.7, 0.012, 0.5), "metal"),
        tojoguti(),
        # Hinged at the gate's posts, in front of them once the gate has turned: closed at rest, folded out towards
        # the café at their open turns (210 and 150), clear of the posts and of the shell board above.
        node("ent_tojoguti_door_L", (-0.62, 0, -10.99), children=[
            box("leaf", (0.3075, 0.925, 0), (0.605, 1.75, 0.04), "teal"),
            box("handle", (0.54, 0.95, 0.03), (0.03, 0.22, 0.02), "gold")]),
        node("ent_tojoguti_door_R", (0.62, 0, -10.99), children=[
            box("leaf", (-0.3075, 0.925, 0), (0.605, 1.75, 0.04), "teal"),
            box("handle", (-0.54, 0.95, 0.03), (0.03, 0.22, 0.02), "gold")]),
        slot_machine(),
        umi_button(),
        node("cafe_tanaA_hikidashi", (3.5, 0.25, -9.22), tag="Hikidashi3", comps=[drawer_comp("z", -8.96, 52)], children=[
            box("cafe_tanaA_hikidashi3_front", (0, 0, 0), (0.7, 0.36, 0.02), "honeyLight"),
            box("cafe_tanaA_hikidashi3_tray", (0, -0.08, -0.15), (0.64, 0.16, 0.28), "honeyDark")] + [
            # Dial 1 on the left as seen from the café.
            node(f"cafe_tanaA_hikidashi3_shikake_dial{k + 1}", (0.24 - k * 0.16, 0, 0.025), children=[
                cyl("dial", (0, 0, 0), 0.055, 0.02, "cream", rot=(90, 0, 0)),
                box("arrow", (0, 0.03, 0.011), (0.012, 0.05, 0.004), "coralDark")]) for k in range(4)]),
    ]
    rc_fields = {
        "setItemInfo": [
            {"eventNo": 40, "setItemObj": {"ref": "kitchen_door/set_item_tsumami_switch"}},
            {"eventNo": 61, "setItemObj": {"ref": "set_item_light"}},
            {"eventNo": 92, "setItemObj": {"ref": "set_item_penguin_juice"}},
        ],
        "m_KtchenPenkiTexture": {"asset": "Pictures/Room/kitchen_penki"},
        "m_KtchenPenkiFuki1Texture": {"asset": "Pictures/Room/kitchen_penki_fuki1"},
        "m_KtchenPenkiFuki2Texture": {"asset": "Pictures/Room/kitchen_penki_fuki2"},
    }
    return {"name": "Room", "tag": "RoomController",
            "components": [{"type": "RoomController", "fields": rc_fields}], "children": children}


def tojoguti():
    # Built facing -z: its plain back (local +z) faces the café until the gate turns round (0, 180, 0); then the
    # frame, the shell board and the dark stairwell behind the doors face the café. Everything but the back
    # stays behind the back's plane, so nothing shows before the turn.
    steps = [box(f"ent_tojoguti_step{k + 1}", (0, y, 0.085), (w, 0.025, 0.01), "metal")
             for k, (y, w) in enumerate(((0.05, 1.2), (0.15, 1.02), (0.23, 0.88), (0.29, 0.76)))]
    return node("ent_tojoguti", (0, 0, -11), children=[
        box("ent_tojoguti_back", (0, 1.3, 0.125), (2.2, 2.6, 0.05), "cream2"),
        box("ent_tojoguti_stairwell", (0, 1.0, 0.095), (1.28, 2.0, 0.01), "#1A2630", m=mat("#1A2630", unlit=True)),
        box("ent_tojoguti_post_W", (-0.72, 1.1, 0.06), (0.16, 2.2, 0.08), "tealDark"),
        box("ent_tojoguti_post_E", (0.72, 1.1, 0.06), (0.16, 2.2, 0.08), "tealDark"),
        box("ent_tojoguti_lintel", (0, 2.25, 0.06), (1.6, 0.2, 0.08), "tealDark"),
        box("ent_tojoguti_sign", (0, 2.25, 0.015), (1.0, 0.12, 0.01), "yellow"),
        box("ent_tojoguti_shell_board", (0, 1.98, 0.06), (1.28, 0.26, 0.08), "honeyDark"),
        # Large, middle, small from the left as seen once the gate has turned (local -x is then on the right).
        sphere("kai_button_L", (-0.25, 1.98, -0.015), 0.07, "pink"),
        sphere("kai_button_M", (0.0, 1.98, -0.005), 0.05, "pink"),
        sphere("kai_button_S", (0.2, 1.98, 0.0), 0.035, "pink"),
    ] + steps)


# The reels' strips: the coin at each stop position of reel 1, 2, 3 (fixed; SlotController holds the same table).
SLOT_STRIPS = ((1, 6, 3, 2, 4, 8, 7, 9, 5), (5, 8, 6, 7, 2, 9, 3, 4, 1), (9, 7, 4, 5, 3, 6, 8, 1, 2))
SLOT_REEL_Y, SLOT_WINDOW_Y, SLOT_WINDOW = 0.52, 0.57, 0.056


def slot_reel(k):
    """Reel k as a wheel facing the front: stop position j turns it 40 x j degrees about its own z axis, which brings
    coin j of its strip to the top, into the window over the wheel. The wheel's parent is the unrotated stand."""
    r = 0.05
    faces = []
    for j, coin in enumerate(SLOT_STRIPS[k]):
        a = math.radians(40 * j)
        faces.append(picture(f"face{j}", (r * math.sin(a), r * math.cos(a), 0.0115), 0.04, 0.04, f"coin{coin}", "+z",
                             transparent=True, rot=(0, 180, 40 * j)))
    return node(f"slot_drum{k + 1}", (0.14 - k * 0.14, SLOT_REEL_Y, 0.09), children=[
        cyl("reel", (0, 0, 0), 0.075, 0.02, "white", rot=(90, 0, 0))] + faces)


def slot_mask():
    """The front over the wheels: three small windows at the wheels' tops, the rest of the opening closed."""
    x0, x1, y0, y1, z, w = -0.22, 0.22, 0.45, 0.65, 0.195, SLOT_WINDOW
    lo, hi = SLOT_WINDOW_Y - w / 2, SLOT_WINDOW_Y + w / 2
    parts = [box("slot_mask_low", (0, (y0 + lo) / 2, z), (x1 - x0, lo - y0, 0.01), "coralDark"),
             box("slot_mask_high", (0, (hi + y1) / 2, z), (x1 - x0, y1 - hi, 0.01), "coralDark")]
    edges = [x0] + [e for k in (2, 1, 0) for e in (0.14 - k * 0.14 - w / 2, 0.14 - k * 0.14 + w / 2)] + [x1]
    for i in range(0, len(edges), 2):
        a, b = edges[i], edges[i + 1]
        parts.append(box(f"slot_mask_post{i // 2 + 1}", ((a + b) / 2, SLOT_WINDOW_Y, z), (b - a, w, 0.01), "coralDark"))
    return parts


def slot_machine():
    # Hidden inside the table until it comes out (event 85); the room rebuild shows it and its SlotController.
    return node("slot_dai", (-1.5, 0.4, 11.9), active=False, tag="SlotController", comps=[
        {"type": "SlotController"},
        {"type": "AudioSource", "fields": {"Clip": {"asset": "Sounds/slot_reel_spin"}, "Loop": True, "OutputGroup": "Effect"}},
    ], children=[
        # The body stands on a base with the return tray open at its west end (the tray coins lie at local y 0.09).
        # The reels show through three windows in the front (local y 0.57).
        # Over the base only: the tray's mouth at the west end stays open to the front, so that the coins and the key
        # lying in the tray show from the tray view; a hood closes it under the reels.
        box("slot_body_low", (0.095, 0.335, 0), (0.37, 0.23, 0.4), "coral"),
        box("slot_tray_hood", (-0.185, 0.435, 0), (0.19, 0.03, 0.4), "coralDark"),
        box("slot_tray_side", (-0.275, 0.255, 0), (0.01, 0.33, 0.4), "coralDark"),
        box("slot_body_high", (0, 0.775, 0), (0.56, 0.25, 0.4), "coral"),
        box("slot_body_W", (-0.25, 0.55, 0), (0.06, 0.2, 0.4), "coral"),
        box("slot_body_E", (0.25, 0.55, 0), (0.06, 0.2, 0.4), "coral"),
        box("slot_body_back", (0, 0.55, -0.1), (0.44, 0.2, 0.2), "coralDark"),
        box("slot_base", (0.095, 0.11, 0), (0.37, 0.22, 0.4), "coralDark"),
        box("slot_tray_back", (-0.185, 0.11, -0.16), (0.19, 0.22, 0.08), "coralDark"),
        box("slot_top", (0, 0.92, 0), (0.6, 0.06, 0.44), "gold"),
        box("slot_window_frame", (0, 0.66, 0.205), (0.46, 0.02, 0.01), "gold"),
        box("slot_window_sill", (0, 0.44, 0.205), (0.46, 0.02, 0.01), "gold"),
        # Above the table's front apron, so it reads from the front.
        picture("slot_sticker", (0, 0.36, 0.2035), 0.14, 0.14, "slot_sticker", "+z"),
        box("slot_tray", (-0.185, 0.035, 0.04), (0.19, 0.07, 0.32), "metal"),
        box("slot_coin_slot", (0.196, 0.743, 0.201), (0.01, 0.06, 0.004), "black"),
    ] + slot_mask() + [slot_reel(k) for k in range(3)] + [
        sphere(f"slot_coin_lamp{k + 1}", (0.15 - k * 0.15, 0.98, 0.1), 0.035, "grey") for k in range(3)] + [
        node("slot_lever", (-0.31, 0.6, 0), children=[cyl("arm", (0, 0.15, 0), 0.012, 0.3, "metal"),
                                                       sphere("ball", (0, 0.31, 0), 0.04, "red")])])


def umi_button():
    return node("umi_keybox_shikake_button", (10.0, 1.3, -6.0), active=False, children=[
        sphere(f"umi_keybox_shikake_button{k + 1}", (-0.115, 0.08 - (k // 3) * 0.08, 0.08 - (k % 3) * 0.08), 0.025, "white")
        for k in range(9)])


def lighting():
    return {"name": "Lighting", "children": [
        {"name": "Sun", "transform": {"rotation": [62, 150, 0]},
         "components": [{"type": "Light", "fields": {"Color": "#FFF1DC", "Intensity": 0.5}}]},
        {"name": "Ambience", "components": [{"type": "SceneAmbience", "fields": {
            "AmbientColor": [0.56, 0.52, 0.47], "SkyColor": "#1E5F86",
            "Fog": True, "FogColor": "#1E5F86", "FogStart": 28, "FogEnd": 150}}]},
    ]}


# ---- anchors: places the screens point at that are not one object at its start pose ------------------------------
def anchors():
    """Named boxes (low and high corners) for tools/make-screens.py, written beside the room as RoomAnchors.json."""
    return {
        # The open sea the fish school swims through, behind the risen sea wall.
        "fish_school": ((11.5, 1.7, -4.6), (14.0, 3.6, -0.6)),
        # The school's path itself, low over the sea floor from (14.54, 0.46, -1.42) round to (14.78, 0.46, 1.67).
        "fish_school_path": ((11.7, 0.35, -1.6), (14.9, 1.15, 3.9)),
        # The dolphin at its hint pose (13.39, 3.01, -7.23), and the bubbles it blows from (13.706, 4.49, -4.823).
        "iruka_hint": ((12.9, 2.5, -7.8), (13.9, 3.5, -6.7)),
        "iruka_bubbles": ((13.4, 4.2, -5.3), (14.0, 5.6, -4.4)),
        # The turtle at its hint pose (11.09, 3.81, 3.33), its shell turned to the café.
        "kame_hint": ((10.8, 3.2, 2.7), (11.4, 4.4, 3.9)),
        # The rooms' insides, wall face to wall face, where a camera may stand (the small room stands in the café).
        "room_cafe": ((-9.6 + T / 2, 0.0, -9.8 + T / 2), (10.1 - T / 2 - 0.1, H, 10.0 - T / 2)),
        "room_entrance": ((-9.6 + T / 2, 0.0, 10.0 + T / 2), (6.1 - T / 2, H, 19.9 - T / 2)),
        "room_kitchen": ((-18.1 + T / 2, 0.0, -12.1 + T / 2), (-9.6 - T / 2, H, -2.9 - T / 2)),
        "room_kobeya_walls": ((-9.6, 0.0, 4.4 - T / 2), (-5.0 + T / 2, H, 7.5 + T / 2)),
    }


def write(name, obj, comment):
    # Lists of plain values on one line each: the painted floors hold thousands of points.
    text = re.sub(r"\[[^\[\]{}]*\]", lambda m: re.sub(r"\s+", " ", m.group(0)).replace("[ ", "[").replace(" ]", "]"),
                  json.dumps(obj, indent=1))
    with open(os.path.join(ROOT, name + ".json"), "w") as f:
        f.write("// " + comment + "\n")
        f.write(text)
        f.write("\n")


def decor_problems(r):
    """The decoration's faces, checked before its pieces are joined (tools/scenegen/decor.py)."""
    sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
    from scenegen import decor, room as scene_room
    return decor.coplanar(scene_room.Room.of(r))


def bake_decor(r):
    for area in next(c for c in r["children"] if c["name"] == "Decor")["children"]:
        area["children"] = bake("still", area["children"])


def renderers(o, under=False):
    """(all, decoration) renderer counts of a tree."""
    under = under or o["name"] == "Decor"
    n = sum(1 for c in o.get("components", []) if c.get("type") == "MeshRenderer")
    a, d = n, n if under else 0
    for c in o.get("children", []):
        ca, cd = renderers(c, under)
        a, d = a + ca, d + cd
    return a, d


def main(argv):
    global ROOT
    # --assets DIR writes into another assets folder (the freshness test compares it with assets/).
    if "--assets" in argv:
        ROOT = os.path.join(argv[argv.index("--assets") + 1], "Main")
    os.makedirs(ROOT, exist_ok=True)
    r = room()
    problems = decor_problems(r)
    for p in problems:
        print("problem:", p, file=sys.stderr)
    if problems:
        sys.exit(f"make-room: {len(problems)} problems in the decoration: nothing written")
    bake_decor(r)
    write("Room", r, "The café: one object tree under the room root. Written by tools/make-room.py; edit the script and rerun.")
    write("Lighting", lighting(), "The sun and the scene's ambient light, sky and sea fog. Written by tools/make-room.py.")
    write("RoomAnchors", {"anchors": {k: {"min": list(lo), "max": list(hi)} for k, (lo, hi) in anchors().items()}},
          "Places the screens point at that are not one object of the room. Written by tools/make-room.py.")
    total, decorated = renderers(r)
    print(f"{total} renderers, {decorated} of them decoration")


if __name__ == "__main__":
    main(sys.argv[1:])

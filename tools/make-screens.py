#!/usr/bin/env python3
"""Writes every screen of the café: assets/Screen/Screen<N>.json and assets/Data/RoomCameraPos.csv, from the area
tables tools/screens/entrance.py, hall.py, side.py and kitchen.py, over the room that tools/make-room.py wrote
(assets/Main/Room.json, RoomAnchors.json) and the interface's controls (assets/Main/UI.json, PanelWall.json).

    python3 tools/make-screens.py                  # write the screens and the camera sheet
    python3 tools/make-screens.py --check          # only report problems (exit 1 when there is one)
    python3 tools/make-screens.py --report [N ...] # poses, how much of the frame the subjects fill, every area
    python3 tools/make-screens.py --find NAME      # room objects whose path contains NAME, with their boxes
    python3 tools/make-screens.py --pending        # pieces written in the inert form, by kind
    python3 tools/make-screens.py --assets DIR     # read and write another assets folder (the freshness test)
    python3 tools/make-screens.py --force          # write even with problems, to look at them

Standard library only. The library is tools/scenegen; tools/README.md has the recipe.
"""
import argparse
import importlib.util
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import scenegen  # noqa: E402
from scenegen import camera, decor, framing, jsonfmt, layout, screens  # noqa: E402

AREAS = ["entrance", "hall", "side", "kitchen"]
SHEET_HEAD = [
    "# Camera pose per screen: rows 1 (title) and 9 (clear), then a block per area of the café.",
    "# Written by tools/make-screens.py from tools/screens/*.py; edit the tables and rerun.",
    "# fov919 and fov12 widen fov so that a room point keeps its canvas point on the tall shapes.",
    "screen,posx,posy,posz,rotatex,rotatey,rotatez,fov,fov919,fov12",
]


def load_area(name):
    spec = importlib.util.spec_from_file_location(f"screens_{name}", os.path.join(HERE, "screens", name + ".py"))
    mod = importlib.util.module_from_spec(spec)
    spec.loader.exec_module(mod)
    return mod


def collect(room):
    areas, seen = [], {}
    for name in AREAS:
        mod = load_area(name)
        listed = mod.screens(room)
        for s in listed:
            if s.no in seen:
                raise screens.SceneDataError(f"screen {s.no} is in both {seen[s.no]} and {name}")
            seen[s.no] = name
            s.area = name
        views = mod.views(room) if hasattr(mod, "views") else {}
        areas.append((name, mod.TITLE, listed, views))
    return areas


def build(assets):
    room = scenegen.Room(os.path.join(assets, "Main"))
    ui = scenegen.Interface(assets)
    builder = screens.Builder(room, ui)
    areas = collect(room)
    files = {}
    rows = {"views": [], "blocks": []}
    for name, title, listed, views in areas:
        for no, spec in sorted(views.items()):
            holder = screens.Screen(no, "view", pose=spec)
            rows["views"].append(builder.resolve_pose(holder).row(no))
        block = [f"# {title}: tools/screens/{name}.py"]
        for s in sorted(listed, key=lambda s: s.no):
            root = builder.template(s)
            files[s.no] = (root, f"{s.no}: {s.says} Written by tools/make-screens.py from tools/screens/{name}.py.")
            block.append(s.pose.row(s.no))
        rows["blocks"].append(block)
    # The café's decoration stays out of every screen's way.
    builder.problems += decor.sightlines(builder, [s for _, _, listed, _ in areas for s in listed]) + decor.coplanar(room)
    return builder, areas, files, rows


def write(assets, files, rows):
    screen_dir = os.path.join(assets, "Screen")
    os.makedirs(screen_dir, exist_ok=True)
    wanted = set()
    for no, (root, comment) in files.items():
        name = f"Screen{no}.json"
        wanted.add(name)
        jsonfmt.write(os.path.join(screen_dir, name), root, comment)
    # The folder is this tool's: a screen no table names any more goes.
    for stale in sorted(f for f in os.listdir(screen_dir) if f.endswith(".json") and f not in wanted):
        os.remove(os.path.join(screen_dir, stale))
    lines = list(SHEET_HEAD) + sorted(rows["views"], key=lambda r: int(r.split(",")[0]))
    for block in rows["blocks"]:
        lines += block
    jsonfmt.write_text(os.path.join(assets, "Data", "RoomCameraPos.csv"), "\n".join(lines) + "\n")


def report(builder, areas, only):
    for _, _, listed, _ in areas:
        for s in sorted(listed, key=lambda s: s.no):
            if only and s.no not in only:
                continue
            p = s.pose
            line = f"{s.no}: pos {tuple(round(v, 3) for v in p.pos)} rot {tuple(round(v, 2) for v in p.rot)} fov {p.fov:g}"
            groups = builder.groups(s)
            if groups:
                w, h = framing.coverage(p, [b for g in groups for b in g])
                line += f"  tap subjects span {w:.0%} x {h:.0%} of the frame, cover {framing.filled(p, groups):.0%}"
            print(line)
            root = builder.template(s)
            for c in root.get("children", []):
                r = c.get("rect", {})
                print(f"    {c['name']:<34} {r.get('position')} {r.get('size')}"
                      f"{'' if c.get('components') else '  (inert)'}")


# Objects under rotated parents, so the test that reads the probe checks the composition of transforms.
PROBE_PATHS = ["tobira_suiso/tobira_suiso_switch1", "Entrance/ent_tana_hiraki_ue/ent_shikake_dial2/face3_picture",
               "Character/chara_kame/body/shell_pattern", "kitchen_door/set_item_tsumami_switch/knob",
               "cafe_tanaA_hikidashi/cafe_tanaA_hikidashi3_shikake_dial4/arrow", "Character/chara_robo/robo_button_L"]
PROBE_SCREENS = [750, 100, 411, 710, 925, 985]


def probe(builder, areas):
    """What a test compares with the engine: the zones per shape class, room points by path, and where the centre
    of each probed screen's first tap area's object lands on the canvas on every shape class."""
    out = {"zones": {k: {n: list(r) for n, r in z.items()} for k, z in builder.ui.zones.items()},
           "origins": {p: list(builder.room.origin(p)) for p in PROBE_PATHS}, "points": []}
    for _, _, listed, _ in areas:
        for s in listed:
            if s.no not in PROBE_SCREENS:
                continue
            group = builder.groups(s)[0]
            c = screens._union(group).centre
            for shape in camera.SHAPES:
                x, y, _ = s.pose.project(c, shape)
                out["points"].append({"screen": s.no, "shape": shape.name, "size": [shape.width, shape.height],
                                      "world": list(c), "canvas": [x, y]})
    return out


def main(argv):
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--assets", default=os.path.join(HERE, "..", "assets"))
    ap.add_argument("--check", action="store_true")
    ap.add_argument("--report", nargs="*", type=int)
    ap.add_argument("--find")
    ap.add_argument("--pending", action="store_true")
    ap.add_argument("--force", action="store_true", help="write even when there are problems (to look at them)")
    ap.add_argument("--probe", action="store_true", help="print the library's view of the room, zones and poses as JSON")
    a = ap.parse_args(argv)
    assets = os.path.abspath(a.assets)

    if a.find:
        room = scenegen.Room(os.path.join(assets, "Main"))
        for path, node in room.by_path.items():
            if a.find.lower() in path.lower():
                b = node.box()
                print(f"{path:<70} {b if b else '(nothing drawn)'}")
        for name, b in room.anchors.items():
            if a.find.lower() in name.lower():
                print(f"@{name:<69} {b}")
        return 0

    builder, areas, files, rows = build(assets)
    if a.probe:
        print(json.dumps(probe(builder, areas)))
        return 0
    if a.report is not None:
        report(builder, areas, set(a.report))
        return 0
    if a.pending:
        for k, where in sorted(builder.pending([s for _, _, listed, _ in areas for s in listed]).items()):
            print(f"{k} ({len(where)}): {' '.join(where)}")
        return 0
    for p in builder.problems:
        print("problem:", p, file=sys.stderr)
    if a.check:
        return 1 if builder.problems else 0
    if builder.problems and not a.force:
        print(f"{len(builder.problems)} problems: nothing written", file=sys.stderr)
        return 1
    write(assets, files, rows)
    print(f"{len(files)} screens and their camera rows written")
    return 0


if __name__ == "__main__":
    try:
        sys.exit(main(sys.argv[1:]))
    except BrokenPipeError:
        sys.exit(0)
    except screens.SceneDataError as e:
        sys.exit(f"make-screens: {e}")

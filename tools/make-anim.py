#!/usr/bin/env python3
"""Writes the characters' keyframed clips (assets/Anim/<clip>.json) and their animator controllers
(assets/Anim/Controllers/<character>.json), the format of docs/template-format.md ("Animation clips").

The clips are authored on the characters' models in tools/make-room.py: every track names a part by its path under
the character, and this tool reads the character's tree from make-room.py to check that the part exists and to take
its rest pose, so that a clip says "the tail beats 18 degrees either way" rather than absolute numbers. A character's
clips all name the same transform parts (a part a clip leaves alone is held at its rest pose): a clip writes only what
it names, so whatever state came before, each state's pose is its own. Edit here and rerun: python3 tools/make-anim.py.
"""
import importlib.util
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "assets", "Anim")

_spec = importlib.util.spec_from_file_location("make_room", os.path.join(HERE, "make-room.py"))
room = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(room)


# ---- the characters' trees -------------------------------------------------------------------------------------

def find_child(obj, name):
    for c in obj.get("children", []):
        if c.get("name") == name:
            return c
    return None


def find(obj, path):
    for part in path.split("/"):
        obj = find_child(obj, part) if obj is not None else None
    return obj


CHARACTERS = {c["name"]: c for c in room.characters()["children"]}
# The book of the item close-ups is animated the same way.
CHARACTERS["item_book"] = room.item_book()
for c in list(CHARACTERS.values()):
    for sub in c.get("children", []):
        if sub.get("name", "").startswith("chara_tako"):
            CHARACTERS[sub["name"]] = sub


def rest(character, path, prop):
    node = find(CHARACTERS[character], path)
    if node is None:
        raise SystemExit(f"{character}: no part \"{path}\" in tools/make-room.py")
    t = node.get("transform", {})
    return list({"position": t.get("position", [0, 0, 0]), "rotation": t.get("rotation", [0, 0, 0]),
                 "scale": t.get("scale", [1, 1, 1])}[prop])


# ---- building clips ---------------------------------------------------------------------------------------------

def r5(v):
    return round(v + 0.0, 5)


class Clip:
    """One clip of one character; tracks are offsets from the parts' rest poses."""

    def __init__(self, character, name, length, loop):
        self.character, self.name, self.length, self.loop = character, name, length, loop
        self.tracks = {}
        self.waves = {}
        self.events = []

    def keys(self, path, prop, keys, curve="smooth"):
        """keys: [(time, (dx, dy, dz))] added to the rest value; for "active", [(time, bool)]."""
        if prop == "active":
            rest(self.character, path, "position")  # the part must exist
            self.tracks[(path, prop)] = {"path": path, "property": prop, "keys": [[r5(t), bool(v)] for t, v in keys]}
            return self
        base = rest(self.character, path, prop)
        out = [[r5(t), [r5(b + d) for b, d in zip(base, v)]] for t, v in keys]
        self.tracks[(path, prop)] = {"path": path, "property": prop, "curve": curve, "keys": out}
        return self

    def hold(self, path, prop, value=(0, 0, 0)):
        return self.keys(path, prop, [(0, value)], curve="linear")

    def wave(self, path, axis, amp, phase=0.0, prop="rotation", offset=0.0, cycles=1):
        """A sine about/along one axis, `cycles` times per pass, `phase` in turns, around `offset`. Waves of one part
        add up: a part can sway about two axes at once."""
        rest(self.character, path, prop)
        if (path, prop) in self.tracks:
            raise SystemExit(f"{self.name}: \"{path}\" {prop} has keys and a wave")
        self.waves.setdefault((path, prop), []).append(("xyz".index(axis), amp, phase, offset, cycles))
        return self

    def _sample_waves(self):
        for (path, prop), waves in self.waves.items():
            steps = 16 * max(w[4] for w in waves)
            keys = []
            for k in range(steps + 1):
                t = self.length * k / steps
                v = [0.0, 0.0, 0.0]
                for i, amp, phase, offset, cycles in waves:
                    v[i] += offset + amp * math.sin(2 * math.pi * (cycles * k / steps + phase))
                keys.append((t, tuple(v)))
            self.keys(path, prop, keys, curve="linear")
        self.waves = {}

    def event(self, time, message):
        self.events.append({"time": r5(time), "message": message})
        return self

    def parts(self):
        return set(self.tracks) | set(self.waves)

    def json(self):
        self._sample_waves()
        out = {"length": self.length}
        if self.loop:
            out["loop"] = True
        out["tracks"] = [self.tracks[k] for k in sorted(self.tracks)]
        if self.events:
            out["events"] = sorted(self.events, key=lambda e: e["time"])
        return out


class Controller:
    def __init__(self, name, character, default, clips, parameters=(), transitions=()):
        self.name, self.character, self.default = name, character, default
        self.clips = clips            # state name -> Clip (or None)
        self.parameters = list(parameters)
        self.transitions = list(transitions)

    def complete(self):
        # Every clip names every transform part that any clip of the character names.
        parts = set()
        for c in self.clips.values():
            if c:
                parts |= {k for k in c.parts() if k[1] != "active"}
        for c in self.clips.values():
            if c:
                for path, prop in parts - c.parts():
                    c.hold(path, prop)

    def json(self):
        return {"default": self.default,
                "parameters": [{"name": n, "kind": k} for n, k in self.parameters],
                "states": [{"name": s, "clip": f"Anim/{c.name}"} if c else {"name": s} for s, c in self.clips.items()],
                "transitions": self.transitions}


def tr(frm, to, when=(), exit_time=None, blend=0.0):
    t = {"from": frm, "to": to}
    if when:
        t["when"] = list(when)
    if exit_time is not None:
        t["exitTime"] = exit_time
    if blend:
        t["blend"] = blend
    return t


# ---- the characters ---------------------------------------------------------------------------------------------

def chin_anago(k):
    ch = f"chara_chin_anago{k + 1}"
    # Each eel sways at its own pace, so that the four do not move as one.
    length = 3.2 + 0.35 * k
    ph = 0.25 * k
    idle = Clip(ch, f"chara_chin_anago{k + 1}_idle", round(length, 2), True)
    idle.wave("base", "x", 3.0, ph).wave("base/mid", "x", 7.0, ph + 0.25).wave("base/mid/head", "x", 6.0, ph + 0.5)
    idle.wave("base/mid", "z", 2.0, ph + 0.125)
    straight = Clip(ch, f"chara_chin_anago{k + 1}_massugu", 0.3, False)
    straight.hold("base", "rotation").hold("base/mid", "rotation").hold("base/mid/head", "rotation", (-8, 0, 0))
    straight.keys("base", "scale", [(0, (0, 0, 0)), (0.3, (0, 0.06, 0))])
    return Controller(ch, ch, "idle", {"idle": idle, "massugu": straight},
                      parameters=[("massugu", "trigger"), ("idle", "trigger")],
                      transitions=[tr("*", "massugu", ["massugu"], blend=0.15), tr("massugu", "idle", ["idle"], blend=0.5)])


def iruka():
    ch = "chara_iruka"
    swim = Clip(ch, "chara_iruka_swim", 0.8, True)
    swim.wave("body/tail", "z", 18, 0).wave("body/tail/fluke", "z", 16, -0.25 + 1).wave("body", "z", 3, 0.5)
    swim.wave("body/flipper_L", "x", -6, 0).wave("body/flipper_R", "x", 6, 0)
    idle = Clip(ch, "chara_iruka_idle", 2.4, True)
    idle.wave("body/tail", "z", 6, 0).wave("body/tail/fluke", "z", 6, 0.75).wave("body", "z", 1.5, 0.5)
    idle.wave("body", "y", 0.03, 0, prop="position")
    idle.wave("body/flipper_L", "x", -10, 0.25).wave("body/flipper_R", "x", 10, 0.25)
    return Controller(ch, ch, "idle", {"idle": idle, "swim": swim}, parameters=[("stop", "trigger")],
                      transitions=[tr("swim", "idle", ["stop"], blend=0.6)])


def kame():
    ch = "chara_kame"
    idle = Clip(ch, "chara_kame_idle", 3.0, True)
    idle.wave("body/flipper_FL", "z", 12, 0).wave("body/flipper_FR", "z", -12, 0)
    idle.wave("body/flipper_BL", "z", 6, 0.5).wave("body/flipper_BR", "z", -6, 0.5).wave("body/head", "x", 5, 0.25)
    swim = Clip(ch, "chara_kame_swim", 1.4, True)
    swim.wave("body/flipper_FL", "z", 35, 0).wave("body/flipper_FR", "z", -35, 0)
    swim.wave("body/flipper_FL", "y", 15, 0.25).wave("body/flipper_FR", "y", -15, 0.25)
    swim.wave("body/flipper_BL", "z", 10, 0.5).wave("body/flipper_BR", "z", -10, 0.5)
    swim.wave("body", "x", 3, 0.25).wave("body/head", "x", -4, 0.5)
    # Showing its hint: flippers spread and still, head raised, while the room turns it on its side.
    miseru = Clip(ch, "chara_kame_miseru", 1.0, False)
    spread = lambda a: [(0, (0, 0, 0)), (1.0, (0, 0, a))]
    miseru.keys("body/flipper_FL", "rotation", spread(28)).keys("body/flipper_FR", "rotation", spread(-28))
    miseru.keys("body/flipper_BL", "rotation", spread(15)).keys("body/flipper_BR", "rotation", spread(-15))
    miseru.keys("body/head", "rotation", [(0, (0, 0, 0)), (1.0, (-15, 0, 0))])
    return Controller(ch, ch, "idle", {"idle": idle, "swim": swim, "miseru": miseru}, parameters=[("miseru", "trigger")],
                      transitions=[tr("*", "miseru", ["miseru"], blend=0.4)])


def kujira():
    ch = "chara_kujira"
    idle = Clip(ch, "chara_kujira_idle", 4.0, True)
    idle.wave("body/tail", "z", 10, 0).wave("body/tail/fluke", "z", 9, 0.75).wave("body", "z", 2, 0.5)
    idle.wave("body/fin_L", "x", -6, 0.25).wave("body/fin_R", "x", 6, 0.25)
    return Controller(ch, ch, "idle", {"idle": idle})


def manta():
    ch = "chara_manta"
    idle = Clip(ch, "chara_manta_idle", 3.0, True)
    idle.wave("body/wing_L", "x", 22, 0).wave("body/wing_R", "x", -22, 0)
    idle.wave("body/tail", "y", 8, 0.25).wave("body", "y", -0.12, 0, prop="position")
    return Controller(ch, ch, "idle", {"idle": idle})


def penguin():
    ch = "chara_penguin"
    held = (0, 0, 68)        # flippers forward, holding something in front
    sip = (-0.02, 0.08, -0.05)  # the glass lifted to the beak
    read = Clip(ch, "chara_penguin_readBook", 4.0, True)
    read.wave("body/head", "z", 3, 0, offset=-14)
    read.hold("body/flipper_L", "rotation", held)
    read.keys("body/flipper_R", "rotation", [(0, held), (2.0, held), (2.3, (0, 0, 88)), (2.6, held), (4.0, held)])
    read.wave("chara_penguin_book", "x", 3, 0.5)
    read.wave("body", "x", 2, 0.25)
    take = Clip(ch, "chara_penguin_uketoru", 2.4, False)
    take.keys("body/head", "rotation", [(0, (0, 0, -14)), (0.3, (0, 0, 4)), (1.8, (0, 0, 0)), (2.4, (0, 0, 8))])
    take.keys("body/flipper_L", "rotation", [(0, held), (0.5, (0, 0, 20)), (0.9, (0, 0, 95)), (2.4, (0, 0, 95))])
    take.keys("body/flipper_R", "rotation", [(0, held), (0.5, (0, 0, 20)), (0.9, (0, 0, 95)), (2.4, (0, 0, 95))])
    take.keys("chara_penguin_book", "active", [(0, True), (0.45, False)])
    for part in ("chara_penguin_glass", "chara_penguin_straw", "chara_penguin_straw_uketotta"):
        take.keys(part, "position", [(0, (0, 0, 0)), (1.0, (0, 0, 0)), (1.8, sip), (2.4, sip)])
    take.keys("body", "rotation", [(0, (0, 0, 0)), (1.0, (0, 0, 0)), (1.4, (0, 0, 4)), (2.4, (0, 0, 0))])
    take.event(1.0, "DispJuice")
    drink = Clip(ch, "chara_penguin_drinkDrink", 3.0, True)
    drink.wave("body/head", "z", 4, 0, offset=8)
    drink.hold("body/flipper_L", "rotation", (0, 0, 95)).hold("body/flipper_R", "rotation", (0, 0, 95))
    for part in ("chara_penguin_glass", "chara_penguin_straw", "chara_penguin_straw_uketotta"):
        drink.keys(part, "position", [
            (0, sip), (0.75, (sip[0], sip[1] + 0.006, sip[2])), (1.5, sip), (2.25, (sip[0], sip[1] - 0.006, sip[2])), (3.0, sip)])
    drink.wave("body", "x", 3, 0.25)
    return Controller(ch, ch, "readBook", {"readBook": read, "uketoru": take, "drinkDrink": drink},
                      parameters=[("getDrink", "bool"), ("drinkDrink", "bool")],
                      transitions=[tr("readBook", "uketoru", ["getDrink"], blend=0.2),
                                   tr("uketoru", "drinkDrink", exit_time=1, blend=0.3)])


def robo():
    ch = "chara_robo"
    idle = Clip(ch, "chara_robo_idle", 2.0, True)
    idle.wave("head", "y", 8, 0).wave("head", "z", 3, 0.25).wave("head/antenna", "z", 12, 0, cycles=2)
    idle.wave("arm_L", "x", 6, 0.25).wave("arm_R", "x", -6, 0.25)
    blink = [(0, (0, 0, 0)), (1.5, (0, 0, 0)), (1.56, (0, -0.8, 0)), (1.62, (0, 0, 0)), (2.0, (0, 0, 0))]
    idle.keys("head/eye_L", "scale", blink, curve="linear").keys("head/eye_R", "scale", blink, curve="linear")
    # Switched off: head bowed, arms hanging, eyes half shut.
    stop = Clip(ch, "chara_robo_stop", 0.5, False)
    stop.hold("head", "rotation", (14, 0, 0)).hold("head/eye_L", "scale", (0, -0.6, 0)).hold("head/eye_R", "scale", (0, -0.6, 0))
    return Controller(ch, ch, "stop", {"stop": stop, "idle": idle}, parameters=[("idle", "bool")],
                      transitions=[tr("*", "idle", ["idle"], blend=0.4), tr("idle", "stop", ["!idle"], blend=0.4)])


def tako():
    ch = "chara_tako1"   # the four share one controller: their parts have the same names
    down, out = (0, 0, 0), (0, 0.22, 0)   # at rest the body is inside the pot; out it stands on the rim
    inside = Clip(ch, "chara_tako_tsubononaka", 0.5, False)
    inside.hold("body", "position", down).hold("body", "rotation")
    come = Clip(ch, "chara_tako_detekuru", 1.2, False)
    come.keys("body", "position", [(0, down), (0.7, (0, 0.27, 0)), (1.0, (0, 0.2, 0)), (1.2, out)])
    come.keys("body", "rotation", [(0, (0, 0, 0)), (0.5, (0, 20, 6)), (0.9, (0, -10, -4)), (1.2, (0, 0, 0))])
    idle = Clip(ch, "chara_tako_idle", 2.5, True)
    idle.wave("body", "y", 0.015, 0, prop="position", offset=out[1]).wave("body", "z", 5, 0.25)
    for j in range(4):
        idle.wave(f"body/leg{j + 1}", "z", 10, 0.25 * j)
    return Controller("chara_tako", ch, "tsubononaka", {"tsubononaka": inside, "detekuru": come, "idle": idle},
                      parameters=[("detekuru", "trigger")],
                      transitions=[tr("tsubononaka", "detekuru", ["detekuru"]), tr("detekuru", "idle", exit_time=1, blend=0.2)])


def item_book():
    """The book of the item close-ups: the cover opens, the first page turns to the second and back, the cover
    closes; each trigger of the book view moves it on by one."""
    ch = "item_book"
    turn = 0.8
    # The open cover lies flat; the turned page a little above it, so it rests on the cover.
    poses = {"closed": (0, 0), "openBook": (180, 0), "openP2": (180, 174), "closeP2": (180, 0), "closeP1": (0, 0)}
    before = {"openBook": "closed", "openP2": "openBook", "closeP2": "openP2", "closeP1": "closeP2"}
    clips = {}
    for state, (cover, page) in poses.items():
        clip = Clip(ch, f"item_book_{state}", turn if state in before else 0.1, False)
        c0, p0 = poses[before[state]] if state in before else (cover, page)
        clip.keys("book_cover", "rotation", [(0, (0, 0, c0)), (clip.length, (0, 0, cover))])
        clip.keys("book_page", "rotation", [(0, (0, 0, p0)), (clip.length, (0, 0, page))])
        clips[state] = clip
    return Controller(ch, ch, "closed", clips, parameters=[(t, "trigger") for t in before],
                      transitions=[tr("*" if t == "openBook" else before[t], t, [t]) for t in before])


CONTROLLERS = [chin_anago(k) for k in range(4)] + [iruka(), kame(), kujira(), manta(), penguin(), robo(), tako(), item_book()]


def dumps(obj, pad=""):
    """JSON with one line per key ([time, value]) and per small list, so that a clip reads as a table."""
    def flat(v):
        return not isinstance(v, (dict, list)) or (isinstance(v, list) and all(flat(x) for x in v))
    inner = pad + " "
    if isinstance(obj, dict):
        items = [f"{inner}{json.dumps(k)}: {dumps(v, inner)}" for k, v in obj.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}" if items else "{}"
    if isinstance(obj, list) and not flat(obj):
        return "[\n" + ",\n".join(inner + dumps(v, inner) for v in obj) + "\n" + pad + "]"
    return json.dumps(obj, separators=(", ", ": "))


def write_json(path, obj, comment):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write("// " + comment + "\n" + dumps(obj) + "\n")


def main():
    wanted_clips, wanted_controllers = set(), set()
    for c in CONTROLLERS:
        c.complete()
        for state, clip in c.clips.items():
            if clip:
                wanted_clips.add(clip.name + ".json")
                write_json(os.path.join(OUT, clip.name + ".json"), clip.json(),
                           f"Clip \"{state}\" of {c.name}. Written by tools/make-anim.py.")
        wanted_controllers.add(c.name + ".json")
        write_json(os.path.join(OUT, "Controllers", c.name + ".json"), c.json(),
                   f"Animator controller of {c.name}. Written by tools/make-anim.py.")
    for folder, wanted in ((OUT, wanted_clips), (os.path.join(OUT, "Controllers"), wanted_controllers)):
        for stale in sorted(set(f for f in os.listdir(folder) if f.endswith(".json")) - wanted):
            os.remove(os.path.join(folder, stale))
    print(f"{len(wanted_clips)} clips, {len(wanted_controllers)} controllers")


if __name__ == "__main__":
    import sys
    # --assets DIR writes into another assets folder (the freshness test compares it with assets/).
    if "--assets" in sys.argv:
        OUT = os.path.join(sys.argv[sys.argv.index("--assets") + 1], "Anim")
    main()

#!/usr/bin/env python3
"""Writes the pooled templates: assets/Pool/<pool>/<template>.json, one file per template, and assets/Main/Pools.json,
the scene object that registers them with their named pools when the scene is built.

Two pools: "Effect" (particle effects; looping ones tagged "EFFLoop", the steam "EFFSteam") and "ScenePool" (pooled
models: tray coins, the last key, bubbles, sea fish, waffle-making pieces). Each entry of POOLS is a function that
returns one template's object tree, built with the same helpers as the room (tools/make-room.py). A template's
root name is the name room code spawns it by. Edit the tables, rerun: python3 tools/make-pool.py.

Pooled instances live under their pool's root at the world origin, unrotated and unscaled, so a template's root
transform is its pose relative to where it is spawned.
"""
import importlib.util
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.join(HERE, "..", "assets")

_spec = importlib.util.spec_from_file_location("make_room", os.path.join(HERE, "make-room.py"))
room = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(room)

# ---- the templates, per pool (name -> function returning the root object) ---------------------------------

def particles(rate, life, speed, size, color, radius, gravity=0.0, max_particles=200):
    """A looping particle effect: emitted from a sphere of the radius, outwards; negative gravity makes it rise."""
    return {"type": "ParticleSystem", "fields": {
        "EmissionRate": rate, "StartLifetime": life, "StartSpeed": speed, "StartSize": size, "StartColor": color,
        "ShapeRadius": radius, "Gravity": gravity, "MaxParticles": max_particles, "Loop": True, "PlayOnAwake": True}}


def burst(system, seconds):
    """The particle effect emitting for the given seconds only, once."""
    system["fields"].update({"Loop": False, "Duration": seconds})
    return system


def effect(name, tag, *systems):
    """An effect template: its root carries the tag the room sweeps it back by, each child one particle system."""
    return room.node(name, tag=tag, children=[room.node(f"{name}_{k + 1}", comps=[p]) for k, p in enumerate(systems)])


# The room's looping effects ("EFFLoop": every room rebuild takes them all back first) and the coffee steam
# ("EFFSteam").
EFFECT = {
    # Small fish glinting beyond the street door's glass.
    "EFF_EntSakana": lambda: effect("EFF_EntSakana", "EFFLoop",
                                    particles(3, 4.0, 0.06, 0.035, "#F0A040E0", 0.35),
                                    particles(2, 5.0, 0.05, 0.03, "#F0C828E0", 0.35)),
    # Bubbles rising through the garden eels' tank.
    "EFF_Bubble_ChinAnago": lambda: effect("EFF_Bubble_ChinAnago", "EFFLoop",
                                           particles(6, 1.6, 0.02, 0.018, "#E8F8FFB0", 0.12, gravity=-0.25)),
    # A distant school of sea fish and the sea's bubbles, once the sea wall is open.
    "EFF_UmiSakana": lambda: effect("EFF_UmiSakana", "EFFLoop",
                                    particles(8, 6.0, 0.25, 0.12, "#F08C28C0", 2.5),
                                    particles(5, 6.0, 0.2, 0.1, "#F0C828C0", 2.5)),
    "EFF_BubbleSea": lambda: effect("EFF_BubbleSea", "EFFLoop",
                                    particles(10, 5.0, 0.05, 0.08, "#E8F8FF90", 1.5, gravity=-0.3)),
    # Fizz in a stirred glass.
    "EFF_Bubble_Drink": lambda: effect("EFF_Bubble_Drink", "EFFLoop",
                                       particles(8, 0.8, 0.01, 0.006, "#FFF4D8C0", 0.025, gravity=-0.2)),
    # Coffee steam over a café table (spawned turned -90 about x; the emission is round, so the turn shows nothing).
    "EFF_tea_steam": lambda: effect("EFF_tea_steam", "EFFSteam",
                                    particles(5, 1.5, 0.01, 0.03, "#FFFFFF50", 0.02, gravity=-0.12)),
    # A puff of steam as the waffle iron opens: one burst, back to the pool once the last wisp is gone.
    "EFF_waffle_steam": lambda: dict(effect("EFF_waffle_steam", None,
                                            burst(particles(24, 1.6, 0.12, 0.05, "#FFFFFF70", 0.08, gravity=-0.15, max_particles=80), 2.0)),
                                     components=[{"type": "FX_AutoDespawn"}]),
}


# ---- ScenePool: the slot machine's coins and key, the waffle-making pieces --------------------------------------

def coin(n):
    """A coin of the slot machine: on edge, its face to -x, as it drops through the upright slit; turned -90 about z
    it lies in the tray face up."""
    return lambda: room.node(f"insert_coin{n}", children=[
        room.cyl("coin", (0, 0, 0), 0.035, 0.007, "gold", rot=(0, 0, 90)),
        # Turned in their plane so that the number reads upright from the front once the coin lies in the tray.
        room.picture("face", (-0.0036, 0, 0), 0.062, 0.062, f"coin{n}", "-x", transparent=True, rot=(0, 90, -90)),
        room.picture("back", (0.0036, 0, 0), 0.062, 0.062, f"coin{n}", "+x", transparent=True, rot=(0, -90, 90))])


def last_key():
    """The last key as it drops into the tray: bow, shaft and bit along local x, lying flat."""
    return room.node("anime_slot_lastkey", children=[
        room.torus("bow", (-0.045, 0, 0), 0.018, 0.006, "gold"),
        room.box("shaft", (0.01, 0, 0), (0.07, 0.008, 0.008), "gold"),
        room.box("bit1", (0.035, 0, -0.012), (0.008, 0.006, 0.018), "gold"),
        room.box("bit2", (0.045, 0, -0.009), (0.008, 0.006, 0.012), "gold")])


def waffle_piece(name, shape, lift=None):
    """A waffle of the making-of, drawn as the room's finished waffles (tools/make-room.py), raised above its origin
    so that where the fixed heights settle it, it lies on the counter (or, for the plate's pieces, on the plate)."""
    return lambda: room.node(name, children=room.waffle_parts(shape, room.WAFFLE_LIFT if lift is None else lift))


SCENE_POOL = {
    **{f"insert_coin{n}": coin(n) for n in range(1, 10)},
    "anime_slot_lastkey": last_key,
    **{f"anime_waffle_shikaku{k}": waffle_piece(f"anime_waffle_shikaku{k}", "square") for k in range(1, 5)},
    **{f"anime_waffle_maru{k}": waffle_piece(f"anime_waffle_maru{k}", "round") for k in range(1, 5)},
    # The plate's top is at 0.97: the first plate piece settles at 0.912, the second 2 cm higher, onto the first.
    **{f"anime_waffle_saranoue_shikaku{k}": waffle_piece(f"anime_waffle_saranoue_shikaku{k}", "square", 0.066) for k in (1, 2)},
}

# ---- the characters' pooled pieces: the dolphin's bubbles, the school's sea fish, the window and heart effects -------

def chara_bubble(name, r):
    # Spawned small; IrukaBubble grows it to full size as it rises.
    return room.node(name, tag="Bubble", comps=[{"type": "IrukaBubble"}], children=[
        room.sphere("bubble", (0, 0, 0), r, "#CFEFF2", m=room.mat("#DDF4FA70", transparent=True)),
        room.sphere("shine", (-0.45 * r, 0.45 * r, -0.45 * r), 0.18 * r, "white", m=room.mat("#FFFFFFD0", emission="#A0A0A0"))])


def chara_umi_sakana(name, colour, fin):
    # Its nose is local -x: the swim path turns the fish to face along it that way.
    return room.node(name, tag="UmiSakana", comps=[{"type": "CharaUmiSakana"}], children=[
        room.node("body", scale=(1.6, 1, 0.55), children=[room.sphere("body_ball", (0, 0, 0), 0.07, colour)]),
        room.cone("tail", (0.15, 0, 0), 0.06, 0.1, fin, rot=(0, 0, -90)),
        room.cone("fin", (0.0, 0.07, 0), 0.03, 0.05, fin),
        room.sphere("eye_L", (-0.075, 0.015, 0.03), 0.012, "black"),
        room.sphere("eye_R", (-0.075, 0.015, -0.03), 0.012, "black")])


def chara_effect(name, systems, comps=(), tag=None):
    """An effect: its root carries the despawner (if any), each child one particle system placed at an offset."""
    return room.node(name, tag=tag, comps=list(comps) or None,
                     children=[room.node(f"{name}_{k + 1}", pos, comps=[p]) for k, (pos, p) in enumerate(systems)])


def chara_particles(rate, life, speed, size, color, radius, gravity=0.0, loop=True, duration=5.0, max_particles=200):
    return {"type": "ParticleSystem", "fields": {
        "EmissionRate": rate, "StartLifetime": life, "StartSpeed": speed, "StartSize": size, "StartColor": color,
        "ShapeRadius": radius, "Gravity": gravity, "MaxParticles": max_particles, "Loop": loop, "Duration": duration,
        "PlayOnAwake": True}}


CHARA_EFFECT = {
    # Bubbles drifting round the window fish; spawned below the window, so the emitter sits up at the fish.
    "EFF_MadoSakana": lambda: chara_effect("EFF_MadoSakana", [
        ((0, 1.33, 0.0), chara_particles(4, 3.0, 0.03, 0.012, "#E8F8FFA0", 0.18, gravity=-0.04))]),
    # A short burst of hearts when the penguin takes its juice; back to the pool once the last heart is gone.
    "PickupHeartEffect": lambda: chara_effect("PickupHeartEffect", [
        ((0, 0, 0), chara_particles(60, 1.2, 0.25, 0.035, "#F06090E0", 0.06, gravity=-0.15, loop=False, duration=0.25))],
        comps=[{"type": "FX_AutoDespawn"}]),
}

CHARA_SCENE_POOL = {
    "chara_iruka_bubble_L": lambda: chara_bubble("chara_iruka_bubble_L", 0.36),
    "chara_iruka_bubble_M": lambda: chara_bubble("chara_iruka_bubble_M", 0.25),
    "chara_iruka_bubble_S": lambda: chara_bubble("chara_iruka_bubble_S", 0.15),
    "chara_umi_sakana_ao": lambda: chara_umi_sakana("chara_umi_sakana_ao", "#3C7FD8", "#2A5CA8"),
    "chara_umi_sakana_kiro": lambda: chara_umi_sakana("chara_umi_sakana_kiro", "#F0C828", "#C89A18"),
    "chara_umi_sakana_aka": lambda: chara_umi_sakana("chara_umi_sakana_aka", "#E04838", "#A83028"),
}

# The puff in front of the waffle's close-up when its shape, cream or fruit changes: one short burst each time, back
# to the pool once its last particle is gone.
CHARA_EFFECT["ToppingPuffEffect"] = lambda: chara_effect("ToppingPuffEffect", [
    ((0, 0, 0), chara_particles(120, 0.5, 0.25, 0.03, "#FFF6E0D0", 0.04, gravity=-0.1, loop=False, duration=0.2, max_particles=40))],
    comps=[{"type": "FX_AutoDespawn"}])

EFFECT.update(CHARA_EFFECT)
SCENE_POOL.update(CHARA_SCENE_POOL)

POOLS = {"Effect": EFFECT, "ScenePool": SCENE_POOL}


def write_json(path, obj, comment):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write("// " + comment + "\n")
        json.dump(obj, f, indent=1)
        f.write("\n")


def main():
    holders = []
    for pool, table in POOLS.items():
        folder = os.path.join(ASSETS, "Pool", pool)
        os.makedirs(folder, exist_ok=True)
        wanted = set()
        for name, make in table.items():
            obj = make()
            if obj.get("name") != name:
                raise SystemExit(f"pool {pool}: template {name} builds a root named {obj.get('name')!r}")
            wanted.add(name + ".json")
            write_json(os.path.join(folder, name + ".json"), obj, f"Pooled template of \"{pool}\". Written by tools/make-pool.py.")
        for stale in sorted(set(f for f in os.listdir(folder) if f.endswith(".json")) - wanted):
            os.remove(os.path.join(folder, stale))
        holders.append({"name": pool + "Templates", "components": [{"type": "PoolTemplates", "fields": {
            "m_PoolName": pool, "m_Templates": [{"asset": f"Pool/{pool}/{n}"} for n in table]}}]})
    write_json(os.path.join(ASSETS, "Main", "Pools.json"), {"name": "Pools", "children": holders},
               "The pools' templates, registered by name when the scene is built. Written by tools/make-pool.py.")


if __name__ == "__main__":
    import sys
    # --assets DIR writes into another assets folder (the freshness test compares it with assets/).
    if "--assets" in sys.argv:
        ASSETS = sys.argv[sys.argv.index("--assets") + 1]
    main()

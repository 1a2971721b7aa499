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

EFFECT = {
}

SCENE_POOL = {
}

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

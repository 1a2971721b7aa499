#!/usr/bin/python3
"""The game's states worth measuring, added to the side-by-side benchmark (../shared/bench/bench.py, copied
beside this file by run.sh). Window positions are for the 540x960 window the entries ask for.

  lanternfish-title   the title, after the loading view (nothing moves)
  lanternfish-still   Start, then one screen to the left: the chalk menu board (nothing moves)
  lanternfish-anim    Start, then one screen to the right: the eel tank with its bubbles and the shelf
  lanternfish-robot   Start: the entrance with the robot's idle loop
  lanternfish-board   Start, then the menu board opened
  lanternfish-move    Start, then the camera sent left and right every 1.5 s through the measured window

LF_BEFORE names a second build (another checkout's apphost): its entries are the same with "before-" in front.
"""
import os, subprocess, sys, threading, time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import bench  # noqa: E402

START, LEFT, RIGHT, MENU = (270, 734), (50, 478), (490, 478), (100, 48)
TITLE_UP = 7.0   # the title is up about 5.3 s after start


def entries(prefix, binary):
    argv = [binary, "--data-dir", "{data}", "--window", "540x960"]
    start = [("sleep", TITLE_UP), ("click", START), ("sleep", 3.0)]
    return {
        prefix + "title": (argv, [], TITLE_UP, "title"),
        prefix + "still": (argv, start + [("click", LEFT)], 4.0, "chalk menu board (730), still"),
        prefix + "anim": (argv, start + [("click", RIGHT)], 4.0, "eel tank (710), bubbles"),
        prefix + "robot": (argv, start, 3.0, "entrance (750), the robot's idle loop"),
        prefix + "board": (argv, start + [("click", MENU)], 3.0, "menu board open over 750"),
        prefix + "move": (argv, start, 1.0, "camera moving left and right"),
    }


bench.PEERS.update(entries("lanternfish-", bench.LF_BIN))
if os.environ.get("LF_BEFORE"):
    bench.PEERS.update(entries("before-", os.environ["LF_BEFORE"]))

_run_once = bench.run_once


def run_once(name, idx, outdir):
    """The move entries click the arrows through the measured window, from a thread of their own."""
    if not name.endswith("move"):
        return _run_once(name, idx, outdir)
    stop = threading.Event()

    def mover():
        # content comes at about 0.3 s; the window starts after the start actions and the settle
        if stop.wait(TITLE_UP + 3.5):
            return
        side = 0
        while not stop.is_set():
            ids = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "^Lanternfish$"],
                                 capture_output=True, text=True, env=bench.xenv()).stdout.split()
            if ids:
                g = subprocess.run(["xdotool", "getwindowgeometry", "--shell", ids[-1]],
                                   capture_output=True, text=True, env=bench.xenv()).stdout
                d = dict(l.split("=", 1) for l in g.split() if "=" in l)
                x, y = (RIGHT, LEFT)[side]
                subprocess.run(["xdotool", "mousemove", str(int(d["X"]) + x), str(int(d["Y"]) + y),
                                "mousedown", "1"], env=bench.xenv())
                time.sleep(0.15)
                subprocess.run(["xdotool", "mouseup", "1"], env=bench.xenv())
                side ^= 1
            stop.wait(1.35)

    t = threading.Thread(target=mover, daemon=True)
    t.start()
    try:
        return _run_once(name, idx, outdir)
    finally:
        stop.set()
        t.join()


bench.run_once = run_once

if __name__ == "__main__":
    bench.main()

#!/usr/bin/python3
"""Medians (and ranges) per entry from results.jsonl, with ratios to INSTEAD and ScummVM of the same run."""
import collections, json, statistics, sys

recs = collections.defaultdict(list)
for line in open(sys.argv[1]):
    r = json.loads(line)
    if r.get("warmup") or "error" in r:
        continue
    r["Private_Dirty"] = r.get("smaps_rollup", {}).get("Private_Dirty")
    recs[(r["LP_NUM_THREADS"], r["peer"])].append(r)

KEYS = [("content_ms", "first content ms", 1), ("cpu_pct", "CPU % of a core", 1), ("glx_fps", "GL swaps/s", 1),
        ("VmHWM", "VmHWM MiB", 1024), ("Private_Dirty", "Private_Dirty MiB", 1024)]


def med(rs, k, div):
    v = [r[k] / div for r in rs if r.get(k) is not None]
    return (statistics.median(v), min(v), max(v)) if v else None


for lp in sorted({k[0] for k in recs}):
    print(f"\n## LP_NUM_THREADS={lp}\n")
    print("| entry | runs | " + " | ".join(h for _, h, _ in KEYS) + " | CPU / INSTEAD, / ScummVM | VmHWM / INSTEAD, / ScummVM | Private_Dirty / INSTEAD, / ScummVM |")
    print("|---" * (len(KEYS) + 5) + "|")
    ref = {p: {k: med(recs[(lp, p)], k, d) for k, _, d in KEYS} for p in ("instead-tutorial", "scummvm-sky")}
    for (l, peer), rs in sorted(recs.items()):
        if l != lp:
            continue
        cells = []
        row = {}
        for k, _, d in KEYS:
            m = med(rs, k, d)
            row[k] = m
            cells.append("n/a" if m is None else (f"{m[0]:.1f} ({m[1]:.1f}-{m[2]:.1f})" if m[2] - m[1] > 0.05 else f"{m[0]:.1f}"))

        def ratio(k):
            out = []
            for p in ("instead-tutorial", "scummvm-sky"):
                a, b = row[k], ref[p][k]
                out.append("n/a" if not a or not b or b[0] == 0 else f"{a[0] / b[0]:.2f}")
            return ", ".join(out)
        print(f"| {peer} | {len(rs)} | " + " | ".join(cells) + f" | {ratio('cpu_pct')} | {ratio('VmHWM')} | {ratio('Private_Dirty')} |")

#!/bin/bash
# The side-by-side benchmark with the game's own states (states.py), at LP_NUM_THREADS unset and 0.
# From the project's root, after `dotnet build -c Release` (and, to compare, LF_BEFORE=/path/to/other/apphost):
#   bash benchmarks/side-by-side/run.sh [--runs N] [entries...]
# Needs what ../shared/bench needs (Xvfb, xdotool, ImageMagick, gcc, libx11-dev, scummvm, instead).
# Results: $BENCH_WORK/runs/results.jsonl and the table from report.py.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
shared=${BENCH_SHARED:-$here/../../../shared/bench}
[ -d "$shared" ] || shared=/work/shared/bench
export LF_ROOT=${LF_ROOT:-$PWD}
W=${BENCH_WORK:-$(mktemp -d -t lanternfish-bench.XXXXXX)}
mkdir -p "$W"
echo "bench folder: $W"
cp "$shared"/firstpaint.c "$shared"/framecount.c "$shared"/bench.py "$here"/states.py "$here"/report.py "$W"/
cd "$W"
gcc -O2 -Wall -o firstpaint firstpaint.c -lX11
gcc -O2 -Wall -shared -fPIC -o framecount.so framecount.c -ldl
export BENCH_DISPLAY=${BENCH_DISPLAY:-:91}
Xvfb "$BENCH_DISPLAY" -screen 0 1280x1024x24 -nolisten tcp > xvfb.log 2>&1 &
echo $! > xvfb.pid
trap 'kill "$(cat "$W/xvfb.pid")"' EXIT
sleep 1.5
runs=3
if [ "${1:-}" = "--runs" ]; then runs=$2; shift 2; fi
names=("$@")
if [ ${#names[@]} -eq 0 ]; then
  names=(instead-tutorial scummvm-sky lanternfish-title lanternfish-still lanternfish-anim lanternfish-robot
         lanternfish-board lanternfish-move)
  [ -n "${LF_BEFORE:-}" ] && names+=(before-title before-anim before-move)
fi
for lp in unset 0; do
  if [ "$lp" = unset ]; then unset LP_NUM_THREADS; else export LP_NUM_THREADS=$lp; fi
  /usr/bin/python3 states.py --runs "$runs" --warmup "${WARMUP:-1}" "${names[@]}" | tee -a bench-full.log
done
/usr/bin/python3 report.py runs/results.jsonl | tee report.md

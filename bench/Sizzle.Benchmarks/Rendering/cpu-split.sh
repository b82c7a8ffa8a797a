#!/bin/bash
# Where the drawing thread's processor time goes in the held level view: our code, the graphics
# library, the GL front end, and the software rasteriser's draw work (what a graphics card does).
# Samples the drawing thread of the render command with perf (call chains by DWARF unwinding,
# managed code named through the runtime's perf map) for a few seconds of the held view and
# splits the samples by who did the work.
#
#   bench/Sizzle.Benchmarks/Rendering/cpu-split.sh [seconds]
#
# Build first: dotnet build -c Release bench/Sizzle.Benchmarks. Needs perf, xvfb-run and python3.
# The driver's draw path and its state validation are told apart by two return addresses inside
# Mesa's software driver; they hold for the build below only (Mesa has no symbols installed here).
set -euo pipefail
seconds=${1:-6}
here=$(cd "$(dirname "$0")/../../.." && pwd)
dll=$here/bench/Sizzle.Benchmarks/bin/Release/net10.0/Sizzle.Benchmarks.dll
driver=/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so
known=c0d9016bc0542e3e94f66cc6a322c19657b54611
work=$(mktemp -d /tmp/sizzle-cpu-split.XXXXXX)
trap 'rm -rf "$work"' EXIT
build=$(readelf -n "$driver" | sed -n 's/.*Build ID: //p')
[ "$build" = "$known" ] || echo "warning: $driver is build $build, not $known: the driver's draw and validation figures are not told apart" >&2

DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 \
  xvfb-run -a -s "-screen 0 1280x2000x24" dotnet "$dll" render 2000 540x960 - --held-only > "$work/render.txt" 2>&1 &
runner=$!
for _ in $(seq 1 1200); do grep -q '^// measuring' "$work/render.txt" 2>/dev/null && break; sleep 0.5; done
grep -q '^// measuring' "$work/render.txt" || { echo "the render command did not reach its held view; see $work/render.txt" >&2; cat "$work/render.txt" >&2; exit 1; }
pid=""
for p in $(pgrep -f "Sizzle.Benchmarks.dll render 2000 540x960"); do
  [ "$(cat /proc/$p/comm 2>/dev/null)" = "dotnet" ] && pid=$p
done
[ -n "$pid" ] || { echo "no render process found" >&2; exit 1; }
# Only the measured frames of the held view are sampled (2,000 of them: 30 s or more here).
sleep 1
perf record -q -F 2000 --call-graph dwarf,16384 -t "$pid" -o "$work/perf.data" -- sleep "$seconds" 2>/dev/null
wait $runner
cat "$work/render.txt"
frame=$(sed -n 's/.*whole frame on the drawing thread.*thread median \([0-9.]*\) ms.*/\1/p' "$work/render.txt" | head -1)
echo
echo "// perf: the drawing thread over ${seconds} s of the held view, split by whose work each sample is"
perf script -i "$work/perf.data" -F ip,sym,dso 2>/dev/null | python3 -c '
import sys, re, collections
DRAW = {"5df804"}       # inside the driver draw entry: vertex fetch and shading, clipping, setup, binning
VALIDATE = {"168e0a"}   # the front end validating state before a draw (with the driver binding it)
def group(dso):
    if "doublemapper" in dso or "coreclr" in dso or dso.endswith(".dll") or "perf-" in dso: return "ours"
    if "raylib" in dso: return "raylib"
    if "swrast" in dso: return "mesa"
    if "GLdispatch" in dso or "glapi" in dso or "libGL" in dso or "GLX" in dso: return "glvnd"
    if "X11" in dso or "xcb" in dso or "Xext" in dso: return "x11"
    if "[JIT]" in dso: return "jit"
    return "lib"
NAMES = {"ours": "ours (managed code)", "raylib": "raylib", "mesa": "GL front end (Mesa, other calls)",
         "glvnd": "GL dispatch (glvnd)", "lib": "libc and kernel, caller unknown"}
DRAWN = "driver draw work (llvmpipe: vertex shading, clipping, setup, binning)"
def classify(stack):
    syms = [s for a, s, d in stack]; addrs = [a[-6:] for a, s, d in stack]; gs = [group(d) for a, s, d in stack]
    if "EndDrawing" in syms or "x11" in gs: return "swap (EndDrawing, not in the drawing figure)"
    if any(a in DRAW for a in addrs): return DRAWN
    if any(a in VALIDATE for a in addrs): return "state validation before a draw (Mesa and llvmpipe, raster thread wake-ups)"
    owner = next((g for g in gs if g != "lib"), "lib")
    if owner == "jit": return DRAWN if "mesa" in gs else "ours (managed code)"
    return NAMES[owner]
cats = collections.Counter(); n = 0; stack = []
def flush():
    global n, stack
    if stack: cats[classify(stack)] += 1; n += 1
    stack = []
for line in sys.stdin:
    line = line.rstrip("\n")
    if not line.strip(): flush(); continue
    if line[0] in "\t ":
        m = re.match(r"\s+([0-9a-f]+)\s+(.*)\s+\((.*)\)$", line)
        if m: stack.append((m.group(1), m.group(2), m.group(3)))
    else: stack = []
flush()
frame = float(sys.argv[1]) if len(sys.argv) > 1 and sys.argv[1] else None
print(f"// {n} samples" + (f"; ms = share x {frame} ms, the median whole frame on the drawing thread" if frame else ""))
print("| whose work | share | ms per frame |")
print("|---|---|---|")
for k, v in cats.most_common():
    print(f"| {k} | {100*v/n:.1f} % | " + (f"{frame*v/n:.2f}" if frame else "") + " |")
' "$frame"

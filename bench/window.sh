#!/usr/bin/env bash
# Runs the real game under a virtual X screen with --autoplay --perf, on an empty start and on a
# prepared full board, and an empty raylib window of the same size for the same frames (the
# floor), then prints the figures side by side and whether each target is met.
# Usage: bench/window.sh [FRAMES]   (default 1800; the machine's load is printed with them)
set -euo pipefail
cd "$(dirname "$0")/.."
FRAMES=${1:-1800}
OUT=${OUT:-$(mktemp -d /tmp/quillbrook-window-XXXX)}
SEED=${SEED:-7}

dotnet build src/Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/WindowFloor -c Release -v q -nologo >/dev/null
GAME=src/Desktop/bin/Release/net10.0/Quillbrook
FLOOR=bench/WindowFloor/bin/Release/net10.0/Quillbrook.WindowFloor
XVFB=(xvfb-run -a -s '-screen 0 1280x1024x24')

# a saved game in classic mode with all 35 cells filled and no two neighbours equal
full_board() {
    python3 - "$1" <<'PY'
import json, sys
cols, counts = {}, [0] * 13
for c in range(5):
    vals = []
    for r in range(7):
        e = 1 + (r * 5 + c * 2) % 13
        vals.append(str(1 << e)); counts[e - 1] += 1
    cols[str(c)] = {"string": ":".join(vals)}
values = {k: v for k, v in cols.items()}
values.update({
    "COURSE": {"int": 1}, "NEWGAMER": {"int": 1}, "FIRSTTOUCH": {"int": 1}, "GAMEMODE": {"int": 0},
    "BRICKCOUNT": {"int": 35}, "BOOLCONTINUEGAME": {"int": 1}, "BRICKNUMDIC": {"string": ":".join(map(str, counts))},
    "C_PROCESSFIRSTSHOOT": {"int": 1}, "PROCESSOPEN": {"int": 1}, "AUDIO": {"int": 0}, "USESKIN": {"string": "Crop"},
})
json.dump({"format": "quillbrook-prefs", "version": 1, "values": values}, open(sys.argv[1], "w"), indent=1)
PY
}
fresh() {
    python3 - "$1" <<'PY'
import json, sys
json.dump({"format": "quillbrook-prefs", "version": 1, "values": {"COURSE": {"int": 1}, "NEWGAMER": {"int": 1},
    "FIRSTTOUCH": {"int": 1}, "C_PROCESSFIRSTSHOOT": {"int": 1}, "AUDIO": {"int": 0}}}, open(sys.argv[1], "w"), indent=1)
PY
}

mkdir -p "$OUT/empty" "$OUT/full"
fresh "$OUT/empty/prefs.json"
full_board "$OUT/full/prefs.json"

echo "load before: $(uptime)"
"${XVFB[@]}" "$FLOOR" "$FRAMES" "$OUT/floor.perf" > "$OUT/floor.txt"
"${XVFB[@]}" "$GAME" --frames "$FRAMES" --seed "$SEED" --autoplay --perf "$OUT/empty.perf" --data-dir "$OUT/empty" > "$OUT/empty.txt" 2>"$OUT/empty.err"
"${XVFB[@]}" "$GAME" --frames "$FRAMES" --seed "$SEED" --autoplay --perf "$OUT/full.perf" --data-dir "$OUT/full" > "$OUT/full.txt" 2>"$OUT/full.err"
echo "load after:  $(uptime)"
echo "frames per run: $FRAMES; files in $OUT"
echo

python3 - "$OUT" <<'PY'
import re, sys
out = sys.argv[1]
def read(name):
    d = {}
    for line in open(f"{out}/{name}.txt"):
        m = re.match(r"perf \w+: (\w+) (.*)", line.strip())
        if not m: continue
        key, rest = m.groups()
        parts = rest.split()
        if len(parts) == 1: d[key] = float(parts[0]); continue
        for k, v in zip(parts[0::2], parts[1::2]):
            try: d[f"{key}.{k}"] = float(v)
            except ValueError: d[f"{key}.{k}"] = None
    return d
floor, empty, full = read("floor"), read("empty"), read("full")
# the floor has no play: all its frames stand for it
for k in ("p50", "p99", "max"): floor.setdefault(f"cpu_ms_play.{k}", floor.get(f"cpu_ms.{k}"))
rows = [("process CPU s", "process_cpu_s"), ("main-thread CPU p50 ms", "cpu_ms.p50"), ("main-thread CPU p99 ms", "cpu_ms.p99"),
        ("  in play p50 ms", "cpu_ms_play.p50"), ("  in play p99 ms", "cpu_ms_play.p99"),
        ("frame p99 ms", "frame_ms.p99"), ("frame max in play ms", "frame_ms.play_max"), ("frames > 25 ms in play", "frame_ms.play_over25"),
        ("alloc B/frame waiting", "alloc_b_per_frame.wait"), ("alloc B/frame resolving", "alloc_b_per_frame.resolve"),
        ("gen0/gen1/gen2", None), ("frames rasterising in play", "play_frames_rasterising"), ("peak RSS MB", "peak_rss_mb"),
        ("glyph atlases MB", "glyph_atlas_mb"), ("sprite textures MB", "sprite_textures_mb"), ("first frame ms", "first_frame_ms")]
def f(d, k):
    if k is None: return f"{d.get('gc.gen0',0):.0f}/{d.get('gc.gen1',0):.0f}/{d.get('gc.gen2',0):.0f}"
    v = d.get(k)
    return "n/a" if v is None else f"{v:.3f}".rstrip("0").rstrip(".")
print(f"{'':28}{'floor':>10}{'empty start':>14}{'ratio':>8}{'full board':>14}{'ratio':>8}")
for label, k in rows:
    fl = floor.get(k) if k else None
    def ratio(d):
        v = d.get(k) if k else None
        return f"{v / fl:.2f}x" if fl and v is not None and fl > 0 else ""
    print(f"{label:28}{f(floor, k) if k in (None,) or k in floor else 'n/a':>10}{f(empty, k):>14}{ratio(empty):>8}{f(full, k):>14}{ratio(full):>8}")
print()
def target(name, ok, detail):
    print(f"{'MET ' if ok else 'NOT MET'} {name}: {detail}")
    return ok
oks = []
for run, d in (("empty start", empty), ("full board", full)):
    r = d["process_cpu_s"] / floor["process_cpu_s"]
    oks.append(target(f"process CPU within 1.5x the floor ({run})", r <= 1.5, f"{d['process_cpu_s']:.2f} s against {floor['process_cpu_s']:.2f} s = {r:.2f}x"))
# the frames of play on the full board (the loading window's are not on a board)
r = full["cpu_ms_play.p99"] / floor["cpu_ms_play.p99"]
oks.append(target("main-thread CPU p99 on a full board within 1.5x the floor", r <= 1.5, f"{full['cpu_ms_play.p99']:.3f} ms in play against {floor['cpu_ms_play.p99']:.3f} ms = {r:.2f}x"))
for run, d in (("empty start", empty), ("full board", full)):
    w, v = d.get("alloc_b_per_frame.wait"), d.get("alloc_b_per_frame.resolve")
    oks.append(target(f"0 B allocated per frame while waiting ({run})", w is not None and w == 0, f"{w} B"))
    oks.append(target(f"under 256 B per frame while resolving ({run})", v is not None and v < 256, f"{v} B"))
    oks.append(target(f"no frame over 25 ms in play, game over included ({run})", d["frame_ms.play_over25"] == 0, f"{d['frame_ms.play_over25']:.0f} frames, longest {d['frame_ms.play_max']:.1f} ms"))
    m = d["peak_rss_mb"] - floor["peak_rss_mb"]
    oks.append(target(f"peak resident memory within floor + 60 MB ({run})", m <= 60, f"{d['peak_rss_mb']:.0f} MB against {floor['peak_rss_mb']:.0f} MB = +{m:.0f} MB"))
r = empty["first_frame_ms"] / floor["first_frame_ms"]
oks.append(target("first frame within 1.25x the floor's", r <= 1.25, f"{empty['first_frame_ms']:.0f} ms against {floor['first_frame_ms']:.0f} ms = {r:.2f}x"))
print(f"\n{sum(oks)} of {len(oks)} targets met")
PY

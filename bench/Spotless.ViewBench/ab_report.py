"""Summarises the A/B runs of ab.sh: the median over rounds of each figure for A and B, and B/A."""
import glob, os, re, statistics, sys

out, commit = sys.argv[1], sys.argv[2]
FIGS = ["cpu_ms", "median_ms", "p95_ms", "tris", "bytes"]

def load(label):
    rows, firsts, growth, opening = {}, {}, [], {}
    for path in sorted(glob.glob(os.path.join(out, f"{label}.*.txt"))):
        for line in open(path):
            kv = dict(re.findall(r"(\w+)=([^\s]+)", line))
            if line.startswith("row "):
                rows.setdefault((int(kv["level"]), kv["view"]), []).append({k: float(kv[k]) for k in FIGS})
            elif line.startswith("first "):
                firsts.setdefault(int(kv["level"]), []).append(float(kv["first_frame_ms"]))
            elif line.startswith("opening "):
                opening.setdefault(int(kv["level"]), []).append((float(kv["slowest_ms"]), float(kv["median_ms"])))
            elif line.startswith("memory growth"):
                heap, rss = re.findall(r"(-?[\d.]+) %", line)
                growth.append((float(heap), float(rss)))
    return rows, firsts, growth, opening

a, af, ag, ao = load("A")
b, bf, bg, bo = load("B")
def med(rows, key, fig): return statistics.median(r[fig] for r in rows[key])
def ratio(x, y): return f"{y / x:6.2f}" if x > 0 else "     -"

print(f"A = {commit}, B = working tree; medians over {len(next(iter(a.values()), []))} rounds")
print(f"{'level':<5} {'view':<9} " + " ".join(f"{f:>23}" for f in FIGS))
print(f"{'':<15} " + " ".join(f"{'A':>7} {'B':>7} {'B/A':>7}" for _ in FIGS))
totals = {f: [0.0, 0.0] for f in FIGS}
for key in sorted(set(a) & set(b)):
    cells = []
    for f in FIGS:
        x, y = med(a, key, f), med(b, key, f)
        totals[f][0] += x; totals[f][1] += y
        cells.append(f"{x:7.1f} {y:7.1f} {ratio(x, y):>7}")
    print(f"{key[0]:<5} {key[1]:<9} " + " ".join(cells))
n = max(1, len(set(a) & set(b)))
print(f"{'mean':<15} " + " ".join(f"{t[0] / n:7.1f} {t[1] / n:7.1f} {ratio(t[0], t[1]):>7}" for t in totals.values()))
for level in sorted(set(af) & set(bf)):
    x, y = statistics.median(af[level]), statistics.median(bf[level])
    print(f"first frame of level {level}: A {x:.1f} ms, B {y:.1f} ms, B/A {y / x:.2f}")
for level in sorted(set(ao) & set(bo)):
    (xs, xm), (ys, ym) = [tuple(statistics.median(v[i] for v in o[level]) for i in (0, 1)) for o in (ao, bo)]
    print(f"opening frames of level {level}: slowest A {xs:.1f} ms, B {ys:.1f} ms (median frame A {xm:.1f}, B {ym:.1f}); slowest/median A {xs / xm:.2f}, B {ys / ym:.2f}")
if ag and bg:
    for i, name in enumerate(["heap", "rss"]):
        x, y = statistics.median(g[i] for g in ag), statistics.median(g[i] for g in bg)
        print(f"memory growth ({name}) from the 3rd to the last load: A {x:+.1f} %, B {y:+.1f} %")

#!/usr/bin/env python3
"""Hitches on a long drive: the city at the default graphics (Grafik 2) with every scenery group shown,
the F9 autopilot driving the missions (pressed again every 30 s), every frame recorded twice: by Mesa's
Gallium HUD (one frame time per presented frame) and by the game's own frame trace (AMBULANS_FRAME_TRACE:
the time of each part of the frame, collections, allocation, compilation on the main thread, GPU meshes,
whether a loading screen is up). Loading screens and the first 7.5 s are left out.

usage: bench/hitches.py path/to/Ambulans.dll [--seconds 200] [--runs 1] [--out DIR] [--slow 30]
Run it pinned with a fixed llvmpipe thread count, e.g. LP_NUM_THREADS=4 taskset -c 6-10 bench/hitches.py ...
Prints one JSON line a run (frames, median, p95, p99, worst, frames over 33 and 50 ms, load average),
then each frame slower than --slow ms with where its time went and the log lines said in it.
Needs xvfb-run. Every process is started here and waited for.
"""
import argparse, hashlib, json, os, shutil, subprocess, sys, time

PROFILE = dict(ilkacilis=1, policy=1, kontrol=1, DahiliPara=9000, GorevSistemi=1, ArabaSatinSecildimi=1, Grafik=2,
               Agaclar=1, BoxAgaclar=1, SokakIsiklari=1, TrafikIsiklari=1, Parketmisarabalar=1, Sandalyeler=1,
               CimDuvarlar=1, TrafikSistemi=1)
SETTLE = 7.5


def write_profile(folder):
    os.makedirs(folder, exist_ok=True)
    keys = sorted(PROFILE, key=lambda k: k.encode("utf-16-be"))
    check = hashlib.sha256("".join(f"{len(k)}:{k}={PROFILE[k]}\n" for k in keys).encode()).hexdigest()
    with open(os.path.join(folder, "profile.json"), "w") as f:
        json.dump({"version": 1, "ints": {k: PROFILE[k] for k in keys}, "check": check}, f)


def drive(dll, out, seconds):
    shutil.rmtree(out, ignore_errors=True)
    os.makedirs(os.path.join(out, "hud"))
    write_profile(os.path.join(out, "profile"))
    steps = ["log f1", "waits 7", "log DRIVE"]
    for _ in range(max(1, -(-seconds // 30))): steps += ["press F9", "waits 30"]
    steps += ["log END", "quit"]
    with open(os.path.join(out, "script.txt"), "w") as f: f.write("\n".join(steps) + "\n")
    env = dict(os.environ, GALLIUM_HUD="frametime", GALLIUM_HUD_PERIOD="0", GALLIUM_HUD_VISIBLE="false",
               GALLIUM_HUD_DUMP_DIR=os.path.join(out, "hud"), AMBULANS_FRAME_TRACE=os.path.join(out, "trace.tsv"))
    load = open("/proc/loadavg").read().split()[:3]
    with open(os.path.join(out, "stderr.txt"), "w") as err:
        rc = subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--scene", "SehirSahnesi",
                             "--script", os.path.join(out, "script.txt"), "--seed", "1", "--profile-dir", os.path.join(out, "profile"),
                             "--screenshot-dir", out], env=env, stdout=err, stderr=subprocess.STDOUT, timeout=seconds + 300).returncode
    return rc, load, open("/proc/loadavg").read().split()[:3]


def pct(v, q):
    s = sorted(v)
    return s[min(len(s) - 1, int(len(s) * q))]


def analyse(out, slow):
    rows, head = [], None
    for line in open(os.path.join(out, "trace.tsv")):
        if line.startswith("#"): continue
        f = line.rstrip("\n").split("\t")
        if head is None: head = f; continue
        rows.append(dict(zip(head, map(float, f))))
    said = {}
    if os.path.exists(os.path.join(out, "trace.tsv.log")):
        for line in open(os.path.join(out, "trace.tsv.log")):
            n, _, text = line.rstrip("\n").partition("\t")
            said.setdefault(int(n), []).append(text)
    t0 = rows[0]["t_s"]
    drive = [r for r in rows[:-2] if r["t_s"] - t0 >= SETTLE and r["loading"] == 0]
    ft = [r["total_ms"] for r in drive]
    res = {"frames": len(ft), "seconds": round(sum(ft) / 1000, 1), "median_ms": round(pct(ft, .5), 2), "p95_ms": round(pct(ft, .95), 2),
           "p99_ms": round(pct(ft, .99), 2), "worst_ms": round(max(ft), 1), "over33": sum(x > 33 for x in ft), "over50": sum(x > 50 for x in ft),
           "collections": int(sum(r["gc0"] + r["gc1"] + r["gc2"] for r in drive))}
    hud_file = os.path.join(out, "hud", "frametime_(ms)")
    if os.path.exists(hud_file):
        hud = [float(x) for x in open(hud_file).read().split()]
        off = len(hud) - len(rows)
        h = [hud[int(r["frame"]) + off] for r in drive if 0 <= int(r["frame"]) + off < len(hud)]
        if h: res.update({"hud_median_ms": round(pct(h, .5), 2), "hud_p99_ms": round(pct(h, .99), 2), "hud_worst_ms": round(max(h), 1),
                          "hud_over33": sum(x > 33 for x in h), "hud_over50": sum(x > 50 for x in h)})
    # The slowest stretches of the drive (5 s each): sustained cost of a view, not a single hitch.
    spans = {}
    for r in drive: spans.setdefault(int((r["t_s"] - t0) // 5) * 5, []).append(r)
    def mean(rs, k): return sum(x.get(k, 0) for x in rs) / len(rs)
    worst_spans = sorted(spans.items(), key=lambda kv: -mean(kv[1], "total_ms"))[:3]
    res["slowest_5s"] = [{"from_s": k, "mean_ms": round(mean(v, "total_ms"), 1), "render_ms": round(mean(v, "render"), 1), "present_ms": round(mean(v, "present"), 1),
                          "draws": round(mean(v, "draws")), "triangles_k": round(mean(v, "triangles_k"))} for k, v in worst_spans]
    parts = head[1:head.index("total_ms")]
    lines = []
    for r in drive:
        if r["total_ms"] <= slow: continue
        f = int(r["frame"])
        where = " ".join(f"{p}={r[p]:.1f}" for p in parts if r[p] >= 1.0)
        words = "; ".join(said.get(f, []) + said.get(f - 1, []))
        lines.append(f"  frame {f} at {r['t_s'] - t0:.1f} s: {r['total_ms']:.1f} ms [{where}] collections {int(r['gc0'])}/{int(r['gc1'])}/{int(r['gc2'])}"
                     f" allocated {r['alloc_kb']:.0f} KB, compiled {int(r['jit_methods'])} methods ({r['jit_ms']:.1f} ms), {int(r.get('draws', 0))} draws"
                     + (f" | {words}" if words else ""))
    return res, lines


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("dll"); ap.add_argument("--seconds", type=int, default=200); ap.add_argument("--runs", type=int, default=1)
    ap.add_argument("--out", default=f"/tmp/ambulans-hitches-{int(time.time())}"); ap.add_argument("--slow", type=float, default=30)
    a = ap.parse_args()
    for i in range(a.runs):
        out = os.path.join(a.out, f"run{i + 1}")
        rc, load0, load1 = drive(os.path.abspath(a.dll), out, a.seconds)
        res, lines = analyse(out, a.slow)
        print(json.dumps({"run": i + 1, "rc": rc, "load_before": load0, "load_after": load1, "lp_threads": os.environ.get("LP_NUM_THREADS", "default"), **res, "dir": out}))
        for l in lines: print(l)
        sys.stdout.flush()


if __name__ == "__main__":
    main()

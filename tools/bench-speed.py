#!/usr/bin/env python3
"""Start-up, whole-run and frame-rate figures of the JIT and the native build, side by side.

    dotnet build -c Release && dotnet publish src/Brewhouse.Desktop -c Release -r linux-x64
    python3 tools/bench-speed.py [--repeats N] [--skip-fps] [--jit DLL] [--native BINARY]

Measures, each the median of N runs (5 by default):
  - launch to the first frame on screen (the window, from starting the process to the game's mark);
  - a one-frame window run, the whole process (--max-seconds 0.01);
  - a whole headless autoplay run, the whole process, in wall seconds per game second;
  - every stage of the built-in player in the window at 1280x720 and fullscreen at 1920x1080, the
    frame rates the game's summary reports (median and 5th percentile of update-and-draw time).
Starts its own Xvfb at 1920x1080 (Mesa's software renderer) and prints the machine's load.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
JIT = os.path.join(ROOT, "src/Brewhouse.Desktop/bin/Release/net10.0/Brewhouse.dll")
NATIVE = os.path.join(ROOT, "src/Brewhouse.Desktop/bin/Release/net10.0/linux-x64/publish/Brewhouse")

# Each stage alone, for about as long as the built-in player spends there.
STAGES = [("sanitation", 12), ("prepMalt", 7.5), ("stove", 7), ("brewingContainer", 7.5),
          ("fermentation", 5.5), ("bottleing", 10), ("pourDrink", 6)]


def fail(message):
    print(f"bench-speed.py: {message}", file=sys.stderr)
    sys.exit(1)


def start_display():
    if shutil.which("Xvfb") is None:
        fail("Xvfb is not installed (apt-get install xvfb)")
    r, w = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1920x1080x24", "-nolisten", "tcp"],
                            pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(w)
    with os.fdopen(r) as f:
        number = f.readline().strip()
    if not number:
        fail("Xvfb did not start")
    return xvfb, ":" + number


def summary(text):
    line = next((l for l in text.splitlines() if l.startswith("summary:")), None)
    if line is None:
        fail("a run printed no summary")
    return dict(kv.split("=", 1) for kv in line[len("summary: "):].split())


def run(cmd, env):
    start = time.monotonic()
    p = subprocess.run(cmd, env=env, capture_output=True, text=True)
    wall = time.monotonic() - start
    if p.returncode != 0:
        fail(f"{' '.join(cmd)} failed ({p.returncode}): {p.stderr.strip()[:300]}")
    return wall, summary(p.stdout)


def first_frame(cmd, env):
    env = dict(env, BREWHOUSE_FIRST_FRAME_MARK="1")
    start = time.monotonic()
    p = subprocess.Popen(cmd + ["--max-seconds", "0.5"], env=env, stdout=subprocess.DEVNULL,
                         stderr=subprocess.PIPE, text=True)
    seen = None
    for line in p.stderr:
        if seen is None and line.startswith("first frame shown"):
            seen = time.monotonic() - start
    if p.wait() != 0 or seen is None:
        fail(f"{' '.join(cmd)}: no first-frame mark")
    return seen


def main():
    ap = argparse.ArgumentParser(description="start-up, whole-run and frame-rate figures, JIT and native")
    ap.add_argument("--repeats", type=int, default=5)
    ap.add_argument("--skip-fps", action="store_true", help="leave out the per-stage frame rates")
    ap.add_argument("--jit", default=JIT)
    ap.add_argument("--native", default=NATIVE)
    a = ap.parse_args()
    if a.repeats < 1:
        fail("--repeats must be at least 1")
    builds = []
    if os.path.isfile(a.jit):
        builds.append(("JIT", ["dotnet", a.jit]))
    else:
        print(f"bench-speed.py: no JIT build at {a.jit}; dotnet build -c Release", file=sys.stderr)
    if os.path.isfile(a.native) and os.access(a.native, os.X_OK):
        builds.append(("native", [a.native]))
    else:
        print(f"bench-speed.py: no native build at {a.native}; dotnet publish src/Brewhouse.Desktop -c Release -r linux-x64",
              file=sys.stderr)
    if not builds:
        fail("nothing to measure")

    xvfb, display = start_display()
    config = tempfile.mkdtemp(prefix="brewhouse-bench-")
    env = dict(os.environ, DISPLAY=display, BREWHOUSE_CONFIG_DIR=config, BREWHOUSE_AUDIO="0")
    env.pop("BREWHOUSE_FULLSCREEN", None)
    print(f"load average at the start: {os.getloadavg()[0]:.1f} ({os.cpu_count()} cores)")
    results = {}
    try:
        for name, cmd in builds:
            r = results[name] = {}
            med = lambda xs: statistics.median(xs)
            r["first"] = med([first_frame(cmd, env) for _ in range(a.repeats)])
            r["one"] = med([run(cmd + ["--max-seconds", "0.01"], env)[0] for _ in range(a.repeats)])
            whole = []
            for i in range(a.repeats):
                wall, s = run(cmd + ["--headless", "--autoplay", "--seed", str(i + 1)], env)
                whole.append((wall, float(s["game_seconds"])))
            r["whole"] = med([w for w, _ in whole])
            r["per_game_second"] = med([w / g for w, g in whole])
            if a.skip_fps:
                continue
            for size, extra in (("720p", {}), ("1080p", {"BREWHOUSE_FULLSCREEN": "1"})):
                for station, seconds in STAGES:
                    _, s = run(cmd + ["--start-at", station, "--autoplay", "--max-seconds", str(seconds)], dict(env, **extra))
                    r[(size, station)] = (float(s["fps_median"]), float(s["fps_p5"]))
    finally:
        xvfb.terminate()
        xvfb.wait()
        shutil.rmtree(config, ignore_errors=True)
    print(f"load average at the end: {os.getloadavg()[0]:.1f}")

    names = list(results)
    row = lambda label, cells: print(f"| {label} | " + " | ".join(cells) + " |")
    row("what", names)
    print("|---|" + "---|" * len(names))
    row("launch to first frame (s)", [f"{results[n]['first']:.2f}" for n in names])
    row("one-frame window run (s)", [f"{results[n]['one']:.2f}" for n in names])
    row("whole headless run (s)", [f"{results[n]['whole']:.2f}" for n in names])
    row("wall s per game s, start-up included", [f"{results[n]['per_game_second']:.4f}" for n in names])
    if not a.skip_fps:
        for size in ("720p", "1080p"):
            for station, _ in STAGES:
                row(f"{size} {station} fps median / p5",
                    [f"{results[n][(size, station)][0]:.0f} / {results[n][(size, station)][1]:.0f}" for n in names])


if __name__ == "__main__":
    main()

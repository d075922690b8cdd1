#!/usr/bin/env python3
"""The crowd benchmark: level 4 with its five opponents copied to 10, 20 and 40 on their own loops.

Writes a content copy per crowd size (the copies start at the other points of their opponent's
loop, side by side where a loop has fewer points than copies), then runs each in the window
(uncapped, 1280x720) and headless, and prints the game's frame figures for both. The copies keep
their opponent's names inside the rig, so copies of one opponent never damage each other: this
measures drawing and physics, not play.

    xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/crowd/crowd.py [--game DLL] [--content DIR] [--sizes 5,10,20,40] [--setting Shadows=0]
"""
import argparse
import json
import os
import re
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
PLACEMENT = re.compile(r'^(\s*)\{ "template": "templates/opponents/([a-e])\.json", "position": \[[^\]]*\], (.*)$')
PATH_LINE = re.compile(r'"name": "Path([A-E])", "children": \[(.*)\] \},')
POINT = re.compile(r'"position": \[([-\d.]+), ([-\d.]+), ([-\d.]+)\]')
SIDE_STEP = 9.0


def crowd_scene(text, size):
    paths = {}
    for letter, children in PATH_LINE.findall(text):
        paths[letter.lower()] = [tuple(float(v) for v in p) for p in POINT.findall(children)]
    copies_each = size // 5
    out = []
    for line in text.splitlines(keepends=True):
        m = PLACEMENT.match(line)
        if not m:
            out.append(line.replace('":GameManager.totalNumberOfenemies": 5', f'":GameManager.totalNumberOfenemies": {size}'))
            continue
        indent, letter, rest = m.groups()
        points = paths[letter]
        for copy in range(copies_each):
            if copy == 0:
                out.append(line)
                continue
            x, y, z = points[copy % len(points)]
            x += SIDE_STEP * (copy // len(points))
            # Letters only: no opponent's name may hold a "0".
            name = f"Rig{letter.upper()}{chr(ord('a') + copy)}"
            out.append(f'{indent}{{ "template": "templates/opponents/{letter}.json", "name": "{name}", "position": [{x}, {y}, {z}], {rest}\n')
    return "".join(out)


def figures(command):
    run = subprocess.run(command, capture_output=True, text=True, timeout=1800)
    lines = [l for l in run.stdout.splitlines() if l.startswith("bench")]
    if run.returncode != 0 or not lines:
        sys.exit(f"crowd: {' '.join(command)} failed ({run.returncode}): {run.stderr.strip()[-500:]}")
    return lines[-1]


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--game", default=os.path.join(ROOT, "src/Desktop/bin/Release/net10.0/chainderby.dll"))
    parser.add_argument("--content", default=os.path.join(ROOT, "content"), help="the content folder to copy (another build's own, to compare)")
    parser.add_argument("--sizes", default="5,10,20,40")
    parser.add_argument("--frames", type=int, default=600)
    parser.add_argument("--setting", action="append", default=[], metavar="NAME=NUMBER",
                        help="a saved setting for the runs (repeatable), e.g. Shadows=0")
    args = parser.parse_args()
    settings = {}
    for pair in args.setting:
        name, _, value = pair.partition("=")
        try:
            settings[name] = json.loads(value)
        except json.JSONDecodeError:
            sys.exit(f"crowd: --setting {pair}: the value is not a number or JSON value")
    sizes = [int(s) for s in args.sizes.split(",")]
    if any(s % 5 or s < 5 for s in sizes):
        sys.exit("crowd: each size is a multiple of 5 (the level's five opponents, copied)")
    with tempfile.TemporaryDirectory(prefix="chainderby-crowd-") as work:
        for size in sizes:
            content = os.path.join(work, f"content-{size}")
            shutil.copytree(args.content, content)
            scene = os.path.join(content, "scenes", "level4.json")
            with open(scene, encoding="utf-8") as f:
                text = f.read()
            with open(scene, "w", encoding="utf-8") as f:
                f.write(crowd_scene(text, size))
            data = os.path.join(work, f"data-{size}")
            if settings:
                os.makedirs(data, exist_ok=True)
                with open(os.path.join(data, "settings.json"), "w", encoding="utf-8") as f:
                    json.dump(settings, f)
            common = ["dotnet", args.game, "--content", content, "--scene", "level4", "--autoplay", "--mute", "--seed", "7", "--data-dir", data]
            window = figures(common + ["--uncapped", "--vsync", "off", "--bench-frames", str(args.frames)])
            headless = figures(common + ["--headless", "--bench-frames", str(args.frames * 6)])
            load = open("/proc/loadavg").read().split()[0] if os.path.exists("/proc/loadavg") else "?"
            print(f"{size} opponents (load {load})\n  {window}\n  {headless}", flush=True)


if __name__ == "__main__":
    main()

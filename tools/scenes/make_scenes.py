#!/usr/bin/env python3
"""Writes the two engine scenes of start-up: "SceneLaunch.app" (the first scene: the start-up
controller and the ready stage, the avatar standing on a small turning earth) and "SceneMain.app"
(the playing scene the main screen builds its stage in).
Run from the repository root: python3 tools/scenes/make_scenes.py [--check]
"""
import json
import os
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
GAME = os.path.join(ROOT, "content", "Assets", "Game")

# The ready stage is authored in thousandths so that the avatar template, scaled by 933 on the
# earth, comes out at about its own size; the earth is a small planet under its feet.
READY_SCALE = 0.001
EARTH_RADIUS = 1.6


def earth_object():
    with open(os.path.join(GAME, "res", "prefab", "earth.prefab"), encoding="utf-8") as f:
        earth = json.load(f)["objects"][0]
    earth = dict(earth)
    earth["id"] = "earth"
    earth["name"] = "earth"
    r = EARTH_RADIUS / READY_SCALE
    earth["position"] = [0, -r, 0]
    earth["scale"] = r
    return earth


def camera(position, pitch):
    return {"id": "camera", "name": "MainCamera", "position": position, "rotation": [pitch, 180, 0],
            "behaviours": [{"type": "Brawnix.Engine.Rendering.Camera",
                            "fields": {"FieldOfView": 38, "NearClipPlane": 0.05, "FarClipPlane": 40000}}]}


def sun():
    return {"name": "sun", "rotation": [50, 150, 0],
            "behaviours": [{"type": "Brawnix.Engine.Rendering.DirectionalLight"}]}


def star_points(r):
    import math
    pts = []
    for i in range(10):
        rr = r if i % 2 == 0 else r * 0.45
        a = math.radians(90 + i * 36)
        pts.append([round(rr * math.cos(a), 4), round(rr * math.sin(a), 4)])
    return pts


def stars():
    parts = []
    for (x, y, z, s, c) in [(-0.75, 1.55, 0.1, 0.16, "#FFE14D"), (0.8, 1.35, 0.05, 0.12, "#FFFFFF"),
                            (-0.55, 0.55, 0.3, 0.1, "#FFFFFF"), (0.62, 0.7, 0.25, 0.14, "#FFE14D")]:
        k = 1 / READY_SCALE
        parts.append({"shape": "prism", "points": star_points(s), "height": 0.04,
                      "position": [x * k, y * k, z * k], "scale": [k, k, k], "color": c})
    return {"id": "readyWord", "name": "readyWord",
            "behaviours": [{"type": "MeshRenderer", "fields": {"Mesh": {"name": "readyStars", "parts": parts}}}]}


def launch_scene():
    ready = {"id": "ready", "name": "readyStage", "scale": READY_SCALE, "children": [earth_object(), stars()]}
    main = {"id": "main", "name": "Main",
            "behaviours": [{"type": "Brawnix.core.Main", "fields": {
                "readyObject": {"$ref": "ready"}, "readyWordObject": {"$ref": "readyWord"}, "earthObject": {"$ref": "earth"}}}],
            "children": [ready]}
    return {"name": "SceneLaunch", "objects": [main, camera([0, 1.45, 7.4], 9), sun()]}


def main_scene():
    return {"name": "SceneMain", "objects": [camera([0, 1.45, 7.4], 9), sun()]}


def write(name, doc):
    path = os.path.join(GAME, name)
    text = json.dumps(doc, ensure_ascii=False, indent=1) + "\n"
    if "--check" in sys.argv:
        with open(path, encoding="utf-8") as f:
            if f.read() != text:
                print("out of date: " + path)
                return False
        return True
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)
    return True


if __name__ == "__main__":
    ok = write("SceneLaunch.app", launch_scene()) & write("SceneMain.app", main_scene())
    sys.exit(0 if ok else 1)

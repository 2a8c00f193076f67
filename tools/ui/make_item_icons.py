#!/usr/bin/env python3
"""Writes the UI package "itemIcon": one vector icon per lifting item (ui://itemIcon/lifting_NNN),
per skin (ui://itemIcon/skin_N) and per currency and boost (ui://itemIcon/item_…), readable at 64 px.
Run from the repository root: python3 tools/ui/make_item_icons.py [--check]
"""
import json
import math
import os
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
OUT = os.path.join(ROOT, "content", "Assets", "Game", "fgui", "itemIcon", "itemIcon_fui.bytes")
S = 96
INK = "#2B2F45"


def rr(x, y, w, h, r, fill, **k):
    d = {"shape": "roundRect", "x": x, "y": y, "width": w, "height": h, "radius": r, "fill": fill}
    d.update(k)
    return d


def el(x, y, w, h, fill, **k):
    d = {"shape": "ellipse", "x": x, "y": y, "width": w, "height": h, "fill": fill}
    d.update(k)
    return d


def poly(points, fill, **k):
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    x0, y0 = min(xs), min(ys)
    d = {"shape": "polygon", "x": x0, "y": y0, "width": max(xs) - x0, "height": max(ys) - y0, "fill": fill,
         "points": [[px - x0, py - y0] for px, py in points]}
    d.update(k)
    return d


def rect(x, y, w, h, fill, **k):
    d = {"shape": "rect", "x": x, "y": y, "width": w, "height": h, "fill": fill}
    d.update(k)
    return d


def circle_pts(cx, cy, r, n=16):
    return [[round(cx + r * math.cos(2 * math.pi * i / n), 2), round(cy + r * math.sin(2 * math.pi * i / n), 2)] for i in range(n)]


ITEMS = {
    0: [poly([[18, 70], [62, 26], [74, 38], [30, 82], [14, 86]], "#FFD23F", line="#C98A00", lineSize=3),
        poly([[62, 26], [68, 20], [80, 32], [74, 38]], "#FF8CA8"), poly([[14, 86], [18, 70], [30, 82]], "#F5D6A8")],
    1: [poly([[26, 22], [70, 22], [64, 82], [32, 82]], "#BDE7FF", line="#3A86FF", lineSize=4),
        poly([[30, 46], [66, 46], [63, 78], [33, 78]], "#6EC3FF")],
    2: [rr(18, 26, 62, 50, 6, "#3A86FF"), rr(22, 30, 54, 8, 3, "#FFFFFF"), rr(18, 66, 62, 12, 4, "#F2F2F2", line="#2A63C4", lineSize=3)],
    3: [rr(10, 32, 16, 32, 6, INK), rr(70, 32, 16, 32, 6, INK), rr(24, 42, 48, 12, 6, "#8A93A6"), rr(20, 36, 8, 24, 3, "#4A5170"), rr(68, 36, 8, 24, 3, "#4A5170")],
    4: [el(22, 34, 52, 50, INK), rr(32, 14, 32, 26, 12, "#00000000", line=INK, lineSize=8), el(32, 44, 16, 12, "#6A7290")],
    5: [rr(6, 44, 84, 8, 4, "#8A93A6"), rr(14, 26, 12, 44, 4, "#FF4D4D"), rr(70, 26, 12, 44, 4, "#FF4D4D"), rr(26, 32, 8, 32, 3, INK), rr(62, 32, 8, 32, 3, INK)],
    6: [rr(24, 14, 48, 38, 8, "#C97B4A"), rr(20, 50, 56, 12, 5, "#E09A66"), rect(24, 60, 8, 24, "#8A5A36"), rect(64, 60, 8, 24, "#8A5A36")],
    7: [el(14, 14, 68, 68, INK), el(32, 32, 32, 32, "#8A93A6"), el(40, 40, 16, 16, "#4A5170")],
    8: [rr(24, 10, 48, 76, 8, "#E8ECF4", line="#8A93A6", lineSize=3), rect(24, 38, 48, 3, "#8A93A6"), rr(60, 18, 5, 14, 2, "#8A93A6"), rr(60, 46, 5, 18, 2, "#8A93A6")],
    9: [rr(12, 26, 72, 40, 6, INK), rect(16, 48, 64, 14, "#FFFFFF"), rect(22, 48, 5, 8, INK), rect(34, 48, 5, 8, INK), rect(52, 48, 5, 8, INK), rect(64, 48, 5, 8, INK),
        rect(18, 66, 6, 18, INK), rect(72, 66, 6, 18, INK)],
    10: [rr(10, 34, 76, 34, 12, "#FF8CA8"), rr(18, 24, 60, 24, 10, "#FF5DA2"), rect(16, 66, 6, 12, "#8E1F52"), rect(74, 66, 6, 12, "#8E1F52")],
    11: [el(8, 54, 28, 28, INK), el(60, 54, 28, 28, INK), el(15, 61, 14, 14, "#8A93A6"), el(67, 61, 14, 14, "#8A93A6"),
         poly([[22, 66], [40, 40], [64, 40], [74, 66]], "#FF4D4D"), rr(56, 30, 20, 8, 4, INK)],
    12: [rr(8, 42, 80, 28, 10, "#3A86FF"), poly([[24, 42], [34, 24], [64, 24], [74, 42]], "#5C9DFF"), poly([[30, 40], [37, 28], [60, 28], [66, 40]], "#BDE7FF"),
         el(16, 60, 22, 22, INK), el(58, 60, 22, 22, INK)],
    13: [el(16, 30, 60, 40, "#FFFFFF", line=INK, lineSize=3), el(26, 38, 18, 14, INK), el(50, 48, 14, 12, INK), el(62, 22, 26, 26, "#FFFFFF", line=INK, lineSize=3),
         el(72, 38, 14, 10, "#FF8CA8"), rect(24, 66, 6, 16, INK), rect(58, 66, 6, 16, INK)],
    14: [rr(6, 24, 84, 48, 10, "#FFB020"), rect(12, 32, 16, 14, "#BDE7FF"), rect(32, 32, 16, 14, "#BDE7FF"), rect(52, 32, 16, 14, "#BDE7FF"), rect(72, 32, 12, 14, "#BDE7FF"),
         el(16, 62, 20, 20, INK), el(60, 62, 20, 20, INK)],
    15: [poly([[6, 58], [90, 58], [78, 78], [18, 78]], "#FFFFFF", line="#3A86FF", lineSize=3), poly([[30, 58], [40, 36], [70, 36], [76, 58]], "#E8ECF4"), rect(44, 16, 4, 22, INK),
         poly([[48, 16], [66, 26], [48, 34]], "#FF4D4D")],
    16: [rr(10, 50, 76, 24, 10, "#5F7F3F"), rr(24, 34, 44, 22, 8, "#6E8F4A"), rr(62, 40, 30, 8, 4, "#4A6630"), el(14, 62, 14, 14, INK), el(40, 62, 14, 14, INK), el(66, 62, 14, 14, INK)],
    17: [el(8, 28, 74, 46, "#3A86FF"), poly([[78, 48], [92, 32], [92, 66]], "#3A86FF"), el(16, 52, 58, 20, "#BDE7FF"), el(24, 40, 8, 8, INK), poly([[36, 28], [40, 14], [46, 28]], "#6EC3FF")],
    18: [poly([[6, 50], [80, 44], [92, 50], [80, 56]], "#E8ECF4", line="#8A93A6", lineSize=2), poly([[40, 48], [56, 18], [64, 20], [56, 48]], "#3A86FF"),
         poly([[40, 52], [56, 80], [64, 78], [56, 52]], "#3A86FF"), poly([[8, 50], [12, 34], [20, 34], [20, 48]], "#FF4D4D")],
    19: [poly([[14, 46], [48, 16], [82, 46]], "#FF4D4D"), rect(22, 44, 52, 38, "#FFD6A5"), rect(40, 58, 16, 24, "#C97B4A"), rect(28, 52, 10, 10, "#BDE7FF"), rect(60, 52, 10, 10, "#BDE7FF")],
    20: [poly([[48, 6], [62, 28], [62, 70], [34, 70], [34, 28]], "#F2F2F2", line="#8A93A6", lineSize=3), el(40, 30, 16, 16, "#3A86FF"),
         poly([[34, 50], [20, 74], [34, 70]], "#FF4D4D"), poly([[62, 50], [76, 74], [62, 70]], "#FF4D4D"), poly([[38, 72], [48, 92], [58, 72]], "#FFB020")],
    21: [poly([[4, 56], [92, 56], [80, 80], [14, 80]], INK), rect(10, 56, 76, 6, "#FF4D4D"), rect(20, 36, 50, 20, "#FFFFFF"), rect(30, 20, 10, 16, "#FFB020"), rect(50, 24, 10, 12, "#FFB020")],
    22: [rect(14, 36, 68, 46, "#A0C4FF"), rect(10, 24, 16, 58, "#BDB2FF"), rect(70, 24, 16, 58, "#BDB2FF"), poly([[8, 24], [18, 8], [28, 24]], "#FF4D4D"),
         poly([[68, 24], [78, 8], [88, 24]], "#FF4D4D"), rr(40, 56, 16, 26, 8, INK)],
    23: [el(12, 12, 72, 72, "#FF9F1C"), el(22, 26, 22, 14, "#FFC46B"), el(50, 54, 20, 12, "#E58A00"),
         {"shape": "ellipse", "x": 2, "y": 40, "width": 92, "height": 18, "fill": "#00000000", "line": "#FFE14D", "lineSize": 5}],
}

SKINS = {1: "#3A86FF", 2: "#FF5DA2", 3: "#5FD068", 4: "#FF4D4D", 5: "#FFB020", 6: "#8E5CFF"}


def item_icon(level, shapes):
    bg = [rr(0, 0, S, S, 24, "#FFF4D6", line="#FFD58A", lineSize=3)]
    return {"type": "image", "name": "lifting_%03d" % level, "width": S, "height": S, "shapes": bg + shapes}


def skin_icon(sid, color):
    shapes = [rr(0, 0, S, S, 24, "#D4F1FF", line="#6EC3FF", lineSize=3),
              rr(22, 58, 52, 38, 16, color),
              el(24, 12, 48, 48, "#FFD9B8", line="#E8A878", lineSize=2),
              el(36, 30, 6, 8, INK), el(54, 30, 6, 8, INK), rr(40, 44, 16, 5, 2, "#C93A78")]
    hair = "#5A3A1E" if sid != 5 else "#2B2F45"
    shapes.append(poly([[24, 30], [30, 14], [48, 8], [66, 14], [72, 30], [60, 20], [36, 20]], hair))
    if sid == 2:
        shapes.append(el(64, 12, 16, 16, hair))
    if sid == 4:
        shapes.append(el(4, 60, 24, 22, "#FF4D4D"))
        shapes.append(el(68, 60, 24, 22, "#FF4D4D"))
    if sid == 6:
        shapes.append(rr(22, 20, 52, 6, 3, "#FF4D4D"))
    return {"type": "image", "name": "skin_%d" % sid, "width": S, "height": S, "shapes": shapes}


def star_pts(cx, cy, r1, r2, n=5):
    pts = []
    for i in range(n * 2):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(-90 + i * 180 / n)
        pts.append([round(cx + r * math.cos(a), 2), round(cy + r * math.sin(a), 2)])
    return pts


ARM = [[10, 74], [14, 56], [34, 50], [40, 30], [36, 12], [54, 8], [60, 22], [58, 50], [78, 46], [82, 62], [64, 74]]

# Currencies and boosts, as the item table names them (ui://itemIcon/item_<name>).
GOODS = {
    "diamond": ("#D4F1FF", "#6EC3FF", [poly([[48, 10], [80, 34], [48, 86], [16, 34]], "#3A86FF"), poly([[48, 10], [62, 34], [48, 86], [34, 34]], "#9BF6FF"),
                                       poly([[16, 34], [80, 34], [72, 26], [24, 26]], "#BDE7FF")]),
    "money": ("#FFF4D6", "#FFD58A", [el(12, 16, 72, 70, "#C96F00"), el(12, 10, 72, 72, "#FFD23F", line="#F5A300", lineSize=4),
                                     el(24, 22, 48, 48, "#FFE680"), poly(star_pts(48, 46, 20, 8), "#F5A300")]),
    "muscle": ("#FFE0EE", "#FF8CC0", [el(8, 10, 80, 78, "#FF5DA2", line="#E0407F", lineSize=3), poly(ARM, "#FFD9B8", line="#E8A878", lineSize=2),
                                      el(44, 46, 26, 18, "#FFC79A")]),
    "auto_click": ("#EDE6FF", "#BDB2FF", [el(10, 10, 76, 76, "#8E5CFF", fill2="#6A3BE0"), poly([[54, 14], [24, 54], [44, 54], [38, 84], [72, 40], [52, 40]], "#FFE14D")]),
    "double_muscle": ("#FFE0EE", "#FF8CC0", [el(8, 10, 80, 78, "#FF5DA2"), poly(ARM, "#FFD9B8"),
                                             rr(50, 54, 42, 34, 12, "#FFE14D", line="#A35A00", lineSize=3)]),
    "double_hand": ("#D4F1FF", "#6EC3FF", [rr(12, 40, 72, 14, 7, "#8A93A6"), rr(4, 24, 16, 46, 6, INK), rr(76, 24, 16, 46, 6, INK),
                                           el(20, 58, 20, 24, "#FFD9B8"), el(56, 58, 20, 24, "#FFD9B8")]),
}


def goods_icon(name, bg, edge, shapes):
    return {"type": "image", "name": "item_" + name, "width": S, "height": S,
            "shapes": [rr(0, 0, S, S, 24, bg, line=edge, lineSize=3)] + shapes}


def package():
    items = [item_icon(k, v) for k, v in sorted(ITEMS.items())]
    items += [skin_icon(k, v) for k, v in sorted(SKINS.items())]
    items += [goods_icon(k, *v) for k, v in GOODS.items()]
    return {"name": "itemIcon", "items": items}


if __name__ == "__main__":
    text = json.dumps(package(), ensure_ascii=False, indent=1) + "\n"
    if "--check" in sys.argv:
        with open(OUT, encoding="utf-8") as f:
            sys.exit(0 if f.read() == text else 1)
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", encoding="utf-8") as f:
        f.write(text)

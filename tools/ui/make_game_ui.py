#!/usr/bin/env python3
"""Writes the start-up and main-screen items of the UI packages "base", "load" and "main".

Other items of those packages are left as they are: each item this script owns is replaced by
name (or appended), so the packages can be edited by hand and by other tools as well.
Run from the repository root: python3 tools/ui/make_game_ui.py
"""
import json
import math
import os
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
FGUI = os.path.join(ROOT, "content", "Assets", "Game", "fgui")

W, H = 576, 1024
WHITE = "#FFFFFF"
INK = "#2B2F45"
SHADOW = {"color": "#00000040", "x": 0, "y": 4, "blur": 10}


def star(cx, cy, r1, r2, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(rot + i * 180 / n)
        pts.append([round(cx + r * math.cos(a), 2), round(cy + r * math.sin(a), 2)])
    return pts


def gear(cx, cy, r_out, r_root, teeth, rot=-90):
    """A cog outline: flat-topped teeth on a round body, as polygon points."""
    pts = []
    step = 360 / teeth
    for i in range(teeth):
        c = rot + i * step
        for a, r in ((c - step * 0.5, r_root), (c - step * 0.3, r_root), (c - step * 0.18, r_out), (c + step * 0.18, r_out), (c + step * 0.3, r_root)):
            pts.append([round(cx + r * math.cos(math.radians(a)), 2), round(cy + r * math.sin(math.radians(a)), 2)])
    return pts


def text(name, x, y, w, h, size, value="", color=WHITE, stroke=None, stroke_size=3, align="center", bold=True, **more):
    node = {"type": "text", "name": name, "x": x, "y": y, "width": w, "height": h, "fontSize": size,
            "bold": bold, "color": color, "align": align, "valign": "middle", "singleLine": True,
            "autoSize": "shrink", "text": value}
    if stroke:
        node["stroke"] = stroke
        node["strokeSize"] = stroke_size
    node.update(more)
    return node


def graph(name, x, y, w, h, **style):
    node = {"type": "graph", "name": name, "x": x, "y": y, "width": w, "height": h}
    node.update(style)
    return node


def image(src, x, y, w, h, name=None, **more):
    node = {"type": "image", "src": src, "x": x, "y": y, "width": w, "height": h}
    if name:
        node["name"] = name
    node.update(more)
    return node


def group(name, x, y, w, h, members, **more):
    """A group; members are written in the owner's coordinates and stored relative to the group."""
    rel = []
    for m in members:
        m = dict(m)
        m["x"] = m.get("x", 0) - x
        m["y"] = m.get("y", 0) - y
        rel.append(m)
    node = {"type": "group", "name": name, "x": x, "y": y, "width": w, "height": h, "children": rel}
    node.update(more)
    return node


def comp(name, src, x, y, **more):
    node = {"type": "component", "name": name, "src": src, "x": x, "y": y}
    node.update(more)
    return node


BUTTON = {"mode": "common", "downEffect": "scale", "downValue": 1.1, "sound": "10001", "interval": 0.2}


# ---------------------------------------------------------------- base: icons and the three bars

def base_items():
    coin = {"type": "image", "name": "icon_money", "width": 64, "height": 64, "shapes": [
        {"shape": "ellipse", "x": 2, "y": 5, "width": 60, "height": 59, "fill": "#C96F00"},
        {"shape": "ellipse", "x": 2, "y": 0, "width": 60, "height": 60, "fill": "#FFD23F", "line": "#F5A300", "lineSize": 4},
        {"shape": "ellipse", "x": 12, "y": 10, "width": 40, "height": 40, "fill": "#FFE680"},
        {"shape": "polygon", "x": 14, "y": 11, "width": 36, "height": 36, "fill": "#F5A300",
         "points": star(18, 19, 17, 7)},
    ]}
    muscle = {"type": "image", "name": "icon_muscle", "width": 64, "height": 64, "shapes": [
        {"shape": "ellipse", "x": 0, "y": 2, "width": 64, "height": 62, "fill": "#C93A78"},
        {"shape": "ellipse", "x": 0, "y": 0, "width": 64, "height": 60, "fill": "#FF5DA2", "line": "#E0407F", "lineSize": 3},
        # a flexed arm: upper arm, forearm raised, biceps bulge and fist
        {"shape": "polygon", "x": 8, "y": 10, "width": 48, "height": 42, "fill": "#FFD9B8",
         "points": [[2, 40], [4, 30], [18, 26], [22, 14], [20, 4], [30, 2], [34, 10], [32, 26], [44, 24], [46, 34], [36, 40]]},
        {"shape": "ellipse", "x": 26, "y": 26, "width": 22, "height": 16, "fill": "#FFC79A"},
        {"shape": "ellipse", "x": 25, "y": 8, "width": 16, "height": 14, "fill": "#FFD9B8", "line": "#E8A878", "lineSize": 2},
    ]}
    height = {"type": "image", "name": "icon_height", "width": 64, "height": 64, "shapes": [
        {"shape": "roundRect", "x": 0, "y": 2, "width": 64, "height": 62, "radius": 18, "fill": "#1F8A4C"},
        {"shape": "roundRect", "x": 0, "y": 0, "width": 64, "height": 60, "radius": 18, "fill": "#5FD068", "line": "#3FAE4F", "lineSize": 3},
        {"shape": "polygon", "x": 14, "y": 6, "width": 36, "height": 48, "fill": WHITE,
         "points": [[18, 0], [36, 20], [25, 20], [25, 48], [11, 48], [11, 20], [0, 20]]},
    ]}

    def bar(item_name, label, icon, pill, edge, value):
        return {"type": "component", "name": item_name, "width": 200, "height": 64, "children": [
            graph("pill", 26, 8, 174, 50, shape="roundRect", radius=25, fill=pill, line=edge, lineSize=3, shadow=SHADOW),
            image(icon, 0, 0, 62, 62, name="icon"),
            text(label, 64, 8, 130, 50, 34, value, stroke="#1B2A6B", stroke_size=3.5),
        ]}

    height_bar = {"type": "component", "name": "CustomHighRecordBarMain", "width": 176, "height": 76, "children": [
        graph("pill", 0, 10, 176, 60, shape="roundRect", radius=30, fill="#FFFFFFE6", line="#3FAE4F", lineSize=4, shadow=SHADOW),
        image("icon_height", 4, 14, 56, 56, name="icon"),
        text("cc_labelHighRecord", 58, 12, 88, 56, 34, "1.32", color="#2E8B3E", stroke="#FFFFFF", stroke_size=3),
        text("unit", 144, 22, 28, 40, 24, "m", color="#2E8B3E"),
    ]}
    return [coin, muscle, height,
            bar("CustomGoldBarMain", "cc_labelCurrGold", "icon_money", "#2B2F45B3", "#FFB020", "0.00"),
            bar("CustomMuscleBarMain", "CC_labelCurrMuscle", "icon_muscle", "#2B2F45B3", "#FF5DA2", "0.00"),
            height_bar]


# ---------------------------------------------------------------- main: the game screen

def icon(name, bg, shapes, size=64):
    return {"type": "image", "name": name, "width": size, "height": size, "shapes": shapes}


def main_icons():
    return [
        icon("ic_upgrade", None, [
            {"shape": "polygon", "x": 8, "y": 4, "width": 48, "height": 56, "fill": WHITE,
             "points": [[24, 0], [48, 26], [34, 26], [34, 56], [14, 56], [14, 26], [0, 26]]}]),
        icon("ic_skin", None, [
            {"shape": "polygon", "x": 4, "y": 8, "width": 56, "height": 48, "fill": WHITE,
             "points": [[16, 0], [22, 6], [34, 6], [40, 0], [56, 12], [48, 24], [44, 20], [44, 48], [12, 48], [12, 20], [8, 24], [0, 12]]}]),
        icon("ic_bag", None, [
            {"shape": "roundRect", "x": 8, "y": 18, "width": 48, "height": 40, "radius": 10, "fill": WHITE},
            {"shape": "roundRect", "x": 20, "y": 6, "width": 24, "height": 20, "radius": 8, "line": WHITE, "lineSize": 6, "fill": "#00000000"},
            {"shape": "rect", "x": 8, "y": 32, "width": 48, "height": 5, "fill": "#00000030"}]),
        icon("ic_battle", None, [
            {"shape": "polygon", "x": 2, "y": 2, "width": 60, "height": 60, "fill": WHITE,
             "points": [[4, 0], [14, 0], [40, 30], [46, 24], [52, 30], [44, 38], [56, 50], [50, 56], [38, 44], [30, 52], [24, 46], [30, 40], [4, 10]]},
            {"shape": "polygon", "x": 2, "y": 2, "width": 60, "height": 60, "fill": "#FFE14D",
             "points": [[56, 0], [46, 0], [20, 30], [14, 24], [8, 30], [16, 38], [4, 50], [10, 56], [22, 44], [30, 52], [36, 46], [30, 40], [56, 10]]}]),
        icon("ic_setting", None, [
            {"shape": "polygon", "x": 4, "y": 4, "width": 56, "height": 56, "fill": WHITE, "points": gear(28, 28, 28, 21, 8)},
            {"shape": "ellipse", "x": 19, "y": 19, "width": 26, "height": 26, "fill": "#6A7290"},
            {"shape": "ellipse", "x": 26, "y": 26, "width": 12, "height": 12, "fill": WHITE}]),
        icon("ic_auto", None, [
            {"shape": "roundRect", "x": 22, "y": 4, "width": 14, "height": 34, "radius": 7, "fill": WHITE},
            {"shape": "roundRect", "x": 14, "y": 26, "width": 38, "height": 34, "radius": 14, "fill": WHITE},
            {"shape": "ellipse", "x": 38, "y": 0, "width": 20, "height": 20, "line": "#FFE14D", "lineSize": 4, "fill": "#00000000"}]),
        icon("ic_double", None, [
            {"shape": "ellipse", "x": 2, "y": 2, "width": 60, "height": 60, "fill": "#FFFFFF40"}]),
        icon("ic_hands", None, [
            {"shape": "roundRect", "x": 2, "y": 16, "width": 10, "height": 32, "radius": 4, "fill": WHITE},
            {"shape": "roundRect", "x": 52, "y": 16, "width": 10, "height": 32, "radius": 4, "fill": WHITE},
            {"shape": "roundRect", "x": 10, "y": 28, "width": 44, "height": 8, "radius": 4, "fill": WHITE},
            {"shape": "roundRect", "x": 12, "y": 10, "width": 8, "height": 44, "radius": 4, "fill": "#FFE14D"},
            {"shape": "roundRect", "x": 44, "y": 10, "width": 8, "height": 44, "radius": 4, "fill": "#FFE14D"}]),
        icon("ic_sell", None, [
            {"shape": "ellipse", "x": 4, "y": 8, "width": 50, "height": 50, "fill": "#FFD23F", "line": "#C96F00", "lineSize": 4},
            {"shape": "polygon", "x": 17, "y": 20, "width": 24, "height": 26, "fill": "#C96F00",
             "points": [[0, 0], [8, 0], [12, 8], [16, 0], [24, 0], [16, 12], [22, 12], [22, 17], [15, 17], [15, 26], [9, 26], [9, 17], [2, 17], [2, 12], [8, 12]]},
            {"shape": "polygon", "x": 40, "y": 0, "width": 24, "height": 24, "fill": WHITE, "points": star(12, 12, 12, 5, 4, -90)}]),
        icon("ic_run", None, [
            {"shape": "roundRect", "x": 2, "y": 44, "width": 60, "height": 14, "radius": 7, "fill": WHITE},
            {"shape": "ellipse", "x": 30, "y": 2, "width": 14, "height": 14, "fill": WHITE},
            {"shape": "polygon", "x": 10, "y": 14, "width": 44, "height": 30, "fill": WHITE,
             "points": [[24, 0], [32, 2], [42, 10], [38, 14], [30, 8], [28, 18], [36, 30], [30, 30], [22, 20], [12, 30], [6, 28], [18, 14], [14, 10], [4, 14], [2, 10], [14, 2]]}]),
        icon("ic_share", None, [
            {"shape": "ellipse", "x": 4, "y": 22, "width": 20, "height": 20, "fill": WHITE},
            {"shape": "ellipse", "x": 40, "y": 4, "width": 20, "height": 20, "fill": WHITE},
            {"shape": "ellipse", "x": 40, "y": 40, "width": 20, "height": 20, "fill": WHITE},
            {"shape": "polygon", "x": 12, "y": 10, "width": 40, "height": 44, "fill": WHITE,
             "points": [[0, 20], [36, 0], [40, 6], [6, 24], [40, 38], [36, 44], [0, 26]]}]),
        icon("ic_video", None, [
            {"shape": "roundRect", "x": 2, "y": 14, "width": 42, "height": 36, "radius": 8, "fill": WHITE},
            {"shape": "polygon", "x": 40, "y": 18, "width": 22, "height": 28, "fill": WHITE, "points": [[0, 10], [22, 0], [22, 28], [0, 18]]},
            {"shape": "ellipse", "x": 14, "y": 24, "width": 16, "height": 16, "fill": "#FF4D4D"}]),
        icon("ic_desktop", None, [
            {"shape": "roundRect", "x": 4, "y": 6, "width": 56, "height": 40, "radius": 6, "fill": WHITE},
            {"shape": "rect", "x": 26, "y": 46, "width": 12, "height": 8, "fill": WHITE},
            {"shape": "roundRect", "x": 16, "y": 54, "width": 32, "height": 6, "radius": 3, "fill": WHITE},
            {"shape": "polygon", "x": 22, "y": 12, "width": 20, "height": 28, "fill": "#5FD068", "points": [[7, 0], [13, 0], [13, 16], [20, 16], [10, 28], [0, 16], [7, 16]]}]),
        icon("ic_privacy", None, [
            {"shape": "polygon", "x": 8, "y": 4, "width": 48, "height": 56, "fill": WHITE,
             "points": [[24, 0], [48, 8], [46, 32], [24, 56], [2, 32], [0, 8]]},
            {"shape": "polygon", "x": 18, "y": 18, "width": 28, "height": 22, "fill": "#3A86FF", "points": [[0, 12], [5, 7], [11, 13], [23, 0], [28, 5], [11, 22]]}]),
        icon("ic_leisure", None, [
            {"shape": "polygon", "x": 2, "y": 2, "width": 60, "height": 60, "fill": WHITE, "points": star(30, 30, 30, 13)}]),
        icon("ic_pointer", None, [
            {"shape": "polygon", "x": 0, "y": 0, "width": 64, "height": 64, "fill": WHITE, "line": "#2B2F45", "lineSize": 3,
             "points": [[6, 6], [44, 26], [30, 32], [46, 54], [38, 60], [22, 38], [12, 48]]}]),
        icon("ic_tap", None, [
            {"shape": "ellipse", "x": 0, "y": 0, "width": 40, "height": 40, "fill": "#FFFFFF70"},
            {"shape": "roundRect", "x": 14, "y": 12, "width": 14, "height": 36, "radius": 7, "fill": WHITE, "line": INK, "lineSize": 2},
            {"shape": "roundRect", "x": 10, "y": 34, "width": 38, "height": 30, "radius": 12, "fill": WHITE, "line": INK, "lineSize": 2}]),
        icon("ic_play", None, [
            {"shape": "ellipse", "x": 0, "y": 0, "width": 64, "height": 64, "fill": WHITE},
            {"shape": "polygon", "x": 22, "y": 16, "width": 26, "height": 32, "fill": "#8E5CFF", "points": [[0, 0], [26, 16], [0, 32]]}]),
        icon("ic_dot", None, [{"shape": "ellipse", "x": 0, "y": 0, "width": 64, "height": 64, "fill": "#FF4D4D", "line": WHITE, "lineSize": 5}]),
    ]


def round_button(name, icon_src, label, fill, fill2, edge, outline, extra=None, size=88):
    children = [
        graph("bg", 0, 0, size, size, shape="roundRect", radius=24, fill=fill, fill2=fill2, edge=7, edgeColor=edge, shadow=SHADOW),
        image(icon_src, 14, 10, size - 28, size - 28, name="icon"),
        text("title", -10, size - 30, size + 20, 32, 22, label, stroke=outline, stroke_size=3),
    ]
    if extra:
        children.extend(extra)
    return {"type": "component", "name": name, "extension": "Button", "width": size, "height": size,
            "button": BUTTON, "children": children}


def main_items():
    items = main_icons()
    items += [
        round_button("BtnUpgrade", "ic_upgrade", "升级", "#5CE0A0", "#2FBF71", "#1F8A4C", "#17683A", [
            image("ic_dot", 62, -10, 36, 36, name="redPoint", pivot=[0.5, 0.5]),
            text("amount", 62, -10, 36, 36, 22, "1", stroke="#A31F1F", stroke_size=2, pivot=[0.5, 0.5]),
        ]),
        round_button("BtnSkin", "ic_skin", "皮肤", "#FF8CC0", "#FF5DA2", "#C93A78", "#8E1F52"),
        round_button("BtnBag", "ic_bag", "背包", "#FFC46B", "#FF9F1C", "#C96F00", "#7A4300"),
        round_button("BtnBattle", "ic_battle", "挑战", "#FF7A7A", "#FF4D4D", "#B82525", "#7A1010"),
        round_button("BtnTreadmill", "ic_run", "", "#7DB8FF", "#3A86FF", "#2A63C4", "#163E85", [
            group("groupStand", -10, 58, 108, 32, [text("standLabel", -10, 58, 108, 32, 22, "跑步机", stroke="#163E85")]),
            group("groupRun", -10, 58, 108, 32, [text("runLabel", -10, 58, 108, 32, 22, "举重", stroke="#163E85")], visible=False),
        ]),
        small_button("BtnSetting", "ic_setting", "#8C95B3", "#6A7290", "#4A5170"),
        small_button("BtnShare", "ic_share", "#7DB8FF", "#3A86FF", "#2A63C4"),
        small_button("BtnDesktop", "ic_desktop", "#7DB8FF", "#3A86FF", "#2A63C4"),
        small_button("BtnPrivacy", "ic_privacy", "#7DB8FF", "#3A86FF", "#2A63C4"),
        small_button("BtnLeisure", "ic_leisure", "#FFC46B", "#FF9F1C", "#C96F00"),
        {"type": "component", "name": "BtnVideoShare", "extension": "Button", "width": 64, "height": 64, "button": BUTTON, "children": [
            graph("bg", 0, 0, 64, 64, shape="roundRect", radius=20, fill="#FF8C8C", fill2="#FF4D4D", edge=5, edgeColor="#B82525", shadow=SHADOW),
            image("ic_video", 10, 8, 44, 44),
            text("start", -16, 44, 96, 26, 18, "录屏", stroke="#7A1010", stroke_size=2),
            text("videoing", -16, 44, 96, 26, 18, "录制中", stroke="#7A1010", stroke_size=2, visible=False),
            text("publish", -16, 44, 96, 26, 18, "分享", stroke="#7A1010", stroke_size=2, visible=False),
        ]},
        boost_button("BtnAutoClick", "ic_auto", "自动点击", "#FFD86B", "#FFB020", "#C96F00", "#7A4300"),
        boost_button("BtnDoubleMuscle", "ic_double", "双倍肌肉", "#FF8CC0", "#FF5DA2", "#C93A78", "#8E1F52",
                     [text("x2", 4, 12, 80, 54, 40, "x2", stroke="#8E1F52", stroke_size=4)]),
        boost_button("BtnDoubleHands", "ic_hands", "双手举重", "#7DB8FF", "#3A86FF", "#2A63C4", "#163E85"),
        {"type": "component", "name": "BtnSell", "extension": "Button", "width": 132, "height": 100, "button": BUTTON, "children": [
            graph("bg", 0, 0, 132, 100, shape="roundRect", radius=24, fill="#7BE07F", fill2="#3FAE4F", edge=8, edgeColor="#2E8B3E", shadow=SHADOW),
            image("ic_sell", 34, 4, 64, 64),
            text("title", 0, 58, 132, 36, 28, "出售", stroke="#1F5E2A", stroke_size=3.5),
        ]},
        # The next item, its price and "购买" in one money button, so the bottom row is one row high.
        {"type": "component", "name": "BtnMoneyNext", "extension": "Button", "width": 286, "height": 100, "button": BUTTON, "children": [
            graph("bg", 0, 0, 286, 100, shape="roundRect", radius=24, fill="#FFC440", fill2="#FFB020", edge=8, edgeColor="#E58A00", shadow=SHADOW),
            graph("iconBg", 10, 14, 68, 68, shape="roundRect", radius=18, fill="#FFF4D6", line="#FFFFFF", lineSize=3),
            {"type": "loader", "name": "cc_loaderNextIcon", "x": 14, "y": 18, "width": 60, "height": 60},
            graph("nextTag", 4, -14, 76, 28, shape="roundRect", radius=14, fill="#8E5CFF", line=WHITE, lineSize=2),
            text("nextTagText", 4, -14, 76, 28, 17, "下一个"),
            text("cc_labelNextName", 86, 8, 92, 36, 24, "水杯", stroke="#9A4D00", stroke_size=3, align="left"),
            image("ui://base/icon_muscle", 86, 50, 28, 28),
            text("plus", 114, 46, 16, 36, 24, "+", color="#FFE14D", stroke="#A35A00", stroke_size=3, align="left"),
            text("cc_labelNextAddCount", 128, 46, 52, 36, 26, "2", color="#FFE14D", stroke="#A35A00", stroke_size=3, align="left"),
            graph("split", 182, 14, 3, 64, shape="rect", fill="#FFFFFF80"),
            text("title", 186, 4, 100, 40, 28, "购买", stroke="#9A4D00", stroke_size=3.5),
            image("ui://base/icon_money", 190, 50, 30, 30),
            text("cc_labelNextNeedMoney", 220, 44, 62, 40, 28, "10", stroke="#9A4D00", stroke_size=3.5, align="left"),
        ]},
        {"type": "component", "name": "BtnAdNext", "extension": "Button", "width": 118, "height": 100, "pivot": [0.5, 0.5], "button": BUTTON, "children": [
            graph("bg", 0, 0, 118, 100, shape="roundRect", radius=24, fill="#A47BFF", fill2="#8E5CFF", edge=8, edgeColor="#6A3BE0", shadow=SHADOW),
            image("ic_play", 8, 26, 40, 40),
            text("title", 48, 8, 64, 80, 28, "免费\n领取", stroke="#4B23A8", stroke_size=3, singleLine=False),
        ]},
        {"type": "component", "name": "ClickBar", "extension": "ProgressBar", "width": 232, "height": 20,
         "progress": {"min": 0, "max": 100, "value": 0, "titleType": "none"}, "children": [
            graph("track", 0, 0, 232, 20, shape="roundRect", radius=10, fill="#2B2F4560"),
            graph("bar", 3, 3, 226, 14, shape="roundRect", radius=7, fill="#FFE14D", fill2="#FFB020"),
        ]},
        {"type": "component", "name": "CurItemCard", "width": 262, "height": 96, "children": [
            graph("card", 0, 0, 262, 96, shape="roundRect", radius=22, fill="#FFFFFFEB", line="#FFB020", lineSize=3, shadow=SHADOW),
            graph("iconBg", 10, 10, 64, 64, shape="roundRect", radius=18, fill="#FFF4D6"),
            {"type": "loader", "name": "cc_loaderCurIcon", "x": 12, "y": 12, "width": 60, "height": 60},
            text("cc_labelCurName", 82, 6, 172, 32, 24, "铅笔", color=INK, align="left"),
            image("ui://base/icon_muscle", 82, 40, 30, 30),
            text("cc_labelCurAddCount", 114, 38, 140, 34, 28, "1.00", color="#FFE14D", stroke="#A35A00", stroke_size=3, align="left"),
            comp("cc_progressBarClick", "ClickBar", 16, 76, width=230, height=14),
        ]},
        {"type": "component", "name": "NextItemPanel", "width": 414, "height": 100, "children": [
            comp("cc_buttonAdGetNext", "BtnAdNext", 0, 0),
            comp("cc_buttonMoneyGetNext", "BtnMoneyNext", 128, 0),
        ]},
        # The duel's two scores sit at the bottom, under their own lifters (the player stands on the
        # right of the stage, the rival on the left), so neither covers a face; the chip says whose it is.
        {"type": "component", "name": "TitleBar", "width": 230, "height": 92, "children": [
            graph("pill", 0, 22, 230, 70, shape="roundRect", radius=35, fill="#1B4FB8E6", line=WHITE, lineSize=3, shadow=SHADOW),
            image("ui://base/icon_muscle", 6, 28, 58, 58),
            text("labelMyMuslce", 66, 26, 154, 62, 34, "0", stroke="#0E2A6B", stroke_size=3.5),
            graph("chip", 150, 0, 70, 38, shape="roundRect", radius=19, fill="#3A86FF", line=WHITE, lineSize=3),
            text("chipText", 150, 0, 70, 38, 26, "我", stroke="#0E2A6B", stroke_size=3),
        ]},
        {"type": "component", "name": "EnemyTitleBar", "width": 230, "height": 92, "children": [
            graph("pill", 0, 22, 230, 70, shape="roundRect", radius=35, fill="#B82525E6", line=WHITE, lineSize=3, shadow=SHADOW),
            image("ui://base/icon_muscle", 166, 28, 58, 58),
            text("labelEnemyMuslce", 10, 26, 154, 62, 34, "0", stroke="#4A0A0A", stroke_size=3.5),
            graph("chip", 10, 0, 84, 38, shape="roundRect", radius=19, fill="#FF4D4D", line=WHITE, lineSize=3),
            text("chipText", 10, 0, 84, 38, 26, "对手", stroke="#7A1010", stroke_size=3),
        ]},
        # Over each lifter's head in the duel (the screen moves them with the heads): who is who.
        battle_tag("BattleTagMe", "我", 76, "#3A86FF", "#0E2A6B"),
        battle_tag("BattleTagEnemy", "对手", 100, "#FF4D4D", "#7A1010"),
        {"type": "component", "name": "CountDown", "width": 160, "height": 110, "children": [
            graph("disc", 25, 0, 110, 110, shape="ellipse", fill="#FFFFFFF0", line="#FF4D4D", lineSize=6, shadow=SHADOW),
            text("labelBattleCountDown", 25, 10, 110, 90, 56, "25", color="#FF4D4D", stroke=WHITE, stroke_size=3),
        ]},
        {"type": "component", "name": "CustomMuscleUpItem", "width": 200, "height": 56, "touchable": False, "children": [
            image("ui://base/icon_muscle", 0, 6, 44, 44),
            text("labelMuscleAmount", 44, 0, 156, 56, 40, "+1.00", color="#FFE14D", stroke="#A35A00", stroke_size=4, align="left"),
        ]},
        {"type": "component", "name": "CustomEnemyMuscleUpItem", "width": 200, "height": 56, "touchable": False, "children": [
            image("ui://base/icon_muscle", 0, 6, 44, 44),
            text("labelMuscleAmount", 44, 0, 156, 56, 40, "+1.00", color="#FFB4B4", stroke="#7A1010", stroke_size=4, align="left"),
        ]},
        {"type": "component", "name": "JumpSlot", "width": 96, "height": 96, "children": []},
        panel_game(),
    ]
    return items


def battle_tag(name, label, w, fill, outline):
    """A bright pill with the name and a pointer under it; its bottom tip marks the head it names."""
    mid = w / 2
    return {"type": "component", "name": name, "width": w, "height": 66, "touchable": False, "children": [
        graph("pointer", mid - 16, 36, 32, 30, shape="polygon", fill=fill, line=WHITE, lineSize=3,
              points=[[0, 0], [32, 0], [16, 28]]),
        graph("pill", 0, 0, w, 46, shape="roundRect", radius=23, fill=fill, line=WHITE, lineSize=3, shadow=SHADOW),
        text("tagText", 0, 0, w, 46, 30, label, stroke=outline, stroke_size=3.5),
    ]}


def small_button(name, icon_src, fill, fill2, edge):
    return {"type": "component", "name": name, "extension": "Button", "width": 64, "height": 64, "button": BUTTON, "children": [
        graph("bg", 0, 0, 64, 64, shape="roundRect", radius=20, fill=fill, fill2=fill2, edge=5, edgeColor=edge, shadow=SHADOW),
        image(icon_src, 12, 10, 40, 40),
    ]}


def boost_button(name, icon_src, label, fill, fill2, edge, outline, extra=None):
    children = [
        graph("bg", 0, 0, 88, 88, shape="roundRect", radius=24, fill=fill, fill2=fill2, edge=7, edgeColor=edge, shadow=SHADOW),
        image("ic_play", 60, -8, 32, 32, name="badge"),
        image(icon_src, 14, 8, 60, 60, name="icon"),
    ]
    if extra:
        children.extend(extra)
    children += [
        text("title", -14, 60, 116, 30, 21, label, stroke=outline, stroke_size=3),
        group("countDown", -6, 24, 100, 40, [
            graph("countBg", -6, 24, 100, 40, shape="roundRect", radius=20, fill="#2B2F45E6"),
            text("countDownText", -6, 24, 100, 40, 26, "00:00", color="#FFE14D", stroke="#000000", stroke_size=2)], visible=False),
    ]
    return {"type": "component", "name": name, "extension": "Button", "width": 88, "height": 88, "button": BUTTON, "children": children}


def panel_game():
    children = [
        graph("cc_nodeFullEvent", 0, 0, W, H, shape="rect", fill="#00000000"),
        comp("cc_LRT_comMoney", "ui://base/CustomGoldBarMain", 10, 14),
        comp("cc_LLT_comMuscle", "ui://base/CustomMuscleBarMain", 10, 84),
        comp("cc_comHighRecord", "ui://base/CustomHighRecordBarMain", 214, 10),
        comp("cc_buttonSetting", "BtnSetting", 500, 16),
        comp("cc_comJumpSingle", "JumpSlot", 0, 240, touchable=False),
        group("cc_groupBtnChannel", 500, 96, 64, 380, [
            comp("cc_buttonShare", "BtnShare", 500, 96),
            comp("cc_buttonVideoShare", "BtnVideoShare", 500, 172),
            comp("cc_buttonAddDesktop", "BtnDesktop", 500, 260),
            comp("cc_buttonPrivacy", "BtnPrivacy", 500, 336),
            comp("cc_buttonLeisure", "BtnLeisure", 500, 412),
        ]),
        group("cc_groupBtnLeft", 14, 176, 100, 470, [
            comp("cc_buttonUpgrade", "BtnUpgrade", 14, 196),
            group("cc_groupUpgradeRedPoint", 74, 186, 36, 36, [graph("redHalo", 74, 186, 1, 1, shape="rect", fill="#00000000")]),
            comp("cc_buttonSkin", "BtnSkin", 14, 314),
            comp("cc_buttonBag", "BtnBag", 14, 432),
            comp("cc_buttonBattle", "BtnBattle", 14, 550),
        ]),
        group("cc_groupBtnRight", 462, 490, 100, 330, [
            comp("cc_buttonAutoClick", "BtnAutoClick", 474, 496),
            comp("cc_buttonDoubleMuscle", "BtnDoubleMuscle", 474, 606),
            comp("cc_buttonDoubleHands", "BtnDoubleHands", 474, 716),
        ]),
        comp("cc_buttonTreadmill", "BtnTreadmill", 14, 668),
        comp("cc_comAddHight", "CurItemCard", 222, 92),
        comp("cc_comNext", "NextItemPanel", 10, 916),
        comp("cc_buttonSell", "BtnSell", 434, 916),
        image("ic_pointer", 400, 936, 64, 64, name="cc_nodeGuideBuyNext", touchable=False, visible=False),
        comp("cc_comMyTitleBar", "TitleBar", 330, 808, visible=False),
        comp("cc_comEnemyTitleBar", "EnemyTitleBar", 16, 808, visible=False),
        comp("cc_comMyBattleTag", "BattleTagMe", 250, 300, visible=False, touchable=False),
        comp("cc_comEnemyBattleTag", "BattleTagEnemy", 100, 300, visible=False, touchable=False),
        comp("cc_comCountDown", "CountDown", 208, 196, visible=False),
        {"type": "text", "name": "cc_spriteStartBattleTip", "x": 88, "y": 620, "width": 400, "height": 60, "fontSize": 40,
         "bold": True, "color": WHITE, "stroke": "#B82525", "strokeSize": 4, "align": "center", "valign": "middle",
         "singleLine": True, "autoSize": "shrink", "text": "点击开始对战！", "visible": False, "touchable": False},
        group("cc_groupGuideClick", 168, 560, 240, 124, [
            {"type": "text", "name": "tapTip", "x": 168, "y": 640, "width": 240, "height": 44, "fontSize": 30, "bold": True,
             "color": WHITE, "stroke": "#1B2A6B", "strokeSize": 3.5, "align": "center", "valign": "middle", "singleLine": True,
             "text": "点击屏幕举重", "touchable": False},
            image("ic_tap", 262, 560, 72, 72, name="cc_nodeGuideClick", touchable=False),
        ], touchable=False),
    ]
    for i in range(1, 11):
        children.append(comp("cc_comPlayerMuscleAddTip%d" % i, "CustomMuscleUpItem", 100, 400, visible=False, touchable=False))
    for i in range(1, 11):
        children.append(comp("cc_comEnemyMuscleAddTip%d" % i, "CustomEnemyMuscleUpItem", 320, 400, visible=False, touchable=False))
    return {"type": "component", "name": "PanelGame", "width": W, "height": H, "children": children}


# ---------------------------------------------------------------- load: loading screen, splash, age tip

def load_items():
    logo_letters = []
    title = {"type": "text", "x": 28, "y": 190, "width": 520, "height": 130, "fontSize": 96, "bold": True,
             "color": "#FFE14D", "stroke": "#A35A00", "strokeSize": 7, "align": "center", "valign": "middle",
             "singleLine": True, "autoSize": "shrink", "shadow": [0, 6], "shadowColor": "#00000055"}
    logo = {"type": "component", "name": "Logo", "width": 576, "height": 360, "pivot": [0.5, 0.5], "children": [
        graph("burst", 138, 40, 300, 300, shape="polygon", fill="#FFFFFF55", points=star(150, 150, 150, 100, 12)),
        dict(title, name="titleText", text="肌肉举重王"),
        {"type": "text", "name": "sub", "x": 88, "y": 310, "width": 400, "height": 46, "fontSize": 34, "bold": True,
         "color": WHITE, "stroke": "#2A63C4", "strokeSize": 4, "align": "center", "valign": "middle", "singleLine": True,
         "text": "BRAWNIX"},
    ] + logo_letters, "transitions": [{"name": "bounce", "autoPlay": True, "autoPlayTimes": -1, "items": [
        {"time": 0, "target": "", "type": "Scale", "duration": 0.7, "start": [1, 1], "end": [1.06, 1.06], "ease": "sineInOut"},
        {"time": 0.7, "target": "", "type": "Scale", "duration": 0.7, "start": [1.06, 1.06], "end": [1, 1], "ease": "sineInOut"}]}]}
    logo2 = {"type": "component", "name": "Logo2", "width": 576, "height": 360, "pivot": [0.5, 0.5], "children": [
        graph("burst", 138, 40, 300, 300, shape="polygon", fill="#FFFFFF55", points=star(150, 150, 150, 100, 12)),
        dict(title, name="titleText", text="BRAWNIX"),
        {"type": "text", "name": "sub", "x": 88, "y": 310, "width": 400, "height": 46, "fontSize": 34, "bold": True,
         "color": WHITE, "stroke": "#2A63C4", "strokeSize": 4, "align": "center", "valign": "middle", "singleLine": True,
         "text": "肌肉举重王"},
    ], "transitions": logo["transitions"]}
    bar = {"type": "component", "name": "LoadingBar", "extension": "ProgressBar", "width": 460, "height": 52,
           "progress": {"min": 0, "max": 100, "value": 0, "titleType": "percent"}, "children": [
        graph("track", 0, 0, 460, 52, shape="roundRect", radius=26, fill="#FFFFFFCC", line="#2A63C4", lineSize=4, shadow=SHADOW),
        graph("bar", 6, 6, 448, 40, shape="roundRect", radius=20, fill="#FFE14D", fill2="#FFB020"),
        text("title", 0, 0, 460, 52, 28, "0%", stroke="#9A4D00", stroke_size=3),
    ]}
    start_btn = {"type": "component", "name": "StartButton", "extension": "Button", "width": 300, "height": 110, "pivot": [0.5, 0.5],
                 "button": BUTTON, "children": [
        graph("bg", 0, 0, 300, 110, shape="roundRect", radius=30, fill="#7BE07F", fill2="#3FAE4F", edge=9, edgeColor="#2E8B3E", shadow=SHADOW),
        text("title", 0, 0, 300, 100, 46, "开始游戏", stroke="#1F5E2A", stroke_size=4),
    ], "transitions": [{"name": "pulse", "autoPlay": True, "autoPlayTimes": -1, "items": [
        {"time": 0, "target": "", "type": "Scale", "duration": 0.6, "start": [1, 1], "end": [1.08, 1.08], "ease": "sineInOut"},
        {"time": 0.6, "target": "", "type": "Scale", "duration": 0.6, "start": [1.08, 1.08], "end": [1, 1], "ease": "sineInOut"}]}]}

    def sex_card(name, label, fill, fill2, edge, page):
        return {"type": "component", "name": name, "extension": "Button", "width": 220, "height": 120,
                "button": dict(BUTTON, mode="common"), "children": [
            graph("bg", 0, 0, 220, 120, shape="roundRect", radius=28, fill=fill, fill2=fill2, edge=8, edgeColor=edge, shadow=SHADOW),
            text("title", 0, 0, 220, 112, 44, label, stroke=edge, stroke_size=4),
        ]}

    select = {"type": "component", "name": "ComSelectSex", "width": 480, "height": 200,
              "controllers": [{"name": "selectState", "pages": ["man", "woman"], "selected": 0}], "children": [
        text("ask", 0, 0, 480, 50, 34, "选择你的角色", stroke="#2A63C4", stroke_size=4),
        graph("manGlow", 10, 58, 224, 132, shape="roundRect", radius=32, fill="#FFE14D",
              gears={"display": {"controller": "selectState", "pages": ["man"]}}),
        graph("womanGlow", 246, 58, 224, 132, shape="roundRect", radius=32, fill="#FFE14D",
              gears={"display": {"controller": "selectState", "pages": ["woman"]}}),
        comp("cc_buttonMan", "SexMan", 12, 62,
             gears={"look": {"controller": "selectState", "values": {"woman": {"alpha": 0.75}}}}),
        comp("cc_buttonWoman", "SexWoman", 248, 62,
             gears={"look": {"controller": "selectState", "values": {"man": {"alpha": 0.75}}}}),
    ]}
    random_name = {"type": "component", "name": "ComRandomName", "width": 360, "height": 60, "children": [
        graph("pill", 0, 0, 360, 60, shape="roundRect", radius=30, fill="#FFFFFFCC"),
        text("cc_labelName", 0, 0, 360, 60, 30, "", color=INK),
    ]}
    age_btn = {"type": "component", "name": "AgeButton", "extension": "Button", "width": 72, "height": 88, "button": BUTTON, "children": [
        graph("bg", 0, 0, 72, 88, shape="roundRect", radius=14, fill="#5FD068", line=WHITE, lineSize=4, shadow=SHADOW),
        text("age", 0, 6, 72, 44, 36, "8+", stroke="#1F5E2A", stroke_size=3),
        text("tip", 0, 50, 72, 30, 18, "适龄提示", stroke="#1F5E2A", stroke_size=2),
    ]}
    loading = {"type": "component", "name": "PanelLoading", "width": W, "height": H, "opaque": True, "children": [
        graph("touchArea", 0, 0, W, H, shape="rect", fill="#00000000"),
        graph("cloud1", 24, 60, 170, 54, shape="roundRect", radius=27, fill="#FFFFFFCC", touchable=False),
        graph("cloud2", 392, 286, 150, 46, shape="roundRect", radius=23, fill="#FFFFFFB3", touchable=False),
        comp("cc_loaderLogo", "Logo", 0, -70, touchable=False),
        comp("cc_loaderLogo2", "Logo2", 0, -70, touchable=False, visible=False),
        comp("cc_comSelectSex", "ComSelectSex", 48, 676, visible=False),
        comp("cc_comRandomName", "ComRandomName", 108, 570, visible=False),
        comp("cc_buttonStartGame", "StartButton", 138, 884, visible=False),
        comp("cc_progressBardLoading", "LoadingBar", 58, 880),
        text("cc_labelClickTip", 88, 850, 400, 60, 38, "点击屏幕开始游戏", stroke="#2A63C4", stroke_size=4, visible=False,
             touchable=False),
        text("cc_labelLoadFailed", 38, 740, 500, 120, 28, "", color=WHITE, stroke="#B82525", stroke_size=3,
             singleLine=False, visible=False, touchable=False),
        comp("cc_buttonAgeTip", "AgeButton", 494, 20, visible=False),
        {"type": "text", "name": "cc_labelLicenseInfo", "x": 16, "y": 952, "width": 544, "height": 66, "fontSize": 18,
         "color": "#2B2F45", "align": "center", "valign": "middle", "autoSize": "shrink", "singleLine": False,
         "text": "", "visible": False, "touchable": False},
    ]}
    splash = {"type": "component", "name": "PanelSplash", "width": W, "height": H, "opaque": True, "children": [
        graph("bg", 0, 0, W, H, shape="rect", fill="#6EC3FF", fill2="#D4F1FF"),
        comp("logo", "Logo", 0, 300, touchable=False),
        text("health", 38, 900, 500, 90, 20, "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。",
             color=INK, bold=False, singleLine=False),
    ]}
    age = {"type": "component", "name": "PanelAgeTip", "width": 500, "height": 640, "children": [
        graph("body", 0, 0, 500, 640, shape="roundRect", radius=24, fill="#FFFFFFF5", shadow={"color": "#0000004D", "x": 0, "y": 6, "blur": 18}),
        graph("header", 0, 0, 500, 100, shape="roundRect", radius=24, fill="#FFB020"),
        graph("headerFoot", 0, 76, 500, 24, shape="rect", fill="#FFB020"),
        text("titleText", 20, 14, 460, 72, 40, "适龄提示", stroke="#9A4D00", stroke_size=3.5),
        {"type": "text", "name": "body", "x": 34, "y": 124, "width": 432, "height": 380, "fontSize": 25, "color": INK,
         "lineSpacing": 8, "singleLine": False, "autoSize": "none",
         "text": "1. 本游戏适合8周岁以上用户。\n2. 本游戏是一款休闲举重养成游戏，画面卡通，无暴力和恐怖内容。\n3. 本游戏没有聊天和交友功能，也不需要登录账号。\n4. 游戏内的广告为可选观看，不观看也能继续游戏。\n5. 请合理安排游戏时间，注意休息。"},
        comp("cc_btnClose", "OkButton", 130, 530),
    ]}
    ok = {"type": "component", "name": "OkButton", "extension": "Button", "width": 240, "height": 88, "button": BUTTON, "children": [
        graph("bg", 0, 0, 240, 88, shape="roundRect", radius=24, fill="#FFC440", fill2="#FFB020", edge=8, edgeColor="#E58A00", shadow=SHADOW),
        text("title", 0, 0, 240, 80, 34, "知道了", stroke="#9A4D00", stroke_size=3.5),
    ]}
    return [logo, logo2, bar, start_btn,
            sex_card("SexMan", "男生", "#7DB8FF", "#3A86FF", "#2A63C4", 0),
            sex_card("SexWoman", "女生", "#FF8CC0", "#FF5DA2", "#C93A78", 1),
            select, random_name, age_btn, ok, loading, splash, age]


def dialog(name, title, height, children):
    """A white card with the orange header band."""
    w = 500
    return {"type": "component", "name": name, "width": w, "height": height, "children": [
        graph("body", 0, 0, w, height, shape="roundRect", radius=24, fill="#FFFFFFF5", shadow={"color": "#0000004D", "x": 0, "y": 6, "blur": 18}),
        graph("header", 0, 0, w, 100, shape="roundRect", radius=24, fill="#FFB020"),
        graph("headerFoot", 0, 76, w, 24, shape="rect", fill="#FFB020"),
        text("titleText", 20, 14, w - 40, 72, 40, title, stroke="#9A4D00", stroke_size=3.5),
    ] + children}


def pill_button(name, label, w, h, fill, fill2, edge, outline, size=32):
    return {"type": "component", "name": name, "extension": "Button", "width": w, "height": h, "button": BUTTON, "children": [
        graph("bg", 0, 0, w, h, shape="roundRect", radius=24, fill=fill, fill2=fill2, edge=8, edgeColor=edge, shadow=SHADOW),
        text("title", 0, 0, w, h - 8, size, label, stroke=outline, stroke_size=3.5),
    ]}


def channel_items():
    body = ("欢迎来到肌肉举重王！\n\n我们非常重视你的隐私。本游戏的进度只保存在你的设备上，"
            "不需要注册账号。开始游戏前，请阅读并同意《隐私政策》。")
    tip = dialog("PanelPrivacyTip", "隐私保护提示", 620, [
        {"type": "text", "name": "body", "x": 34, "y": 124, "width": 432, "height": 250, "fontSize": 25, "color": INK,
         "lineSpacing": 8, "singleLine": False, "autoSize": "none", "text": body},
        comp("cc_btnPolicy", "LinkButton", 110, 380),
        comp("cc_btnNo", "NoButton", 40, 480),
        comp("cc_btnYes", "YesButton", 260, 480),
    ])
    policy = dialog("PanelPrivacy", "隐私政策", 800, [
        {"type": "text", "name": "cc_labelContent", "x": 34, "y": 124, "width": 432, "height": 540, "fontSize": 24,
         "color": INK, "lineSpacing": 6, "singleLine": False, "autoSize": "none", "text": ""},
        comp("cc_btnClose", "YesButton", 150, 690, title="知道了"),
    ])
    link = {"type": "component", "name": "LinkButton", "extension": "Button", "width": 280, "height": 60, "button": BUTTON, "children": [
        text("title", 0, 0, 280, 60, 28, "查看《隐私政策》", color="#3A86FF", bold=True),
        graph("underline", 40, 50, 200, 3, shape="rect", fill="#3A86FF"),
    ]}
    return [link,
            pill_button("YesButton", "同意", 200, 92, "#7BE07F", "#3FAE4F", "#2E8B3E", "#1F5E2A"),
            pill_button("NoButton", "不同意", 200, 92, "#D7DCE6", "#B8BFCC", "#8C95A8", "#5A6275"),
            tip, policy]


def merge(package, items):
    path = os.path.join(FGUI, package, package + "_fui.bytes")
    if os.path.exists(path):
        with open(path, encoding="utf-8") as f:
            doc = json.load(f)
    else:
        doc = {"name": package, "items": []}
    by_name = {it["name"]: i for i, it in enumerate(doc["items"])}
    for it in items:
        if it["name"] in by_name:
            doc["items"][by_name[it["name"]]] = it
        else:
            doc["items"].append(it)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text_out = json.dumps(doc, ensure_ascii=False, indent=1) + "\n"
    if "--check" in sys.argv:
        with open(path, encoding="utf-8") as f:
            if f.read() != text_out:
                print("out of date: " + path)
                return False
        return True
    with open(path, "w", encoding="utf-8") as f:
        f.write(text_out)
    return True


if __name__ == "__main__":
    ok = (merge("base", base_items()) & merge("load", load_items()) & merge("main", main_items())
          & merge("channel", channel_items()))
    sys.exit(0 if ok else 1)

#!/usr/bin/env python3
"""Writes the screens the main screen opens: the UI packages "upgrade", "battle", "skin", "bag",
"setting", "energy", "debug" and the offer screens "autoClick", "doubleMuscle", "doubleHandLifting"
and "offlineIncome" (their picture items are kept; the components named here are replaced).
Run from the repository root: python3 tools/ui/make_screens.py [--check]
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_game_ui import BUTTON, INK, SHADOW, WHITE, comp, gear, graph, group, image, merge, star, text  # noqa: E402

W, H = 576, 1024
GAIN = "#FFE14D"
GAIN_OUT = "#A35A00"
GREY_TEXT = "#8C95A8"


# ---------------------------------------------------------------- shared pieces (copied into every package)

def play_image():
    return {"type": "image", "name": "play", "width": 40, "height": 40, "shapes": [
        {"shape": "ellipse", "x": 0, "y": 0, "width": 40, "height": 40, "fill": WHITE},
        {"shape": "polygon", "x": 14, "y": 10, "width": 16, "height": 20, "fill": "#8E5CFF", "points": [[0, 0], [16, 10], [0, 20]]}]}


def coin_image():
    return {"type": "image", "name": "coin", "width": 48, "height": 48, "shapes": [
        {"shape": "ellipse", "x": 1, "y": 4, "width": 46, "height": 44, "fill": "#C96F00"},
        {"shape": "ellipse", "x": 1, "y": 0, "width": 46, "height": 45, "fill": "#FFD23F", "line": "#F5A300", "lineSize": 3},
        {"shape": "polygon", "x": 10, "y": 8, "width": 28, "height": 28, "fill": "#F5A300", "points": star(14, 15, 13, 5.5)}]}


def muscle_image():
    return {"type": "image", "name": "muscle", "width": 48, "height": 48, "shapes": [
        {"shape": "ellipse", "x": 0, "y": 2, "width": 48, "height": 46, "fill": "#C93A78"},
        {"shape": "ellipse", "x": 0, "y": 0, "width": 48, "height": 45, "fill": "#FF5DA2", "line": "#E0407F", "lineSize": 3},
        {"shape": "polygon", "x": 6, "y": 8, "width": 36, "height": 31, "fill": "#FFD9B8",
         "points": [[1, 30], [3, 22], [13, 19], [16, 10], [15, 3], [22, 1], [25, 7], [24, 19], [33, 18], [34, 25], [27, 30]]}]}


def cross_image():
    return {"type": "image", "name": "cross", "width": 64, "height": 64, "shapes": [
        {"shape": "polygon", "x": 0, "y": 0, "width": 64, "height": 64, "fill": WHITE,
         "points": [[52.5, 43.5], [43.5, 52.5], [32, 41], [20.5, 52.5], [11.5, 43.5], [23, 32], [11.5, 20.5], [20.5, 11.5],
                    [32, 23], [43.5, 11.5], [52.5, 20.5], [41, 32]]}]}


def video_button(name="VideoButton", w=280, h=96, label="看视频", amount=False):
    children = [graph("bg", 0, 0, w, h, shape="roundRect", radius=24, fill="#A47BFF", fill2="#8E5CFF", edge=8, edgeColor="#6A3BE0", shadow=SHADOW),
                image("play", 18, (h - 8) // 2 - 20, 40, 40, name="badge")]
    if amount:
        children += [text("title", 60, 4, w - 70, 38, 24, label, stroke="#4B23A8", stroke_size=3),
                     text("amount", 60, 38, w - 70, h - 50, 32, "0", color=GAIN, stroke="#4B23A8", stroke_size=3.5)]
    else:
        children.append(text("title", 56, 0, w - 66, h - 8, 30, label, stroke="#4B23A8", stroke_size=3))
    return {"type": "component", "name": name, "extension": "Button", "width": w, "height": h, "button": BUTTON, "children": children}


def money_button(name="MoneyButton", w=200, h=84, label="", price=True):
    children = [graph("bg", 0, 0, w, h, shape="roundRect", radius=22, fill="#FFC440", fill2="#FFB020", edge=8, edgeColor="#E58A00", shadow=SHADOW)]
    if price:
        children += [image("coin", 12, (h - 8) // 2 - 20, 40, 40, name="coinIcon"),
                     text("title", 54, 0, w - 62, h - 8, 30, label, stroke="#9A4D00", stroke_size=3.5)]
    else:
        children.append(text("title", 8, 0, w - 16, h - 8, 32, label, stroke="#9A4D00", stroke_size=3.5))
    return {"type": "component", "name": name, "extension": "Button", "width": w, "height": h, "button": BUTTON, "children": children}


def green_button(name, label, w=220, h=88):
    return {"type": "component", "name": name, "extension": "Button", "width": w, "height": h, "button": BUTTON, "children": [
        graph("bg", 0, 0, w, h, shape="roundRect", radius=24, fill="#7BE07F", fill2="#3FAE4F", edge=8, edgeColor="#2E8B3E", shadow=SHADOW),
        text("title", 0, 0, w, h - 8, 32, label, stroke="#1F5E2A", stroke_size=3.5)]}


def close_button():
    return {"type": "component", "name": "CloseButton", "extension": "Button", "width": 72, "height": 72, "button": BUTTON, "children": [
        graph("bg", 4, 4, 64, 64, shape="ellipse", fill="#FF6B6B", fill2="#F24848", edge=5, edgeColor="#C92F2F", shadow=SHADOW, line=WHITE, lineSize=4),
        image("cross", 16, 14, 40, 40, name="x")]}


def text_button(name="NoThanksButton", label="不用了，谢谢", w=240, h=60):
    return {"type": "component", "name": name, "extension": "Button", "width": w, "height": h, "button": BUTTON, "children": [
        text("title", 0, 0, w, h, 24, label, color=GREY_TEXT, bold=False),
        graph("line", 50, h - 12, w - 100, 2, shape="rect", fill="#C5CBD6")]}


def banner_go_button():
    return {"type": "component", "name": "BannerGoButton", "extension": "Button", "width": 220, "height": 64, "button": BUTTON, "children": [
        graph("bg", 0, 0, 220, 64, shape="roundRect", radius=22, fill="#3A86FF", edge=6, edgeColor="#2A63C4", shadow=SHADOW),
        text("title", 0, 0, 220, 58, 26, "去看看")]}


def common_items():
    return [play_image(), coin_image(), muscle_image(), cross_image(), video_button(), money_button(), close_button(),
            text_button(), banner_go_button(), green_button("GreenButton", "领取")]


def card(x, y, w, h, title, title_name="titleText"):
    """A white card with the orange header band, written in the owner's coordinates."""
    return [
        graph("body", x, y, w, h, shape="roundRect", radius=24, fill="#FFFFFFF5", shadow={"color": "#0000004D", "x": 0, "y": 6, "blur": 18}),
        graph("header", x, y, w, 100, shape="roundRect", radius=24, fill="#FFC440", fill2="#FFB020"),
        graph("headerFoot", x, y + 76, w, 24, shape="rect", fill="#FFB020"),
        graph("headerShade", x, y + 100, w, 6, shape="rect", fill="#E58A00"),
        text(title_name, x + 70, y + 14, w - 140, 72, 40, title, stroke="#9A4D00", stroke_size=3.5),
    ]


def ribbon(x, y, w, label, fill, dark):
    return [
        graph("ribbonTailL", x - 24, y + 18, 60, 64, shape="polygon", fill=dark, points=[[0, 0], [60, 0], [60, 64], [0, 64], [18, 32]]),
        graph("ribbonTailR", x + w - 36, y + 18, 60, 64, shape="polygon", fill=dark, points=[[0, 0], [60, 0], [42, 32], [60, 64], [0, 64]]),
        graph("ribbon", x, y, w, 84, shape="roundRect", radius=16, fill=fill, edge=8, edgeColor=dark, shadow=SHADOW),
        text("ribbonText", x, y, w, 76, 44, label, stroke=dark, stroke_size=4),
    ]


def panel(name, children, controllers=None, w=W, h=H):
    item = {"type": "component", "name": name, "width": w, "height": h, "children": children}
    if controllers:
        item["controllers"] = controllers
    return item


def banner_go(x=178, y=H - 150):
    return comp("cc_LB_buttonNativeBannerGo", "BannerGoButton", x, y, visible=False)


# ---------------------------------------------------------------- boost offers and offline income

OFFERS = [
    ("autoClick", "PanelAutoClick", "疯狂长高", "自动举重，躺着也能长高！\nAuto lifting for a while"),
    ("doubleMuscle", "PanelDoubleMuscle", "双倍肌肉", "每次举重获得双倍肌肉！\nDouble muscle per lift"),
    ("doubleHandLifting", "PanelDoubleHandLifting", "双手举重", "双手同时举重，收益翻倍！\nLift with both hands"),
]


def offer_panel(name, title, desc):
    return panel(name, card(38, 172, 500, 720, title, "cc_labelTitle") + [
        comp("cc_buttonClose", "CloseButton", 454, 210, visible=False),
        image("glow", 158, 322, 260, 260, name="glow"),
        image("offerIcon", 188, 352, 200, 200, name="icon"),
        text("cc_labelDesc", 78, 582, 420, 90, 28, desc, color=INK, singleLine=False, autoSize="none"),
        comp("cc_buttonAdGet", "VideoButton", 148, 682, title="免费领取", pivot=[0.5, 0.5]),
        comp("cc_buttonNoThank", "NoThanksButton", 168, 808),
        banner_go(),
    ])


def offline_panel():
    return panel("PanelOfflineIncome", card(38, 162, 500, 790, "离线收益", "cc_labelTitle") + [
        comp("cc_buttonClose", "CloseButton", 454, 190, visible=False),
        image("glow", 158, 312, 260, 260, name="glow"),
        image("offerIcon", 188, 342, 200, 200, name="icon"),
        text("desc", 78, 548, 420, 40, 26, "你不在的时候也在赚钱！", color=INK),
        image("coin", 150, 598, 56, 56, name="coinIcon"),
        text("cc_labelOfflineIncome", 214, 592, 240, 68, 48, "0", color=GAIN, stroke=GAIN_OUT, stroke_size=4, align="left"),
        group("cc_groupAdOfflineIncome", 98, 664, 380, 44, [
            text("adLabel", 98, 664, 380, 44, 26, "", color="#6A3BE0", bold=True),
            text("cc_labelAdOfflineIncome", 98, 664, 380, 44, 30, "0", color="#8E5CFF", stroke=WHITE, stroke_size=2)]),
        group("cc_groupBtnAd", 148, 716, 280, 96, [
            comp("cc_buttonAdGet", "VideoButton", 148, 716, title="三倍领取", pivot=[0.5, 0.5])]),
        comp("cc_buttonGet", "GreenButton", 178, 824, title="直接领取", pivot=[0.5, 0.5]),
        banner_go(),
    ])


def energy_package():
    count = {"type": "component", "name": "CustomEnergyAdCount", "width": 56, "height": 56,
             "controllers": [{"name": "state", "pages": ["empty", "full"], "selected": 0}], "children": [
                 graph("ring", 0, 0, 56, 56, shape="ellipse", fill="#EDE6FF", line="#8E5CFF", lineSize=4),
                 graph("fill", 8, 8, 40, 40, shape="ellipse", fill="#8E5CFF", gears={"display": {"controller": "state", "pages": ["full"]}}),
                 graph("tick", 14, 16, 28, 24, shape="polygon", fill=WHITE, points=[[0, 12], [6, 6], [11, 12], [22, 0], [28, 6], [11, 24]],
                       gears={"display": {"controller": "state", "pages": ["full"]}})]}
    bolt = {"type": "image", "name": "bolt", "width": 200, "height": 200, "shapes": [
        {"shape": "ellipse", "x": 10, "y": 10, "width": 180, "height": 180, "fill": "#5FD068", "fill2": "#3FAE4F"},
        {"shape": "polygon", "x": 58, "y": 26, "width": 84, "height": 148, "fill": GAIN, "points": [[52, 0], [0, 84], [46, 84]]},
        {"shape": "polygon", "x": 58, "y": 26, "width": 84, "height": 148, "fill": GAIN, "points": [[38, 56], [84, 56], [26, 148]]},
        {"shape": "polygon", "x": 58, "y": 26, "width": 84, "height": 148, "fill": GAIN, "points": [[30, 56], [52, 56], [44, 86], [22, 86]]}]}
    infinite = panel("PanelEnergyInfinite", card(38, 192, 500, 640, "无限体力") + [
        comp("CC_buttonClose", "CloseButton", 454, 210),
        image("bolt", 188, 322, 200, 200, name="icon"),
        text("desc", 78, 530, 420, 80, 26, "看完视频即可获得一天的无限体力！\nUnlimited energy for a day", color=INK, singleLine=False, autoSize="none"),
        group("CC_groupAdCount", 184, 620, 208, 56, [
            comp("CC_comCount1", "CustomEnergyAdCount", 184, 620),
            comp("CC_comCount2", "CustomEnergyAdCount", 260, 620),
            comp("CC_comCount3", "CustomEnergyAdCount", 336, 620)]),
        comp("CC_buttonAd", "VideoButton", 148, 700, title="看视频", pivot=[0.5, 0.5]),
    ])
    return [bolt, count, infinite]


# ---------------------------------------------------------------- upgrade

UPGRADE_ROWS = [
    ("CustomUpgradeLiftingSpeedItem", "举重速度", "秒/次", "cc_labelAddTime", "cc_buttonSpeedMoneyUpgrade", "cc_buttonSpeedAdUpgrade", "cc_loaderLiftingSpeedIcon", "speedIcon"),
    ("CustomUpgradePerIncomeItem", "每次收益", "倍", "cc_labelAddPreIncome", "cc_buttonPreIncomeMoneyUpgrade", "cc_buttonPreIncomeAdUpgrade", "cc_loaderPreIncomeIcon", "incomeIcon"),
    ("CustomUpgradeOfflineIncomeItem", "离线收益", "分钟", "cc_labelAddOfflineIncome", "cc_buttonOfflineIncomeMoneyUpgrade", "cc_buttonOfflineIncomeAdUpgrade", "cc_loaderOfflineIncomeIcon", "offlineIcon"),
]


def upgrade_icons():
    def ic(name, bg, bg2, shapes):
        return {"type": "image", "name": name, "width": 96, "height": 96, "shapes": [
            {"shape": "roundRect", "x": 0, "y": 4, "width": 96, "height": 92, "radius": 24, "fill": bg2},
            {"shape": "roundRect", "x": 0, "y": 0, "width": 96, "height": 90, "radius": 24, "fill": bg}] + shapes}
    speed = ic("speedIcon", "#6EC3FF", "#2A63C4", [
        {"shape": "ellipse", "x": 16, "y": 14, "width": 64, "height": 64, "fill": WHITE},
        {"shape": "ellipse", "x": 22, "y": 20, "width": 52, "height": 52, "fill": "#D4F1FF"},
        {"shape": "polygon", "x": 44, "y": 24, "width": 24, "height": 26, "fill": "#FF4D4D", "points": [[0, 22], [20, 0], [24, 4], [4, 26]]},
        {"shape": "ellipse", "x": 42, "y": 40, "width": 12, "height": 12, "fill": INK}])
    income = ic("incomeIcon", "#FFD23F", "#E58A00", [
        {"shape": "ellipse", "x": 14, "y": 40, "width": 44, "height": 40, "fill": "#C96F00"},
        {"shape": "ellipse", "x": 14, "y": 36, "width": 44, "height": 40, "fill": "#FFE680", "line": "#F5A300", "lineSize": 3},
        {"shape": "polygon", "x": 48, "y": 10, "width": 36, "height": 44, "fill": "#5FD068",
         "points": [[18, 0], [36, 20], [25, 20], [25, 44], [11, 44], [11, 20], [0, 20]]}])
    offline = ic("offlineIcon", "#BDB2FF", "#6A3BE0", [
        {"shape": "ellipse", "x": 18, "y": 14, "width": 60, "height": 60, "fill": "#FFF6C2"},
        {"shape": "ellipse", "x": 34, "y": 8, "width": 52, "height": 52, "fill": "#BDB2FF"},
        {"shape": "polygon", "x": 52, "y": 54, "width": 30, "height": 26, "fill": WHITE, "points": [[0, 0], [30, 0], [0, 26], [30, 26]]}])
    return [speed, income, offline]


def upgrade_row(name, title, unit, value, money, video, loader, icon):
    w, h = 480, 170
    return {"type": "component", "name": name, "width": w, "height": h, "children": [
        graph("rowBg", 0, 0, w, h, shape="roundRect", radius=22, fill="#FFF4D6", line="#FFD58A", lineSize=3),
        {"type": "loader", "name": loader, "x": 16, "y": 18, "width": 96, "height": 96, "url": "ui://upgrade/" + icon, "fill": "scale"},
        graph("levelPlate", 14, 118, 100, 38, shape="roundRect", radius=19, fill="#FFB020", edge=4, edgeColor="#C96F00", line=WHITE, lineSize=2),
        text("cc_labelLevel", 18, 118, 92, 34, 24, "Lv.1", stroke="#9A4D00", stroke_size=3),
        text("name", 126, 14, 200, 42, 28, title, color=INK, align="left"),
        text(value, 126, 56, 150, 60, 44, "1", color="#E58A00", stroke=WHITE, stroke_size=3, align="left"),
        text("unit", 126, 112, 160, 36, 22, unit, color=GREY_TEXT, bold=False, align="left"),
        {"type": "component", "name": money, "src": "UpgradeMoneyButton", "x": 296, "y": 10, "pivot": [0.5, 0.5]},
        {"type": "component", "name": video, "src": "UpgradeVideoButton", "x": 296, "y": 92, "pivot": [0.5, 0.5]},
    ]}


def upgrade_package():
    money = {"type": "component", "name": "UpgradeMoneyButton", "extension": "Button", "width": 170, "height": 72, "button": BUTTON, "children": [
        graph("bg", 0, 0, 170, 72, shape="roundRect", radius=20, fill="#FFC440", fill2="#FFB020", edge=7, edgeColor="#E58A00", shadow=SHADOW),
        image("coin", 8, 14, 38, 38, name="coinIcon"),
        text("cc_labelMoneyCount", 46, 0, 118, 64, 28, "0", stroke="#9A4D00", stroke_size=3)]}
    video = {"type": "component", "name": "UpgradeVideoButton", "extension": "Button", "width": 170, "height": 68, "button": BUTTON, "children": [
        graph("bg", 0, 0, 170, 68, shape="roundRect", radius=20, fill="#A47BFF", fill2="#8E5CFF", edge=7, edgeColor="#6A3BE0", shadow=SHADOW),
        image("play", 10, 12, 38, 38, name="badge"),
        text("title", 48, 0, 116, 60, 26, "免费升级", stroke="#4B23A8", stroke_size=3)]}
    rows = [upgrade_row(*r) for r in UPGRADE_ROWS]
    screen = panel("PanelUpgrade", card(28, 150, 520, 700, "升级能力") + [
        comp("cc_buttonClose", "CloseButton", 466, 166),
        comp("cc_comLiftingSpeed", "CustomUpgradeLiftingSpeedItem", 48, 276),
        comp("cc_comPerIncome", "CustomUpgradePerIncomeItem", 48, 460),
        comp("cc_comOfflineIncome", "CustomUpgradeOfflineIncomeItem", 48, 644),
    ])
    return upgrade_icons() + [money, video] + rows + [screen]


# ---------------------------------------------------------------- battle

def versus_row(name, title, my_loader, my_label, enemy_loader, enemy_label, icon_loaders):
    w, h = 480, 200
    children = [graph("rowBg", 0, 0, w, h, shape="roundRect", radius=22, fill="#F2F6FF", line="#A0C4FF", lineSize=3),
                text("rowTitle", 0, 6, w, 40, 26, title, color=INK)]
    if icon_loaders:
        children += [
            graph("myPlate", 40, 48, 100, 100, shape="roundRect", radius=20, fill="#D4F1FF", line="#3A86FF", lineSize=3),
            {"type": "loader", "name": my_loader, "x": 42, "y": 50, "width": 96, "height": 96, "fill": "scale"},
            graph("enemyPlate", 340, 48, 100, 100, shape="roundRect", radius=20, fill="#FFE0E0", line="#FF4D4D", lineSize=3),
            {"type": "loader", "name": enemy_loader, "x": 342, "y": 50, "width": 96, "height": 96, "fill": "scale"}]
        label_y = 150
    else:
        label_y = 70
    children += [
        text(my_label, 10, label_y, 160, 44, 34, "0", color="#3A86FF", stroke=WHITE, stroke_size=3),
        text(enemy_label, 310, label_y, 160, 44, 34, "0", color="#FF4D4D", stroke=WHITE, stroke_size=3),
        text("vs", 190, 60, 100, 80, 52, "VS", color="#FFB020", stroke="#9A4D00", stroke_size=4)]
    return {"type": "component", "name": name, "width": w, "height": h, "children": children}


def battle_package():
    preview = panel("PanelPreviewBattle", card(28, 140, 520, 760, "对战预览") + [
        text("me", 58, 254, 200, 40, 30, "我", color="#3A86FF"),
        text("enemy", 318, 254, 200, 40, 30, "对手", color="#FF4D4D"),
        comp("cc_comPreItemInfo", "PreItemInfo", 48, 300),
        comp("cc_comPreSpeedInfo", "PreSpeedInfo", 48, 516),
        text("hint", 48, 652, 480, 40, 22, "25秒内举得比对手多就能赢走对手的肌肉！", color=GREY_TEXT, bold=False),
        comp("cc_buttonBack", "GreyButton", 58, 730),
        comp("cc_buttonStartBattle", "StartButton", 298, 730, pivot=[0.5, 0.5]),
    ])
    item_row = versus_row("PreItemInfo", "举重物品 每次肌肉", "cc_loaderMyItemIcon", "cc_labelMyItemPerIncome",
                          "cc_loaderEnemyItemIcon", "cc_labelEnemyItemPerIncome", True)
    speed_row = versus_row("PreSpeedInfo", "举重速度", "", "cc_labelMySpeed", "", "cc_labelEnemySpeed", False)
    speed_row["height"] = 120
    speed_row["children"][0]["height"] = 120
    grey = {"type": "component", "name": "GreyButton", "extension": "Button", "width": 220, "height": 92, "button": BUTTON, "children": [
        graph("bg", 0, 0, 220, 92, shape="roundRect", radius=24, fill="#D7DCE6", fill2="#B8BFCC", edge=8, edgeColor="#8C95A8", shadow=SHADOW),
        text("title", 0, 0, 220, 84, 32, "返回", stroke="#5A6275", stroke_size=3.5)]}
    start = {"type": "component", "name": "StartButton", "extension": "Button", "width": 220, "height": 92, "button": BUTTON, "children": [
        graph("bg", 0, 0, 220, 92, shape="roundRect", radius=24, fill="#FF8A5C", fill2="#FF4D4D", edge=8, edgeColor="#C92F2F", shadow=SHADOW),
        text("title", 0, 0, 220, 84, 34, "开始对战", stroke="#8E1F1F", stroke_size=3.5)]}
    get_btn = {"type": "component", "name": "GetButton", "extension": "Button", "width": 280, "height": 96, "button": BUTTON, "children": [
        graph("bg", 0, 0, 280, 96, shape="roundRect", radius=24, fill="#7BE07F", fill2="#3FAE4F", edge=8, edgeColor="#2E8B3E", shadow=SHADOW),
        image("muscle", 20, 22, 44, 44, name="muscleIcon"),
        text("title", 66, 4, 200, 36, 24, "领取", stroke="#1F5E2A", stroke_size=3),
        text("amount", 66, 36, 200, 48, 34, "0", color=GAIN, stroke="#1F5E2A", stroke_size=3.5)]}
    double_flag = {"type": "image", "name": "doubleFlagImage", "width": 96, "height": 60, "shapes": [
        {"shape": "roundRect", "x": 0, "y": 0, "width": 96, "height": 60, "radius": 30, "fill": "#FF4D4D", "line": WHITE, "lineSize": 4}]}
    win = panel("PanelBattleWin", card(38, 230, 500, 600, "") + ribbon(98, 196, 380, "胜利!", "#FFB020", "#C96F00") + [
        comp("cc_buttonClose", "CloseButton", 470, 250),
        {"type": "loader", "name": "bigMuscle", "x": 218, "y": 340, "width": 140, "height": 140, "fill": "scale"},
        text("desc", 68, 500, 440, 40, 26, "你赢走了对手的肌肉！", color=INK),
        group("cc_groupBtnAd", 148, 560, 280, 96, [
            comp("cc_buttonAdGet", "VideoButton", 148, 560, title="双倍领取", pivot=[0.5, 0.5])]),
        {"type": "component", "name": "doubleFlag", "src": "DoubleFlag", "x": 380, "y": 536, "pivot": [0.5, 0.5]},
        comp("cc_buttonGet", "GetButton", 148, 690, pivot=[0.5, 0.5]),
        banner_go(),
    ])
    flag = {"type": "component", "name": "DoubleFlag", "width": 96, "height": 60, "children": [
        image("doubleFlagImage", 0, 0, 96, 60, name="flagBg"),
        text("x2", 0, 0, 96, 60, 32, "×2", stroke="#8E1F1F", stroke_size=3)]}
    lose = panel("PanelBattleLose", card(38, 230, 500, 600, "") + ribbon(98, 196, 380, "失败了", "#8C95A8", "#5A6275") + [
        comp("cc_buttonClose", "CloseButton", 454, 248, visible=False),
        {"type": "loader", "name": "bigMuscle", "x": 228, "y": 340, "width": 120, "height": 120, "fill": "scale", "grey": True},
        text("desc", 68, 470, 440, 80, 26, "对手更强壮……\n看视频保住这次举起的肌肉！", color=INK, singleLine=False, autoSize="none"),
        comp("cc_buttonAdGet", "VideoButton", 148, 580, title="保住肌肉", pivot=[0.5, 0.5]),
        comp("cc_buttonOk", "NoThanksButton", 168, 720, title="放弃肌肉"),
        banner_go(),
    ])
    return [video_button("VideoButton", 280, 96, "看视频", amount=True), double_flag, flag, grey, start, get_btn,
            item_row, speed_row, preview, win, lose]


# ---------------------------------------------------------------- skin and bag

def use_button(name="UseButton", label="使用", w=150, h=64):
    return {"type": "component", "name": name, "extension": "Button", "width": w, "height": h, "button": BUTTON, "children": [
        graph("bg", 0, 0, w, h, shape="roundRect", radius=20, fill="#7BE07F", fill2="#3FAE4F", edge=6, edgeColor="#2E8B3E", shadow=SHADOW),
        text("title", 0, 0, w, h - 6, 28, label, stroke="#1F5E2A", stroke_size=3)]}


def small_video(name="SmallVideoButton", label="解锁", w=150, h=64):
    return {"type": "component", "name": name, "extension": "Button", "width": w, "height": h, "button": BUTTON, "children": [
        graph("bg", 0, 0, w, h, shape="roundRect", radius=20, fill="#A47BFF", fill2="#8E5CFF", edge=6, edgeColor="#6A3BE0", shadow=SHADOW),
        image("play", 8, 11, 36, 36, name="badge"),
        text("title", 44, 0, w - 50, h - 6, 26, label, stroke="#4B23A8", stroke_size=3)]}


def in_use_badge(x, y, w, ctrl_pages):
    return [graph("usingBg", x, y, w, 56, shape="roundRect", radius=20, fill="#FFE14D", line="#E58A00", lineSize=3,
                  gears={"display": {"controller": "state", "pages": ctrl_pages}}),
            text("usingText", x, y, w, 56, 26, "使用中", color="#9A4D00", gears={"display": {"controller": "state", "pages": ctrl_pages}})]


def scroll_hint(x, y, w, h, bar_x, body="#FFFFFF"):
    """The pieces that show a list scrolls: a bar beside it and fades with an arrow over its cut edges (moved by code)."""
    # Nearly clear rather than clear: a shape whose top colour has no alpha at all is not drawn.
    clear = body[:7] + "01"
    return [
        graph("scrollTrack", bar_x, y + 8, 8, h - 16, shape="roundRect", radius=4, fill="#2B2F451F", touchable=False, visible=False),
        graph("scrollThumb", bar_x, y + 8, 8, 120, shape="roundRect", radius=4, fill="#FFB020", touchable=False, visible=False),
        graph("scrollFadeTop", x, y, w, 40, shape="rect", fill=body, fill2=clear, touchable=False, visible=False),
        graph("scrollFadeBottom", x, y + h - 88, w, 88, shape="rect", fill=clear, fill2=body, touchable=False, visible=False),
        {"type": "component", "name": "scrollArrow", "src": "ScrollArrow", "x": x + w // 2 - 28, "y": y + h - 44, "touchable": False, "visible": False},
    ]


def scroll_arrow():
    return {"type": "component", "name": "ScrollArrow", "width": 56, "height": 40, "touchable": False, "children": [
        graph("pill", 0, 0, 56, 40, shape="roundRect", radius=20, fill="#FFB020", edge=4, edgeColor="#C96F00", shadow=SHADOW),
        graph("chevron", 14, 10, 28, 18, shape="polygon", fill=WHITE, points=[[0, 0], [14, 10], [28, 0], [28, 8], [14, 18], [0, 8]])]}


def skin_package():
    w, h = 240, 330
    row = {"type": "component", "name": "CustomSkinItem", "width": w, "height": h,
           "controllers": [{"name": "state", "pages": ["locked", "unlocked", "using"], "selected": 0}], "children": [
               graph("cardBg", 0, 0, w, h, shape="roundRect", radius=22, fill="#F2F6FF", line="#A0C4FF", lineSize=3,
                     gears={"look": {"controller": "state", "values": {"using": {"alpha": 1}}}}),
               graph("usingFrame", 0, 0, w, h, shape="roundRect", radius=22, fill="#FFF4D6", line="#FFB020", lineSize=5,
                     gears={"display": {"controller": "state", "pages": ["using"]}}),
               graph("stageDisk", 40, 196, 160, 36, shape="ellipse", fill="#CFE0FF"),
               {"type": "loader", "name": "cc_loaderIcon", "x": 72, "y": 40, "width": 96, "height": 96, "fill": "scale", "visible": False},
               graph("cc_holder", 20, 40, 200, 190, shape="rect", fill="#00000000"),
               graph("lockBadge", 186, 14, 40, 40, shape="ellipse", fill="#8C95A8", line=WHITE, lineSize=3,
                     gears={"display": {"controller": "state", "pages": ["locked"]}}),
               text("lockText", 186, 14, 40, 40, 22, "锁", gears={"display": {"controller": "state", "pages": ["locked"]}}),
               text("cc_labelName", 10, 8, 170, 40, 28, "", color=INK),
               comp("cc_buttonUse", "UseButton", 45, 252, gears={"display": {"controller": "state", "pages": ["unlocked"]}}),
               comp("cc_buttonAdGet", "SmallVideoButton", 45, 252, pivot=[0.5, 0.5], gears={"display": {"controller": "state", "pages": ["locked"]}}),
           ] + in_use_badge(45, 256, 150, ["using"])}
    screen = panel("PanelSkin", card(20, 110, 536, 820, "皮肤") + [
        comp("cc_buttonClose", "CloseButton", 474, 126),
        {"type": "list", "name": "cc_list", "x": 34, "y": 232, "width": 508, "height": 684, "defaultItem": "ui://skin/CustomSkinItem",
         "columns": 2, "lineGap": 16, "columnGap": 16},
    ] + scroll_hint(34, 232, 508, 684, 545))
    return [play_image(), use_button(), small_video(), close_button(), cross_image(), scroll_arrow(), row, screen]


def bag_package():
    w, h = 500, 136
    row = {"type": "component", "name": "CustomBagItem", "width": w, "height": h,
           "controllers": [{"name": "state", "pages": ["none", "owned", "using", "next"], "selected": 0}], "children": [
               graph("rowBg", 0, 0, w, h, shape="roundRect", radius=22, fill="#F2F6FF", line="#A0C4FF", lineSize=3),
               graph("usingFrame", 0, 0, w, h, shape="roundRect", radius=22, fill="#FFF4D6", line="#FFB020", lineSize=5,
                     gears={"display": {"controller": "state", "pages": ["using"]}}),
               {"type": "loader", "name": "cc_loaderIcon", "x": 16, "y": 18, "width": 100, "height": 100, "fill": "scale",
                "gears": {"look": {"controller": "state", "values": {"none": {"alpha": 0.45, "grey": True}}}}},
               text("cc_labelName", 130, 16, 200, 44, 30, "", color=INK, align="left"),
               image("muscle", 130, 70, 40, 40, name="muscleIcon"),
               text("cc_labelMuscle", 174, 66, 150, 48, 30, "0", color="#E0407F", stroke=WHITE, stroke_size=2, align="left"),
               graph("lock", 380, 38, 96, 60, shape="roundRect", radius=20, fill="#E3E7EF", gears={"display": {"controller": "state", "pages": ["none"]}}),
               text("lockText", 380, 38, 96, 60, 24, "未拥有", color=GREY_TEXT, gears={"display": {"controller": "state", "pages": ["none"]}}),
               comp("cc_buttonUse", "UseButton", 336, 36, gears={"display": {"controller": "state", "pages": ["owned"]}}),
               comp("cc_buttonAdGet", "SmallVideoButton", 310, 36, title="免费领取", pivot=[0.5, 0.5],
                    gears={"display": {"controller": "state", "pages": ["next"]}}),
           ] + in_use_badge(336, 40, 150, ["using"])}
    screen = panel("PanelBag", card(20, 110, 536, 820, "背包") + [
        comp("cc_buttonClose", "CloseButton", 474, 126),
        {"type": "list", "name": "cc_listEquip", "x": 38, "y": 232, "width": 500, "height": 684, "defaultItem": "ui://bag/CustomBagItem",
         "lineGap": 12},
    ] + scroll_hint(38, 232, 500, 684, 543))
    return [scroll_arrow(), play_image(), muscle_image(), use_button(), small_video("SmallVideoButton", "免费领取", 176, 64), close_button(), cross_image(), row, screen]


# ---------------------------------------------------------------- settings

def switch():
    return {"type": "component", "name": "SwitchButton", "extension": "Button", "width": 120, "height": 60, "button": BUTTON,
            "controllers": [{"name": "state", "pages": ["on", "off"], "selected": 0}], "children": [
                graph("track", 0, 4, 120, 52, shape="roundRect", radius=26, fill="#5FD068", edge=4, edgeColor="#2E8B3E",
                      gears={"display": {"controller": "state", "pages": ["on"]}}),
                graph("trackOff", 0, 4, 120, 52, shape="roundRect", radius=26, fill="#C5CBD6", edge=4, edgeColor="#8C95A8",
                      gears={"display": {"controller": "state", "pages": ["off"]}}),
                text("onText", 10, 4, 56, 48, 22, "开", gears={"display": {"controller": "state", "pages": ["on"]}}),
                text("offText", 58, 4, 56, 48, 22, "关", gears={"display": {"controller": "state", "pages": ["off"]}}),
                graph("knob", 64, 6, 48, 48, shape="ellipse", fill=WHITE, shadow=SHADOW,
                      gears={"xy": {"controller": "state", "values": {"off": [8, 6]}}})]}


def setting_row(y, label, node, icon_color, **more):
    members = [graph("rowBg" + node, 48, y, 480, 76, shape="roundRect", radius=20, fill="#F2F6FF"),
               graph("dot" + node, 64, y + 20, 36, 36, shape="ellipse", fill=icon_color),
               text("label" + node, 112, y, 260, 76, 28, label, color=INK, align="left"),
               comp(node, "SwitchButton", 392, y + 8)]
    return group("row" + node, 48, y, 480, 76, members, **more)


def up_without_video(node):
    node = dict(node)
    gears = dict(node.get("gears", {}))
    gears["xy"] = {"controller": "video", "values": {"off": [node["x"], node["y"] - 90]}}
    node["gears"] = gears
    return node


def setting_package():
    pages_video = {"display": {"controller": "video", "pages": ["on"]}}
    pages_shock = {"display": {"controller": "showShock", "pages": ["on"]}}
    pages_adv = {"display": {"controller": "advanceSetting", "pages": ["on"]}}
    exchange = {"type": "component", "name": "ExchangeButton", "extension": "Button", "width": 140, "height": 72, "button": BUTTON, "children": [
        graph("bg", 0, 0, 140, 72, shape="roundRect", radius=20, fill="#FFC440", fill2="#FFB020", edge=7, edgeColor="#E58A00", shadow=SHADOW),
        text("title", 0, 0, 140, 64, 28, "兑换", stroke="#9A4D00", stroke_size=3)]}
    advance = {"type": "component", "name": "AdvanceButton", "extension": "Button", "width": 480, "height": 72, "button": BUTTON, "children": [
        graph("bg", 0, 0, 480, 72, shape="roundRect", radius=20, fill="#D4F1FF", line="#6EC3FF", lineSize=3),
        text("title", 0, 0, 480, 72, 28, "高级设置 ›", color="#2A63C4")]}
    gear_points = gear(32, 32, 29, 22, 8)
    gear_icon = {"type": "image", "name": "gearIcon", "width": 64, "height": 64, "shapes": [
        {"shape": "polygon", "x": 0, "y": 3, "width": 64, "height": 64, "fill": "#9A4D0066", "points": gear_points},
        {"shape": "polygon", "x": 0, "y": 0, "width": 64, "height": 64, "fill": WHITE, "line": "#9A4D00", "lineSize": 3, "points": gear_points},
        {"shape": "ellipse", "x": 18, "y": 18, "width": 28, "height": 28, "fill": "#FFC440", "line": "#9A4D00", "lineSize": 3},
        {"shape": "ellipse", "x": 27, "y": 27, "width": 10, "height": 10, "fill": "#9A4D00"}]}
    def body_ext(name, bottom, ctrl):
        return graph(name, 28, 560, 520, bottom - 560, shape="roundRect", radius=24, fill="#FFFFFFF5",
                     shadow={"color": "#0000004D", "x": 0, "y": 6, "blur": 18}, gears={"display": {"controller": ctrl, "pages": ["on"]}})

    # The card grows under the rows that are offered; without them it ends below the restore link.
    screen = panel("PanelSetting", [body_ext("bodyExtVideo", 770, "video"), body_ext("bodyExtShock", 830, "showShock"),
                                    body_ext("bodyExtAdvance", 920, "advanceSetting")] + card(28, 120, 520, 550, "设置") + [
        comp("cc_buttonClose", "CloseButton", 466, 136),
        setting_row(250, "背景音乐", "cc_buttonSwitchMusic", "#FF5DA2"),
        setting_row(340, "音效", "cc_buttonSwitchEffect", "#FFB020"),
        setting_row(430, "允许录屏分享", "cc_buttonSwithchVideo", "#8E5CFF", gears=pages_video),
        # Without the recording row the rows below move up into its place.
    ] + [up_without_video(n) for n in [
        graph("inputBg", 48, 520, 320, 72, shape="roundRect", radius=20, fill=WHITE, line="#C5CBD6", lineSize=3),
        {"type": "input", "name": "cc_editExchange", "x": 64, "y": 520, "width": 296, "height": 72, "fontSize": 26, "color": INK,
         "valign": "middle", "singleLine": True, "prompt": "输入兑换码", "promptColor": "#A8B0C0", "maxLength": 32, "text": ""},
        comp("cc_buttonExchange", "ExchangeButton", 388, 520),
        graph("rowBgShock", 48, 730, 480, 76, shape="roundRect", radius=20, fill="#F2F6FF", gears=dict(pages_shock)),
        graph("dotShock", 64, 750, 36, 36, shape="ellipse", fill="#5FD068", gears=dict(pages_shock)),
        text("labelShock", 112, 730, 260, 76, 28, "震动", color=INK, align="left", gears=dict(pages_shock)),
        comp("cc_buttonSwitchShock", "SwitchButton", 392, 738, gears=dict(pages_shock)),
        comp("cc_buttonAdvanceSetting", "AdvanceButton", 48, 822, gears=dict(pages_adv)),
        text("cc_labelMail", 48, 606, 480, 56, 22, "", color=GREY_TEXT, bold=False, singleLine=False, autoSize="shrink"),
        comp("cc_buttonRestore", "RestoreButton", 168, 664),
    ]] + [
        {"type": "loader", "name": "cc_debugNode", "x": 48, "y": 124, "width": 88, "height": 88, "url": "ui://setting/gearIcon",
         "fill": "scale", "touchable": True},
        banner_go(178, 940),
    ], controllers=[{"name": "video", "pages": ["on", "off"], "selected": 1},
                    {"name": "showShock", "pages": ["on", "off"], "selected": 1},
                    {"name": "advanceSetting", "pages": ["on", "off"], "selected": 1}])
    restore = text_button("RestoreButton", "恢复之前的存档", 240, 56)
    restore["children"][0]["color"] = "#3A86FF"
    restore["children"][1]["fill"] = "#A0C4FF"
    return [gear_icon, switch(), exchange, advance, restore, close_button(), cross_image(), banner_go_button(), screen]


# ---------------------------------------------------------------- developer panel

def debug_package():
    btn = {"type": "component", "name": "DebugButton", "extension": "Button", "width": 160, "height": 60, "button": BUTTON, "children": [
        graph("bg", 0, 0, 160, 60, shape="roundRect", radius=14, fill="#3A86FF", edge=5, edgeColor="#2A63C4"),
        text("title", 4, 0, 152, 55, 22, "")]}
    tab = {"type": "component", "name": "DebugTab", "extension": "Button", "width": 160, "height": 56, "button": {"mode": "radio", "downEffect": "none"},
           "controllers": [{"name": "button", "pages": ["up", "down", "over", "selectedUp", "selectedDown", "selectedOver"], "selected": 0}],
           "children": [
               graph("bg", 0, 0, 160, 56, shape="roundRect", radius=14, fill="#4A5170",
                     gears={"look": {"controller": "button", "values": {"selectedUp": {"alpha": 0}, "selectedDown": {"alpha": 0}, "selectedOver": {"alpha": 0}}}}),
               graph("bgOn", 0, 0, 160, 56, shape="roundRect", radius=14, fill="#FFB020",
                     gears={"display": {"controller": "button", "pages": ["selectedUp", "selectedDown", "selectedOver"]}}),
               text("title", 0, 0, 160, 56, 24, "")]}
    buttons = []
    names = ["cc_btnMoney", "cc_btnMuscle", "cc_btnItem", "cc_btnHeight", "cc_btnSpeed", "cc_btnIncome", "cc_btnOffline", "cc_btnBoosts",
             "cc_btnFrames", "cc_btnReset", "cc_btnRefresh", "cc_btnOffer"]
    titles = ["金币 ×10", "肌肉 +1万", "下一个物品", "高度 ×10", "速度 +1级", "收益 +1级", "离线 +1级", "补满加速",
              "帧率显示", "清空存档", "刷新", "离线弹窗"]
    for i, (n, t) in enumerate(zip(names, titles)):
        buttons.append(comp(n, "DebugButton", 24 + (i % 3) * 180, 156 + (i // 3) * 72, title=t,
                            gears={"display": {"controller": "tab", "pages": ["cheat"]}}))
    screen = panel("DebugMain", [
        graph("body", 8, 40, 560, 944, shape="roundRect", radius=20, fill="#1B2038F2", line="#FFB020", lineSize=3),
        text("title", 24, 48, 400, 48, 30, "开发者面板 Developer", color="#FFB020", align="left"),
        comp("cc_buttonClose", "DebugButton", 400, 48, title="关闭 Close"),
        comp("tabCheat", "DebugTab", 24, 100, title="作弊", relatedController="tab", relatedPage="cheat"),
        comp("tabSdk", "DebugTab", 200, 100, title="SDK", relatedController="tab", relatedPage="sdk"),
        text("cc_labelState", 24, 452, 528, 520, 20, "", color="#E8ECF4", bold=False, align="left", valign="top", singleLine=False, autoSize="none",
             gears={"display": {"controller": "tab", "pages": ["cheat"]}}),
        text("cc_labelSdk", 24, 160, 528, 812, 17, "", color="#E8ECF4", bold=False, align="left", valign="top", singleLine=False, autoSize="none",
             gears={"display": {"controller": "tab", "pages": ["sdk"]}}),
    ] + buttons, controllers=[{"name": "tab", "pages": ["cheat", "sdk"], "selected": 0}])
    return [btn, tab, screen]


if __name__ == "__main__":
    ok = True
    for pkg, name, title, desc in OFFERS:
        ok &= merge(pkg, common_items() + [offer_panel(name, title, desc)])
    ok &= merge("offlineIncome", common_items() + [offline_panel()])
    ok &= merge("energy", common_items() + energy_package())
    ok &= merge("upgrade", [play_image(), coin_image(), close_button(), cross_image()] + upgrade_package())
    ok &= merge("battle", common_items() + battle_package())
    ok &= merge("skin", skin_package())
    ok &= merge("bag", bag_package())
    ok &= merge("setting", setting_package())
    ok &= merge("debug", debug_package())
    sys.exit(0 if ok else 1)

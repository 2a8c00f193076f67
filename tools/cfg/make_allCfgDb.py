"""Writes content/Assets/Game/cfg/allCfgDb.json: every design table of the game in one object.

Run from the repository root:  python3 tools/cfg/make_allCfgDb.py [output file]
The economy curves are tuned with tools/BalanceSim (the real economy classes)."""
import json, math, os, sys

OUT = os.path.join("content", "Assets", "Game", "cfg", "allCfgDb.json")

# Lifting items, small everyday things growing to absurd ones: (prefab name, Chinese name, catch-down).
ITEMS = [
    ("000Pencil", "铅笔", False), ("001Cup", "水杯", False), ("002Book", "厚书", False),
    ("003Dumbbell", "哑铃", False), ("004Kettlebell", "壶铃", False), ("005Barbell", "杠铃", False),
    ("006Chair", "椅子", False), ("007Tire", "轮胎", True), ("008Fridge", "冰箱", True),
    ("009Piano", "钢琴", True), ("010Sofa", "沙发", True), ("011Motorbike", "摩托车", True),
    ("012Car", "小汽车", True), ("013Cow", "奶牛", True), ("014Bus", "公交车", True),
    ("015Boat", "游艇", True), ("016Tank", "坦克", True), ("017Whale", "蓝鲸", True),
    ("018Plane", "大飞机", True), ("019House", "小房子", True), ("020Rocket", "运载火箭", True),
    ("021Ship", "远洋巨轮", True), ("022Castle", "城堡", True), ("023Planet", "星球", True),
]

PRICE_BASE, PRICE_GROWTH = 40, 2.17
# Income per lift: the first items add one each (quick early buys); from there it grows by a factor
# per level that rises from about 1.3 to INCOME_GROWTH_LATE around INCOME_GROWTH_MID, so that a purchase
# keeps costing a few minutes of lifting all the way to the last item instead of dragging.
INCOME_STEP_ITEMS = 7
INCOME_GROWTH_EARLY, INCOME_GROWTH_LATE, INCOME_GROWTH_MID, INCOME_GROWTH_SPREAD = 1.15, 2.0, 8.6, 1.5
ITEM_HEIGHT_BASE, ITEM_HEIGHT_GROWTH = 6.0, 1.12
CLICK_BASE, CLICK_STEP = 10, 3
PER_ADD = [0.04, 0.07, 0.11]

SPEED_LEVELS, INCOME_LEVELS, OFFLINE_LEVELS = 50, 50, 35
# Upgrade costs are 32-bit in the tables: the top rows stay below 2^31.
SPEED_COST_GROWTH, INCOME_COST_GROWTH, OFFLINE_COST_GROWTH = 1.426, 1.422, 1.43
INT32_MAX = 2 ** 31 - 1
# Income multiplier added per income level.
INCOME_STEP = 0.16


def rnd(v):
    """Prices and costs read well: two significant figures below 10^4, three above."""
    if v < 100:
        return int(round(v))
    digits = len(str(int(v)))
    keep = 2 if digits <= 4 else 3
    q = 10 ** (digits - keep)
    return int(round(v / q) * q)


def item_income(lv):
    if lv < INCOME_STEP_ITEMS:
        return lv + 1.0
    value = float(INCOME_STEP_ITEMS)
    for level in range(INCOME_STEP_ITEMS, lv + 1):
        rise = 1 / (1 + math.exp(-(level - INCOME_GROWTH_MID) / INCOME_GROWTH_SPREAD))
        value *= INCOME_GROWTH_EARLY + (INCOME_GROWTH_LATE - INCOME_GROWTH_EARLY) * rise
    return value


def lifting_items():
    rows = {}
    income = 0
    for lv, (prefab, name, down) in enumerate(ITEMS):
        # Every item earns more than the one before, also where rounding would make them equal.
        income = min(INT32_MAX, max(income + 1, rnd(item_income(lv))))
        row = {
            "id": str(lv), "pointId": 2000 + lv, "name": name,
            "perLiftingIncome": income,
            "pirce": 0 if lv == 0 else rnd(PRICE_BASE * PRICE_GROWTH ** (lv - 1)),
            "perAddHight": PER_ADD[lv] if lv < len(PER_ADD) else 0,
            "prefab": "Assets/Game/res/prefab/item/%s.prefab" % prefab,
            "icon": "ui://itemIcon/lifting_%03d" % lv,
            "itemHeight": round(ITEM_HEIGHT_BASE * ITEM_HEIGHT_GROWTH ** lv, 2) if lv else 0.2,
            "itemClickCount": CLICK_BASE + CLICK_STEP * lv,
            "bCatchDown": down,
        }
        rows[row["id"]] = row
    return rows


def level_table(n, point_base, value, cost, key):
    rows = {}
    for lv in range(n):
        amount = 0 if lv == n - 1 else rnd(cost(lv))
        assert amount <= INT32_MAX, "upgrade cost of level %d does not fit 32 bits" % lv
        rows[str(lv)] = {"id": str(lv), "pointId": point_base + lv, key: value(lv), "upgradeCostAmount": amount}
    return rows


def speed_table():
    # Lift period falls from 1.2 s to 0.3 s; a tapping player feels it until 0.4 s, auto click beyond.
    return level_table(SPEED_LEVELS, 3000, lambda lv: round(1.2 - 0.9 * (lv / (SPEED_LEVELS - 1)) ** 0.8, 3),
                       lambda lv: 60 * SPEED_COST_GROWTH ** lv, "time")


def income_table():
    return level_table(INCOME_LEVELS, 4000, lambda lv: round(1 + INCOME_STEP * lv, 2), lambda lv: 90 * INCOME_COST_GROWTH ** lv, "income")


def offline_table():
    # Offline cap in minutes: 10 minutes at first, 8 hours at the top.
    return level_table(OFFLINE_LEVELS, 5000, lambda lv: float(round(10 + 470 * (lv / (OFFLINE_LEVELS - 1)) ** 1.5)),
                       lambda lv: 150 * OFFLINE_COST_GROWTH ** lv, "time")


def row15(adv_name, reward_item, reward_amount, adv_type, cop, cop_index, cd, cd_index, count, count_index, pause, tag, desc):
    return {"advName": adv_name, "rewardItemId": reward_item, "rewardAmount": reward_amount,
            "advId": adv_name, "advType": adv_type, "defaultRate": 100,
            "copKey": cop, "copIndex": cop_index, "copCdKey": cd, "copCdIndex": cd_index,
            "copCountKey": count, "copCountIndex": count_index, "pauseSound": pause, "tag": tag, "desc": desc}


# Rewarded videos, in the order of their slots in ad_video_ratios / ad_video_cds / ad_video_counts (22 slots).
VIDEO_POINTS = [
    ("upgrade_lifting_speed", 0, 0, "upgrade", "视频升级举重速度"),
    ("upgrade_lifting_income", 0, 0, "upgrade", "视频升级举重收益"),
    ("upgrade_offline_income", 0, 0, "upgrade", "视频升级离线收益"),
    ("offline_income_3_times_get", 2, 0, "offline", "离线收益三倍领取"),
    ("double_muscle", 702, 1, "boost", "双倍肌肉"),
    ("auto_click", 701, 1, "boost", "自动点击"),
    ("double_hand_lifting", 703, 1, "boost", "双手举重"),
    ("force_upgrade", 0, 0, "upgrade", "强制升级弹窗"),
    ("free_get_next_item", 0, 0, "item", "免费获得下一个举重物品"),
    ("bag_free_get_next_item", 0, 0, "item", "背包免费获得下一个举重物品"),
    ("battle_win_double_get", 3, 0, "battle", "对战胜利双倍领取"),
    ("battle_lose_get", 3, 0, "battle", "对战失败视频领取"),
    ("unlock_skin", 0, 0, "skin", "视频解锁皮肤"),
]

BANNER_POINTS = [
    ("banner_main", "主界面底部横幅"), ("banner_upgrade", "升级界面横幅"), ("banner_skin", "皮肤界面横幅"),
    ("banner_bag", "背包界面横幅"), ("banner_setting", "设置界面横幅"), ("banner_battle", "对战界面横幅"),
    ("banner_offline", "离线收益界面横幅"), ("banner_dialog", "弹窗横幅"),
]
INTER_POINTS = [
    ("inter_battle_result", "对战结算插屏"), ("inter_upgrade_close", "关闭升级界面插屏"),
    ("inter_skin_close", "关闭皮肤界面插屏"), ("inter_offline_close", "关闭离线收益插屏"),
    ("native_inter_main", "主界面原生插屏"),
]


def adv_tables():
    adv = {}
    for i, (name, item, amount, tag, desc) in enumerate(VIDEO_POINTS):
        adv[name] = row15(name, item, amount, "video", "ad_video_ratios", i, "ad_video_cds", i,
                          "ad_video_counts", i, True, tag, desc)
    banner_int = {}
    for i, (name, desc) in enumerate(BANNER_POINTS):
        banner_int[name] = row15(name, 0, 0, "banner", "ad_banner_ratios", i, "", 0, "", 0, False, "banner", desc)
    # A "native" interstitial is still an interstitial point: the channel delivers its content and the
    # game's own interstitial panel shows it.
    for i, (name, desc) in enumerate(INTER_POINTS):
        banner_int[name] = row15(name, 0, 0, "interstitial", "ad_interstitial_ratios", i, "", 0, "", 0, True, "inter", desc)
    return adv, banner_int


# The game's panels: (view name, Chinese description, banner point, interstitial point).
PANELS = [
    ("PanelGame", "主界面", "banner_main", "native_inter_main"),
    ("PanelUpgrade", "升级界面", "banner_upgrade", "inter_upgrade_close"),
    ("PanelSkin", "皮肤界面", "banner_skin", "inter_skin_close"),
    ("PanelBag", "背包界面", "banner_bag", ""),
    ("PanelSetting", "设置界面", "banner_setting", ""),
    ("PanelPreviewBattle", "对战预览界面", "banner_battle", ""),
    ("PanelBattleWin", "对战胜利界面", "banner_battle", "inter_battle_result"),
    ("PanelBattleLose", "对战失败界面", "banner_battle", "inter_battle_result"),
    ("PanelOfflineIncome", "离线收益界面", "banner_offline", "inter_offline_close"),
    ("PanelAutoClick", "自动点击弹窗", "banner_dialog", ""),
    ("PanelDoubleMuscle", "双倍肌肉弹窗", "banner_dialog", ""),
    ("PanelDoubleHandLifting", "双手举重弹窗", "banner_dialog", ""),
    ("PanelEnergyInfinite", "无限体力弹窗", "banner_dialog", ""),
    ("PanelForceUpgrade", "强制升级弹窗", "banner_dialog", ""),
    ("PanelAdDialog", "视频奖励弹窗", "banner_dialog", ""),
]


def panel_tables():
    ui, jump, duration, button = {}, {}, {}, {}
    for i, (view, desc, banner, inter) in enumerate(PANELS):
        ui[view] = {"viewName": view, "index": i, "desc": desc, "bannerEventId": banner, "bBannerOpened": True,
                    "intEventId": inter, "bInterOpened": inter != ""}
        # Jump slots index the one-element jump switch arrays of the remote parameters.
        jump[view] = {"viewName": view, "index": 0, "desc": desc, "bJumpSingle": view == "PanelGame",
                      "bJumpBanner": False, "bJumpBannerOffsetY": 0, "bJumpLeft": False, "bJumpLeftOffsetY": 0}
        duration[view] = {"viewName": view, "index": 100 + i, "desc": desc + "停留时长"}
        button[view] = {"viewName": view, "index": 200 + i, "desc": desc + "按钮点击"}
    method = {
        "PanelGame": [
            {"panelName": "PanelGame", "index": 0, "methodName": "on_click_buttonBuyNext", "pointEventId": 6000, "desc": "购买下一个物品"},
            {"panelName": "PanelGame", "index": 1, "methodName": "on_click_buttonSell", "pointEventId": 6001, "desc": "出售肌肉"},
            {"panelName": "PanelGame", "index": 2, "methodName": "on_click_buttonBattle", "pointEventId": 6002, "desc": "发起对战"},
        ],
        "PanelUpgrade": [
            {"panelName": "PanelUpgrade", "index": 0, "methodName": "on_click_buttonSpeed", "pointEventId": 6010, "desc": "升级速度"},
            {"panelName": "PanelUpgrade", "index": 1, "methodName": "on_click_buttonIncome", "pointEventId": 6011, "desc": "升级收益"},
            {"panelName": "PanelUpgrade", "index": 2, "methodName": "on_click_buttonOffline", "pointEventId": 6012, "desc": "升级离线收益"},
        ],
    }
    return ui, jump, duration, button, method


def item_db():
    def item(id_, count, name, desc, icon, type_, quality, sell_id="", sell_price=0):
        return {"id": id_, "initCount": count, "name": name, "desc": desc, "icon": icon, "type": type_,
                "quality": quality, "shopGid": 0, "switchId": "", "autoSell": False,
                "sellItemId": sell_id, "sellPrice": sell_price}
    rows = [
        item("1", 0, "钻石", "珍贵的钻石", "ui://itemIcon/item_diamond", 1, 3),
        item("2", 0, "金币", "用来购买举重物品和升级能力", "ui://itemIcon/item_money", 1, 1),
        item("3", 0, "肌肉", "举重获得的肌肉，可以一比一出售换成金币", "ui://itemIcon/item_muscle", 1, 1, "2", 1),
        item("701", 1, "自动点击", "观看视频后自动举重，收益三倍", "ui://itemIcon/item_auto_click", 2, 2),
        item("702", 1, "双倍肌肉", "观看视频后每次举重获得双倍肌肉", "ui://itemIcon/item_double_muscle", 2, 2),
        item("703", 1, "双手举重", "观看视频后双手同时举重，收益翻倍", "ui://itemIcon/item_double_hand", 2, 2),
    ]
    return {r["id"]: r for r in rows}


def auto_increase_db():
    # A boost runs while its stock is 0, i.e. for one refill step; the clock stops while a video plays.
    def row(item_id, seconds):
        return {"itemId": item_id, "maxCheckItemId": "", "maxAmount": 1, "increaseCount": 1,
                "increaseDelta": seconds, "dayUpdate": False, "bAdPause": True}
    return {"701": row("701", 60), "702": row("702", 90), "703": row("703", 120)}


def avatar_db():
    # Shirts: 1 blue, 2 pink, 3 green, 4 orange, 5 the big-headed special skin, 6 purple (the art kit's avatars).
    skins = [("1", "肌肉猛男", False), ("2", "健身女孩", False), ("3", "运动健将", False), ("4", "拳击手", False),
             ("5", "大头王", True), ("6", "功夫大师", False)]
    rows = {}
    for i, (id_, name, special) in enumerate(skins):
        rows[id_] = {"id": id_, "pointEventId": 1000 + i + 1, "name": name,
                     "prefab": "Assets/Game/res/prefab/avatar/avatar%02d.prefab" % int(id_),
                     "icon": "ui://itemIcon/skin_%s" % id_, "bCopShow": special}
    return rows


def guide_db():
    def g(id_, next_id, last, point, node, tip, finish):
        return {"id": id_, "nextId": next_id, "bLastGuide": last, "statisPoint": point, "bSave": True,
                "bForceGuide": False, "bindNodeName": node, "dragNodeName": [], "preEventId": [],
                "finishEventId": [finish], "nodeExtArena": 10, "tipContent": tip, "tipStyle": 1,
                "tipDelayTime": 0, "tipWidgetX": 0, "tipWidgetY": -160, "maskType": 1, "soundId": "",
                "startGuideEvent": "", "completeGuideEvent": "", "maskSoundId": 0, "bScene": False}
    rows = [g("1", "2", False, 7001, "cc_touchFullEvent", "点击屏幕举重，长肌肉！", "GUIDE_LIFTING_DONE"),
            g("2", "3", False, 7002, "cc_buttonSell", "肌肉可以卖成金币", "GUIDE_SELL_DONE"),
            g("3", "", True, 7003, "cc_buttonBuyNext", "用金币购买更重的物品", "GUIDE_BUY_NEXT_DONE")]
    return {r["id"]: r for r in rows}


def misc_tables():
    sound = {
        "1": {"id": "1", "name": "背景音乐", "type": 1, "fileName": "bgm_main.wav", "bStopAllEffect": False, "length": 48},
        "10001": {"id": "10001", "name": "按钮点击", "type": 2, "fileName": "click.wav", "bStopAllEffect": False, "length": 1},
        "10002": {"id": "10002", "name": "举重", "type": 2, "fileName": "carry.wav", "bStopAllEffect": False, "length": 1},
        "10003": {"id": "10003", "name": "升级成功", "type": 2, "fileName": "upgrade.wav", "bStopAllEffect": False, "length": 1},
        "10004": {"id": "10004", "name": "对战胜利", "type": 2, "fileName": "win.wav", "bStopAllEffect": True, "length": 2},
        "10005": {"id": "10005", "name": "对战失败", "type": 2, "fileName": "lose.wav", "bStopAllEffect": True, "length": 2},
        "10006": {"id": "10006", "name": "出售肌肉", "type": 2, "fileName": "sell.wav", "bStopAllEffect": False, "length": 1},
    }
    pay = {"1": {"id": "1", "icon": "ui://itemIcon/item_diamond", "view": "PanelShop", "prefab": "", "name": "一堆钻石",
                 "title": "钻石礼包", "payCode": "title07_diamond_60", "order": 1, "gid": 1, "dialogStyle": 0,
                 "desc1": "60钻石", "desc2": "", "firstCostItemId": 0, "firstCostCount": 0, "costItemId": 0,
                 "costCount": 6, "switchId": "", "getItemId": 1, "getCount": 60, "dropId": "", "statistics": 8001}}
    stage = {"1": {"id": "1", "pointId": 9001, "prefab": "Assets/Game/res/stage/stage01.prefab"}}
    sub_cop = {"auto_click_chance": {"subCopKey": "auto_click_chance", "copKey": "auto_click_dialog", "idx": 0},
               "double_muscle_chance": {"subCopKey": "double_muscle_chance", "copKey": "double_muscle_dialog", "idx": 0},
               "double_hand_chance": {"subCopKey": "double_hand_chance", "copKey": "double_hand_lifting_dialog", "idx": 0}}
    switch = {"1": {"id": "1", "type": 1, "configs": "", "delta": 0, "duration": 0, "count": 0},
              "2": {"id": "2", "type": 2, "configs": "60", "delta": 60, "duration": 300, "count": 3}}
    statis = [{"index": 0, "desc": "举重获得", "bAddItem": True}, {"index": 1, "desc": "出售消耗", "bAddItem": False},
              {"index": 2, "desc": "购买消耗", "bAddItem": False}, {"index": 3, "desc": "视频奖励", "bAddItem": True}]
    return sound, pay, stage, sub_cop, switch, statis


def main():
    adv, banner_int = adv_tables()
    ui, jump, duration, button, method = panel_tables()
    sound, pay, stage, sub_cop, switch, statis = misc_tables()
    all_db = {
        "adv_db": adv, "adv_banner_int_db": banner_int, "ad_banner_int_ui_db": ui,
        "auto_increase_db": auto_increase_db(), "avatar_template_db": avatar_db(), "guide_db": guide_db(),
        "item_add_sub_statis_db": statis, "item_db": item_db(), "jump_point_event_db": jump,
        "lifting_income_db": income_table(), "lifting_item_db": lifting_items(),
        "lifting_offline_income_db": offline_table(), "lifting_speed_db": speed_table(), "pay_db": pay,
        "sound_db": sound, "stage_db": stage, "sub_cop": sub_cop, "switch_db": switch,
        "ui_statis_button_db": button, "ui_statis_duration_db": duration,
        "view_method_call_point_event_db": method,
    }
    out = sys.argv[1] if len(sys.argv) > 1 else OUT
    os.makedirs(os.path.dirname(os.path.abspath(out)), exist_ok=True)
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        json.dump(all_db, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("wrote", out, len(all_db), "tables")


if __name__ == "__main__":
    main()

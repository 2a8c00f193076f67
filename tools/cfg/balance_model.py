"""Quick model of the lift loop, used to tune the generator before the real simulation runs."""
import json, sys, math

def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)

def run(cfg, seconds, sale_pause=True, report=(60, 120, 300, 600, 900, 1800, 3600, 7200, 10800, 14400)):
    items = cfg["lifting_item_db"]; speed = cfg["lifting_speed_db"]; inc = cfg["lifting_income_db"]; off = cfg["lifting_offline_income_db"]
    L = S = I = O = 0
    money = 0.0; muscle = 0.0; h = 1.32; maxh = 1.32
    t = 0.0; dt = 1 / 60; last = 0.0; pending = False; next_tap = 0.25; selling_until = -1
    events = {}; rep = list(report); out = []
    h0item = items["0"].get("itemHeight", 0)
    def addh(L, ih):
        r = items[str(L)]
        if r.get("perAddHight", 0): return r["perAddHight"]
        d = r["itemHeight"] - h0item; c = r["itemClickCount"]
        if ih < 0.3 * d: return 0.3 * d / 10
        if ih < 0.8 * d: return 0.4 * d / (0.6 * c)
        return 0.3 * d / (0.4 * c)
    def options():
        o = []
        if str(L + 1) in items: o.append((items[str(L + 1)]["pirce"], "item"))
        for name, tab, lv in (("speed", speed, S), ("income", inc, I), ("offline", off, O)):
            c = tab[str(lv)].get("upgradeCostAmount", 0)
            if c > 0 and str(lv + 1) in tab: o.append((c, name))
        return sorted(o)
    while t < seconds:
        t += dt
        if t >= next_tap:
            pending = True; next_tap += 0.25
        if selling_until > 0:
            if t >= selling_until:
                money += muscle; muscle = 0; h = 1.32; selling_until = -1
            else:
                continue
        if last == 0: last = t; continue
        pace = 0.5 * speed[str(S)]["time"]
        lift = False
        if pending and (t - last) - 0.05 >= pace: lift = True
        elif not pending and t - last >= 1.45: lift = True
        if lift:
            pending = False; last = t
            b = inc[str(I)]["income"]
            muscle += b * items[str(L)]["perLiftingIncome"]
            h = min(10000, h + b * addh(L, h - 1.32)); maxh = max(maxh, h)
            for mark in (60, 100, 200, 800, 1000):
                if maxh - 1.32 >= mark and mark not in events: events[mark] = t
            # spend
            while True:
                o = options()
                if not o: break
                cost, kind = o[0]
                if money >= cost:
                    money -= cost
                    if kind == "item":
                        L += 1; events.setdefault("item%d" % L, t)
                    elif kind == "speed": S += 1; events.setdefault("firstup", t)
                    elif kind == "income": I += 1; events.setdefault("firstup", t)
                    else: O += 1; events.setdefault("firstup", t)
                    continue
                if money + muscle >= cost:
                    ih = h - 1.32
                    dur = min(1.5, max(0.6, ih / 1000 * 1.5)) if sale_pause else 0
                    selling_until = t + dur
                break
        if rep and t >= rep[0]:
            out.append((rep.pop(0), L, S, I, O, money, muscle, maxh - 1.32)); 
    return events, out

if __name__ == "__main__":
    cfg = load(sys.argv[1]); secs = float(sys.argv[2]) if len(sys.argv) > 2 else 14400
    ev, out = run(cfg, secs)
    for k in ("item1", "firstup", 60, 100, 200, 800, 1000):
        print(k, round(ev[k], 1) if k in ev else None)
    for r in out: print("t=%6d item=%2d speed=%2d income=%2d offline=%2d money=%.0f muscle=%.0f maxInc=%.1f" % r)
    for k, v in sorted(((k, v) for k, v in ev.items() if isinstance(k, str) and k.startswith("item")), key=lambda x: x[1]): print(k, round(v / 60, 1), "min")

using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.game;
using Brawnix.services;
using Brawnix.ui.@base;
using Brawnix.ui.main;

namespace Brawnix.ui;

/// <summary>
/// "--preview-ui" for screens the game knows: the URL of a panel opens that panel through the
/// Director (mask, pop-in, its own code) with a sample context; "ui://base/ViewTipItem" plays a
/// stack of toasts. Anything else is shown by the preview as a bare component.
/// </summary>
public static class UiPreviewScene
{
    /// <summary>Panel classes the preview can open, by source URL, with the context they are shown with.</summary>
    private static readonly Dictionary<string, Func<PanelBase>> Panels = new(StringComparer.Ordinal)
    {
        ["ui://main/PanelDialog"] = () => new PanelDialog(),
        ["ui://main/PanelItemGet"] = () => new PanelItemGet(),
        ["ui://load/PanelWait"] = () => new load.PanelWait(),
        ["ui://PanelGuide/PanelGuide"] = () => new guide.PanelGuide(),
        ["ui://autoClick/PanelAutoClick"] = () => new offers.PanelAutoClick(),
        ["ui://doubleMuscle/PanelDoubleMuscle"] = () => new offers.PanelDoubleMuscle(),
        ["ui://doubleHandLifting/PanelDoubleHandLifting"] = () => new offers.PanelDoubleHandLifting(),
        ["ui://offlineIncome/PanelOfflineIncome"] = () => new offers.PanelOfflineIncome(),
        ["ui://energy/PanelEnergyInfinite"] = () => new offers.PanelEnergyInfinite(),
        ["ui://upgrade/PanelUpgrade"] = () => new upgrade.PanelUpgrade(),
        ["ui://battle/PanelPreviewBattle"] = () => new battle.PanelPreviewBattle(),
        ["ui://battle/PanelBattleWin"] = () => new battle.PanelBattleWin(),
        ["ui://battle/PanelBattleLose"] = () => new battle.PanelBattleLose(),
        ["ui://skin/PanelSkin"] = () => new skin.PanelSkin(),
        ["ui://bag/PanelBag"] = () => new bag.PanelBag(),
        ["ui://setting/PanelSetting"] = () => new setting.PanelSetting(),
        ["ui://debug/DebugMain"] = () => new debug.DebugMain(),
    };

    /// <summary>Packages whose screens show the player's money, levels and items.</summary>
    private static readonly HashSet<string> NeedsEconomy = new(StringComparer.Ordinal)
    {
        "upgrade", "battle", "skin", "bag", "setting", "debug", "offlineIncome", "energy",
    };

    private static string packageOfUrl(string url) => ViewBase.packageOfUrl(url);

    public static bool knows(string url) => Panels.ContainsKey(url) || url == "ui://base/ViewTipItem";

    /// <summary>Starts the preview of <paramref name="url"/>; false when the game has no screen for it.</summary>
    public static bool open(string url)
    {
        if (!knows(url))
        {
            return false;
        }

        FuiPackageBridge.connect();

        // Buttons click with the game's sound; the player's save record is left alone.
        new Engine.Scene.GameObject("Main").AddComponent<mgrSound>();
        Director.init();
        RegisterFui.registerClass();
        CfgLoader.init(suc =>
        {
            if (db.get_sound_db("10001") is { fileName: { Length: > 0 } click })
            {
                ExportViewTool.setDefaultClickSound(click);
            }

            ViewTipItem.init();
            Log.Info("preview: tables " + (suc ? "loaded" : "missing"));
            if (NeedsEconomy.Contains(packageOfUrl(url)))
            {
                PreviewEconomy.install(() => afterPreload(() => show(url)));
                return;
            }

            afterPreload(() => show(url));
        });
        return true;
    }

    /// <summary>
    /// In the window the screen opens once the game's templates are in (the avatars and items its
    /// rows show), as it does in the game after the loading screens.
    /// </summary>
    private static void afterPreload(Action then)
    {
        if (!Preloader.enabled)
        {
            then();
            return;
        }

        Preloader.start(templatesOnly: true);
        Timer.callLoopFrame(t =>
        {
            if (Preloader.isDone)
            {
                t.stop();
                then();
            }
        });
    }

    private static void show(string url)
    {
        switch (url)
        {
            case "ui://base/ViewTipItem":
                mgrAlert.alertText("金币不足!");
                shown(true);
                Timer.callLater(0.25f, () => mgrAlert.alertText("获得 100 金币 +100 coins"));
                Timer.callLater(0.5f, () => mgrAlert.alertText("这是一条很长很长的提示文字，它比屏幕还要宽，所以会缩小到刚好放得下 — long tips shrink to fit"));
                Timer.callLater(0.6f, () => mgrAlert.alertText("金币不足!"));
                return;
            case "ui://main/PanelDialog":
                mgrAlert.alertText("获得 100 金币 +100 coins");
                mgrAlert.alertText("金币不足!");
                mgrAlert.alertText("视频还没准备好，请稍后再试");
                Director.openPanel<PanelDialog>(
                    new DialogContext { title = "提示 Tip", desc = "确定要退出游戏吗？\nQuit the game?", onYes = () => Log.Info("preview: yes"), onNo = () => Log.Info("preview: no") },
                    shown);
                return;
            case "ui://PanelGuide/PanelGuide":
                var target = new Engine.UI.GGraph { Name = "demoTarget" };
                target.DrawRoundRect(220, 96, 24, new Engine.Mathematics.Color(0xFF, 0xB0, 0x20), 0);
                Director.getLayer(PANEL_LAYER.UI)!.AddChild(target);
                target.SetPosition(178, 640);
                Director.openPanel<guide.PanelGuide>(
                    new guide.PanelGuideContext { target = target, extraArena = 10, content = "点击这里举重，长肌肉！\nTap here to lift", widget = new System.Numerics.Vector2(0.5f, 0.45f) },
                    shown);
                return;
            case "ui://main/PanelItemGet":
                Director.openPanel<PanelItemGet>(new ItemInfo { itemId = "2", count = 1000, cb = () => Log.Info("preview: got it") }, shown);
                return;
        }

        if (Panels.TryGetValue(url, out var make))
        {
            Director.openPanelInstance(make(), shown);
        }
    }

    // The screen is up: the preview's start-up is over (the frame figures start here).
    private static void shown(bool suc) => Engine.Runtime.EngineRuntime.Current?.Trace.MarkInteractive("preview screen");
}

using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.Tests.core;
using Brawnix.Tests.Support;
using Brawnix.ui;
using Brawnix.ui.load;
using Brawnix.ui.main;

namespace Brawnix.Tests.ui.screens;

/// <summary>
/// The whole game booted headless up to the main screen of a new player, with the real managers:
/// tests tap the main screen's buttons, the screens' buttons, and play the SDK's video answers.
/// </summary>
public sealed class ScreensHost : IDisposable
{
    public ScreensHost(HeadlessHostOptions? options = null)
    {
        Startup = new StartupHost(options).Listen(EventName.UI_SHOW_TIP).Boot();
        Startup.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true || StartupHost.Open<PanelGame>() != null, 60, "the start button or the main screen");
        if (StartupHost.Open<PanelLoading>() is { } loading)
        {
            Startup.Tap(loading.buttonStartGame);
        }

        Startup.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "the main screen with its stage");
        Game.RunFor(0.6);

        // The screens on their own: the desktop defaults would put an interstitial over the battle result.
        Brawnix.sdk.mgrAdv.advCnf[Brawnix.sdk.AdvType.interstitial].enable = false;
    }

    public StartupHost Startup { get; }

    public GameHost Game => Startup.Game;

    public PanelGame Main => StartupHost.Open<PanelGame>()!;

    public static mItem Items => mItem.Inst!;

    /// <summary>The toasts shown so far.</summary>
    public List<string> Tips => Startup.Events.Where(e => e.Name == EventName.UI_SHOW_TIP).Select(e => (string)e.Data!).ToList();

    public void Tap(GObject? node) => Startup.Tap(node);

    /// <summary>Taps a button of the main screen and waits until the panel has loaded and popped in.</summary>
    public T OpenFromMain<T>(string mainButton)
        where T : PanelBase
    {
        Tap(Main.resNode!.FindDeep(mainButton));
        return WaitOpen<T>();
    }

    public T Open<T>(object? context = null)
        where T : PanelBase, new()
    {
        Director.openPanel<T>(context, null);
        return WaitOpen<T>();
    }

    public T WaitOpen<T>()
        where T : PanelBase
    {
        Startup.RunUntil(() => StartupHost.Open<T>() != null, 10, typeof(T).Name);
        Game.RunFor(0.6);
        return StartupHost.Open<T>()!;
    }

    /// <summary>The SDK's answer to a watched rewarded video of <paramref name="advName"/>.</summary>
    public static void VideoWatched(string advName, string? param = null) =>
        QXEventDispatcher.DispatchEventImm(EventName.ADV_SHOW_SUC, new AdvUserData { advName = advName, param = param });

    public static double Coins => Items.getItemAmount(ITEM_ID.COIN, false);

    public static double Muscle => Items.getItemAmount(ITEM_ID.MUSCLE, false);

    /// <summary>Sets the money to exactly <paramref name="amount"/>.</summary>
    public static void SetCoins(double amount)
    {
        var have = Coins;
        if (amount > have)
        {
            Items.addItem(ITEM_ID.COIN, amount - have, -1);
        }
        else if (amount < have)
        {
            Items.subItem(ITEM_ID.COIN, have - amount, -1);
        }
    }

    public void Dispose() => Startup.Dispose();
}

using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.Tests.Support;
using QXSDK.Modules.QXModuleDesktop;
using QXSDK.Reflecter;
using SdkStruct;

namespace Brawnix.Tests.sdk;

/// <summary>
/// The shipped tables and the managers the ad points need, with every request the game sends
/// recorded. With <c>withSdk</c> the requests go on to the in-process SDK and the shipped
/// configuration (the desktop channel); without it nothing answers unless the test does.
/// </summary>
internal sealed class AdGame : IDisposable
{
    public AdGame(bool withSdk, Action? beforeStart = null)
    {
        Game = new GameHost();
        Transport = new TapTransport(withSdk);
        QXSdkMiddleware.sdkBridge = Transport;
        Assert.True(CfgLoader.loadFromJsonText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", CfgLoader.CFG_ASSET_KEY))));
        // Every video point on, without cool-downs or limits, whatever the shipped tuning: a test sets what it checks.
        db.cop_db.ad_video_ratios = Enumerable.Repeat(100, 22).ToArray();
        db.cop_db.ad_video_cds = new int[22];
        db.cop_db.ad_video_counts = new int[22];
        beforeStart?.Invoke();
        var ready = false;
        FileRecord.init(suc => ready = suc);
        Assert.True(ready);
        Managers = new GameObject("Main");
        Managers.AddComponent<mItem>();
        Managers.AddComponent<mAutoIncreaseItem>();
        Managers.AddComponent<mgrAdv>();
        Managers.AddComponent<mgrSdk>();
        Managers.AddComponent<Brawnix.services.mgrSound>();
        QXModuleDesktop.videoPresenter = Presenter;
        foreach (var name in new[] { EventName.ADV_SHOW_SUC, EventName.ADV_SHOW_FAIL, EventName.SDK_VIDEO_VISIBLE, EventName.UI_SHOW_TIP, EventName.SDK_COP_CHANGED, EventName.ADV_CLICK_SUC })
        {
            QXEventDispatcher.RegisterCommonEvent(name, data => Events.Add((name, data)));
        }

        Game.Step();
        Brawnix.services.mgrSound.playMusicById("1", true);
        Assert.True(Game.RunUntil(() => MusicPlaying, maxSeconds: 2), "the background music did not start");
        if (withSdk)
        {
            SdkBridge.init();
            mgrSdk.getBaseChannelInfo();
            mgrSdk.setVersion();
            Assert.True(Game.RunUntil(() => mgrSdk.isChnResult, maxSeconds: 5));
        }
        else
        {
            SdkBridge.init();
            mgrAdv.hotfixCop();
        }
    }

    public GameHost Game { get; }

    public TapTransport Transport { get; }

    public GameObject Managers { get; }

    public CardPresenter Presenter { get; } = new();

    public List<(string Name, object? Data)> Events { get; } = [];

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    public List<string> Names(string eventName) =>
        Events.Where(e => e.Name == eventName).Select(e => (e.Data as AdvUserData)?.advName ?? "").ToList();

    /// <summary>The records of one command path the game sent, in order.</summary>
    public List<string> Sent(string cmd) =>
        Transport.Sent.Select(JsonMapper.ParseObject).Where(m => m?["cmd"]?.GetValue<string>() == cmd).Select(m => JsonMapper.Stringify(m!["data"])).ToList();

    /// <summary>Feeds one result to the game as the host would.</summary>
    public void Answer(string cmd, object data) => SdkBridge.recieveFromSdk(JsonMapper.ToJson(new MSG_STRUCT { cmd = cmd, data = data }));

    public bool MusicPlaying => Brawnix.services.mgrSound.musicAudioSource?.IsPlaying == true;

    /// <summary>Whether any refill clock is held for an ad.</summary>
    public bool ClocksPaused => mAutoIncreaseItem.Inst!.m_dataPaused.Values.Any(v => v != 0);

    public void Dispose() => Game.Dispose();
}

/// <summary>Passes requests on to the in-process SDK (or not) and keeps a copy of each.</summary>
internal sealed class TapTransport(bool forward) : QXSDKBridge
{
    private readonly NativeBridge inner = new();

    public List<string> Sent { get; } = [];

    public void initSDK(Action<bool> callback, Action<string> resCallback)
    {
        if (forward)
        {
            inner.initSDK(callback, resCallback);
        }
        else
        {
            callback(true);
        }
    }

    public void request(string json, Action<string>? callback)
    {
        Sent.Add(json);
        if (forward)
        {
            inner.request(json, callback);
        }
    }

    public void readFile(string file, Action<string>? callback) => inner.readFile(file, callback);

    public void writeFile(string file, string data) => inner.writeFile(file, data);

    public void deleteFile(string file) => inner.deleteFile(file);
}

/// <summary>Stands in for the window's video card: keeps each video so the test can watch or skip it.</summary>
internal sealed class CardPresenter : IDesktopVideoPresenter
{
    public List<DesktopVideoShow> Shows { get; } = [];

    public void present(DesktopVideoShow show)
    {
        Shows.Add(show);
        show.shown();
    }
}

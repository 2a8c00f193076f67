using Brawnix.data;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.UI;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Settings;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;
using Brawnix.ui;

namespace Brawnix.Desktop;

/// <summary>
/// "--preview-ad video|interstitial|banner": plays one simulated ad of the desktop channel in the
/// window, through the real ad point, in-process SDK and channel, without the rest of the game.
/// "video:POINT[:PARAM]" plays the video of another ad point (its card names that point's reward).
/// </summary>
public static class AdPreview
{
    public const string Option = "--preview-ad";

    public static readonly Dictionary<string, string> Points = new(StringComparer.Ordinal)
    {
        ["video"] = "auto_click",
        ["interstitial"] = "inter_battle_result",
        ["banner"] = "banner_main",
    };

    public static int Run(EngineRuntime runtime, EngineOptions options, string? kind)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var parts = (kind ?? "").Split(':', 3);
        if (!Points.TryGetValue(parts[0], out var point) || (parts.Length > 1 && (parts[0] != "video" || parts[1].Length == 0)))
        {
            Console.Error.WriteLine($"{Option} needs one of: {string.Join(", ", Points.Keys)}, or video:POINT[:PARAM] (got '{kind}')");
            return 2;
        }

        if (parts.Length > 1)
        {
            point = parts[1];
        }

        // The ad's screens and the SDK's code, compiled beside the window opening (the game does it behind its loading screen).
        _ = Task.Run(Preloader.compileAhead);
        var ui = RaylibUi.Install(runtime, options.Extra.GetValueOrDefault("--font"));
        BrawnixGame.Prepare(runtime);
        Director.init();
        QXWebRequest.Init();
        RegisterFui.registerClass();
        var main = GameObject.Find("Main") ?? new GameObject("Main");
        var driver = main.AddComponent<Driver>();
        driver.point = point;
        driver.param = parts.Length > 2 ? parts[2] : null;

        var frames = options.Frames;
        if (frames == 0 && options.ScreenshotPath != null)
        {
            frames = 120;
        }

        var host = new RaylibHost(runtime, new RaylibHostOptions
        {
            Title = $"Brawnix ad preview – {kind}",
            Frames = frames,
            ScreenshotPath = options.ScreenshotPath,
            FrameStatsPath = options.Extra.GetValueOrDefault("--frame-stats"),
            StartupUntilInteractive = true,
        });
        host.AddPass(new SkyBackdrop());
        ui.AddTo(host);
        return host.Run();
    }

    /// <summary>Starts what an ad point needs, switches the point on and asks for its ad once the channel has answered.</summary>
    private sealed class Driver : Behaviour
    {
        public string point = "";
        public string? param;
        private bool asked;

        protected override void Start()
        {
            var text = File.ReadAllText(Path.Combine(Runtime.ContentDirectory, CfgLoader.CFG_ASSET_KEY));
            CfgLoader.loadFromJsonText(text);
            FileRecord.init(null);
            GameObject.AddComponent<mItem>();
            GameObject.AddComponent<mAutoIncreaseItem>();
            GameObject.AddComponent<mgrAdv>();
            GameObject.AddComponent<mgrSdk>();
            SdkBridge.init();
            mgrSdk.getBaseChannelInfo();
            mgrSdk.setVersion();
        }

        protected override void Update()
        {
            if (asked && Director.findPanel<PanelBase>() is { isLoaded: true })
            {
                // The ad's screen is up: the frame figures' start-up ends here.
                Runtime.Trace.MarkInteractive("preview ad");
            }

            if (asked || !mgrSdk.isChnResult)
            {
                return;
            }

            asked = true;
            db.cop_db.ad_video_ratios = Enumerable.Repeat(100, 22).ToArray();
            db.cop_db.ad_interstitial_switchs = [1];
            db.cop_db.ad_interstitial_ratios = Enumerable.Repeat(100, 82).ToArray();
            db.cop_db.ad_banner_switchs = [1];
            db.cop_db.ad_banner_ratios = Enumerable.Repeat(100, 82).ToArray();
            mgrAdv.hotfixCop();
            mgrAdv.dispatchAdv(point, param, false, false);
        }
    }
}

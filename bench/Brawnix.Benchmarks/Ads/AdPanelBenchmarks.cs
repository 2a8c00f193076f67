using BenchmarkDotNet.Attributes;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;
using Brawnix.ui;
using Brawnix.ui.channel;

namespace Brawnix.Benchmarks.Ads;

/// <summary>
/// The desktop channel's ads on screen, reached through the real chain: the video card counting
/// down, the banner strip and the interstitial. Goal: 0 bytes per frame in steady state (the
/// countdown text changes once a second, the tiny-picture checks run every frame).
/// </summary>
[MemoryDiagnoser]
public class AdPanelBenchmarks
{
    private HeadlessHost host = null!;
    private readonly DrawListBuilder drawList = new();
    private GRoot root = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var content = Brawnix.Benchmarks.Ui.PanelState.ContentDirectory();
        host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = content });
        EngineRuntime.Current = host.Runtime;
        root = GRoot.Install(host.Runtime);
        FuiPackageBridge.connect();
        CfgLoader.loadFromJsonText(File.ReadAllText(Path.Combine(content, CfgLoader.CFG_ASSET_KEY)));
        FileRecord.init(null);
        Director.init();
        QXWebRequest.Init();
        RegisterFui.registerClass();
        var main = GameObject.Find("Main")!;
        main.AddComponent<mItem>();
        main.AddComponent<mAutoIncreaseItem>();
        main.AddComponent<mgrAdv>();
        main.AddComponent<mgrSdk>();
        host.Step();
        SdkBridge.init();
        mgrSdk.getBaseChannelInfo();
        mgrSdk.setVersion();
        host.RunUntil(() => mgrSdk.isChnResult, 5);
        db.cop_db.ad_video_ratios = Enumerable.Repeat(100, 22).ToArray();
        db.cop_db.ad_interstitial_switchs = [1];
        db.cop_db.ad_interstitial_ratios = Enumerable.Repeat(100, 82).ToArray();
        db.cop_db.ad_banner_switchs = [1];
        db.cop_db.ad_banner_ratios = Enumerable.Repeat(100, 82).ToArray();
        mgrAdv.hotfixCop();
        mgrAdv.dispatchAdv("banner_main", null, false, false);
        mgrAdv.dispatchAdv("inter_battle_result", null, false, false);
        mgrAdv.dispatchAdv("auto_click", null, false, false);
        host.RunFor(1.0);
        if (Director.findPanel<PanelLocalVideo>() == null || Director.findPanel<PanelLocalBanner>() is not { hasContent: true } || Director.findPanel<PanelLocalInterstitial>() is not { state: 1 })
        {
            throw new InvalidOperationException("the ads did not open");
        }

        for (var i = 0; i < 120; i++)
        {
            Frame_VideoBannerAndInterstitial();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetAll();
        UIPackage.RemoveAllPackages();
    }

    /// <summary>One frame of 1/60 s: engine step (timers, the countdown, tweens) and the UI draw list; after 10 s the card waits for its close.</summary>
    [Benchmark]
    public int Frame_VideoBannerAndInterstitial()
    {
        host.Step();
        drawList.Build(root);
        return drawList.Count;
    }
}

using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.services;
using Brawnix.ui;
using Brawnix.ui.@base;
using Brawnix.ui.main;

namespace Brawnix.Benchmarks.Ui;

/// <summary>
/// Three panels open on two layers (an offer, the yes/no dialog and the item-received panel, all
/// from the shipped packages, their pop-ins finished) and a toast that is kept animating.
/// </summary>
internal sealed class PanelState : IDisposable
{
    public const string Tip = "金币不足!";

    public PanelState(EngineRuntime? runtime = null)
    {
        GameStatics.ResetAll();
        var content = ContentDirectory();
        if (runtime == null)
        {
            Host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = content });
            Runtime = Host.Runtime;
        }
        else
        {
            Runtime = runtime;
        }

        EngineRuntime.Current = Runtime;
        Root = GRoot.Install(Runtime);
        FuiPackageBridge.connect();
        CfgLoader.loadFromJsonText(File.ReadAllText(Path.Combine(content, CfgLoader.CFG_ASSET_KEY)));
        Director.init();
        ViewTipItem.init();
    }

    public HeadlessHost? Host { get; }

    public EngineRuntime Runtime { get; }

    public GRoot Root { get; }

    public int Frames { get; private set; }

    /// <summary>Opens the three panels and the toast; with a headless host it runs until all have loaded and popped in.</summary>
    public void Open()
    {
        Director.openPanel<Brawnix.ui.offers.PanelAutoClick>(null);
        mgrAlert.alertDialog("确定要退出游戏吗？", null, null);
        mgrAlert.alertGotItem("2", 1000);
        mgrAlert.alertText(Tip);
        if (Host != null)
        {
            Host.RunFor(1.0);
            if (Director.view_stack[PANEL_LAYER.UI].Count != 1 || Director.view_stack[PANEL_LAYER.UI_TOP].Count != 2 || ViewTipItem.itemList.Count != 1)
            {
                throw new InvalidOperationException("the panels did not open");
            }
        }
    }

    /// <summary>Game-side work of one frame besides the engine step: the toast is raised again before it ends.</summary>
    public void BeforeFrame()
    {
        if (++Frames % 120 == 0)
        {
            mgrAlert.alertText(Tip);
        }
    }

    public void Dispose()
    {
        Host?.Dispose();
        GameStatics.ResetAll();
        UIPackage.RemoveAllPackages();
    }

    public static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(path, CfgLoader.CFG_ASSET_KEY)))
            {
                return path;
            }
        }

        throw new FileNotFoundException("content/" + CfgLoader.CFG_ASSET_KEY);
    }
}

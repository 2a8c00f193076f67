using Brawnix.core;
using Brawnix.Engine.Assets;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix.services;

/// <summary>
/// Loads, behind the loading screens, what the splash list does not: the UI packages of every
/// screen (registering one draws it once: glyphs, pictures) and every object template (avatars and
/// skins, lifting items, buildings and landmarks, effects), one at a time, so none of it is parsed
/// or rasterised the first time a player opens a screen, meets an enemy or passes a landmark.
/// Started when the splash list has entered; what is already cached is skipped.
/// </summary>
public static class Preloader
{
    /// <summary>Packages loaded on first use by their screens (the splash list registers base, channel and itemIcon).</summary>
    public static readonly string[] PackageKeys =
    [
        "Assets/Game/fgui/main/main",
        "Assets/Game/fgui/upgrade/upgrade",
        "Assets/Game/fgui/skin/skin",
        "Assets/Game/fgui/bag/bag",
        "Assets/Game/fgui/battle/battle",
        "Assets/Game/fgui/setting/setting",
        "Assets/Game/fgui/energy/energy",
        "Assets/Game/fgui/offlineIncome/offlineIncome",
        "Assets/Game/fgui/autoClick/autoClick",
        "Assets/Game/fgui/doubleMuscle/doubleMuscle",
        "Assets/Game/fgui/doubleHandLifting/doubleHandLifting",
        "Assets/Game/fgui/PanelGuide/PanelGuide",
    ];

    /// <summary>Content folders whose templates are loaded (every ".prefab" below them).</summary>
    public static readonly string[] TemplateFolders = ["Assets/Game/res/prefab", "Assets/Game/res/stage", "Assets/Artist/Prefab"];

    /// <summary>Whether <see cref="start"/> does anything: on in the window, where first use would show as a hitch.</summary>
    public static bool enabled;

    /// <summary>Loads asked for in one frame: their files are read side by side and parsed in the next frame.</summary>
    public const int PerFrame = 4;

    private static Queue<string> queue = new();
    private static int inFlight;
    private static Timer? pump;

    static Preloader() => GameStatics.Register(() =>
    {
        enabled = false;
        queue = new Queue<string>();
        inFlight = 0;
        pump = null;
    });

    /// <summary>
    /// Turns preloading on (the window does) and tells the UI what text the desktop channel's ads
    /// write into its package at run time, so their characters are ready with the package.
    /// </summary>
    public static void enable()
    {
        enabled = true;
        foreach (var ad in QXSDK.Modules.QXModuleDesktop.DesktopAdCreative.ALL)
        {
            Engine.UI.UIConfig.AddWarmUpText("channel", ad.title + ad.desc);
        }

        Engine.UI.UIConfig.AddWarmUpText("channel", QXSDK.Modules.QXModuleDesktop.DesktopAdCreative.SOURCE);
    }

    /// <summary>Items still to load.</summary>
    public static int left => queue.Count + inFlight;

    public static bool isDone => pump == null;

    /// <summary>Queues the packages and templates and loads them one after another, one per frame at most.</summary>
    public static void start()
    {
        if (!enabled || pump != null || EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        foreach (var key in PackageKeys)
        {
            queue.Enqueue(key);
        }

        foreach (var key in templates(runtime.ContentDirectory))
        {
            queue.Enqueue(key);
        }

        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "preloading {0} packages and templates", queue.Count));
        pump = Timer.callLoopFrame(step);
    }

    /// <summary>Every template below <see cref="TemplateFolders"/>, as content keys, in name order.</summary>
    public static List<string> templates(string contentDirectory)
    {
        var keys = new List<string>();
        foreach (var folder in TemplateFolders)
        {
            var full = Path.Combine(contentDirectory, folder);
            if (!Directory.Exists(full))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(full, "*.prefab", SearchOption.AllDirectories))
            {
                keys.Add(Path.GetRelativePath(contentDirectory, file).Replace(Path.DirectorySeparatorChar, '/'));
            }
        }

        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    private static void step(Timer timer)
    {
        var asked = 0;
        while (asked < PerFrame && queue.TryDequeue(out var key))
        {
            if (key.StartsWith("Assets/Game/fgui/", StringComparison.Ordinal))
            {
                // A package is drawn once as it registers: one a frame.
                if (inFlight > 0 || asked > 0)
                {
                    requeueFirst(key);
                    return;
                }

                inFlight++;
                asked = PerFrame;
                ResLoader.loadFuiPackageAsync(key, _ => inFlight--);
            }
            else if (!ResLoader.isCached<GameObject>(key))
            {
                inFlight++;
                asked++;
                ResLoader.loadRes<GameObject>(key, _ => inFlight--);
            }
        }

        if (queue.Count > 0 || inFlight > 0)
        {
            return;
        }

        timer.stop();
        pump = null;

        // What loading left behind is collected now, under the cover, not in the first minutes of play.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log.Info("preloading done");
    }

    private static void requeueFirst(string key)
    {
        var rest = queue.ToArray();
        queue.Clear();
        queue.Enqueue(key);
        foreach (var k in rest)
        {
            queue.Enqueue(k);
        }
    }
}

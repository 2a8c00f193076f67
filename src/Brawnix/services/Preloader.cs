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
/// Started as soon as the content is reachable (the templates need nothing else; the packages wait
/// for the tables); what is already cached is skipped. Templates are parsed on workers where the
/// asset manager does that (the window).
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
    private static Task? compiling;
    private static int inFlight;
    private static int perFrame = PerFrame;
    private static Timer? pump;

    static Preloader() => GameStatics.Register(() =>
    {
        enabled = false;
        queue = new Queue<string>();
        compiling = null;
        tableTextsAdded = false;
        inFlight = 0;
        perFrame = PerFrame;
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
        Engine.UI.UIConfig.AddWarmUpText("channel", ui.channel.PanelLocalVideo.READY_TEXT + ui.channel.PanelLocalVideo.WAIT_TEXT);
    }

    /// <summary>Items still to load.</summary>
    public static int left => queue.Count + inFlight + (compiling is { IsCompleted: false } ? 1 : 0);

    public static bool isDone => pump == null;

    /// <summary>Queues the templates, the packages and the screens' classes and works through them a few a frame.</summary>
    /// <param name="templatesOnly">Only the templates, as fast as they read (a preview whose screen loads its own package while it opens).</param>
    public static void start(bool templatesOnly = false)
    {
        if (!enabled || pump != null || EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        perFrame = templatesOnly ? 4 * PerFrame : PerFrame;
        if (templatesOnly)
        {
            foreach (var key in templates(runtime.ContentDirectory))
            {
                queue.Enqueue(key);
            }

            pump = Timer.callLoopFrame(step);
            return;
        }

        // Templates first: the packages wait for the tables.
        foreach (var key in templates(runtime.ContentDirectory))
        {
            queue.Enqueue(key);
        }

        foreach (var key in PackageKeys)
        {
            queue.Enqueue(key);
        }

        var code = screenCode();

        // Compiling is the runtime's own work, safe beside the game: a worker does it.
        compiling = Task.Run(() => compileAll(code));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "preloading {0} packages and templates, compiling {1} screen classes", queue.Count, code.Count));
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

    /// <summary>The screens' classes (panels, views, their components, the ad channel's): compiled while loading, not when a screen first opens.</summary>
    public static List<Type> screenCode() =>
        codeIn(ns => ns.StartsWith("Brawnix.ui", StringComparison.Ordinal) || ns.StartsWith("QXSDK.Modules", StringComparison.Ordinal));

    /// <summary>Where the code of the first frames lives.</summary>
    public static readonly string[] StartupNamespaces = ["Brawnix.core", "Brawnix.sdk", "Brawnix.sdkhost", "Brawnix.services", "Brawnix.game", "Brawnix.data"];

    /// <summary>
    /// Compiles what the first frames run (the start-up controller, managers, SDK), on a worker
    /// beside the first frames; off without the window.
    /// </summary>
    public static void compileStartupCode()
    {
        if (enabled)
        {
            compileAll(codeIn(StartupNamespaces.Contains));
        }
    }

    /// <summary>The start-up code and every screen's, compiled now (a preview, which has no loading screen to hide it behind).</summary>
    public static void compileAhead()
    {
        compileAll(codeIn(StartupNamespaces.Contains));
        compileAll(screenCode());
    }

    // The game's classes (generic ones left to first use) in the namespaces asked for, in name order.
    private static List<Type> codeIn(Func<string, bool> inNamespace)
    {
        var types = new List<Type>();
        foreach (var type in typeof(Preloader).Assembly.GetTypes())
        {
            if (!type.ContainsGenericParameters && inNamespace(type.Namespace ?? ""))
            {
                types.Add(type);
            }
        }

        types.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return types;
    }

    private static void compileAll(List<Type> types)
    {
        foreach (var type in types)
        {
            compile(type);
        }
    }

    private static void compile(Type type)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(all))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
            {
                prepare(method.MethodHandle);
            }
        }

        foreach (var ctor in type.GetConstructors(all))
        {
            if (!ctor.IsStatic)
            {
                prepare(ctor.MethodHandle);
            }
        }
    }

    private static void prepare(RuntimeMethodHandle handle)
    {
        try
        {
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(handle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            // A method the runtime will not compile ahead (extern, special): it compiles on first call as before.
        }
    }

    private static void step(Timer timer)
    {
        var asked = 0;
        while (asked < perFrame && queue.TryDequeue(out var key))
        {
            if (key.StartsWith("Assets/Game/fgui/", StringComparison.Ordinal))
            {
                // A package is drawn once as it registers: one a frame, once the tables are in (their names go in too).
                if (inFlight > 0 || asked > 0 || data.db.allDbs == null)
                {
                    requeueFirst(key);
                    return;
                }

                addTableTexts();
                inFlight++;
                asked = perFrame;
                ResLoader.loadFuiPackageAsync(key, _ => inFlight--);
            }
            else if (!ResLoader.isCached<GameObject>(key))
            {
                inFlight++;
                asked++;
                ResLoader.loadRes<GameObject>(key, _ => inFlight--);
            }
        }

        if (queue.Count > 0 || inFlight > 0 || compiling is { IsCompleted: false })
        {
            return;
        }

        timer.stop();
        pump = null;

        // What loading left behind is collected now, under the cover, not in the first minutes of play.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log.Info("preloading done");
    }

    private static bool tableTextsAdded;

    // Names the screens write from the tables: lifting items (next item card, bag, new item), skins and items.
    private static void addTableTexts()
    {
        if (tableTextsAdded)
        {
            return;
        }

        tableTextsAdded = true;
        var names = new System.Text.StringBuilder();
        foreach (var row in (IEnumerable<data.lifting_item_db>?)data.db.get_lifting_item_db_map()?.Values ?? [])
        {
            names.Append(row.name);
        }

        foreach (var row in (IEnumerable<data.avatar_template_db>?)data.db.get_avatar_template_db_map()?.Values ?? [])
        {
            names.Append(row.name);
        }

        foreach (var row in (IEnumerable<data.item_db>?)data.db.get_item_db_map()?.Values ?? [])
        {
            names.Append(row.name).Append(row.desc);
        }

        var text = names.ToString();
        foreach (var package in (string[])["main", "bag", "skin", "battle", "channel"])
        {
            Engine.UI.UIConfig.AddWarmUpText(package, text);
        }

        // The video card's copy for every ad point; the channel package registered before the tables, so it is drawn again.
        foreach (var point in data.db.get_adv_db_map()?.Keys ?? Enumerable.Empty<string>())
        {
            var reward = ui.channel.VideoReward.forPoint(point, null);
            Engine.UI.UIConfig.AddWarmUpText("channel", reward.title + reward.desc + reward.cta + reward.waitText);
        }

        if (Engine.UI.UIPackage.GetByName("channel") is { } channel)
        {
            Engine.UI.UIConfig.PackageAdded?.Invoke(channel);
        }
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

using System.Numerics;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.UI;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Settings;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.Desktop;

/// <summary>
/// "--preview-ui ui://pkg/Component": shows one component of a package in the window, without the
/// game, for whoever authors packages. Clicks are logged with the node's name.
/// </summary>
public static class UiPreview
{
    public const string Option = "--preview-ui";

    public static int Run(EngineRuntime runtime, EngineOptions options, string? url)
    {
        if (!UIPackage.TryParseUrl(url, out var package, out _))
        {
            Console.Error.WriteLine($"{Option} needs a URL like ui://Example/Panel (got '{url}')");
            return 2;
        }

        var ui = RaylibUi.Install(runtime, options.Extra.GetValueOrDefault("--font"));
        if (Brawnix.ui.UiPreviewScene.knows(url!))
        {
            // The game's own screens open as they do in the game: through the Director, with their code.
            Brawnix.services.Preloader.enable();
            Brawnix.ui.UiPreviewScene.open(url!);
            return RunWindow(runtime, options, ui, url!, untilShown: true);
        }

        var path = Path.Combine(runtime.ContentDirectory, "Assets", "Game", "fgui", package, package);
        if (UIPackage.AddPackage(path) == null)
        {
            Console.Error.WriteLine($"UI package '{package}' not found or unreadable: {path}{UIPackage.FileSuffix}");
            return 2;
        }

        var node = UIPackage.CreateObjectFromUrl(url!);
        if (node == null)
        {
            Console.Error.WriteLine($"{url} is not an item of package '{package}'");
            return 2;
        }

        ui.Root.AddChild(node);
        node.SetPivot(0.5f, 0.5f);
        node.Center();
        node.OnClick.Add(ctx => Log.Info($"preview: click on '{ctx.Initiator.Name}'"));

        // The pop-in every panel opens with.
        node.SetScale(0.6f, 0.6f);
        node.Alpha = 0f;
        node.TweenScale(Vector2.One, 0.4f).SetEase(Ease.BackOut).SetDelay(0.05f);
        node.TweenFade(1f, 0.3f).SetDelay(0.05f);

        return RunWindow(runtime, options, ui, url!);
    }

    private static int RunWindow(EngineRuntime runtime, EngineOptions options, RaylibUi ui, string url, bool untilShown = false)
    {
        var frames = options.Frames;
        if (frames == 0 && options.ScreenshotPath != null)
        {
            frames = 60;
        }

        var host = new RaylibHost(runtime, new RaylibHostOptions
        {
            Title = $"Brawnix UI preview – {url}",
            Frames = frames,
            ScreenshotPath = options.ScreenshotPath,
            FrameStatsPath = options.Extra.GetValueOrDefault("--frame-stats"),

            // A game screen loads over frames: its start-up lasts until it is shown.
            StartupUntilInteractive = untilShown,
        });
        host.AddPass(new SkyBackdrop());
        ui.AddTo(host);
        return host.Run();
    }
}

using Brawnix.Engine.Diagnostics;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.UI;

/// <summary>
/// Packages drawn once as they are registered (while the game loads): every component of the
/// package is built from the toolkit's own classes and drawn, hidden parts too, into a scratch
/// target, so its glyphs are rasterised and its pictures uploaded before any screen of it shows.
/// Its quads are dropped rather than rasterised: only what drawing makes is wanted.
/// Text styles also get the characters that numbers, money and timers are written with.
/// </summary>
public sealed partial class UiRenderPass
{
    /// <summary>What counters, prices, heights and timers are written with, in every text style a package uses.</summary>
    public const string NumberCharacters = "0123456789.,:;+-×x*/%()[]!?KMBTkmbtsSgGQq 万亿秒分时天米级";

    /// <summary>Share of the glyph page that warming may fill: the rest stays free for text made while playing.</summary>
    public const float WarmUpPageShare = 0.5f;

    /// <summary>Share of the page under which the tables' names and the ads' copy still go in (they are many characters in many styles).</summary>
    public const float WarmUpTextPageShare = 0.25f;

    /// <summary>Largest glyph size that gets the run-time characters: bigger styles are titles with texts of their own.</summary>
    public const int WarmUpMaxPixelSize = 48;

    private readonly HashSet<Fonts.GlyphAtlas> warmAtlases = [];
    private RenderContext? warmContext;

    /// <summary>Packages warmed so far (each once).</summary>
    public int WarmedPackages { get; private set; }

    private void HookPackageWarmUp(RenderContext context)
    {
        warmContext = context;
        UIConfig.PackageAdded = WarmUp;
    }

    private void UnhookPackageWarmUp()
    {
        if (UIConfig.PackageAdded == WarmUp)
        {
            UIConfig.PackageAdded = null;
        }

        warmContext = null;
    }

    /// <summary>Draws every component of <paramref name="package"/> once into a scratch target (needs the window).</summary>
    public void WarmUp(UIPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        if (warmContext is not { } context || !RL.IsWindowReady())
        {
            return;
        }

        if (fonts.Page.Used >= WarmUpPageShare)
        {
            // Its glyphs come on first use instead of crowding out everything after it.
            return;
        }

        using var timed = context.Runtime.Trace.Begin(TraceKind.Package, package.Name);
        var scratch = RL.LoadRenderTexture(context.CanvasWidth, context.CanvasHeight);
        RL.BeginTextureMode(scratch);
        quads.Flush();
        quads.Discarding = true;
        builder.Everything = true;
        text.RestScale = root.ContentScale;
        try
        {
            foreach (var item in package.Items)
            {
                if (item.Type != PackageItemType.Component || package.CreatePlainObject(item) is not GComponent node)
                {
                    continue;
                }

                try
                {
                    builder.Build(node, root.ContentScale);
                    DrawCommands(context);
                    FlushAll();
                    CollectAtlases();
                }
                finally
                {
                    node.Dispose();
                }
            }

            var extra = UIConfig.WarmUpText(package.Name);
            // Numbers first in every style, then the run-time texts, as long as the page has room for them.
            foreach (var atlas in warmAtlases)
            {
                if (fonts.Page.Used < WarmUpPageShare && atlas.PixelSize <= WarmUpMaxPixelSize)
                {
                    atlas.Require(NumberCharacters, 0, NumberCharacters.Length);
                }
            }

            foreach (var atlas in warmAtlases)
            {
                if (fonts.Page.Used < WarmUpTextPageShare && atlas.PixelSize <= WarmUpMaxPixelSize)
                {
                    atlas.Require(extra, 0, extra.Length);
                }
            }
        }
        finally
        {
            quads.Flush();
            quads.Discarding = false;
            warmAtlases.Clear();
            builder.Everything = false;
            builder.Build(root);
            RL.EndTextureMode();
            RL.UnloadRenderTexture(scratch);
            WarmedPackages++;
        }
    }

    // The atlas each text style just drawn uses at rest: numbers and run-time text go into them.
    private void CollectAtlases()
    {
        var cmds = builder.Commands;
        for (var i = 0; i < cmds.Count; i++)
        {
            if (cmds[i].Kind == DrawKind.Text && cmds[i].Text is { } tf)
            {
                warmAtlases.Add(fonts.AtlasFor(tf.RenderFontSize, ScaleOf(cmds[i].Transform), root.ContentScale, tf.Bold, tf.StrokeSize));
            }
        }
    }
}

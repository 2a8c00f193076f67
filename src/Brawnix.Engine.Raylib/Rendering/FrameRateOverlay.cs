using Brawnix.Engine.Raylib.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Rendering;

/// <summary>
/// Frame figures in the top-left corner of the canvas (F3 toggles it): frames so far, frame rate, median, 99th
/// percentile and worst frame time of the last two seconds, the CPU time of each part of the frame
/// and the bytes allocated per frame. The text is rewritten twice a second into fixed buffers, so
/// showing it allocates nothing.
/// </summary>
public sealed class FrameRateOverlay : IRenderPass
{
    private const int FontSize = 16;
    private const int LineCount = 4;
    private const int RefreshFrames = 30;
    private readonly Utf8Line[] lines = [new(160), new(96), new(256), new(96)];
    private int maxWidth;
    private int sinceRefresh = RefreshFrames;

    public int Order => 10_000;

    public bool Visible { get; set; } = true;

    public void Load(RenderContext context)
    {
    }

    public void Draw(RenderContext context)
    {
        if (RL.IsKeyPressed(KeyboardKey.F3))
        {
            Visible = !Visible;
            sinceRefresh = RefreshFrames;
        }

        if (!Visible)
        {
            return;
        }

        if (++sinceRefresh >= RefreshFrames)
        {
            sinceRefresh = 0;
            Compose(context);
        }

        var w = maxWidth;
        RL.DrawRectangleRounded(new Rectangle(8, 8, w + 20, (LineCount * (FontSize + 4)) + 12), 0.25f, 6, new Color(0, 0, 0, 150));
        for (var i = 0; i < LineCount; i++)
        {
            lines[i].Draw(18, 14 + (i * (FontSize + 4)), FontSize, i == 0 ? new Color(255, 225, 77, 255) : Color.White);
        }
    }

    public void Unload()
    {
    }

    private void Compose(RenderContext context)
    {
        var stats = context.Stats;
        var w = lines[0].Reset();
        w.Int(context.Fps).Text(" FPS");
        if (stats != null && stats.Frames > 0)
        {
            var (median, p99, worst) = stats.Recent(FrameStats.RecentFrames);
            w.Text("  ").Ms(median).Text(" ms  p99 ").Ms(p99).Text("  max ").Ms(worst);
        }

        w.End();

        // The engine step and present first, then each render pass but this one.
        w = lines[1].Reset();
        var passesLine = lines[2].Reset();
        if (stats != null)
        {
            var last = stats.Sections.Count - 1;
            for (var s = 0; s <= last; s++)
            {
                var (median, _, _) = stats.RecentSection(s, FrameStats.RecentFrames);
                if (s == 0 || s == last)
                {
                    w.Text(s == 0 ? "update " : "  present ").Ms(median);
                }
                else if (stats.Sections[s] != nameof(FrameRateOverlay))
                {
                    passesLine.Text(s == 1 ? "" : "  ").Text(stats.Sections[s]).Text(" ").Ms(median);
                }
            }

            w.Text(" ms");
            passesLine.Text(" ms");
        }

        w.End();
        passesLine.End();

        w = lines[3].Reset();
        if (stats != null)
        {
            w.Text("alloc ").Int((long)Math.Round(stats.RecentAllocatedPerFrame(FrameStats.RecentFrames))).Text(" B/frame  frames ").Int(stats.Frames);
        }

        w.End();
        maxWidth = 0;
        for (var i = 0; i < LineCount; i++)
        {
            maxWidth = Math.Max(maxWidth, lines[i].Measure(FontSize));
        }
    }
}

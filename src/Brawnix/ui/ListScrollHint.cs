using Brawnix.core;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>
/// Shows that a list scrolls: a thin bar beside it whose thumb follows the scroll, a fade over the
/// cut edge on each side that has more rows behind it, and a bobbing arrow at the bottom while more
/// rows wait below. The pieces are siblings of the list in its package ("scrollTrack",
/// "scrollThumb", "scrollFadeTop", "scrollFadeBottom", "scrollArrow"); a list that fits shows none.
/// </summary>
public sealed class ListScrollHint
{
    /// <summary>The thumb never gets shorter than this, so it stays easy to see.</summary>
    public const float MinThumb = 48f;

    private readonly GList list;
    private readonly GObject? track;
    private readonly GObject? thumb;
    private readonly GObject? fadeTop;
    private readonly GObject? fadeBottom;
    private readonly GObject? arrow;
    private readonly float arrowY;
    private float time;

    private ListScrollHint(GList list, GComponent owner)
    {
        this.list = list;
        track = owner.GetChild("scrollTrack");
        thumb = owner.GetChild("scrollThumb");
        fadeTop = owner.GetChild("scrollFadeTop");
        fadeBottom = owner.GetChild("scrollFadeBottom");
        arrow = owner.GetChild("scrollArrow");
        arrowY = arrow?.Y ?? 0f;
    }

    /// <summary>Follows <paramref name="list"/> every frame while <paramref name="panel"/> lives.</summary>
    public static ListScrollHint? attach(GList? list, PanelBase panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (list?.Parent is not { } owner)
        {
            return null;
        }

        var hint = new ListScrollHint(list, owner);
        hint.refresh(0f);
        Timer.callLoopFrame(() => hint.refresh(Engine.Runtime.EngineRuntime.Current?.Time.DeltaTime ?? 0f), panel);
        return hint;
    }

    /// <summary>Whether the list has more rows than it shows.</summary>
    public bool scrolls => list.MaxScrollY > 0.5f;

    public bool moreBelow => scrolls && list.ScrollY < list.MaxScrollY - 1f;

    public bool moreAbove => scrolls && list.ScrollY > 1f;

    public void refresh(float dt)
    {
        time += dt;
        var scrolling = scrolls;
        setVisible(track, scrolling);
        setVisible(thumb, scrolling);
        setVisible(fadeTop, moreAbove);
        setVisible(fadeBottom, moreBelow);
        setVisible(arrow, moreBelow);
        if (scrolling && thumb != null && track != null)
        {
            var shown = MathF.Min(1f, list.Height / MathF.Max(list.ContentHeight, 1f));
            var h = MathF.Max(MinThumb, track.Height * shown);

            // Past an end (the rubber band) the thumb stays at that end.
            var at = Math.Clamp(list.ScrollY / list.MaxScrollY, 0f, 1f);
            thumb.Height = h;
            thumb.Y = track.Y + ((track.Height - h) * at);
        }

        if (arrow is { Visible: true })
        {
            arrow.Y = arrowY + (4f * MathF.Sin(time * 5f));
        }
    }

    private static void setVisible(GObject? node, bool on)
    {
        if (node != null && node.Visible != on)
        {
            node.Visible = on;
        }
    }
}

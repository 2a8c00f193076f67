using System.Numerics;
using Brawnix.core;
using Brawnix.Engine.UI;
using Brawnix.ui.channel;

namespace Brawnix.ui.main;

// While the banner strip shows at the bottom, the bottom row (next item, buy, sell) rides above it
// and the side columns close up so the raised row never sits on their lowest buttons.
public sealed partial class PanelGame
{
    /// <summary>Space kept between the lifted row and the banner strip, and between the side buttons and the row.</summary>
    public const float BannerGap = 8f;

    /// <summary>How fast the row follows the banner (per second, exponential approach).</summary>
    public const float BannerLiftRate = 14f;

    /// <summary>How far the bottom row is lifted now (canvas units), and where it is heading.</summary>
    public float bannerLift;
    public float bannerLiftTarget;

    private readonly List<(GObject Node, float Y)> liftRest = [];
    private readonly List<SideColumn> columns = [];
    private float liftApplied = float.NaN;

    private void startBannerLift()
    {
        foreach (var node in new GObject?[] { comNext, buttonSell })
        {
            if (node != null)
            {
                liftRest.Add((node, node.Y));
            }
        }

        columns.Add(new SideColumn(groupBtnLeft, [buttonUpgrade, buttonSkin, buttonBag, buttonBattle, buttonTreadmill], LLT_comMuscle, comNext));
        columns.Add(new SideColumn(groupBtnRight, [buttonAutoClick, buttonDoubleMuscle, buttonDoubleHands], comAddHight, buttonSell));
        Timer.callLoopFrame(updateBannerLift, this);
    }

    /// <summary>How far the row must rise to clear the banner strip now showing (0 without one).</summary>
    public float bannerOverlap()
    {
        if (Director.findPanel<PanelLocalBanner>(PANEL_LAYER.FUNCTION) is not { isLoaded: true, Visible: true, IsDisposed: false } banner
            || banner.comBanner is not { Visible: true } strip || liftRest.Count == 0 || resNode == null)
        {
            return 0f;
        }

        var stripTop = resNode.GlobalToLocal(strip.LocalToGlobal(Vector2.Zero)).Y;
        var rowBottom = float.MinValue;
        foreach (var (node, rest) in liftRest)
        {
            rowBottom = MathF.Max(rowBottom, rest + node.Height);
        }

        return MathF.Max(0f, rowBottom + BannerGap - stripTop);
    }

    private void updateBannerLift()
    {
        bannerLiftTarget = bannerOverlap();
        var dt = Engine.Runtime.EngineRuntime.Current?.Time.DeltaTime ?? 0f;
        var step = (bannerLiftTarget - bannerLift) * (1f - MathF.Exp(-BannerLiftRate * dt));
        bannerLift = MathF.Abs(bannerLiftTarget - bannerLift - step) < 0.5f ? bannerLiftTarget : bannerLift + step;
        if (bannerLift == liftApplied)
        {
            return;
        }

        liftApplied = bannerLift;
        foreach (var (node, rest) in liftRest)
        {
            node.Y = rest - bannerLift;
        }

        foreach (var column in columns)
        {
            column.closeUp();
        }

        if (bannerLift == bannerLiftTarget && nodeGuideBuySeq != null && nodeGuideBuyNext != null)
        {
            // The buy pointer loops from a fixed place: restart it beside the button where it came to rest.
            nodeGuideBuySeq.Kill();
            nodeGuideBuySeq = loopNudge(nodeGuideBuyNext, nodeGuideBuyNextOriginPos - new Vector2(0, bannerLift));
        }
    }

    /// <summary>
    /// A column of side buttons (in a group) above a node of the bottom row: it moves up just enough to
    /// stay clear of that node, into the room under the node above it first, then by closing its gaps.
    /// </summary>
    private sealed class SideColumn
    {
        private readonly GGroup? group;
        private readonly GObject[] buttons;
        private readonly float[] rest;
        private readonly float groupRest;
        private readonly GObject? above;
        private readonly GObject? below;

        public SideColumn(GGroup? group, GObject?[] buttons, GObject? above, GObject? below)
        {
            this.group = group;
            this.buttons = buttons.OfType<GObject>().ToArray();
            rest = this.buttons.Select(b => b.Y).ToArray();
            groupRest = group?.Y ?? 0f;
            this.above = above;
            this.below = below;
        }

        private bool inGroup(int i) => group != null && buttons[i].Parent == group;

        // Panel coordinates at rest: a button in the group sits at the group's place plus its own.
        private float restTop(int i) => rest[i] + (inGroup(i) ? groupRest : 0f);

        public void closeUp()
        {
            if (buttons.Length == 0 || below == null)
            {
                return;
            }

            var last = buttons.Length - 1;
            var squeeze = MathF.Max(0f, restTop(last) + buttons[last].Height + BannerGap - below.Y);
            var headroom = above == null ? 0f : MathF.Max(0f, restTop(0) - (above.Y + above.Height) - (3 * BannerGap));
            var top = MathF.Min(squeeze, headroom);
            if (group != null)
            {
                group.Y = groupRest - top;
            }

            for (var i = 0; i < buttons.Length; i++)
            {
                var shift = last == 0 ? top : top + ((squeeze - top) * i / last);
                buttons[i].Y = rest[i] - (inGroup(i) ? shift - top : shift);
            }
        }
    }
}

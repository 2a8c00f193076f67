using System.Numerics;
using Brawnix.core;
using Brawnix.Engine.UI;
using Brawnix.ui.channel;

namespace Brawnix.ui.main;

// While the banner strip shows at the bottom, the bottom row (next item, buy, sell) rides above it
// and the left column closes up so the raised row never sits on the treadmill button.
public sealed partial class PanelGame
{
    /// <summary>Space kept between the lifted row and the banner strip, and between the left buttons and the row.</summary>
    public const float BannerGap = 8f;

    /// <summary>How fast the row follows the banner (per second, exponential approach).</summary>
    public const float BannerLiftRate = 14f;

    /// <summary>How far the bottom row is lifted now (canvas units), and where it is heading.</summary>
    public float bannerLift;
    public float bannerLiftTarget;

    private readonly List<(GObject Node, float Y)> liftRest = [];
    private GObject[] leftColumn = [];
    private float[] leftColumnRest = [];
    private float leftColumnGroupRest;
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

        leftColumn = new GObject?[] { buttonUpgrade, buttonSkin, buttonBag, buttonBattle, buttonTreadmill }.OfType<GObject>().ToArray();
        leftColumnRest = leftColumn.Select(n => n.Y).ToArray();
        leftColumnGroupRest = groupBtnLeft?.Y ?? 0f;
        Timer.callLoopFrame(updateBannerLift, this);
    }

    /// <summary>How far the row must rise to clear the banner strip now showing (0 without one).</summary>
    public float bannerOverlap()
    {
        if (Director.findPanel<PanelLocalBanner>() is not { isLoaded: true, Visible: true, IsDisposed: false } banner
            || banner.comBanner is not { Visible: true } strip || liftRest.Count == 0 || resNode == null)
        {
            return 0f;
        }

        var stripTop = resNode.GlobalToLocal(strip.LocalToGlobal(Vector2.Zero)).Y;
        var rowBottom = liftRest.Max(r => r.Y + r.Node.Height);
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

        closeUpLeftColumn();
        if (bannerLift == bannerLiftTarget && nodeGuideBuySeq != null && nodeGuideBuyNext != null)
        {
            // The buy pointer loops from a fixed place: restart it beside the button where it came to rest.
            nodeGuideBuySeq.Kill();
            nodeGuideBuySeq = loopNudge(nodeGuideBuyNext, nodeGuideBuyNextOriginPos - new Vector2(0, bannerLift));
        }
    }

    /// <summary>Moves the left buttons up just enough to stay clear of the lifted row, using the room under the top bars first.</summary>
    private void closeUpLeftColumn()
    {
        if (leftColumn.Length < 2 || comNext == null)
        {
            return;
        }

        // Panel coordinates at rest: a button in the left group sits at the group's place plus its own.
        float restTop(int i) => leftColumnRest[i] + (leftColumn[i].Parent == groupBtnLeft ? leftColumnGroupRest : 0f);
        var squeeze = MathF.Max(0f, restTop(leftColumn.Length - 1) + leftColumn[^1].Height + BannerGap - comNext.Y);

        // The column's top rises into the room under the muscle bar first, the rest comes out of the gaps.
        var headroom = LLT_comMuscle == null ? 0f : MathF.Max(0f, restTop(0) - (LLT_comMuscle.Y + LLT_comMuscle.Height) - (3 * BannerGap));
        var top = MathF.Min(squeeze, headroom);
        if (groupBtnLeft != null)
        {
            groupBtnLeft.Y = leftColumnGroupRest - top;
        }

        for (var i = 0; i < leftColumn.Length; i++)
        {
            var shift = top + ((squeeze - top) * i / (leftColumn.Length - 1));
            leftColumn[i].Y = leftColumnRest[i] - (leftColumn[i].Parent == groupBtnLeft ? shift - top : shift);
        }
    }
}

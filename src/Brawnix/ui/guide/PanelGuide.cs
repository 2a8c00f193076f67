/*
 * Keeps a highlight rectangle fitted around a target node and arranges the guide's dark bands,
 * frame, hint bubble and hand by it. onLoaded sets up the bubble and hand once, then runs
 * safeRefresh immediately and again on each frame through the follow timer. refresh measures the
 * target together with its drag targets, stores the result in highlight and hands it to setBands
 * and setFrame. The hand has two drivers: while tween is set the drag sequence moves it, otherwise
 * refresh does. Dispose stops the timer and the endless tweens.
 */
using System.Numerics;
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.services;

namespace Brawnix.ui.guide;

/// <summary>
/// The guide's mask: four dark bands around the highlighted node (touches inside the highlight
/// reach the node below), a frame around it, a hint bubble and a hand. It follows the target
/// every frame.
/// </summary>
public sealed class PanelGuide : PanelBase
{
    public const string FingerTap = "Assets/Artist/Prefab/ui/fx_ui_loop_finger02_anim.prefab";
    public const string FingerDrag = "Assets/Artist/Prefab/ui/fx_ui_loop_finger01.prefab";
    /// <summary>
    /// Black at alpha 0xA6, which is 166 of 255 or about 65 percent.
    /// </summary>
    private static readonly Color MaskColor = new(0, 0, 0, 0xA6);

    public PanelGuideContext? ctx;
    /// <summary>
    /// Set only for a drag step; refresh reads a non-null value as a sign to leave the hand's
    /// position alone.
    /// </summary>
    public Sequence? tween;
    public GGraph? touchTop;
    public GGraph? touchBottom;
    public GGraph? touchLeft;
    public GGraph? touchRight;
    public GComponent? comGuideTip;
    public GTextField? labelContent;
    public GGraph? graphMask;
    public GGraph? graphClick;
    public GGraph? graphShow;
    public GGraph? graphHand;
    /// <summary>
    /// The endless tap pulse, which runs until showFinger or Dispose kills it.
    /// </summary>
    private Tweener? handPulse;
    private Timer? follow;

    public PanelGuide()
    {
        panelLayer = PANEL_LAYER.UI_TOP;
        bShowMask = false;
        bOpenAndCloseAnim = false;
    }

    public override string PANEL_NAME => "无效界面";

    public override string getSourceName() => "ui://PanelGuide/PanelGuide";

    /// <summary>The highlight rectangle of the last layout, in panel coordinates.</summary>
    public (float X, float Y, float W, float H) highlight { get; private set; }

    public override void onLoaded()
    {
        // A missing or foreign context becomes an empty one: no target, so no hand and clear
        // bands, and an empty hint, so no bubble.
        ctx = context as PanelGuideContext ?? new PanelGuideContext();
        tryShowTip();
        // Must come before the first refresh, which checks tween to decide whether it may place
        // the hand.
        tryShowGuideHand();
        safeRefresh();
        resNode?.OnClick.Add(() => mgrGuide.sendGuideMsg("clickGuideMask"));
        follow = Timer.callLoopFrame(safeRefresh, this);
    }

    private void tryShowTip()
    {
        if (comGuideTip == null || ctx == null)
        {
            return;
        }

        comGuideTip.Visible = !string.IsNullOrEmpty(ctx.content);
        if (labelContent != null)
        {
            labelContent.Text = ctx.content;
        }

        comGuideTip.SetPivot(0.5f, 0.5f, true);
        // Each axis falls back to the middle by itself: on a panel 750 wide, X 0.2 gives 150 and X
        // 0 gives 375.
        comGuideTip.SetPosition((ctx.widget.X > 0 ? ctx.widget.X : 0.5f) * Width, (ctx.widget.Y > 0 ? ctx.widget.Y : 0.5f) * Height);
        // Starts from nothing so that the tween can pop the bubble up, slightly overshooting full
        // size.
        comGuideTip.SetScale(0f, 0f);
        comGuideTip.TweenScale(Vector2.One, 0.3f).SetEase(Ease.BackOut);
    }

    private void tryShowGuideHand()
    {
        // The pattern fails for a null target as well as for one of zero width; both hide the
        // hand.
        if (graphHand == null || ctx?.target is not { Width: > 0 } target)
        {
            if (graphHand != null)
            {
                graphHand.Visible = false;
            }

            return;
        }

        graphHand.Visible = true;
        var drags = ctx.dragTargets;
        if (drags == null || drags.Length == 0)
        {
            // The drawn hand taps until the 3D finger (which taps by itself) has arrived.
            handPulse = graphHand.TweenScale(new Vector2(0.85f, 0.85f), 0.45f).SetEase(Ease.SineInOut).Loop(-1, LoopType.Yoyo).Keep();
            addEffect(FingerTap, graphHand, 0f, 1f, showFinger);
            return;
        }

        addEffect(FingerDrag, graphHand, 0f, 1f, showFinger);
        // The hand visits each non-null drag node in array order and then the target, one second
        // per leg, so two drag nodes make a three-second loop. The destinations are worked out
        // once, while the sequence is built.
        tween = Tween.Sequence();
        foreach (var d in drags)
        {
            if (d != null)
            {
                tween.Append(graphHand.TweenMove(centreOf(d), 1f).Keep());
            }
        }

        tween.Append(graphHand.TweenMove(centreOf(target), 1f).Keep());
        tween.SetLoops(-1);
        tween.SetTarget(this);
    }

    private void showFinger(Engine.Scene.GameObject? finger)
    {
        if (finger == null || graphHand == null)
        {
            return;
        }

        // The pulse writes the scale continually, so it has to end before the scale is reset
        // below.
        handPulse?.Kill();
        handPulse = null;
        // Drops the size the pulse had reached but keeps the mirroring: -0.9 becomes -1, and 0
        // counts as 1.
        graphHand.SetScale(MathF.Sign(graphHand.ScaleX) is 0 ? 1f : MathF.Sign(graphHand.ScaleX), 1f);
        graphHand.Shape.Kind = ShapeKind.None;

        // Room for the whole hand, its fingertip where the drawn one pointed (the node's pivot).
        graphHand.SetSize(FingerBox.X, FingerBox.Y);
        // The pivot counts Y downwards and the finger upwards, hence the flip. With a pivot of
        // 0.5, 0.5 this gives (110, 130); the scaled tip is (-18, 60), so the finger goes to (128,
        // 70) and its tip lands on the pivot.
        var pivot = new Vector2(graphHand.PivotX * FingerBox.X, (1f - graphHand.PivotY) * FingerBox.Y);
        finger.Transform.LocalPosition = new System.Numerics.Vector3(pivot.X - (FingerTip.X * FingerScale), pivot.Y - (FingerTip.Y * FingerScale), 100f);
        finger.Transform.LocalScale = new System.Numerics.Vector3(FingerScale);
    }

    /// <summary>The finger templates' tip, in their own units (design pixels, Y up).</summary>
    private static readonly Vector2 FingerTip = new(-12f, 40f);
    private static readonly Vector2 FingerBox = new(220f, 260f);
    private const float FingerScale = 1.5f;

    /// <summary>
    /// Goes through global coordinates, so a node under any parent can be compared with positions
    /// in this panel.
    /// </summary>
    private Vector2 centreOf(GObject node) => GlobalToLocal(node.LocalToGlobal(node.Size * 0.5f));

    private void safeRefresh()
    {
        // A failed layout of these three kinds costs one refresh and a warning; other exceptions
        // still reach the caller.
        try
        {
            refresh();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Warning("PanelGuide.refresh: " + e.Message);
        }
    }

    public void refresh()
    {
        if (ctx == null)
        {
            return;
        }

        // Anything but the two nomask values counts as masked, including the context's default of
        // 0.
        var maskShown = ctx.maskType != E_GUIDE_MASK_TYPE.nomask_click && ctx.maskType != E_GUIDE_MASK_TYPE.nomask_noclick;
        if (graphMask != null)
        {
            graphMask.Visible = maskShown;
        }

        var target = ctx.target;
        if (target == null || target.IsDisposed)
        {
            if (graphMask != null)
            {
                graphMask.Visible = false;
            }

            setBands(false, (0f, 0f, 0f, 0f));
            return;
        }

        var scale = absoluteScale(target);
        // A node scaled to almost nothing, itself or through its parents, would collapse the
        // highlight, so the previous layout stays.
        if (MathF.Abs(scale.X) <= 0.01f || MathF.Abs(scale.Y) <= 0.01f)
        {
            return;
        }

        var r = boundsInPanel(target);
        foreach (var d in ctx.dragTargets ?? [])
        {
            if (d is { IsDisposed: false })
            {
                r = union(r, boundsInPanel(d));
            }
        }

        var e = ctx.extraArena;
        // The margin is added on both sides, hence twice in the size: (100, 200, 80, 40) with a
        // margin of 10 becomes (90, 190, 100, 60).
        r = (r.X - e, r.Y - e, r.W + (2 * e), r.H + (2 * e));
        highlight = r;
        var centre = new Vector2(r.X + (r.W * 0.5f), r.Y + (r.H * 0.5f));
        foreach (var g in new[] { graphClick, graphShow })
        {
            if (g != null)
            {
                g.SetPivot(0.5f, 0.5f, true);
                g.SetPosition(centre.X, centre.Y);
                g.SetSize(r.W, r.H);
            }
        }

        if (graphHand != null && tween == null)
        {
            var hx = r.X + (r.W * 2f / 3f);
            // Near the right edge the hand is flipped. With Width 750 and a highlight at X 600,
            // 120 wide, hx is 680, beyond 630, so it mirrors; at X 100 it does not.
            var mirrored = hx > Width - r.W;
            graphHand.SetPosition(hx, r.Y + (r.H * 2f / 3f));
            // The old sign is removed first, otherwise a mirrored hand would flip back on the next
            // frame.
            graphHand.ScaleX = MathF.Abs(graphHand.ScaleX) * (mirrored ? -1f : 1f);
        }

        setBands(maskShown, r);
        setFrame(r);
    }

    /// <summary>A thin bright frame just outside the highlight.</summary>
    private void setFrame((float X, float Y, float W, float H) r)
    {
        if (resNode == null)
        {
            return;
        }

        const float t = 5f;
        // The top and bottom strips are 2t longer and cover the corners; the side strips span only
        // the highlight's height.
        place(resNode.GetChild("frameTop"), r.X - t, r.Y - t, r.W + (2 * t), t);
        place(resNode.GetChild("frameBottom"), r.X - t, r.Y + r.H, r.W + (2 * t), t);
        place(resNode.GetChild("frameLeft"), r.X - t, r.Y, t, r.H);
        place(resNode.GetChild("frameRight"), r.X + r.W, r.Y, t, r.H);
    }

    private void place(GObject? node, float x, float y, float w, float h)
    {
        if (node == null)
        {
            return;
        }

        // Panel coordinates are the content's: both fill the screen from its top-left corner.
        node.SetPosition(x, y);
        node.SetSize(w, h);
    }

    /// <summary>
    /// Each band is placed by the middle of the edge that touches the highlight, so its anchor in
    /// the layout must lie there. For (90, 190, 100, 60) the top band sits at Y 190, the bottom at
    /// 250, the left at X 90 and the right at 190. Without dark the bands are still placed, only
    /// transparent.
    /// </summary>
    private void setBands(bool dark, (float X, float Y, float W, float H) r)
    {
        var colour = dark ? MaskColor : Color.Clear;
        if (touchTop != null)
        {
            touchTop.SetPosition(Width * 0.5f, r.Y);
            touchTop.Color = colour;
        }

        if (touchBottom != null)
        {
            touchBottom.SetPosition(Width * 0.5f, r.Y + r.H);
            touchBottom.Color = colour;
        }

        // The side bands fill only the highlight's height, so no corner is darkened twice.
        if (touchLeft != null)
        {
            touchLeft.SetSize(touchLeft.Width, r.H);
            touchLeft.SetPosition(r.X, r.Y + (r.H * 0.5f));
            touchLeft.Color = colour;
        }

        if (touchRight != null)
        {
            touchRight.SetSize(touchRight.Width, r.H);
            touchRight.SetPosition(r.X + r.W, r.Y + (r.H * 0.5f));
            touchRight.Color = colour;
        }
    }

    private (float X, float Y, float W, float H) boundsInPanel(GObject node)
    {
        var a = GlobalToLocal(node.LocalToGlobal(Vector2.Zero));
        var b = GlobalToLocal(node.LocalToGlobal(node.Size));
        // Minimum and absolute value keep the size positive for a mirrored node: corners at X 300
        // and 200 give X 200 and width 100.
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Multiplies the scales up to the root, so 0.5 inside a parent of 0.5 gives 0.25.
    /// </summary>
    private static Vector2 absoluteScale(GObject node)
    {
        var s = Vector2.One;
        for (var n = node; n != null; n = n.Parent)
        {
            s *= n.Scale;
        }

        return s;
    }

    /// <summary>
    /// The smallest rectangle holding both: (0, 0, 10, 10) and (20, 5, 10, 10) give (0, 0, 30, 15).
    /// </summary>
    private static (float X, float Y, float W, float H) union((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return (x0, y0, MathF.Max(a.X + a.W, b.X + b.W) - x0, MathF.Max(a.Y + a.H, b.Y + b.H) - y0);
    }

    private void on_click_graphMask() => Log.Info("---> on_click_graphMask");

    private void on_click_graphClick() => Log.Info("---> on_click_graphClick");

    private void on_click_graphShow() => Log.Info("---> on_click_graphShow");

    private void on_click_graphHand() => Log.Info("---> on_click_graphHand");

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // The timer and the looping tweens act on this panel's nodes, so they end before the base
        // class disposes it.
        follow?.stop();
        tween?.Kill();
        tween = null;
        handPulse?.Kill();
        base.Dispose();
    }
}

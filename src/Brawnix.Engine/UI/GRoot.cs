/*
 * Turns the polled pointer and keyboard state into UI events and drives the per-frame update of
 * the node tree. UIInputSystem calls ProcessInput, which converts the pointer to root units,
 * hit-tests the tree, then runs hover, press, move, hold, release, wheel and keyboard in that
 * order before updating the shown nodes. A touch lives in lists that BeginTouch empties and fills,
 * MoveTouch and StepHold read, and EndTouch empties again. Hit tests walk children from last to
 * first, so the node on top wins.
 */
using System.Numerics;
using Brawnix.Engine.Input;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Tweens;

namespace Brawnix.Engine.UI;

/// <summary>
/// The top of the UI tree on the 576 × 1024 design canvas. The content scaler matches width or
/// height (whichever keeps the whole design visible) and the root takes the screen's size in
/// design units. It turns the engine's pointer and keyboard state into UI events each frame.
/// </summary>
public sealed partial class GRoot : GComponent
{
    public const float DesignWidth = 576f;
    public const float DesignHeight = 1024f;

    /// <summary>
    /// Deepest node first, then its ancestors up to but not including the root; HoverTarget relies
    /// on that order.
    /// </summary>
    private readonly List<GObject> hoverChain = [];
    private readonly List<GObject> newHover = [];
    /// <summary>
    /// Filled while TouchBegin bubbles and kept until release: it decides who gets TouchEnd, which
    /// node may be clicked and which one repeats while held.
    /// </summary>
    private readonly List<GObject> pressChain = [];
    private readonly List<GObject> capturers = [];
    /// <summary>
    /// Nodes that asked, through AddTouchMonitor, to follow the pointer even when it leaves them.
    /// They are driven by direct calls to DragMove or DragTo, not by events.
    /// </summary>
    private readonly List<GObject> monitors = [];
    /// <summary>
    /// Receives the chain of each click bubble, which nobody reads; it is cleared after use so that
    /// it holds no references to nodes.
    /// </summary>
    private readonly List<GObject> clickChainScratch = [];
    private GObject? pressTarget;
    private bool clickCancelled;
    /// <summary>
    /// In root units, like the point it is compared with; a held pointer that has not moved sends
    /// no TouchMove.
    /// </summary>
    private Vector2 lastPointer;
    /// <summary>
    /// The edit key last pressed, kept while it is down; Key.None means nothing repeats.
    /// </summary>
    private Key repeatKey;
    private float repeatTimer;

    public GRoot()
    {
        Name = "GRoot";
        // Starts at scale 1 with exactly the design size, so the root has a usable size before the
        // real screen size is set.
        SetContentScale(DesignWidth, DesignHeight);
    }

    /// <summary>Screen pixels per design unit.</summary>
    public float ContentScale { get; private set; } = 1f;

    public GTextInput? FocusedInput { get; private set; }

    /// <summary>The node under the pointer at the last input step.</summary>
    public GObject? HoverTarget => hoverChain.Count > 0 ? hoverChain[0] : null;

    /// <summary>The UI root of the current engine (none before <see cref="Install"/>).</summary>
    public static GRoot? Current => EngineRuntime.Current?.Services.Get<GRoot>();

    /// <summary>Creates the root of an engine and wires its frame systems: UI input in the input phase, tweens in the tween phase.</summary>
    public static GRoot Install(EngineRuntime runtime)
    {
        // A second call must not add another input system, or every press would be handled twice
        // in a frame.
        if (runtime.Services.Get<GRoot>() is { } existing)
        {
            return existing;
        }

        var root = new GRoot();
        runtime.Services.Set(root);
        runtime.AddSystem(FramePhase.Input, new UIInputSystem(root));
        TweenManager.For(runtime);
        return root;
    }

    /// <summary>Fits the design canvas into a screen of this size.</summary>
    public void SetContentScale(float screenWidth, float screenHeight)
    {
        // The smaller ratio keeps the whole design visible and the other axis gets the spare room:
        // a 720 × 1600 screen gives min(1.25, 1.5625) = 1.25 and a root of 576 × 1280. The floor
        // of 0.01 keeps the divisions below finite for a screen of zero size.
        ContentScale = MathF.Max(0.01f, MathF.Min(screenWidth / DesignWidth, screenHeight / DesignHeight));
        SetSize(screenWidth / ContentScale, screenHeight / ContentScale);
    }

    public Vector2 ScreenToRoot(Vector2 screen) => screen / ContentScale;

    public void SetFocus(GTextInput? input)
    {
        if (FocusedInput == input)
        {
            return;
        }

        FocusedInput = input;
        // A key still held from the previous input must not go on repeating in the new one.
        repeatKey = Key.None;
    }

    /// <summary>The deepest touchable node at a point in root coordinates, or none.</summary>
    public GObject? HitTest(Vector2 rootPoint)
    {
        // Only children are tested, so a point over empty canvas gives null and never the root
        // itself.
        for (var i = NumChildren - 1; i >= 0; i--)
        {
            if (HitNode(GetChildAt(i), rootPoint) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Lists and sliders follow the current touch until it ends.</summary>
    internal void AddTouchMonitor(GObject node)
    {
        if (!monitors.Contains(node))
        {
            monitors.Add(node);
        }
    }

    /// <summary>The current press turned into a drag: no click when it ends.</summary>
    public void CancelClick() => clickCancelled = true;

    /// <summary>
    /// Drops focus and the pending click when they lie anywhere in the subtree of the node, not
    /// only when they are the node itself.
    /// </summary>
    internal void ForgetNode(GObject node)
    {
        if (FocusedInput != null && IsSelfOrAncestor(node, FocusedInput))
        {
            FocusedInput = null;
        }

        if (pressTarget != null && IsSelfOrAncestor(node, pressTarget))
        {
            pressTarget = null;
        }
    }

    /// <summary>One frame of input: roll-over/out, touch begin/move/end with capture, clicks, wheel and keyboard.</summary>
    public void ProcessInput(InputState input, float dt)
    {
        var p = ScreenToRoot(input.PointerPosition);
        // Outside the root there is no hit, so hover ends and a press starts on nothing, but a
        // drag already running still gets its moves and its release below.
        var inside = p.X >= 0 && p.Y >= 0 && p.X < Width && p.Y < Height;
        var hit = inside ? HitTest(p) : null;
        UpdateHover(hit, p);

        if (input.PointerPressed)
        {
            BeginTouch(hit, p);
        }
        else if (input.PointerDown && pressChain.Count + capturers.Count + monitors.Count > 0 && p != lastPointer)
        {
            MoveTouch(p);
        }

        // The frame of the press is left out, so the hold interval starts counting on the next
        // frame.
        if (input.PointerDown && !input.PointerPressed)
        {
            StepHold(p, dt);
        }

        // Tested apart from the press, so a press and release within one frame still make a full
        // touch.
        if (input.PointerReleased)
        {
            EndTouch(p);
        }

        if (input.Wheel != 0 && hit != null)
        {
            for (GObject? n = hit; n != null; n = n.Parent)
            {
                // A list with nothing to scroll is passed over, so the wheel reaches a scrollable
                // list around it. Only the nearest match scrolls.
                if (n is GList list && list.ScrollEnabled && list.MaxScrollY > 0)
                {
                    list.Wheel(input.Wheel);
                    break;
                }
            }
        }

        if (FocusedInput is { } focused)
        {
            if (focused.IsDisposed || !focused.OnStage)
            {
                FocusedInput = null;
            }
            else
            {
                Keyboard(focused, input, dt);
            }
        }

        lastPointer = p;
        // Runs after the events, so nodes update with the state this frame's input left them in.
        UpdateNodes(this, dt);
    }

    /// <summary>
    /// A node counts as its own ancestor here. The walk follows Parent links, so its cost is the
    /// depth of the node.
    /// </summary>
    private static bool IsSelfOrAncestor(GObject maybeAncestor, GObject node)
    {
        for (GObject? n = node; n != null; n = n.Parent)
        {
            if (n == maybeAncestor)
            {
                return true;
            }
        }

        return false;
    }

    private static GObject? HitNode(GObject node, Vector2 parentPoint)
    {
        // Any of these hides the whole subtree from the pointer, because the children are not
        // visited either.
        if (!node.IsShown || !node.Touchable || node.IsDisposed || node.Alpha <= 0f)
        {
            return null;
        }

        Vector2 local;
        if (node.ScaleX == 1f && node.ScaleY == 1f && node.Rotation == 0f)
        {
            // Most nodes are only placed: no matrix to build and invert.
            local = parentPoint - node.TopLeft;
        }
        else if (Matrix3x2.Invert(node.LocalMatrix, out var inv))
        {
            // The point is taken back through the node's transform, so the box tests below can
            // stay axis-aligned. A matrix with no inverse, such as one with zero scale, covers no
            // area and cannot be hit.
            local = Vector2.Transform(parentPoint, inv);
        }
        else
        {
            return null;
        }

        if (node is GComponent com)
        {
            var clipped = com.Overflow != Overflow.Visible;
            var inBox = local.X >= 0 && local.Y >= 0 && local.X < node.Width && local.Y < node.Height;
            // Without clipping, children may stick out of the box and still be touched there.
            if (!clipped || inBox)
            {
                var scroll = com.ScrollOffset;
                // Children are placed in content coordinates: with a scroll of 200, a point 10
                // below the top of the view is tested at 210.
                var childPoint = local + scroll;
                for (var i = com.NumChildren - 1; i >= 0; i--)
                {
                    var child = com.GetChildAt(i);

                    // What a clipping parent does not draw (rows scrolled out of a list) cannot be touched,
                    // and is not walked into: the same test as the draw list's.
                    if (clipped && OutsideView(child, scroll.X, scroll.Y, com.Width, com.Height))
                    {
                        continue;
                    }

                    if (HitNode(child, childPoint) is { } h)
                    {
                        return h;
                    }
                }
            }
        }

        // The node itself comes last, since its children lie above it.
        return node.HitTestLocal(local) ? node : null;
    }

    /// <summary>Whether a child's box, in its parent's content coordinates, misses the parent's view.</summary>
    private static bool OutsideView(GObject child, float viewX, float viewY, float viewW, float viewH)
    {
        float x0, y0, x1, y1;
        if (child.ScaleX == 1f && child.ScaleY == 1f && child.Rotation == 0f)
        {
            var tl = child.TopLeft;
            (x0, y0, x1, y1) = (tl.X, tl.Y, tl.X + child.Width, tl.Y + child.Height);
        }
        else
        {
            var m = child.LocalMatrix;
            // A rotated or scaled child is judged by the upright box around its four transformed
            // corners, which can be larger than the child but never cuts part of it off.
            var a = Vector2.Transform(Vector2.Zero, m);
            var b = Vector2.Transform(new Vector2(child.Width, 0), m);
            var c = Vector2.Transform(new Vector2(0, child.Height), m);
            var d = Vector2.Transform(new Vector2(child.Width, child.Height), m);
            x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        }

        // The comparisons are strict, so a child that only touches the edge is kept. With a scroll
        // of 200 and a height of 300, a row at 520 to 560 is outside and one at 180 to 220 is not.
        return x0 > viewX + viewW || y0 > viewY + viewH || x1 < viewX || y1 < viewY;
    }

    private void UpdateHover(GObject? hit, Vector2 p)
    {
        newHover.Clear();
        for (var n = hit; n != null && n != this; n = n.Parent)
        {
            newHover.Add(n);
        }

        // Only the difference between the two chains is told: moving between two children of one
        // panel sends nothing to the panel. RollOut goes from the deepest node outwards, and
        // RollOver below from the outermost inwards.
        for (var i = 0; i < hoverChain.Count; i++)
        {
            var old = hoverChain[i];
            if (!newHover.Contains(old))
            {
                UIEvents.DispatchDirect(old, EventTypes.RollOut, null, p, true);
            }
        }

        for (var i = newHover.Count - 1; i >= 0; i--)
        {
            var n = newHover[i];
            if (!hoverChain.Contains(n))
            {
                UIEvents.DispatchDirect(n, EventTypes.RollOver, null, p, true);
            }
        }

        hoverChain.Clear();
        hoverChain.AddRange(newHover);
    }

    private void BeginTouch(GObject? hit, Vector2 p)
    {
        // All touch state is reset before the bubble, because handlers change it: a slider adds
        // itself to the monitors during TouchBegin, and a reset afterwards would lose it.
        pressChain.Clear();
        capturers.Clear();
        monitors.Clear();
        clickCancelled = false;
        pressTarget = hit;
        // Focus goes before the event is sent, so a handler of TouchBegin can give it to another
        // input.
        if (FocusedInput != null && hit != FocusedInput)
        {
            FocusedInput = null;
        }

        if (hit != null)
        {
            UIEvents.Bubble(hit, EventTypes.TouchBegin, p, null, pressChain, capturers);
        }

        // Must follow the bubble, since it looks for the repeating node in pressChain.
        BeginHold();
    }

    private void MoveTouch(Vector2 p)
    {
        for (var i = 0; i < capturers.Count; i++)
        {
            UIEvents.DispatchDirect(capturers[i], EventTypes.TouchMove, null, p);
        }

        for (var i = 0; i < monitors.Count; i++)
        {
            switch (monitors[i])
            {
                case GList list:
                    list.DragMove(p);
                    break;
                case GSlider slider:
                    slider.DragTo(p);
                    break;
            }
        }
    }

    private void EndTouch(Vector2 p)
    {
        // Delivers the release position even when the pointer did not move this frame, so a drag
        // ends exactly there.
        MoveTouch(p);
        for (var i = 0; i < pressChain.Count; i++)
        {
            UIEvents.DispatchDirect(pressChain[i], EventTypes.TouchEnd, null, p, true);
        }

        for (var i = 0; i < capturers.Count; i++)
        {
            // A capturer that is also in the press chain has already had its TouchEnd.
            if (!pressChain.Contains(capturers[i]))
            {
                UIEvents.DispatchDirect(capturers[i], EventTypes.TouchEnd, null, p, true);
            }
        }

        for (var i = 0; i < monitors.Count; i++)
        {
            switch (monitors[i])
            {
                case GList list:
                    list.EndDrag();
                    break;
                case GSlider slider:
                    slider.EndDrag();
                    break;
            }
        }

        // No click follows a drag, a hold that already clicked, or a pressed node that was
        // forgotten or disposed.
        if (!clickCancelled && !EndHold() && pressTarget != null && !pressTarget.IsDisposed)
        {
            var releaseHit = HitTest(p);
            GObject? clickTarget = null;
            if (releaseHit != null)
            {
                // The deepest pressed node that the pointer is still on (or inside of).
                foreach (var n in pressChain)
                {
                    // Press on a button's icon and release on its label: the icon does not contain
                    // the label, but the button does, so the button is clicked.
                    if (!n.IsDisposed && IsSelfOrAncestor(n, releaseHit))
                    {
                        clickTarget = n;
                        break;
                    }
                }
            }

            if (clickTarget != null)
            {
                UIEvents.Bubble(clickTarget, EventTypes.Click, p, null, clickChainScratch);
                clickChainScratch.Clear();
            }
        }

        pressChain.Clear();
        capturers.Clear();
        monitors.Clear();
        pressTarget = null;
    }

    private void Keyboard(GTextInput focused, InputState input, float dt)
    {
        var typed = input.TypedCharacters;
        // Typed characters go in before the edit keys of the same frame, so a Backspace in that
        // frame acts on the text including them.
        for (var i = 0; i < typed.Count; i++)
        {
            focused.HandleTyped(typed[i]);
        }

        var ctrl = input.IsDown(Key.LeftControl) || input.IsDown(Key.RightControl);
        // The clipboard is read only on this key press; a missing reader, null or empty text
        // inserts nothing.
        if (ctrl && input.IsPressed(Key.V) && UIConfig.ClipboardReader?.Invoke() is { Length: > 0 } pasted)
        {
            focused.InsertText(pasted);
        }

        foreach (var key in EditKeys)
        {
            if (input.IsPressed(key))
            {
                focused.HandleKey(key);
                repeatKey = key;
                // The first repeat waits longer than the later ones, so a short press edits once.
                repeatTimer = 0.45f;
            }
        }

        if (repeatKey != Key.None)
        {
            if (!input.IsDown(repeatKey))
            {
                repeatKey = Key.None;
            }
            else
            {
                repeatTimer -= dt;
                // Catches up after a long frame: a timer at -0.09 fires three times, passing
                // -0.055 and -0.02 to end at 0.015. Enter acts once per press and never repeats.
                while (repeatTimer <= 0f && repeatKey != Key.Enter)
                {
                    focused.HandleKey(repeatKey);
                    repeatTimer += 0.035f;
                }
            }
        }
    }

    private static readonly Key[] EditKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter];

    private static void UpdateNodes(GComponent com, float dt)
    {
        for (var i = 0; i < com.NumChildren; i++)
        {
            var c = com.GetChildAt(i);
            // A hidden node stops the walk, so nothing beneath it is updated either.
            if (!c.IsShown)
            {
                continue;
            }

            c.Update(dt);
            if (c is GComponent inner)
            {
                UpdateNodes(inner, dt);
            }
        }
    }
}

/// <summary>Feeds the engine's input to the UI root each frame, before behaviours run.</summary>
public sealed class UIInputSystem(GRoot root) : IFrameSystem
{
    public GRoot Root { get; } = root;

    /// <summary>
    /// Drives more than input: UpdateNodes is reached only through ProcessInput, so the tree's
    /// per-frame updates depend on this step too.
    /// </summary>
    public void Step(EngineRuntime runtime, double delta) => Root.ProcessInput(runtime.Input, (float)delta);
}

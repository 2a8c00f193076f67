/*
 * Fills a scrolling list with nodes reused through a pool keyed by URL. Setting NumItems adds or
 * removes items at the end, runs ItemRenderer on all of them and calls Relayout, which places them
 * and works out ContentHeight, the source of the scroll limit MaxScrollY. A press goes through
 * BeginDrag, DragMove and EndDrag, which leave a velocity behind; Update then coasts on it or
 * pulls an overscrolled list back to its edge. Update also advances the clock that the drag code
 * measures speed with, so both depend on it being called each frame.
 */
using System.Numerics;
using Brawnix.Engine.Logging;

namespace Brawnix.Engine.UI;

/// <summary>Reusable nodes per URL, so lists and floating labels do not build new ones every time.</summary>
public sealed class GObjectPool
{
    private readonly Dictionary<string, Stack<GObject>> pool = new(StringComparer.Ordinal);

    /// <summary>
    /// Nodes disposed while in the pool still count until GetObject comes across them and drops
    /// them.
    /// </summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var s in pool.Values)
            {
                n += s.Count;
            }

            return n;
        }
    }

    /// <summary>
    /// Hands out the node returned last, discarding disposed ones on the way, and builds a new one
    /// when none is left. The node keeps the state it was returned with; AddItemFromPool resets
    /// what the list relies on.
    /// </summary>
    public GObject? GetObject(string url)
    {
        if (pool.TryGetValue(url, out var s))
        {
            while (s.Count > 0)
            {
                var o = s.Pop();
                if (!o.IsDisposed)
                {
                    return o;
                }
            }
        }

        return UIPackage.CreateObjectFromUrl(url);
    }

    public void ReturnObject(GObject obj)
    {
        var url = obj.ResourceUrl;
        // Without a URL there is no key to find the node by again, so such a node is left to the
        // caller.
        if (url == null || obj.IsDisposed)
        {
            return;
        }

        if (!pool.TryGetValue(url, out var s))
        {
            pool[url] = s = new Stack<GObject>();
        }

        s.Push(obj);
    }

    /// <summary>
    /// Disposes only the nodes waiting here; those handed out are not touched.
    /// </summary>
    public void Clear()
    {
        foreach (var s in pool.Values)
        {
            foreach (var o in s)
            {
                o.Dispose();
            }
        }

        pool.Clear();
    }
}

/// <summary>
/// A vertical list (one or more columns) of items made from <see cref="DefaultItem"/>, kept in a
/// pool when removed, scrolled by dragging and by the mouse wheel, with content clipped to its box.
/// </summary>
public class GList : GComponent
{
    private int numItems;
    /// <summary>
    /// Scroll speed in units per second; positive values increase ScrollY.
    /// </summary>
    private float velocity;
    /// <summary>
    /// Turns true once a press has moved past the drag threshold, whereas pressed covers the whole
    /// time from BeginDrag to EndDrag.
    /// </summary>
    private bool dragging;
    private bool pressed;
    /// <summary>
    /// In global coordinates, as DragMove converts it with GlobalToLocal.
    /// </summary>
    private Vector2 pressPoint;
    private float pressScroll;
    private float lastDragY;
    private float lastDragTime;
    /// <summary>
    /// Sum of the frame times passed to Update, used as the clock for drag samples.
    /// </summary>
    private float time;
    private EventListener? onClickItem;
    private readonly Action<EventContext> itemClick;

    public GList()
    {
        Overflow = Overflow.Scroll;
        Opaque = true;
        itemClick = OnItemClick;
    }

    public GObjectPool ItemPool { get; } = new();

    public string DefaultItem { get; set; } = "";

    /// <summary>Fills item <c>index</c> whenever <see cref="NumItems"/> (re)builds the list.</summary>
    public Action<int, GObject>? ItemRenderer { get; set; }

    public int Columns { get; set; } = 1;

    public float LineGap { get; set; }

    public float ColumnGap { get; set; }

    /// <summary>Inner margin at the top and bottom of the content.</summary>
    public float Padding { get; set; }

    public bool ScrollEnabled { get; set; } = true;

    /// <summary>Item clicked; the event's <see cref="EventContext.Data"/> is the item.</summary>
    public EventListener OnClickItem => onClickItem ??= new EventListener(this, EventTypes.ClickItem);

    public float ContentHeight { get; private set; }

    public float ScrollY => ScrollOffset.Y;

    public float MaxScrollY => MathF.Max(0f, ContentHeight - Height);

    public bool IsDragging => dragging;

    public int SelectedIndex { get; set; } = -1;

    public int NumItems
    {
        get => numItems;
        set
        {
            value = Math.Max(0, value);
            while (NumChildren > value)
            {
                // Taking from the end leaves the kept items at their old indexes.
                RemoveChildToPool(GetChildAt(NumChildren - 1));
            }

            while (NumChildren < value)
            {
                if (AddItemFromPool() == null)
                {
                    // No item could be made, so the loop must stop or it would spin forever;
                    // numItems then takes the count actually reached.
                    break;
                }
            }

            numItems = NumChildren;
            // Every item is rendered again even if the count did not change, so assigning the same
            // number refreshes the list.
            if (ItemRenderer != null)
            {
                for (var i = 0; i < NumChildren; i++)
                {
                    ItemRenderer(i, GetChildAt(i));
                }
            }

            // Laid out again because the renderer may have resized or hidden items.
            Relayout();
        }
    }

    public GObject? AddItemFromPool(string? url = null)
    {
        url ??= DefaultItem;
        if (url.Length == 0)
        {
            Log.Warning($"list {Name}: no default item");
            return null;
        }

        var item = ItemPool.GetObject(url);
        if (item == null)
        {
            return null;
        }

        // A pooled node may come back hidden, scaled or faded from its last use.
        item.Visible = true;
        item.SetScale(1, 1);
        item.Alpha = 1;
        AddChild(item);
        item.OnClick.Add(itemClick);
        numItems = NumChildren;
        Relayout();
        return item;
    }

    public void RemoveChildToPool(GObject item)
    {
        // An item that is not a child of this list is ignored and does not enter the pool.
        if (RemoveChild(item) != null)
        {
            item.OnClick.Remove(itemClick);
            ItemPool.ReturnObject(item);
            numItems = NumChildren;
            Relayout();
        }
    }

    public void RemoveChildrenToPool()
    {
        while (NumChildren > 0)
        {
            RemoveChildToPool(GetChildAt(NumChildren - 1));
        }
    }

    public int GetChildIndexOf(GObject item) => GetChildIndex(item);

    public void ScrollTo(float y)
    {
        ScrollOffset = new Vector2(0, Math.Clamp(y, 0f, MaxScrollY));
    }

    public void ScrollToView(int index)
    {
        if (index < 0 || index >= NumChildren)
        {
            return;
        }

        var item = GetChildAt(index);
        if (item.Y < ScrollY)
        {
            ScrollTo(item.Y - Padding);
        }
        else if (item.Y + item.Height > ScrollY + Height)
        {
            // Scrolls just far enough to show the bottom edge: with height 300, padding 10 and an
            // item at 500 that is 80 high, the target is 500 + 80 - 300 + 10 = 290.
            ScrollTo(item.Y + item.Height - Height + Padding);
        }
    }

    /// <summary>Places the items in rows; called on every change of the item set.</summary>
    public void Relayout()
    {
        var cols = Math.Max(1, Columns);
        var y = Padding;
        var rowH = 0f;
        var col = 0;
        var x = 0f;
        for (var i = 0; i < NumChildren; i++)
        {
            var c = GetChildAt(i);
            if (!c.IsShown)
            {
                // Hidden items take no cell, so later ones close the gap.
                continue;
            }

            if (cols == 1)
            {
                x = MathF.Max(0f, (Width - c.Width) / 2f);
            }

            c.SetPivot(c.PivotX, c.PivotY, c.PivotAsAnchor);
            var tl = new Vector2(x, y);
            // An item anchored at its pivot is positioned by that point: with pivot 0.5, width 100
            // and a left edge at 20, X becomes 70.
            c.SetPosition(c.PivotAsAnchor ? tl.X + (c.PivotX * c.Width) : tl.X, c.PivotAsAnchor ? tl.Y + (c.PivotY * c.Height) : tl.Y);
            rowH = MathF.Max(rowH, c.Height);
            col++;
            if (col >= cols)
            {
                col = 0;
                x = 0f;
                y += rowH + LineGap;
                rowH = 0f;
            }
            else
            {
                x += c.Width + ColumnGap;
            }
        }

        // After a full row y already includes a LineGap that must come off; a part-filled row
        // still has its height to add. With padding 10, gap 5, two columns and items 40 high,
        // three items give 55 + 40 + 10 = 105 and four give 100 - 5 + 10 = 105.
        ContentHeight = (col == 0 ? y - LineGap : y + rowH) + Padding;
        // The content may have become shorter, so the current offset is clamped to the new limit.
        ScrollTo(ScrollY);
    }

    internal void Wheel(float notches)
    {
        if (ScrollEnabled && MaxScrollY > 0)
        {
            velocity = 0f;
            // Positive notches move towards the top, 72 units each.
            ScrollTo(ScrollY - (notches * 72f));
        }
    }

    /// <summary>Pointer pressed on the list or an item (bubbled touch-begin).</summary>
    internal void BeginDrag(Vector2 point, EventContext context)
    {
        if (!ScrollEnabled)
        {
            return;
        }

        pressed = true;
        dragging = false;
        // Pressing stops a list that is still coasting.
        velocity = 0f;
        pressPoint = point;
        pressScroll = ScrollY;
        lastDragY = point.Y;
        lastDragTime = time;
        Root?.AddTouchMonitor(this);
    }

    internal void DragMove(Vector2 point)
    {
        if (!pressed)
        {
            return;
        }

        // Only vertical travel counts, and a list whose content fits does not start a drag.
        if (!dragging && MathF.Abs(point.Y - pressPoint.Y) > UIConfig.DragThreshold && MaxScrollY > 0)
        {
            dragging = true;
            Root?.CancelClick();
        }

        if (dragging)
        {
            // Both points are converted so that a scaled list keeps up with the pointer: at scale
            // 2, 100 global units scroll 50. Measuring from the press point avoids adding up
            // errors from move to move.
            var local = GlobalToLocal(point) - GlobalToLocal(pressPoint);
            var target = pressScroll - local.Y;

            // Rubber band beyond the ends.
            if (target < 0)
            {
                // Only 35% of the excess is applied, so a target of -100 shows as -35.
                target *= 0.35f;
            }
            else if (target > MaxScrollY)
            {
                target = MaxScrollY + ((target - MaxScrollY) * 0.35f);
            }

            // Set directly, since ScrollTo would clamp the overscroll away.
            ScrollOffset = new Vector2(0, target);
            // Several moves can arrive within one frame at the same clock time, and the floor
            // prevents a division by zero.
            var dt = MathF.Max(time - lastDragTime, 1e-3f);
            var v = -(point.Y - lastDragY) / dt;
            // Blends in the newest sample to smooth jitter: from rest, 10 units up in 0.02 s is
            // 500 per second and gives 350.
            velocity = (velocity * 0.3f) + (v * 0.7f);
            lastDragY = point.Y;
            lastDragTime = time;
        }
    }

    internal void EndDrag()
    {
        pressed = false;
        if (!dragging)
        {
            // After a real drag the velocity is kept for Update to coast on.
            velocity = 0f;
        }

        dragging = false;
    }

    internal override void Update(float dt)
    {
        time += dt;
        if (pressed && dragging)
        {
            // A pointer held still for over 0.1 s loses its speed, so releasing it then does not
            // fling the list.
            if (time - lastDragTime > 0.1f)
            {
                velocity = 0f;
            }

            return;
        }

        var y = ScrollY;
        if (y < 0 || y > MaxScrollY)
        {
            // Spring back after a rubber-band drag.
            var edge = y < 0 ? 0 : MaxScrollY;
            // Exponential decay makes the speed of return independent of frame rate: from -35, a
            // step of 0.05 s leaves about -17.4. Within half a unit it snaps to the edge.
            var next = edge + ((y - edge) * MathF.Exp(-14f * dt));
            ScrollOffset = new Vector2(0, MathF.Abs(next - edge) < 0.5f ? edge : next);
            velocity = 0f;
            return;
        }

        if (MathF.Abs(velocity) > 5f)
        {
            var next = y + (velocity * dt);
            // Speed falls to about 37% every quarter second, and coasting ends below 5 units per
            // second.
            velocity *= MathF.Exp(-4f * dt);
            ScrollTo(next);
            if (ScrollY <= 0 || ScrollY >= MaxScrollY)
            {
                velocity = 0f;
            }
        }
        else
        {
            velocity = 0f;
        }
    }

    internal override void OnInternalEvent(string type, EventContext context)
    {
        if (type == EventTypes.TouchBegin)
        {
            BeginDrag(context.Position, context);
        }
    }

    /// <summary>
    /// Reads the field, not OnClickItem, so that asking for the listener does not create one.
    /// </summary>
    internal override EventListener? GetListener(string type) => type == EventTypes.ClickItem ? onClickItem : base.GetListener(type);

    protected override void OnSizeChanged() => Relayout();

    private void OnItemClick(EventContext context)
    {
        var item = context.Sender;
        // Set before the event goes out, so handlers already read the new selection.
        SelectedIndex = GetChildIndex(item);
        UIEvents.DispatchDirect(this, EventTypes.ClickItem, item);
    }
}

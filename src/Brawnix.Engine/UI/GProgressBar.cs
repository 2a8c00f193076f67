using System.Globalization;
using System.Numerics;

namespace Brawnix.Engine.UI;

public enum ProgressTitleType
{
    Percent,
    ValueAndMax,
    Value,
    None,
}

/// <summary>A bar: the "bar" child grows with the value from its authored width; the "title" child shows the value.</summary>
public class GProgressBar : GComponent
{
    private double min;
    private double max = 100;
    private double value;
    private float barFullWidth = -1;

    public ProgressTitleType TitleType { get; set; } = ProgressTitleType.Percent;

    public double Min
    {
        get => min;
        set
        {
            min = value;
            Refresh();
        }
    }

    public double Max
    {
        get => max;
        set
        {
            max = value;
            Refresh();
        }
    }

    public double Value
    {
        get => value;
        set
        {
            this.value = value;
            Refresh();
        }
    }

    public double Percent => max > min ? Math.Clamp((value - min) / (max - min), 0, 1) : 0;

    public GObject? Bar => GetChild("bar");

    public GTextField? TitleField => GetChild("title") as GTextField;

    public override void ConstructFromResource()
    {
        base.ConstructFromResource();

        // The authored value may have been applied while building, shrinking the bar already: keep the full width it had then.
        if (barFullWidth < 0)
        {
            barFullWidth = Bar?.Width ?? -1;
        }

        Refresh();
    }

    protected void Refresh()
    {
        if (Bar is { } bar)
        {
            if (barFullWidth < 0)
            {
                barFullWidth = bar.Width;
            }

            var w = (float)(barFullWidth * Percent);
            bar.Visible = w >= 0.5f;
            bar.SetSize(MathF.Max(w, 0f), bar.Height);
        }

        if (TitleField is { } t)
        {
            t.Text = TitleType switch
            {
                ProgressTitleType.Percent => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(Percent * 100)}%"),
                ProgressTitleType.ValueAndMax => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(value)}/{Math.Round(max)}"),
                ProgressTitleType.Value => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(value)}"),
                _ => t.Text,
            };
        }

        OnRefreshed();
    }

    protected virtual void OnRefreshed()
    {
    }

    internal float BarFullWidth => barFullWidth;
}

/// <summary>A progress bar with a "grip" child that the player drags to set the value.</summary>
public class GSlider : GProgressBar
{
    private bool draggingGrip;

    public GSlider() => Opaque = true;

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public GObject? Grip => GetChild("grip");

    public bool IsDragging => draggingGrip;

    protected override void OnRefreshed()
    {
        if (Grip is { } g && BarFullWidth > 0 && Bar is { } bar)
        {
            var cx = bar.X + (float)(BarFullWidth * Percent);
            g.SetPosition(g.PivotAsAnchor ? cx : cx - (g.Width / 2f), g.Y);
        }
    }

    internal override void OnInternalEvent(string type, EventContext context)
    {
        if (type == EventTypes.TouchBegin)
        {
            draggingGrip = true;
            Root?.AddTouchMonitor(this);
            SetFromPointer(context.Position);
        }
    }

    internal void DragTo(Vector2 point)
    {
        if (draggingGrip)
        {
            SetFromPointer(point);
        }
    }

    internal void EndDrag() => draggingGrip = false;

    private void SetFromPointer(Vector2 point)
    {
        if (Bar is not { } bar || BarFullWidth <= 0)
        {
            return;
        }

        var local = GlobalToLocal(point);
        var k = Math.Clamp((local.X - bar.X) / BarFullWidth, 0f, 1f);
        var v = Min + ((Max - Min) * k);
        if (WholeNumbers)
        {
            v = Math.Round(v);
        }

        if (v != Value)
        {
            Value = v;
            UIEvents.DispatchDirect(this, EventTypes.Changed);
        }
    }
}

/// <summary>
/// Nodes that move and show or hide together. Here a group holds its members as children, so
/// hiding or moving the group moves them all and name lookups find the members through it.
/// </summary>
public class GGroup : GComponent
{
    /// <summary>Sets the group's size to the bounds of its members.</summary>
    public void FitToMembers()
    {
        float w = 0, h = 0;
        foreach (var c in Children)
        {
            var tl = c.TopLeft;
            w = MathF.Max(w, tl.X + c.Width);
            h = MathF.Max(h, tl.Y + c.Height);
        }

        SetSize(w, h);
    }
}

using System.Runtime.CompilerServices;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>
/// Screen-edge anchoring for nodes laid out on the 576 × 1024 design: on a wider or taller root a
/// node keeps its distance to its edge. The first call remembers the node's position, so anchoring
/// again never drifts.
/// </summary>
public static class ObjExtentions
{
    private static readonly ConditionalWeakTable<GObject, StrongBox<System.Numerics.Vector2>> Origins = new();

    public static float horizontalOffset => ((Director.getRoot()?.Width ?? GRoot.DesignWidth) - GRoot.DesignWidth) * 0.5f;

    public static float verticalOffset => (MathF.Min(Director.getRoot()?.Height ?? GRoot.DesignHeight, 1152f) - GRoot.DesignHeight) * 0.5f;

    public static void WidgetLeftTop(GObject node, bool skipHorizontal = false, bool skipVertical = false) =>
        place(node, skipHorizontal, skipVertical, -horizontalOffset, -verticalOffset);

    public static void WidgetLeftBottom(GObject node, bool skipHorizontal = false, bool skipVertical = false) =>
        place(node, skipHorizontal, skipVertical, -horizontalOffset, verticalOffset);

    public static void WidgetRightTop(GObject node, bool skipHorizontal = false, bool skipVertical = false) =>
        place(node, skipHorizontal, skipVertical, horizontalOffset, -verticalOffset);

    public static void WidgetRightBottom(GObject node, bool skipHorizontal = false, bool skipVertical = false) =>
        place(node, skipHorizontal, skipVertical, horizontalOffset, verticalOffset);

    private static void place(GObject node, bool skipHorizontal, bool skipVertical, float dx, float dy)
    {
        ArgumentNullException.ThrowIfNull(node);
        var origin = Origins.GetValue(node, n => new StrongBox<System.Numerics.Vector2>(n.Position)).Value;
        if (!skipHorizontal)
        {
            node.X = origin.X + dx;
        }

        if (!skipVertical)
        {
            node.Y = origin.Y + dy;
        }
    }
}

/*
 * Tests two UI helpers on a UiHost: a button wrapper that scales its node while pressed, and the
 * functions that shift a node when the root differs from the design size. The button test sends
 * raw touch events and advances time to read the scale; the anchoring test sets the root size
 * before placing any node.
 */
using Brawnix.Engine.UI;
using Brawnix.ui;

namespace Brawnix.Tests.ui;

public sealed class ScaleButtonAndAnchorTests : IDisposable
{
    private readonly UiHost ui = new();

    public void Dispose() => ui.Dispose();

    private sealed class ScalePanel : TestPanel
    {
        /// <summary>
        /// Hides the base field with one of type ScaleButton, so binding wraps the node while the
        /// base click handler still counts.
        /// </summary>
        public new ScaleButton? buttonOk = null;
    }

    [Fact]
    public void A_scale_button_swells_while_pressed_and_springs_back()
    {
        var panel = ui.Open<ScalePanel>();
        var wrapper = panel.buttonOk!;
        var node = wrapper.guiNode!;
        Assert.Equal("cc_buttonOk", node.Name);

        UIEvents.Bubble(node, EventTypes.TouchBegin, node.LocalToGlobal(node.Size / 2f));
        Assert.True(wrapper.bTouchBegin);
        ui.RunFor(0.1);
        Assert.Equal(1.1f, node.ScaleX, 3);

        // Rolling out ends the press just as a release would, so the button can't stay enlarged.
        UIEvents.DispatchDirect(node, EventTypes.RollOut);
        ui.RunFor(0.2);
        Assert.False(wrapper.bTouchBegin);
        Assert.Equal(1f, node.ScaleX, 3);

        // The wrapped node's click still reaches the handler.
        ui.RunFor(1);
        UIEvents.SimulateClick(node);
        Assert.Equal(1, panel.okClicks);

        wrapper.visible = false;
        Assert.False(node.Visible);
        Assert.Equal(0f, new ScaleButton().alpha);
    }

    /// <summary>
    /// A root of 696 is 120 wider than 576, and half of that, 60, goes to each side: a
    /// right-anchored node moves from 100 to 160, a left-anchored one to 40.
    /// </summary>
    [Theory]
    [InlineData(576, 1024, 0, 0)]
    [InlineData(696, 1024, 60, 0)]
    [InlineData(576, 1224, 0, 64)]
    public void Edge_anchoring_keeps_the_distance_to_the_edge_and_never_drifts(float rootW, float rootH, float dx, float dy)
    {
        ui.Root.SetSize(rootW, rootH);
        var node = new GGraph();
        node.SetPosition(100, 200);
        ObjExtentions.WidgetRightBottom(node);
        // Repeated on purpose: the shift must not add up.
        ObjExtentions.WidgetRightBottom(node);
        Assert.Equal((100 + dx, 200 + dy), (node.X, node.Y));

        var other = new GGraph();
        other.SetPosition(100, 200);
        ObjExtentions.WidgetLeftTop(other, false, true);
        Assert.Equal((100 - dx, 200f), (other.X, other.Y));
    }
}

using Brawnix.Engine.Raylib.Rendering;

namespace Brawnix.Tests.Window;

/// <summary>The window is cleared before the canvas is copied in only where bars show beside or above it.</summary>
public class LetterboxTests
{
    [Theory]
    [InlineData(576, 1024, true)] // the canvas's own size
    [InlineData(506, 900, true)] // the default window: 0.22 px short at the top and bottom, no pixel centre uncovered
    [InlineData(1152, 2048, true)]
    [InlineData(800, 900, false)] // bars left and right
    [InlineData(506, 1000, false)] // bars above and below
    [InlineData(507, 900, true)] // 0.375 px short on each side: still every pixel centre
    [InlineData(509, 900, false)] // 1.4 px bars: the outer columns show the clear colour
    public void the_window_needs_clearing_only_where_the_canvas_leaves_pixels_uncovered(int width, int height, bool covered)
    {
        Assert.Equal(covered, Letterbox.Fit(width, height, 576, 1024).Covers(width, height));
    }
}

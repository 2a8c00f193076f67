/*
 * Runs the desktop program in its prefab preview mode, has it save a screenshot, and judges the
 * picture by sampled pixels. Shoot does the run and returns the PNG's path; the tests load that
 * file and pass it to ShirtPixels or CountShapes, which reduce it to one number to compare with a
 * threshold. Each test works in its own temp directory, and the images opened inside the try block
 * are disposed before the finally block deletes that directory.
 */
using Brawnix.Tests.Support;
using Raylib_cs;

namespace Brawnix.Tests.Window;

/// <summary>The art kit as a player sees it: the preview window's canvas, judged by colour and shape, not by exact pixels.</summary>
public class ArtScreenshotTests
{
    private static string Shoot(string dir, string name, params string[] args)
    {
        var png = Path.Combine(dir, name + ".png");
        var result = DesktopRunner.Run([.. args, "--frames", "12", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")]);

        Assert.True(result.ExitCode == 0, result.Output);
        return png;
    }

    /// <summary>Pixels of the lifter's blue shirt (the sky is lighter and greener than it).</summary>
    private static int ShirtPixels(ScreenshotImage shot)
    {
        // Every second pixel is sampled in both directions, so the result is about a quarter of
        // the shirt's area in pixels. The limits in these tests are in samples, and changing the
        // step of 2 would shift them.
        var n = 0;
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var c = shot.At(x, y);
                // A colour of (60, 120, 200) passes all four conditions; a light blue of (120,
                // 200, 240) fails on both green and red.
                if (c.B > 140 && c.G < 165 && c.R < 110 && c.B > c.R + 80)
                {
                    n++;
                }
            }
        }

        return n;
    }

    [DisplayFact]
    public void the_lifter_bulks_up_from_body_value_0_to_100()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-art-").FullName;
        try
        {
            // Pose, angle and the empty hands are the same for both shots, so the blend value
            // alone accounts for a difference in shirt area.
            string[] common = ["--preview-prefab", "Assets/Game/res/prefab/avatar/avatar01.prefab", "--play", "idle", "--angle", "0", "--item", "none"];
            using var slim = new ScreenshotImage(Shoot(dir, "slim", [.. common, "--blend", "0"]));
            using var bulky = new ScreenshotImage(Shoot(dir, "bulky", [.. common, "--blend", "100"]));
            Assert.True(slim.DistinctColours() > 40, "the slim lifter's picture looks blank");
            Assert.True(bulky.DistinctColours() > 40, "the bulky lifter's picture looks blank");
            var (s, b) = (ShirtPixels(slim), ShirtPixels(bulky));
            Assert.True(s > 1500, $"the blue shirt is hardly visible ({s} samples)");
            // The limit is relative to the slim shot: with s = 2000, b has to be above 2600.
            Assert.True(b > s * 1.3, $"body value 100 should show a much bigger torso: {s} → {b} shirt samples");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public void all_lifting_items_show_as_separate_colourful_shapes()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-art-").FullName;
        try
        {
            using var shot = new ScreenshotImage(Shoot(dir, "items", "--preview-prefab", "Assets/Game/res/prefab/item/*.prefab", "--angle", "25"));
            Assert.True(shot.DistinctColours() > 80, "the items' picture has too few colours");
            var blobs = CountShapes(shot);
            // Items that touch in the picture merge into one region, so the limit sits a little
            // under the expected number.
            Assert.True(blobs >= 20, $"expected about 24 separate items, found {blobs} shapes");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Connected regions of pixels whose colour never appears at the picture's left and right edges
    /// (sky and grass run edge to edge; the items sit in between). Specks below 12 samples are ignored.
    /// </summary>
    private static int CountShapes(ScreenshotImage shot)
    {
        const int step = 2;
        // Keeps the top four bits of each channel, so slightly different shades share a key: (200,
        // 100, 50) gives 12, 6 and 3, packed as 0xC63.
        static int Key(Color c) => ((c.R >> 4) << 8) | ((c.G >> 4) << 4) | (c.B >> 4);
        var background = new HashSet<int>();
        for (var y = 0; y < shot.Height - 80; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                background.Add(Key(shot.At(x, y)));
                background.Add(Key(shot.At(shot.Width - 1 - x, y)));
            }
        }

        var w = shot.Width / step;
        // The bottom 80 rows are left out here just as in the background scan; the two limits must
        // stay equal, or rows would be judged against colours never collected from them.
        var h = (shot.Height - 80) / step;
        var solid = new bool[w, h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                solid[x, y] = !background.Contains(Key(shot.At(x * step, y * step)));
            }
        }

        var seen = new bool[w, h];
        var shapes = 0;
        var stack = new Stack<(int, int)>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (!solid[x, y] || seen[x, y])
                {
                    continue;
                }

                var size = 0;
                stack.Push((x, y));
                // A cell is marked when pushed, not when popped; otherwise two neighbours could
                // push it twice and inflate the size.
                seen[x, y] = true;
                while (stack.Count > 0)
                {
                    var (cx, cy) = stack.Pop();
                    size++;
                    // Only side neighbours connect, so cells that meet at a corner belong to
                    // different shapes.
                    foreach (var (nx, ny) in new[] { (cx + 1, cy), (cx - 1, cy), (cx, cy + 1), (cx, cy - 1) })
                    {
                        if (nx >= 0 && ny >= 0 && nx < w && ny < h && solid[nx, ny] && !seen[nx, ny])
                        {
                            seen[nx, ny] = true;
                            stack.Push((nx, ny));
                        }
                    }
                }

                if (size >= 12)
                {
                    shapes++;
                }
            }
        }

        return shapes;
    }
}

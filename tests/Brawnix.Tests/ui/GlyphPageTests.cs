/*
 * Checks the page into which a FontService draws its glyphs: that a full page is cleared and goes
 * on serving new characters, and that each outline pixel matches a value worked out from the fill.
 * Text goes in through atlas.Require, TryGet then tells where a glyph lies, and AlphaAt reads the
 * pixels of the shared fonts.Page. Clearing the page forgets earlier glyphs, so text has to be
 * required again before it is looked up.
 */
using System.Globalization;
using Brawnix.Engine.Raylib.Fonts;

namespace Brawnix.Tests.ui;

public class GlyphPageTests
{
    [Fact]
    public void a_full_page_starts_afresh_so_new_characters_are_never_blank()
    {
        // The shipped faces at the largest size: a few hundred Chinese characters fill the page.
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var fonts = new FontService(FontLocator.Locate(null, content, systemFonts: false));
        var atlas = fonts.Atlas(160, bold: false, outline: 0);
        // Skips blank lines and # comments and keeps 4E00 to 9FFF, the main block of Chinese
        // characters. Those code points fit in one char, so first[0] below is the whole character.
        var chinese = File.ReadLines(Path.Combine(content, "fonts", "codepoints.txt"))
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => int.Parse(l, NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            .Where(cp => cp is >= 0x4E00 and <= 0x9FFF)
            .Select(cp => char.ConvertFromUtf32(cp))
            .ToArray();
        var first = chinese[0];

        var asked = 0;
        // Generation rises from 0 to 1 when the page is cleared. The length check ends the test if
        // the characters run out first, where the loop would otherwise go on forever with empty
        // text.
        while (fonts.Page.Generation == 0)
        {
            Assert.True(asked < chinese.Length, "the page never filled");
            var text = string.Concat(chinese.Skip(asked).Take(40));
            atlas.Require(text, 0, text.Length);
            asked += 40;
        }

        // Everything asked for after the page was cleared has pixels to draw from.
        var after = string.Concat(chinese.Skip(asked).Take(40));
        atlas.Require(after, 0, after.Length);
        foreach (var c in after)
        {
            // Being known to the atlas isn't enough: a glyph of zero width would be found and
            // still draw nothing.
            Assert.True(atlas.TryGet(c, out var glyph) && glyph.Source.Width > 0, $"'{c}' is blank after the page filled");
        }

        // A character placed before the clear is forgotten, then made again when text asks for it.
        Assert.False(atlas.TryGet(first[0], out _));
        atlas.Require(first, 0, first.Length);
        Assert.True(atlas.TryGet(first[0], out var again) && again.Source.Width > 0);
        // Still 1, so the characters added since the clear fitted without filling the page again.
        Assert.Equal(1, fonts.Page.Generation);
        Assert.False(fonts.Page.Full);
    }

    [Theory]
    [InlineData(24, 2f)]
    [InlineData(40, 3.5f)]
    [InlineData(96, 7f)]
    public void every_outline_is_its_fill_grown_by_a_soft_edged_disc(int size, float radius)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var fonts = new FontService(FontLocator.Locate(null, content, systemFonts: false));
        var atlas = fonts.Atlas(size, bold: true, outline: radius);

        // Enough characters in one call that they are written side by side.
        const string text = "肌肉举重王0123W,";
        atlas.Require(text, 0, text.Length);
        // The disc's weight reaches 0 at a distance of radius + 0.5, so offsets beyond that can be
        // left out: a radius of 2 gives 3, and 3.5 gives 4.
        var reach = (int)MathF.Ceiling(radius + 0.5f);
        foreach (var c in text)
        {
            Assert.True(atlas.TryGet(c, out var g) && g.Source.Width > 0, $"'{c}' has no pixels");
            var (w, h, grow) = ((int)g.Source.Width, (int)g.Source.Height, (int)g.OutlineGrowth);
            // The outline is larger by grow on each side: a fill of 10 by 12 with a grow of 3
            // needs 16 by 18.
            Assert.Equal((w + (2 * grow), h + (2 * grow)), ((int)g.Outline.Width, (int)g.Outline.Height));
            var ink = 0;
            for (var i = 0; i < w * h; i++)
            {
                ink = Math.Max(ink, fonts.Page.AlphaAt((int)g.Source.X + (i % w), (int)g.Source.Y + (i / w)));
            }

            // Without ink the comparison below would prove nothing, since an empty fill gives an
            // expected outline of zeros that a blank one would match.
            Assert.True(ink > 200, $"'{c}' has no ink in its fill");
            for (var row = 0; row < g.Outline.Height; row++)
            {
                for (var col = 0; col < g.Outline.Width; col++)
                {
                    var best = 0f;
                    for (var dy = -reach; dy <= reach; dy++)
                    {
                        for (var dx = -reach; dx <= reach; dx++)
                        {
                            // Turns an outline position into a fill position. Outline pixel (0, 0)
                            // lies grow pixels left of and above the fill, so at offset (0, 0) it
                            // gives (-grow, -grow) and is skipped as outside.
                            var (sx, sy) = (col - grow + dx, row - grow + dy);
                            // Full weight inside the disc, none outside and a ramp one pixel wide
                            // between. For a radius of 2, offset (1, 0) is clamped from 1.5 to 1,
                            // (2, 0) gives 0.5 and (2, 1) about 0.26.
                            var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                            if (weight > 0 && sx >= 0 && sx < w && sy >= 0 && sy < h)
                            {
                                best = MathF.Max(best, fonts.Page.AlphaAt((int)g.Source.X + sx, (int)g.Source.Y + sy) * weight);
                            }
                        }
                    }

                    // Adding 0.5 before the cast rounds to the nearest value, so 127.6 becomes
                    // 128, and the cap keeps 255.5 within a byte.
                    var expected = (byte)MathF.Min(255f, best + 0.5f);
                    var actual = fonts.Page.AlphaAt((int)g.Outline.X + col, (int)g.Outline.Y + row);
                    Assert.True(expected == actual, $"'{c}' at {size} px, outline pixel ({col}, {row}): {actual}, not {expected}");
                }
            }
        }
    }
}

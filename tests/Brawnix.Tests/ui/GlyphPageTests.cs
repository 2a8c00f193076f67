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
        var chinese = File.ReadLines(Path.Combine(content, "fonts", "codepoints.txt"))
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => int.Parse(l, NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            .Where(cp => cp is >= 0x4E00 and <= 0x9FFF)
            .Select(cp => char.ConvertFromUtf32(cp))
            .ToArray();
        var first = chinese[0];

        var asked = 0;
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
            Assert.True(atlas.TryGet(c, out var glyph) && glyph.Source.Width > 0, $"'{c}' is blank after the page filled");
        }

        // A character placed before the clear is forgotten, then made again when text asks for it.
        Assert.False(atlas.TryGet(first[0], out _));
        atlas.Require(first, 0, first.Length);
        Assert.True(atlas.TryGet(first[0], out var again) && again.Source.Width > 0);
        Assert.Equal(1, fonts.Page.Generation);
        Assert.False(fonts.Page.Full);
    }
}

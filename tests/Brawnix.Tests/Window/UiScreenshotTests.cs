/*
 * Checks fonts, shapes and sound of the desktop game against real output. The screenshot tests run
 * the preview through DesktopRunner and read the saved pictures; AssertDistinctGlyphs repeats the
 * text layout with the same font classes to know where each character should be. The glyph test
 * needs no window: CollectStrings and a search of the source gather texts, and FontService is
 * asked about their characters. FontChainTests measures font faces directly, and AudioBackendTests
 * plays a clip in a GameHost, with expectations that depend on whether a sound device is present.
 */
using System.Text.Json;
using Brawnix.Engine.Raylib.Fonts;
using Brawnix.Tests.Support;
using Raylib_cs;

namespace Brawnix.Tests.Window;

public class UiScreenshotTests
{
    // Where the example panel puts its two Chinese lines on the canvas (panel 520 × 948 centred on 576 × 1024).
    private const float PanelX = 28;
    /// <summary>
    /// The corner follows from the centring: (576 − 520) / 2 = 28 and (1024 − 948) / 2 = 38. The
    /// text boxes below are offsets from it.
    /// </summary>
    private const float PanelY = 38;

    [DisplayFact]
    public void preview_draws_the_example_panel_with_real_chinese_glyphs()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-ui-").FullName;
        try
        {
            var png = Path.Combine(dir, "panel.png");
            var result = DesktopRunner.Run(["--preview-ui", "ui://Example/Panel", "--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.Output);
            // FontService names this package in its warning when it has no Chinese face, so the
            // output must not mention it.
            Assert.DoesNotContain("fonts-noto-cjk", result.Output, StringComparison.Ordinal);
            using var shot = new ScreenshotImage(png);
            Assert.Equal((576, 1024), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 40, "the panel looks flat");

            // White text on the dark toast pill, orange bold text on the white body.
            AssertDistinctGlyphs(shot, "钱不够了哦~", 28, false, PanelX + 70, PanelY + 224, 380, 58, c => c.R > 200 && c.G > 200 && c.B > 200);
            AssertDistinctGlyphs(shot, "已经在疯狂长高了哦~", 30, true, PanelX, PanelY + 294, 520, 44, c => c.R > 200 && c.G < 190 && c.B < 120);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public void shapes_through_the_shader_look_like_the_polygon_shapes()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-ui-").FullName;
        try
        {
            var shaded = Path.Combine(dir, "shader.png");
            var polygons = Path.Combine(dir, "polygons.png");
            // Each run gets its own data folder, so neither starts from what the other saved.
            var a = DesktopRunner.Run(["--preview-ui", "ui://Example/Panel", "--frames", "90", "--screenshot", shaded, "--data-dir", Path.Combine(dir, "a")]);
            var b = DesktopRunner.Run(
                ["--preview-ui", "ui://Example/Panel", "--frames", "90", "--screenshot", polygons, "--data-dir", Path.Combine(dir, "b")],
                environment: new Dictionary<string, string> { ["BRAWNIX_UI_SHAPES"] = "polygons" });
            Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a.Output + b.Output);
            // If the first run had fallen back from the shader, the comparison below would say
            // nothing about it.
            Assert.DoesNotContain("shape shader unavailable", a.Output, StringComparison.Ordinal);

            // Only edge pixels may differ (true arcs against polygon chords) and a little of the badge's pulse.
            using var sa = new ScreenshotImage(shaded);
            using var sb = new ScreenshotImage(polygons);
            var differ = 0;
            for (var y = 0; y < sa.Height; y++)
            {
                for (var x = 0; x < sa.Width; x++)
                {
                    Color p = sa.At(x, y), q = sb.At(x, y);
                    // A pixel counts once, as soon as any one channel is more than 48 apart;
                    // smaller shifts from smoothing are let through.
                    if (Math.Abs(p.R - q.R) > 48 || Math.Abs(p.G - q.G) > 48 || Math.Abs(p.B - q.B) > 48 || Math.Abs(p.A - q.A) > 48)
                    {
                        differ++;
                    }
                }
            }

            // The limit is half a percent of the picture: at 576 × 1024 that is 589824 / 200 =
            // 2949, so 2948 pixels may differ.
            Assert.True(differ < sa.Width * sa.Height / 200, $"{differ} pixels differ between the shader and the polygon shapes");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void preview_of_a_missing_item_says_so()
    {
        // Runs without the virtual screen and as a plain Fact, so the missing item has to be
        // reported on a machine without a display too.
        var result = DesktopRunner.Run(["--preview-ui", "ui://Example/NoSuchThing", "--frames", "1"], underXvfb: false);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("ui://Example/NoSuchThing", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void every_character_of_the_packages_tables_and_code_has_a_glyph_in_the_shipped_faces()
    {
        // The game's own faces alone, as on a machine without any font installed.
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var chain = FontLocator.Locate(null, content, systemFonts: false);
        Assert.True(chain.HasCjk, "no Chinese face in content/fonts: cut it with tools/FontCut/cut_font.py");
        // The source path shows that the first face of each chain is the shipped one; the name
        // check then keeps a regular face from standing in for bold.
        Assert.StartsWith(Path.Combine(content, "fonts"), chain.Regular[0].Source, StringComparison.Ordinal);
        Assert.StartsWith(Path.Combine(content, "fonts"), chain.Bold[0].Source, StringComparison.Ordinal);
        Assert.Contains("Bold", chain.Bold[0].Name, StringComparison.Ordinal);
        var fonts = new FontService(chain);

        var texts = new List<(string Where, string Text)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "Assets", "Game", "fgui"), "*_fui.bytes", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Only keys that hold shown text are collected here, so ids and resource names in a
            // package need no glyphs.
            CollectStrings(doc.RootElement, Path.GetFileName(file), texts, textKeysOnly: true);
        }

        var cfg = Path.Combine(content, "Assets", "Game", "cfg", "allCfgDb.json");
        if (File.Exists(cfg))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(cfg));
            // In the tables every string value counts, whatever its key.
            CollectStrings(doc.RootElement, "allCfgDb.json", texts, textKeysOnly: false);
        }

        // Toasts and labels written in code.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one that holds Brawnix.slnx, so the test has
        // to run inside the source tree.
        while (!File.Exists(Path.Combine(root.FullName, "Brawnix.slnx")))
        {
            root = root.Parent!;
        }

        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Matches a quoted run on one line, stepping over escaped characters. The search is
            // textual: quoted words in comments count too, and the quotes and backslashes stay in
            // the value, which only adds ASCII characters to check.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"(?:[^\"\\\\\n]|\\\\.)*\""))
            {
                texts.Add((Path.GetFileName(file), m.Value));
            }
        }

        Assert.NotEmpty(texts);
        // The set reports a character once per file however often it occurs, and its ordinal order
        // keeps the 20 shown below stable.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (where, text) in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp < 32 || System.Text.Rune.IsWhiteSpace(rune) || System.Text.Rune.IsControl(rune))
                {
                    continue;
                }

                // Both weights need a face for the character, and the regular one must also give
                // it a width, since a zero advance would draw characters on top of each other.
                if (fonts.FaceFor(cp, false) == null || fonts.Advance(cp, 28, false) <= 0 || fonts.FaceFor(cp, true) == null)
                {
                    missing.Add($"U+{cp:X4} '{rune}' in {where}");
                }
            }
        }

        Assert.True(missing.Count == 0, "cut the font again (python3 tools/FontCut/cut_font.py); no glyph for: " + string.Join("; ", missing.Take(20)));
    }

    /// <summary>
    /// Checks that the Chinese characters of a centred line are really drawn. It works out each
    /// character's cell from the font's advances, reduces the cell to an ink map and compares the
    /// maps pairwise. The text must not repeat a Chinese character, because two equal characters
    /// give nearly equal maps and fail. The ink test has to tell the text's colour from its
    /// background.
    /// </summary>
    private static void AssertDistinctGlyphs(ScreenshotImage shot, string text, float size, bool bold, float boxX, float boxY, float boxW, float boxH, Func<Color, bool> ink)
    {
        var chain = FontLocator.Locate(null, Path.Combine(AppContext.BaseDirectory, "content"));
        var fonts = new FontService(chain);
        var advances = text.EnumerateRunes().Select(r => fonts.Advance(r.Value, size, bold)).ToArray();
        // Half of the free width goes to the left: a text 160 px wide in a box of 380 starts 110
        // px in.
        var x = boxX + ((boxW - advances.Sum()) / 2f);
        var signatures = new List<bool[]>();
        var i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var w = advances[i++];
            // Characters below U+2E80, such as the closing ~, are not sampled; they only move x
            // on.
            if (rune.Value >= 0x2E80)
            {
                // An 8 × 8 ink map of the character's cell: empty means nothing was drawn, equal maps mean boxes.
                var sig = new bool[64];
                var inked = 0;
                for (var gy = 0; gy < 8; gy++)
                {
                    for (var gx = 0; gx < 8; gx++)
                    {
                        var hits = 0;
                        for (var sy = 0; sy < 3; sy++)
                        {
                            for (var sx = 0; sx < 3; sx++)
                            {
                                // Three samples per cell and axis sit at 1/6, 1/2 and 5/6 of it.
                                // With w = 28, the middle sample of cell 1 lies 1.5 × 28 / 8 =
                                // 5.25 px from the character's left edge.
                                var px = (int)(x + ((gx + ((sx + 0.5f) / 3f)) * w / 8f));
                                // The map is 1.1 × size high and centred on the box. For size 28
                                // in a box from 262 with height 58, it runs from 275.6 to 306.4.
                                var py = (int)(boxY + (boxH / 2f) - (size * 0.55f) + ((gy + ((sy + 0.5f) / 3f)) * size * 1.1f / 8f));
                                if (ink(shot.At(px, py)))
                                {
                                    hits++;
                                }
                            }
                        }

                        // One hit out of nine marks the cell, so thin strokes are not lost.
                        sig[(gy * 8) + gx] = hits > 0;
                        inked += hits > 0 ? 1 : 0;
                    }
                }

                // 7 to 57 inked cells pass: an empty cell gives 0 and a solid block 64, and both
                // fail.
                Assert.True(inked is > 6 and < 58, $"'{rune}' of \"{text}\" does not look drawn ({inked} of 64 cells inked)");
                signatures.Add(sig);
            }

            x += w;
        }

        for (var a = 0; a < signatures.Count; a++)
        {
            for (var b = a + 1; b < signatures.Count; b++)
            {
                // Counts the cells where one map has ink and the other has none; at least 5 of 64
                // must differ, which leaves room for rounding between two identical boxes.
                var differ = signatures[a].Zip(signatures[b]).Count(p => p.First != p.Second);
                Assert.True(differ > 4, $"characters {a} and {b} of \"{text}\" look the same: replacement boxes?");
            }
        }
    }

    /// <summary>
    /// Walks the JSON tree and adds the strings it keeps to the list, each with its source name.
    /// The key is the name of the property that holds the current element, null at the root.
    /// </summary>
    private static void CollectStrings(JsonElement e, string where, List<(string, string)> into, bool textKeysOnly, string? key = null)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Inside "texts" every value is shown text.
                    CollectStrings(p.Value, where, into, textKeysOnly && key != "texts", p.Name);
                }

                break;
            case JsonValueKind.Array:
                // Items take over the array's key, so strings in a "title" array are kept and
                // objects in a "texts" array still count as inside "texts".
                foreach (var item in e.EnumerateArray())
                {
                    CollectStrings(item, where, into, textKeysOnly, key);
                }

                break;
            case JsonValueKind.String:
                // With textKeysOnly, {"name": "a", "title": "b"} yields only "b". Numbers,
                // booleans and nulls match no case and are passed over.
                if (!textKeysOnly || key is "text" or "title" or "prompt")
                {
                    into.Add((where, e.GetString() ?? ""));
                }

                break;
        }
    }
}

public class FontChainTests
{
    [Fact]
    public void the_shipped_faces_draw_latin_proportionally_and_chinese_square()
    {
        // A character map that adds its delta to the wrong base gives every letter the last glyph's full em.
        var chain = FontLocator.Locate(null, Path.Combine(AppContext.BaseDirectory, "content"), systemFonts: false);
        foreach (var face in new[] { chain.Regular[0], chain.Bold[0] })
        {
            Assert.True(face.AdvanceUnits('i') < face.AdvanceUnits('W') / 2, face.Name);
            Assert.True(face.AdvanceUnits(' ') < face.UnitsPerEm / 3, face.Name);
            Assert.All("0123456789", d => Assert.Equal(face.AdvanceUnits('0'), face.AdvanceUnits(d)));
            // With an em of 1000 units a digit must be 333 to 666 wide, which rules out a full-em
            // glyph.
            Assert.InRange(face.AdvanceUnits('0'), face.UnitsPerEm / 3, face.UnitsPerEm * 2 / 3);
            Assert.Equal(face.UnitsPerEm, face.AdvanceUnits('钱'));
            // Both characters are expected to be one em wide, so only the glyph index can tell
            // them apart.
            Assert.NotEqual(face.GlyphIndex('钱'), face.GlyphIndex('够'));
        }
    }

    [SystemFontFact(cjkCollection: false)]
    public void without_a_cjk_face_chinese_measures_empty_and_warns_once()
    {
        using var game = new GameHost();
        var latin = FontFace.Load(SystemFonts.LatinOnly!);
        var fonts = new FontService(new FontChain([latin], [latin], hasCjk: false));
        Assert.True(fonts.Advance('A', 20, false) > 0);
        Assert.Equal(0f, fonts.Advance('钱', 20, false));
        // Two different texts lack their glyphs, yet Assert.Single below accepts exactly one
        // warning, so it may not repeat per text.
        fonts.Require("钱不够了哦~", false);
        fonts.Require("已经在疯狂长高了哦~", false);
        Assert.Single(game.Log.Entries, e => e.Message.Contains("fonts-noto-cjk", StringComparison.Ordinal));
    }

    [SystemFontFact(cjkCollection: true)]
    public void a_face_cut_out_of_a_collection_keeps_its_glyphs()
    {
        // Most Chinese system fonts come as collections; a --font FILE#N or a system fallback face is cut out of one.
        var path = SystemFonts.CjkCollection!;
        var bytes = File.ReadAllBytes(path);
        Assert.True(FontFace.FaceCount(bytes) > 1);
        var face = FontFace.FromBytes(bytes, path, 2);
        // The face's data must be smaller than the collection, which shows that one face was cut
        // out and the rest left behind.
        Assert.True(face.Data.Length < bytes.Length);
        foreach (var c in "钱不够了哦~Aa0")
        {
            Assert.True(face.HasGlyph(c), $"no glyph for {c}");
            Assert.True(face.Advance(c, 28) > 0);
        }

        // A code point from the private use area must be reported as missing; otherwise the
        // positive answers above would prove little. A face number beyond the collection must
        // throw.
        Assert.False(face.HasGlyph(0xE000));
        Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(bytes, path, 99));
    }
}

public class AudioBackendTests
{
    [Fact]
    public void sound_plays_overlapping_and_music_loops_or_everything_stays_silent_with_one_warning()
    {
        using var game = new GameHost();
        var audio = Brawnix.Engine.Raylib.Audio.RaylibAudio.Install(game.Runtime);
        try
        {
            // The clip has to load with or without a sound device, as the assertion below stands
            // outside the IsAvailable branch.
            var clip = audio.LoadClip("beep", Wav(0.2), ".wav");
            Assert.NotNull(clip);
            var go = new Brawnix.Engine.Scene.GameObject("audio");
            var source = go.AddComponent<Brawnix.Engine.Audio.AudioSource>();
            source.PlayOneShot(clip);
            source.PlayOneShot(clip);
            source.Clip = clip;
            // Looping keeps IsPlaying true however long the frames take, as the clip lasts only
            // 0.2 s.
            source.Loop = true;
            source.Play();
            game.StepFrames(5);
            var warnings = game.Log.Entries.Count(e => e.Message.Contains("no sound device", StringComparison.Ordinal));
            if (audio.IsAvailable)
            {
                Assert.Equal(0, warnings);
                Assert.True(source.IsPlaying);
                source.Pause();
                Assert.False(source.IsPlaying);
                source.UnPause();
                Assert.True(source.IsPlaying);
            }
            else
            {
                // Three play requests were made, but a silent machine may warn only once.
                Assert.Equal(1, warnings);
                Assert.False(source.IsPlaying);
            }

            source.Stop();
            Assert.False(source.IsPlaying);
            if (audio.IsAvailable)
            {
                Assert.Null(audio.LoadClip("junk", [1, 2, 3], ".wav"));
            }
        }
        finally
        {
            audio.Dispose();
        }
    }

    /// <summary>A mono 16-bit sine as a WAV file.</summary>
    private static byte[] Wav(double seconds)
    {
        const int rate = 22050;
        // For 0.2 s this is 22050 × 0.2 = 4410 samples, or 8820 bytes of data at two bytes each.
        var samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out the first 8 bytes of the file: 36 bytes of remaining headers
        // plus the data, 8856 for 0.2 s.
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second: one channel of two bytes per sample. It must change together with the
        // channel count and the sample width around it.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            // The peak of 8000 stays well inside the 16-bit range of 32767, so the cast cannot
            // overflow.
            w.Write((short)(Math.Sin(i * 2 * Math.PI * 660 / rate) * 8000));
        }

        // Flushed before the copy, so that nothing the writer may still hold is missing from the
        // array.
        w.Flush();
        return ms.ToArray();
    }
}

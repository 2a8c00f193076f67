/*
 * Parses a font's tables to answer which glyph a character maps to and how far it advances.
 * FromBytes first cuts the wanted face out of a collection, so the constructor always works on a
 * standalone font whose table offsets count from the start of Data. The constructor then reads the
 * metrics and has ReadCmap flatten the character map into parallel range arrays. GlyphIndex
 * searches those arrays, and HasGlyph and the advance methods build on it. The fields are not
 * reassigned after construction, and a missing required table throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Brawnix.Engine.Raylib.Fonts;

/// <summary>
/// One font face read from a TrueType/OpenType file or cut out of a collection (.ttc), with what
/// layout needs without rasterising anything: which characters it has and how wide they are.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// The range arrays are parallel, one entry per range of characters. GlyphIndex needs them in
    /// ascending order, which the font format prescribes; they are not sorted here.
    /// </summary>
    private readonly uint[] rangeStart;
    private readonly uint[] rangeEnd;
    /// <summary>
    /// For format 12 this is the glyph of the range's first character, for format 4 a signed amount
    /// to add.
    /// </summary>
    private readonly int[] rangeDelta;
    /// <summary>
    /// Null when the map came from format 12; GlyphIndex tells the two formats apart by this.
    /// </summary>
    private readonly ushort[]? format4Glyphs;
    /// <summary>
    /// Index into format4Glyphs for the range's first character, or -1 when the range uses only its
    /// delta. Filled with zeros and not used for format 12.
    /// </summary>
    private readonly int[] format4RangeOffset;
    private readonly ushort[] advances;

    private FontFace(string source, byte[] data, string extension)
    {
        Source = source;
        Data = data;
        Extension = extension;
        // Table reads the Data property, so Data has to be assigned before this.
        var head = Table("head") ?? throw new InvalidDataException("no head table");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head.Offset + 18));
        var hhea = Table("hhea") ?? throw new InvalidDataException("no hhea table");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.Offset + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.Offset + 6));
        int numH = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea.Offset + 34));
        var hmtx = Table("hmtx") ?? throw new InvalidDataException("no hmtx table");
        // Each entry takes 4 bytes, so the declared count is capped by what the table holds: 400
        // bytes give at most 100 entries, even if hhea says 120.
        numH = Math.Min(numH, hmtx.Length / 4);
        advances = new ushort[numH];
        for (var i = 0; i < numH; i++)
        {
            // The advance is the first half of the entry; the side bearing after it is not needed
            // for layout.
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx.Offset + (i * 4)));
        }

        (rangeStart, rangeEnd, rangeDelta, format4RangeOffset, format4Glyphs) = ReadCmap();
    }

    public string Source { get; }

    /// <summary>A standalone font file (collections are cut down to this face).</summary>
    public byte[] Data { get; }

    /// <summary>".ttf" or ".otf", as the rasteriser's loader wants it.</summary>
    public string Extension { get; }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Negative below the baseline.</summary>
    public int Descender { get; }

    public string Name => Path.GetFileName(Source);

    /// <summary>Reads a font file; <paramref name="index"/> picks the face of a collection.</summary>
    public static FontFace Load(string path, int index = 0) => FromBytes(File.ReadAllBytes(path), path, index);

    public static FontFace FromBytes(byte[] bytes, string source, int index = 0)
    {
        // Twelve bytes cover a plain font's header, or a collection's header up to and including
        // its face count.
        if (bytes.Length < 12)
        {
            throw new InvalidDataException("not a font file");
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        byte[] face;
        if (tag == Tag("ttcf"))
        {
            face = ExtractFromCollection(bytes, index);
        }
        else
        {
            // A plain font keeps the caller's array without copying it, and index is ignored.
            face = bytes;
        }

        var sfnt = BinaryPrimitives.ReadUInt32BigEndian(face);
        // The OTTO tag marks OpenType fonts with CFF outlines; everything else is treated as
        // TrueType.
        var ext = sfnt == Tag("OTTO") ? ".otf" : ".ttf";
        return new FontFace(source, face, ext);
    }

    /// <summary>Number of faces in a collection file (1 for a plain font).</summary>
    public static int FaceCount(byte[] bytes) =>
        bytes.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == Tag("ttcf") ? (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8)) : 1;

    /// <summary>
    /// Writes one face of a collection as a standalone font: its table directory with the tables it
    /// names copied after it (4-byte aligned) and the offsets rewritten.
    /// </summary>
    public static byte[] ExtractFromCollection(byte[] ttc, int index)
    {
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(8));
        if (index < 0 || index >= count)
        {
            // The message counts faces from one: index 2 in a collection of two reads "has 2
            // faces, not 3".
            throw new InvalidDataException($"the collection has {count} faces, not {index + 1}");
        }

        // The face offsets follow the 12-byte header, 4 bytes each, so face 2 has its offset at
        // byte 20.
        var dir = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12 + (index * 4)));
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(dir + 4));
        // A 12-byte header and a 16-byte record per table: ten tables need 172 bytes before the
        // first table's data.
        var headerSize = 12 + (16 * numTables);
        var total = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(dir + 12 + (i * 16) + 12));
            // Rounds up to a multiple of 4, so 10 becomes 12. The copy loop advances by the same
            // sum, or the tables would not fit the buffer.
            total += (len + 3) & ~3;
        }

        var output = new byte[total];
        ttc.AsSpan(dir, 12).CopyTo(output);
        var at = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var rec = dir + 12 + (i * 16);
            // Table offsets in a collection count from the start of the whole file, not from the
            // face's directory.
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(rec + 8));
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(rec + 12));
            var outRec = 12 + (i * 16);
            // Tag and checksum carry over as they are, because the table's bytes do not change.
            ttc.AsSpan(rec, 8).CopyTo(output.AsSpan(outRec));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(outRec + 8), (uint)at);
            // The record keeps the true length; the padding stays as the zeros of the new array.
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(outRec + 12), (uint)len);
            ttc.AsSpan(off, len).CopyTo(output.AsSpan(at));
            at += (len + 3) & ~3;
        }

        return output;
    }

    /// <summary>Glyph index of a character; 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        var cp = (uint)codepoint;
        int lo = 0, hi = rangeStart.Length - 1;
        // Binary search over the ranges, whose ends are inclusive. A character in a gap between
        // two ranges falls through to 0.
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (cp < rangeStart[mid])
            {
                hi = mid - 1;
            }
            else if (cp > rangeEnd[mid])
            {
                lo = mid + 1;
            }
            else
            {
                if (format4Glyphs != null && format4RangeOffset[mid] >= 0)
                {
                    var idx = format4RangeOffset[mid] + (int)(cp - rangeStart[mid]);
                    // A zero entry means the glyph is missing, so it must return before the delta
                    // turns it into some other glyph.
                    if (idx < 0 || idx >= format4Glyphs.Length || format4Glyphs[idx] == 0)
                    {
                        return 0;
                    }

                    // Format 4 arithmetic is modulo 65536, so the sum wraps to 16 bits.
                    return (format4Glyphs[idx] + rangeDelta[mid]) & 0xFFFF;
                }

                // Format 4 adds its delta to the character itself; format 12 counts from the group's first glyph.
                return format4Glyphs != null ? ((int)cp + rangeDelta[mid]) & 0xFFFF : (int)(cp - rangeStart[mid]) + rangeDelta[mid];
            }
        }

        return 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width in font units.</summary>
    public int AdvanceUnits(int codepoint)
    {
        // A missing character gives glyph 0, so its width is that of the font's placeholder glyph.
        var g = GlyphIndex(codepoint);
        if (advances.Length == 0)
        {
            return 0;
        }

        // Glyphs past the last entry share its advance: with 3 entries, glyph 7 uses entry 2.
        // Monospaced fonts shorten the table this way.
        return advances[Math.Min(g, advances.Length - 1)];
    }

    /// <summary>Advance in pixels for an em size of <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size) => AdvanceUnits(codepoint) * size / UnitsPerEm;

    /// <summary>
    /// Packs four ASCII characters in file order, so "head" becomes 0x68656164 and compares
    /// directly with a big-endian read.
    /// </summary>
    private static uint Tag(string s) => ((uint)s[0] << 24) | ((uint)s[1] << 16) | ((uint)s[2] << 8) | s[3];

    /// <summary>
    /// Scans the table directory, and returns null when the tag is absent so that the caller
    /// decides whether that is fatal.
    /// </summary>
    private (int Offset, int Length)? Table(string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(4));
        var t = Tag(tag);
        for (var i = 0; i < n; i++)
        {
            var rec = 12 + (i * 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(rec)) == t)
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(rec + 12)));
            }
        }

        return null;
    }

    private (uint[], uint[], int[], int[], ushort[]?) ReadCmap()
    {
        var cmap = Table("cmap") ?? throw new InvalidDataException("no cmap table");
        // Subtable offsets count from the start of the cmap table, so the slice begins there.
        var d = Data.AsSpan(cmap.Offset);
        int n = BinaryPrimitives.ReadUInt16BigEndian(d[2..]);
        // Offset of the first usable subtable of each format, -1 while none is found.
        int best12 = -1, best4 = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = 4 + (i * 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 2)..]);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(d[off..]);
            // Platform 0 is Unicode. Platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            if (format == 12 && best12 < 0)
            {
                best12 = off;
            }
            else if (format == 4 && best4 < 0)
            {
                best4 = off;
            }
        }

        // Format 12 wins when both exist, because format 4 cannot map characters above U+FFFF.
        if (best12 >= 0)
        {
            var t = d[best12..];
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            var s = new uint[groups];
            var e = new uint[groups];
            var delta = new int[groups];
            for (var g = 0; g < groups; g++)
            {
                // Groups of three 32-bit values (first character, last character, first glyph)
                // follow a 16-byte header.
                var at = 16 + (g * 12);
                s[g] = BinaryPrimitives.ReadUInt32BigEndian(t[at..]);
                e[g] = BinaryPrimitives.ReadUInt32BigEndian(t[(at + 4)..]);
                delta[g] = (int)BinaryPrimitives.ReadUInt32BigEndian(t[(at + 8)..]);
            }

            return (s, e, delta, new int[groups], null);
        }

        if (best4 >= 0)
        {
            var t = d[best4..];
            var length = BinaryPrimitives.ReadUInt16BigEndian(t[2..]);
            // The field stores twice the number of segments.
            var segs = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
            var endAt = 14;
            // The extra 2 skips a reserved field after the end codes. With 3 segments the arrays
            // start at 14, 22, 28 and 34, and the glyphs at 40.
            var startAt = endAt + (segs * 2) + 2;
            var deltaAt = startAt + (segs * 2);
            var rangeAt = deltaAt + (segs * 2);
            var glyphAt = rangeAt + (segs * 2);
            // The glyph array has no count of its own; it takes what is left of the subtable's
            // length.
            var glyphCount = Math.Max(0, (length - glyphAt) / 2);
            var glyphs = new ushort[glyphCount];
            for (var i = 0; i < glyphCount; i++)
            {
                glyphs[i] = BinaryPrimitives.ReadUInt16BigEndian(t[(glyphAt + (i * 2))..]);
            }

            var s = new uint[segs];
            var e = new uint[segs];
            var delta = new int[segs];
            var ro = new int[segs];
            for (var i = 0; i < segs; i++)
            {
                e[i] = BinaryPrimitives.ReadUInt16BigEndian(t[(endAt + (i * 2))..]);
                s[i] = BinaryPrimitives.ReadUInt16BigEndian(t[(startAt + (i * 2))..]);
                // Read as signed: a delta of -36 maps character 65 to glyph 29.
                delta[i] = BinaryPrimitives.ReadInt16BigEndian(t[(deltaAt + (i * 2))..]);
                // With 3 segments, segment 1 and a value of 4, the index is 4 / 2 + 1 - 3 = 0, the
                // first entry of the glyph array.
                int r = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeAt + (i * 2))..]);

                // idRangeOffset counts bytes from its own slot; turn it into an index into the glyph array.
                ro[i] = r == 0 ? -1 : ((r / 2) + i - segs);
            }

            return (s, e, delta, ro, glyphs);
        }

        // Reached when no subtable is both Unicode and in format 4 or 12, so such a font cannot be
        // loaded.
        throw new InvalidDataException("no Unicode character map");
    }
}

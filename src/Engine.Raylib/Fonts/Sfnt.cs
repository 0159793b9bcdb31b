/*
 * Prepares the bytes of a font file for the rasteriser and answers layout's questions about
 * characters and widths. TrueTypeCollection.ExtractFace comes first: it copies one face out of a
 * collection, or hands a plain font back as it is. SfntFont then parses that standalone array once
 * in its constructor, keeping absolute offsets into it, and each later lookup reads the array
 * through those offsets. Numbers in the file are big-endian. Structural faults are thrown as
 * InvalidDataException, which RaylibFontMetrics.FromSystem catches to leave the font out.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillbrook.Engine.RaylibBackend;

/// Font collections (.ttc) hold several faces that share tables. The rasteriser takes one
/// standalone font, so a face is copied out with its own table directory.
public static class TrueTypeCollection
{
    /// <summary>
    /// The 12 bytes cover tag, version and face count, so FaceCount can read at offset 8 without a
    /// check of its own.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[8..])) : 1;

    /// The bytes of one face as a standalone TrueType/OpenType font. A plain font comes back as it is
    /// (only face 0 exists in it).
    public static byte[] ExtractFace(byte[] data, int index)
    {
        if (!IsCollection(data))
        {
            if (index != 0) throw new InvalidDataException($"a single font has no face {index}");
            return data;
        }
        var span = data.AsSpan();
        var count = FaceCount(span);
        if (index < 0 || index >= count) throw new InvalidDataException($"the collection has {count} faces, not {index + 1}");
        // Face offsets start at byte 12, four bytes each, so face 2 is read at byte 20. They count
        // from the start of the file.
        var faceOffset = (int)U32(span, 12 + 4 * index);
        var numTables = U16(span, faceOffset + 4);
        var dirEnd = faceOffset + 12 + 16 * numTables;
        if (dirEnd > data.Length) throw new InvalidDataException("the face's table directory runs past the file");

        var headerSize = 12 + 16 * numTables;
        var total = headerSize;
        // The first pass only checks the table records and adds up the output size, since the
        // array is allocated once. Each table is rounded up to four bytes: a length of 10 takes
        // 12.
        for (var t = 0; t < numTables; t++)
        {
            var rec = faceOffset + 12 + 16 * t;
            var off = U32(span, rec + 8);
            var len = U32(span, rec + 12);
            if (off + len > (uint)data.Length) throw new InvalidDataException("a table runs past the end of the file");
            total = checked(total + (int)((len + 3) & ~3u));
        }

        var output = new byte[total];
        // the face header (version, table count and search fields) stays as it was
        span.Slice(faceOffset, 12).CopyTo(output);
        // The second pass lays the tables out back to back in directory order. Their offsets
        // counted from the start of the collection, so each record gets a new one; the table bytes
        // do not change, so the checksums are copied along.
        var at = headerSize;
        for (var t = 0; t < numTables; t++)
        {
            var rec = faceOffset + 12 + 16 * t;
            var off = (int)U32(span, rec + 8);
            var len = (int)U32(span, rec + 12);
            var outRec = 12 + 16 * t;
            span.Slice(rec, 8).CopyTo(output.AsSpan(outRec)); // tag and checksum
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(outRec + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(outRec + 12), (uint)len);
            span.Slice(off, len).CopyTo(output.AsSpan(at));
            // Must round as the first pass did, or the tables would not fit the array. The padding
            // bytes stay zero from the allocation.
            at += (len + 3) & ~3;
        }
        return output;
    }

    static uint U32(ReadOnlySpan<byte> d, int at)
    {
        // An offset of 2 GB or more turns negative when cast to int, hence the test below zero.
        if (at < 0 || at + 4 > d.Length) throw new InvalidDataException("font data is cut short");
        return BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
    }

    static ushort U16(ReadOnlySpan<byte> d, int at)
    {
        if (at < 0 || at + 2 > d.Length) throw new InvalidDataException("font data is cut short");
        return BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    }
}

/// The parts of a standalone font that layout needs: which characters it has, how far each one
/// advances, and its vertical extent. Parsed once; lookups do not allocate.
public sealed class SfntFont
{
    /// <summary>
    /// Held without copying, and for a plain font it is the very array the caller passed in.
    /// Changing it afterwards would change the lookups.
    /// </summary>
    readonly byte[] _data;
    readonly Dictionary<string, (int offset, int length)> _tables = new();
    readonly int _hmtx;
    readonly int _cmap;
    readonly int _cmapFormat;
    readonly int _numberOfHMetrics;
    readonly int _numGlyphs;

    /// The standalone font file (what the rasteriser is given).
    public byte[] Data => _data;
    public string Name { get; }
    public int UnitsPerEm { get; }
    /// hhea ascender and descender in font units (the descender is negative), as the rasteriser sizes glyphs by them.
    public int Ascender { get; }
    public int Descender { get; }

    public SfntFont(byte[] standalone, string name = "font")
    {
        _data = standalone;
        Name = name;
        var d = standalone.AsSpan();
        if (d.Length < 12) throw new InvalidDataException($"{name}: too short for a font");
        var version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new InvalidDataException($"{name}: not a TrueType or OpenType font");
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        if (12 + 16 * numTables > d.Length) throw new InvalidDataException($"{name}: table directory cut short");
        for (var t = 0; t < numTables; t++)
        {
            var rec = 12 + 16 * t;
            var tag = Encoding.ASCII.GetString(d.Slice(rec, 4));
            var off = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]);
            var len = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 12)..]);
            // Added as 64-bit numbers, because two 32-bit values could wrap round and pass the
            // test. Once it holds, both casts to int below fit.
            if (off + (ulong)len > (ulong)d.Length) throw new InvalidDataException($"{name}: table {tag} runs past the file");
            _tables[tag] = ((int)off, (int)len);
        }

        var head = Table("head", 54);
        UnitsPerEm = U16(head + 18);
        // Advances and the face's vertical extents are divided by this.
        if (UnitsPerEm == 0) throw new InvalidDataException($"{name}: zero units per em");
        var hhea = Table("hhea", 36);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        _numberOfHMetrics = U16(hhea + 34);
        var maxp = Table("maxp", 6);
        _numGlyphs = U16(maxp + 4);
        _hmtx = Table("hmtx", 4 * Math.Max(1, _numberOfHMetrics));
        // AdvanceOfGlyph uses the last metric as its upper limit, which would be index -1 with
        // none.
        if (_numberOfHMetrics == 0) throw new InvalidDataException($"{name}: no horizontal metrics");
        (_cmap, _cmapFormat) = FindCmap();
    }

    /// <summary>
    /// Gives the table's absolute offset in the data. The minimum length lets the caller read the
    /// fixed fields up to there without further checks.
    /// </summary>
    int Table(string tag, int minLength)
    {
        if (!_tables.TryGetValue(tag, out var t) || t.length < minLength)
            throw new InvalidDataException($"{Name}: missing or short '{tag}' table");
        return t.offset;
    }

    public bool HasTable(string tag) => _tables.ContainsKey(tag);

    (int offset, int format) FindCmap()
    {
        var cmap = Table("cmap", 4);
        var n = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + 8 * i;
            if (rec + 8 > _data.Length) break;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            if (sub + 2 > _data.Length) continue;
            var format = U16(sub);
            // full Unicode tables first, then the Basic Multilingual Plane ones
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Rank 0 never wins, so the format is 4 or 12, the two GlyphIndex can read. On equal
            // ranks the earlier record stays.
            if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException($"{Name}: no Unicode character map");
        return (best, bestFormat);
    }

    /// The glyph for a character, 0 when the font lacks it.
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        return _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>
    /// Format 4 keeps parallel arrays of 16-bit segment ends, starts, deltas and range offsets,
    /// with two spare bytes after the ends. The search finds the first segment ending at or after
    /// the character, which may still lie in the gap before its start.
    /// </summary>
    int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        var t = _cmap;
        var segX2 = U16(t + 6);
        var ends = t + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        // binary search over the segment ends
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (U16(ends + 2 * mid) < cp) lo = mid + 1; else hi = mid;
        }
        if (lo < 0 || U16(ends + 2 * lo) < cp) return 0;
        var start = U16(starts + 2 * lo);
        if (cp < start) return 0;
        var delta = U16(deltas + 2 * lo);
        var rangeOffsetAt = ranges + 2 * lo;
        var rangeOffset = U16(rangeOffsetAt);
        // The sum wraps at 16 bits, so a delta can act as a negative one: character 65 with delta
        // 65507 gives 65572, which is glyph 36.
        if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
        // The range offset counts from the position of its own entry: with offset 8 and a
        // character 3 past the start, the glyph is read 14 bytes after that entry.
        var glyphAt = rangeOffsetAt + rangeOffset + 2 * (cp - start);
        if (glyphAt + 2 > _data.Length) return 0;
        var g = U16(glyphAt);
        // A stored 0 means the glyph is missing and must not have the delta added.
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    /// <summary>
    /// Format 12 has sorted groups of 12 bytes: first character, last character, first glyph. In a
    /// group from 0x4E00 with first glyph 500, character 0x4E2D is 45 further on and gives glyph
    /// 545.
    /// </summary>
    int Format12(int cp)
    {
        var t = _cmap;
        var groups = (int)U32(t + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = t + 16 + 12 * mid;
            var start = U32(g);
            var end = U32(g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (uint)(cp - start));
        }
        return 0;
    }

    /// Advance width of a glyph in font units.
    public int AdvanceOfGlyph(int glyph)
    {
        if (glyph < 0 || glyph >= Math.Max(_numGlyphs, 1)) glyph = 0;
        // Glyphs beyond the last full metric share its advance: with 3 metrics, glyph 10 uses
        // entry 2. An entry is four bytes, the advance being the first two.
        var i = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_hmtx + 4 * i);
    }

    /// How far the pen moves after a character, in ems.
    public float AdvanceEm(int codepoint) => AdvanceOfGlyph(GlyphIndex(codepoint)) / (float)UnitsPerEm;

    /// <summary>
    /// These readers give 0 past the end of the data, where those of TrueTypeCollection throw, so a
    /// lookup running off a short table reads zeros.
    /// </summary>
    ushort U16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : (ushort)0;
    short S16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at)) : (short)0;
    uint U32(int at) => at + 4 <= _data.Length ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at)) : 0u;
}

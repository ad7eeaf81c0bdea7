/*
 * Reads a font's bytes front to back and reports the first fault as a sentence, or null when
 * nothing stops it. Problem wraps the bytes in Font, whose bounds-checked reads throw
 * DamageException, and turns that exception back into text. Check runs the stages in order, since
 * each relies on numbers the earlier ones proved: directory, sizes and counts, glyph spans,
 * outlines, then character maps. The glyph count from maxp bounds each glyph index met later. No
 * state outlives a call.
 */
using System.Buffers.Binary;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Checks a TrueType font before the native rasteriser sees it. That rasteriser trusts every offset, count and
/// index in the file, so one damaged byte can make it read or write far outside the file; everything it will
/// follow is checked here first: the table directory, the tables it reads, each glyph's outline and the character
/// map's every lookup. Fonts with PostScript (CFF) outlines are not checked and so not taken.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>No glyph's picture may be wider or taller than this at the size it is drawn at.</summary>
    public const int MAX_GLYPH_PIXELS = 512;

    // Composite glyphs are made of other glyphs; the rasteriser follows them by recursion.
    private const int MAX_COMPONENT_DEPTH = 8;

    /// <returns>What is wrong with the font for drawing at <paramref name="pixelHeight"/>, or null when it is sound.</returns>
    public static string? Problem(ReadOnlySpan<byte> font, int pixelHeight)
    {
        // Only DamageException becomes an answer; any other exception passes through to the
        // caller.
        try
        {
            Check(new Font(font), pixelHeight);
            return null;
        }
        catch (DamageException e)
        {
            return e.Message;
        }
    }

    private sealed class DamageException(string message) : Exception(message);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a
    /// conditional or a switch arm.
    /// </summary>
    private static DamageException Damage(string message) => new(message);

    /// <summary>
    /// Offsets are long, so sums of 32-bit values from the file can't wrap before Slice compares
    /// them with the length. A Font made over a single glyph's bytes narrows the same checks to
    /// that glyph, with offsets counted from its start.
    /// </summary>
    private readonly ref struct Font(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        public int Length => _bytes.Length;

        public int U16(long at, string where) => BinaryPrimitives.ReadUInt16BigEndian(Slice(at, 2, where));

        public int S16(long at, string where) => BinaryPrimitives.ReadInt16BigEndian(Slice(at, 2, where));

        public long U32(long at, string where) => BinaryPrimitives.ReadUInt32BigEndian(Slice(at, 4, where));

        public int U8(long at, string where) => Slice(at, 1, where)[0];

        /// <summary>
        /// The casts to int lose nothing, because the test has already held both values to the
        /// span's length. Two bytes at 10 in an 11-byte font fail, as 12 &gt; 11.
        /// </summary>
        public ReadOnlySpan<byte> Slice(long at, long length, string where) =>
            at >= 0 && length >= 0 && at + length <= _bytes.Length ? _bytes.Slice((int)at, (int)length) : throw Damage($"it ends inside {where}");
    }

    /// <summary>
    /// Serves both for tables and for single glyph spans; offsets count from the start of the file.
    /// </summary>
    private readonly record struct Table(long Offset, long Length)
    {
        public long End => Offset + Length;
    }

    private static void Check(Font font, int pixelHeight)
    {
        var version = font.U32(0, "its header");
        if (version == 0x4F54544F) // "OTTO"
            throw Damage("its outlines are PostScript (CFF), which are not taken");
        if (version != 0x00010000 && version != 0x74727565) // 1.0, "true"
            throw Damage("it is not a TrueType font");
        var tables = Directory(font);
        Table Need(string tag) => tables.TryGetValue(tag, out var table) ? table : throw Damage($"it has no {tag} table");

        var head = Need("head");
        if (head.Length < 54 || font.U32(head.Offset + 12, "head") != 0x5F0F3CF5)
            throw Damage("its head table is damaged");
        // Decides how loca is read: 0 for 16-bit entries holding half the offset, 1 for 32-bit
        // entries holding all of it.
        var longOffsets = font.S16(head.Offset + 50, "head") switch
        {
            0 => false,
            1 => true,
            _ => throw Damage("its head table gives no glyph offset format"),
        };
        var maxp = Need("maxp");
        if (maxp.Length < 6)
            throw Damage("its maxp table is damaged");
        var glyphs = font.U16(maxp.Offset + 4, "maxp");
        if (glyphs == 0)
            throw Damage("it has no glyphs");
        var hhea = Need("hhea");
        if (hhea.Length < 36)
            throw Damage("its hhea table is damaged");
        // Descent is usually negative, so 1900 and -500 give 2400 units. This becomes the divisor
        // of the drawing scale, hence the refusal of zero and below.
        var height = font.S16(hhea.Offset + 4, "hhea") - font.S16(hhea.Offset + 6, "hhea");
        if (height <= 0)
            throw Damage("its ascent is not above its descent");
        var metrics = font.U16(hhea.Offset + 34, "hhea");
        // Holding metrics to the glyph count also keeps the subtraction in the hmtx test from
        // going negative.
        if (metrics < 1 || metrics > glyphs)
            throw Damage($"it has {metrics} horizontal metrics for {glyphs} glyphs");
        var hmtx = Need("hmtx");
        // The first glyphs have four bytes each and the rest only two: 3 metrics for 10 glyphs
        // need 12 + 14 = 26 bytes.
        if (hmtx.Length < 4L * metrics + 2L * (glyphs - metrics))
            throw Damage("its hmtx table is shorter than its glyphs need");

        var outlines = GlyphOffsets(font, Need("loca"), Need("glyf"), glyphs, longOffsets);
        // The scale is pixels per font unit, 48 / 2400 = 0.02 for example; without the cast the
        // integer division would give 0.
        CheckOutlines(font, outlines, glyphs, (double)pixelHeight / height);
        CheckCharacterMap(font, Need("cmap"), glyphs);
    }

    private static Dictionary<string, Table> Directory(Font font)
    {
        var count = font.U16(4, "its header");
        // The slice is thrown away; asking for it proves the whole directory is present before any
        // record is read.
        font.Slice(12, 16L * count, "its table directory");
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16L * i;
            var tag = System.Text.Encoding.ASCII.GetString(font.Slice(record, 4, "its table directory"));
            var table = new Table(font.U32(record + 8, "its table directory"), font.U32(record + 12, "its table directory"));
            // Applies to each record, including repeated names and tables not read here, so a
            // Table taken from the dictionary lies wholly inside the file.
            if (table.End > font.Length)
            {
                // A tag is quoted only if its characters are plain, so "cvt " gives "cvt table";
                // otherwise the record's index stands in and odd bytes stay out of the message.
                var name = tag.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '/') ? $"{tag.Trim()} table" : $"table {i}";
                throw Damage($"its {name} reaches past the end of the file");
            }
            // The rasteriser takes the first table of a name, as here.
            tables.TryAdd(tag, table);
        }
        return tables;
    }

    // Each glyph's outline as its span of the glyf table (empty for a glyph without one).
    private static Table[] GlyphOffsets(Font font, Table loca, Table glyf, int glyphs, bool longOffsets)
    {
        var size = longOffsets ? 4 : 2;
        // There is one entry more than there are glyphs, because a glyph ends where the next one
        // starts.
        if (loca.Length < (glyphs + 1L) * size)
            throw Damage("its loca table is shorter than its glyphs need");
        var spans = new Table[glyphs];
        var start = LocaOffset(font, loca, 0, longOffsets);
        for (var i = 0; i < glyphs; i++)
        {
            var end = LocaOffset(font, loca, i + 1, longOffsets);
            // These two tests cover start as well, since start <= end <= glyf.Length. Offsets 0,
            // 40, 40, 100 give glyphs of 40, 0 and 60 bytes.
            if (end < start || end > glyf.Length)
                throw Damage($"glyph {i} lies outside the glyf table");
            spans[i] = new Table(glyf.Offset + start, end - start);
            start = end;
        }
        return spans;
    }

    private static long LocaOffset(Font font, Table loca, int glyph, bool longOffsets) =>
        longOffsets ? font.U32(loca.Offset + 4L * glyph, "loca") : 2L * font.U16(loca.Offset + 2L * glyph, "loca");

    private static void CheckOutlines(Font font, Table[] outlines, int glyphs, double scale)
    {
        // Stays null for empty and simple glyphs, which Depth takes as having no parts.
        var components = new List<int>[glyphs];
        for (var i = 0; i < glyphs; i++)
        {
            var outline = outlines[i];
            if (outline.Length == 0)
                continue;
            var where = $"glyph {i}";
            if (outline.Length < 10)
                throw Damage($"{where} is shorter than its header");
            var contours = font.S16(outline.Offset, where);
            var (xMin, yMin, xMax, yMax) = (font.S16(outline.Offset + 2, where), font.S16(outline.Offset + 4, where), font.S16(outline.Offset + 6, where), font.S16(outline.Offset + 8, where));
            if (xMin > xMax || yMin > yMax)
                throw Damage($"{where} has an inside-out box");
            // The box stands for the outline's size, which is why simple outlines must then keep
            // their points within it. At a scale of 0.02 a box 2000 units wide is drawn 40 pixels
            // wide.
            if ((xMax - xMin) * scale > MAX_GLYPH_PIXELS || (yMax - yMin) * scale > MAX_GLYPH_PIXELS)
                throw Damage($"{where} would be drawn larger than {MAX_GLYPH_PIXELS} pixels");
            var glyph = new Font(font.Slice(outline.Offset, outline.Length, where));
            if (contours >= 0)
                CheckSimpleOutline(glyph, contours, (xMin, yMin, xMax, yMax), where);
            else
                components[i] = CheckComposite(glyph, glyphs, where);
        }
        // Nesting is followed only after the loop above, as a composite may name a glyph that
        // comes later. The array is shared by all starting glyphs, so a finished depth is reused.
        var depth = new int[glyphs];
        for (var i = 0; i < glyphs; i++)
            Depth(i, components, depth, 0);
    }

    /// <summary>
    /// Each section starts where the one before ends, so the order is fixed: contour ends,
    /// instructions, flags, x values, y values.
    /// </summary>
    private static void CheckSimpleOutline(Font glyph, int contours, (int XMin, int YMin, int XMax, int YMax) box, string where)
    {
        // Starting at -1 lets the first contour end at point 0. Ends must rise strictly, and the
        // final one gives the count: ends 3 and 7 mean 8 points.
        var last = -1;
        for (var c = 0; c < contours; c++)
        {
            var end = glyph.U16(10 + 2L * c, where);
            if (end <= last)
                throw Damage($"{where} has contours out of order");
            last = end;
        }
        var points = last + 1;
        var at = 10 + 2L * contours;
        at += 2 + glyph.U16(at, where); // the hinting instructions, which the rasteriser skips
        var flags = new byte[points];
        for (var p = 0; p < points;)
        {
            var flag = (byte)glyph.U8(at++, where);
            // Bit 8 says the next byte counts further points with the same flag, so a count of 3
            // covers four points. The loop below also stops at the last point, so a count running
            // past it can't overrun the array.
            var repeat = (flag & 8) != 0 ? glyph.U8(at++, where) : 0;
            for (var r = 0; r <= repeat && p < points; r++)
                flags[p++] = flag;
        }
        // The y values begin at the offset this returns, so x has to be read first.
        at = Coordinates(glyph, flags, at, shortBit: 2, sameBit: 16, box.XMin, box.XMax, where);
        Coordinates(glyph, flags, at, shortBit: 4, sameBit: 32, box.YMin, box.YMax, where);
    }

    // Reads one axis of the points and checks that each lies within the glyph's own box.
    private static long Coordinates(Font glyph, byte[] flags, long at, int shortBit, int sameBit, int min, int max, string where)
    {
        var value = 0;
        foreach (var flag in flags)
        {
            // Values are steps from the previous point. A short step is one unsigned byte with
            // sameBit as its sign: from 100, a byte of 30 with sameBit clear gives 70. A long step
            // is a signed 16-bit number, and a long one with sameBit set takes no bytes and
            // repeats the value.
            if ((flag & shortBit) != 0)
            {
                var delta = glyph.U8(at++, where);
                value += (flag & sameBit) != 0 ? delta : -delta;
            }
            else if ((flag & sameBit) == 0)
            {
                value += glyph.S16(at, where);
                at += 2;
            }
            if (value < min || value > max)
                throw Damage($"{where} has a point outside its box");
        }
        return at;
    }

    private static List<int> CheckComposite(Font glyph, int glyphs, string where)
    {
        var parts = new List<int>();
        long at = 10;
        int flags;
        do
        {
            flags = glyph.U16(at, where);
            var part = glyph.U16(at + 2, where);
            if (part >= glyphs)
                throw Damage($"{where} is made of glyph {part}, which does not exist");
            // The rasteriser reads the placement of a part only as x and y offsets.
            if ((flags & 2) == 0)
                throw Damage($"{where} places a part by matching points");
            parts.Add(part);
            // A record is four bytes of flags and glyph index, then two offsets of two bytes or
            // one byte each, then an optional transform of 2, 4 or 8 bytes. Flags 1, 2 and 8
            // together make 4 + 4 + 2 = 10 bytes.
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            // Offsets and transform are stepped over unread, so touching the record's last byte
            // proves they lie within the glyph.
            glyph.Slice(at - 1, 1, where);
        }
        while ((flags & 0x20) != 0);
        return parts;
    }

    // 0: not visited yet, -1: on the path being followed, otherwise the depth below the glyph plus one.
    private static int Depth(int glyph, List<int>[] components, int[] depth, int level)
    {
        if (depth[glyph] > 0)
            return depth[glyph];
        // Meeting a glyph still on the path means a ring, such as 5 made of 9 made of 5.
        if (depth[glyph] < 0)
            throw Damage($"glyph {glyph} is made of itself");
        // Bounds this method's own recursion on the way down, before any depth is known.
        if (level > MAX_COMPONENT_DEPTH)
            throw Damage($"glyph {glyph} is nested deeper than {MAX_COMPONENT_DEPTH} composites");
        depth[glyph] = -1;
        var below = 0;
        foreach (var part in components[glyph] ?? [])
            below = Math.Max(below, Depth(part, components, depth, level + 1));
        depth[glyph] = below + 1;
        // Needed besides the level test, because a part with a known depth returns at once. If
        // glyph 0 already has depth 8, glyph 1 made of it gets 9 and is refused, though the
        // recursion went only one level down.
        if (depth[glyph] > MAX_COMPONENT_DEPTH)
            throw Damage($"glyph {glyph} is nested deeper than {MAX_COMPONENT_DEPTH} composites");
        return depth[glyph];
    }

    // Every map the rasteriser may choose (the last Unicode one wins there), and every glyph each can give.
    private static void CheckCharacterMap(Font font, Table cmap, int glyphs)
    {
        var count = font.U16(cmap.Offset + 2, "cmap");
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Offset + 4 + 8L * i;
            var platform = font.U16(record, "cmap");
            var encoding = font.U16(record + 2, "cmap");
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10))
                continue;
            found = true;
            // The record's offset counts from the start of cmap, not of the file.
            CheckMap(font, cmap.Offset + font.U32(record + 4, "cmap"), glyphs);
        }
        if (!found)
            throw Damage("it has no Unicode character map");
    }

    private static void CheckMap(Font font, long map, int glyphs)
    {
        const string where = "its character map";
        // Takes a long because a group's start glyph plus its length can exceed 32 bits.
        void Glyph(long glyph)
        {
            if (glyph >= glyphs)
                throw Damage($"{where} gives glyph {glyph} of {glyphs}");
        }
        switch (font.U16(map, where))
        {
            case 0:
                var bytes = font.U16(map + 2, where);
                // The stored length includes the six header bytes, so 262 means 256 entries.
                for (var c = 0; c < bytes - 6; c++)
                    Glyph(font.U8(map + 6 + c, where));
                break;
            case 6:
                var entries = font.U16(map + 8, where);
                for (var c = 0; c < entries; c++)
                    Glyph(font.U16(map + 10 + 2L * c, where));
                break;
            case 4:
                CheckSegmentMap(font, map, Glyph);
                break;
            case 12:
            case 13:
                var groups = font.U32(map + 12, where);
                // Proves all groups are present first, so an inflated count fails here and not
                // after a long loop.
                font.Slice(map + 16, 12 * groups, where);
                for (var g = 0L; g < groups; g++)
                {
                    var group = map + 16 + 12 * g;
                    var (first, last, glyph) = (font.U32(group, where), font.U32(group + 4, where), font.U32(group + 8, where));
                    if (last < first)
                        throw Damage($"{where} has a group out of order");
                    // Format 12 numbers glyphs upwards through the group, so checking the last
                    // covers the rest: codes 65 to 90 from glyph 10 end at 35. Format 13 gives one
                    // glyph to the whole group.
                    Glyph(font.U16(map, where) == 12 ? glyph + (last - first) : glyph);
                }
                break;
        }
    }

    private static void CheckSegmentMap(Font font, long map, Action<long> glyph)
    {
        const string where = "its character map";
        var doubled = font.U16(map + 6, where);
        var segments = doubled / 2;
        // The largest power of two not above the segment count. Five segments give 4, so the
        // header must hold 10, then 8, 2 and 2.
        var power = segments == 0 ? 0 : 1 << (int)Math.Log2(segments);
        // The rasteriser's binary search steps by these three without looking; only their true values keep it inside.
        if (segments == 0 || doubled % 2 != 0 || font.U16(map + 8, where) != 2 * power
            || font.U16(map + 10, where) != (int)Math.Log2(power) || font.U16(map + 12, where) != doubled - 2 * power)
            throw Damage($"{where} has a damaged segment header");
        var ends = map + 14;
        // Two spare bytes separate the ends from the starts; the other arrays follow without a
        // gap. With five segments they begin at 14, 26, 36 and 46 from the map.
        var starts = ends + doubled + 2;
        var deltas = starts + doubled;
        var ranges = deltas + doubled;
        font.Slice(ends, 4L * doubled + 2, where);
        var previousEnd = -1;
        for (var s = 0; s < segments; s++)
        {
            var end = font.U16(ends + 2L * s, where);
            var start = font.U16(starts + 2L * s, where);
            // The search needs rising ends. Only a closing segment ending at 0xFFFF may repeat the
            // end before it.
            if (end <= previousEnd && !(s == segments - 1 && end == 0xFFFF))
                throw Damage($"{where} has segments out of order");
            if (start > end)
                continue; // never matches
            previousEnd = end;
            var delta = font.S16(deltas + 2L * s, where);
            var range = font.U16(ranges + 2L * s, where);
            for (var c = start; c <= end; c++)
            {
                if (range == 0)
                {
                    // The sum wraps at 65536: code 40000 with delta 30000 gives 70000, which
                    // becomes glyph 4464.
                    glyph((c + delta) & 0xFFFF);
                    continue;
                }
                // The range is a distance in bytes from its own entry, not from the map. An entry
                // at 100 with range 8 puts the glyph of the segment's third code at 100 + 8 + 4 =
                // 112.
                var index = font.U16(ranges + 2L * s + range + 2L * (c - start), where);
                // Read as it stands: the rasteriser adds no delta to a glyph from the range array.
                glyph(index);
            }
        }
    }
}

/*
 * Damages the shipped font in one named way at a time and checks that FontFileCheck names the
 * fault. Tables reads where each table lies, and Damaged uses those places to overwrite single
 * fields or to cut the file. The names in Damages have to match the cases in Damaged, which throws
 * on an unknown one. The undamaged font must give no problem at all.
 */
using System.Buffers.Binary;
using Quorrin.Desktop.Rendering;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>A damaged font is refused, with what is wrong, before the native rasteriser sees it; the shipped one is taken.</summary>
public sealed class FontFileCheckTests
{
    private const int SIZE = FontAtlas.BASE_SIZE;

    /// <summary>
    /// Reads the file anew on each call, which matters because Damaged writes into the array it is
    /// given. Single throws unless the folder holds exactly one .ttf file.
    /// </summary>
    internal static byte[] ShippedFont() => File.ReadAllBytes(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"), "*.ttf").Single());

    [Fact]
    public void The_shipped_font_is_sound()
    {
        Assert.Null(FontFileCheck.Problem(ShippedFont(), SIZE));
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "ends inside its header" },
        { "cut to 11 bytes", "ends inside its table directory" },
        { "random bytes", "not a TrueType font" },
        { "cut in half", "its DSIG table reaches past the end of the file" },
        { "PostScript outlines", "PostScript (CFF)" },
        { "too many tables", "ends inside its table directory" },
        { "head without its mark", "head table is damaged" },
        { "unknown glyph offset format", "no glyph offset format" },
        { "no glyphs", "it has no glyphs" },
        { "no horizontal metrics", "0 horizontal metrics" },
        { "ascent on the descent", "ascent is not above its descent" },
        { "glyph offset past glyf", "lies outside the glyf table" },
        { "a glyph box narrower than its points", "outside its box" },
        { "a glyph of endless points", "ends inside glyph" },
        { "a glyph made of itself", "is made of itself" },
        { "a glyph made of a missing glyph", "which does not exist" },
        { "a giant glyph box", "larger than 512 pixels" },
        { "a character map search out of step", "damaged segment header" },
        { "a character mapped past the glyphs", "gives glyph" },
        { "no Unicode character map", "no Unicode character map" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_what_is_wrong(string damage, string problem)
    {
        var font = Damaged(ShippedFont(), damage);

        Assert.Contains(problem, FontFileCheck.Problem(font, SIZE) ?? "(taken)");
    }

    /// <summary>
    /// The table count is at byte 4 and the records of 16 bytes start at 12, each with a tag, a
    /// checksum, an offset at 8 and a length at 12. All numbers are big-endian.
    /// </summary>
    private static Dictionary<string, (int Offset, int Length)> Tables(byte[] font)
    {
        var tables = new Dictionary<string, (int, int)>();
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            tables[System.Text.Encoding.ASCII.GetString(record[..4])] =
                ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        return tables;
    }

    /// <summary>The font with one named damage.</summary>
    internal static byte[] Damaged(byte[] font, string damage)
    {
        // The tables are located before anything is changed, so the offsets stay those of the
        // sound font.
        var tables = Tables(font);
        int At(string table, int offset) => tables[table].Offset + offset;
        void U16(int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);
        void S16(int at, int value) => BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(at), (short)value);
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(At("maxp", 4)));
        // Reads loca in its short form, where an entry holds half the offset: a stored 50 means
        // byte 100 of glyf. A font with long offsets would need another reading.
        int Glyph(int index) => At("glyf", 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(At("loca", 2 * index))));
        // A glyph whose next offset is the same has no data and is passed over. The contour count
        // is positive for a simple glyph and negative for one composed of others.
        int FirstGlyph(Func<short, bool> contours) => Enumerable.Range(0, glyphs)
            .First(g => Glyph(g + 1) > Glyph(g) && contours(BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Glyph(g)))));
        // The first Unicode map, the Windows one, in segments.
        var cmap = tables["cmap"].Offset;
        // Takes the third encoding record: 4 bytes of header, two records of 8, then 4 more to the
        // offset field, so byte 24 of cmap. This depends on the order of maps in the shipped font.
        var map = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * 2 + 4));
        // Cases that return at once hand back a new array; those that break have written into the
        // caller's array, which is then returned.
        switch (damage)
        {
            case "empty": return [];
            case "cut to 11 bytes": return font[..11];
            // The fixed seed gives the same bytes on each run.
            case "random bytes": return new Random(13).GetItems(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 4096);
            case "cut in half": return font[..(font.Length / 2)];
            case "PostScript outlines": "OTTO"u8.CopyTo(font); break;
            case "too many tables": U16(4, 0xFFFF); break;
            case "head without its mark": font[At("head", 12)] ^= 0xFF; break;
            case "unknown glyph offset format": S16(At("head", 50), 7); break;
            case "no glyphs": U16(At("maxp", 4), 0); break;
            case "no horizontal metrics": U16(At("hhea", 34), 0); break;
            // Copies the descent over the ascent, so the two are equal: the check must refuse
            // equality, not only a reversed order.
            case "ascent on the descent": S16(At("hhea", 4), BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(At("hhea", 6)))); break;
            // The table has one entry more than there are glyphs, so this index is the last entry,
            // the end of the last glyph. Doubled, it points to byte 131070.
            case "glyph offset past glyf": U16(At("loca", 2 * glyphs), 0xFFFF); break;
            case "a glyph box narrower than its points":
                var narrow = Glyph(FirstGlyph(c => c > 0));
                // Sets the right edge of the box to its left edge, leaving it no width while the
                // points stay where they were.
                S16(narrow + 6, BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(narrow + 2)));
                break;
            case "a glyph of endless points":
                var endless = Glyph(FirstGlyph(c => c > 0));
                // The last contour's end point index stands after the 10-byte header, at byte 14
                // for three contours. It sets the point count, which becomes 65521.
                U16(endless + 10 + 2 * (BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(endless)) - 1), 0xFFF0);
                break;
            case "a glyph made of itself":
                var composite = FirstGlyph(c => c < 0);
                // The first component's glyph index follows 10 bytes of header and 2 of flags.
                // Writing the glyph's own index there makes a loop.
                U16(Glyph(composite) + 12, composite);
                break;
            // Indices run from 0 to the count less one, so the count itself is the first that does
            // not exist.
            case "a glyph made of a missing glyph": U16(Glyph(FirstGlyph(c => c < 0)) + 12, glyphs); break;
            case "a giant glyph box":
                var giant = Glyph(FirstGlyph(c => c > 0));
                S16(giant + 2, -30000);
                S16(giant + 6, 30000);
                break;
            case "a character map search out of step": U16(map + 8, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 8)) * 2); break;
            case "a character mapped past the glyphs":
                var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 6)) / 2;
                // In a segment map the deltas follow 14 bytes of header, the end codes, 2 bytes of
                // padding and the start codes: with 100 segments, byte 416.
                var deltas = map + 14 + 2 * segments + 2 + 2 * segments;
                // The sum is cut to 16 bits when written, and deltas are themselves added modulo
                // 65536, so a wrap still shifts the first segment by 30000 glyphs.
                U16(deltas, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(deltas)) + 30000);
                break;
            case "no Unicode character map":
                // Overwrites the platform number of each encoding record, so no map is left marked
                // as Unicode or Windows.
                for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2)); i++)
                    U16(cmap + 4 + 8 * i, 7);
                break;
            default: throw new ArgumentException(damage);
        }
        return font;
    }
}

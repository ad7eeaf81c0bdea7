/*
 * Checks icon making from one test picture, red on the left and transparent green on the right.
 * The first test shrinks it and looks at colour and total coverage, which go wrong if transparent
 * pixels are averaged in unweighted. The second packs three sizes into ICO and ICNS files and
 * follows their headers to each PNG.
 */
using System.Buffers.Binary;
using System.Text;
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;

namespace Quorrin.AssetGen.Tests;

public class IconSetTests
{
    // The left 100 of 256 columns opaque red (an edge that falls inside target pixels), the rest fully
    // transparent but with green in its colour channels.
    private static PngDecoder.Image RedEdge(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                // Alpha is set only for red, so green stays invisible unless resizing mixes it in.
                // At size 16 a target pixel spans 16 columns and the edge falls at 6.25, leaving
                // column 6 a quarter covered.
                if (x < 100) { px[i] = 255; px[i + 3] = 255; }
                else px[i + 1] = 255;
            }
        return new PngDecoder.Image(size, size, px);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(22)]
    [InlineData(48)]
    public void A_smaller_icon_keeps_colours_and_the_colour_of_transparent_pixels_does_not_bleed(int size)
    {
        var small = IconSet.Resize(RedEdge(256), size);

        for (var x = 0; x < size; x++)
        {
            // One row is enough, the middle one, because the source's rows are all alike.
            var i = (size / 2 * size + x) * 4;
            var (r, g, a) = (small[i], small[i + 1], small[i + 3]);
            Assert.Equal(0, g);                       // no green from the transparent half
            if (a > 0) Assert.Equal(255, r);          // edge pixels stay pure red, only less opaque
        }
        // Coverage is kept: 100/256 of the icon is opaque, within rounding.
        var opaque = Enumerable.Range(0, size * size).Sum(p => small[p * 4 + 3] / 255.0);
        // For size 16 this expects 100 opaque pixels' worth of alpha, give or take 2.56.
        Assert.InRange(opaque, size * size * 100 / 256.0 - 0.01 * size * size, size * size * 100 / 256.0 + 0.01 * size * size);
    }

    [Fact]
    public void The_ico_and_icns_files_carry_each_size_as_a_png_where_their_headers_say()
    {
        var pngs = new[] { 16, 32, 256 }.Select(s => (s, PngEncoder.Encode(s, s, IconSet.Resize(RedEdge(256), s)))).ToList();

        var ico = IconSet.Ico(pngs);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var i = 0; i < 3; i++)
        {
            // The directory follows a 6-byte header with 16 bytes per image; the image's length is
            // at byte 8 of its entry and its offset, counted from the start of the file, at byte
            // 12.
            var entry = ico.AsSpan(6 + 16 * i);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var image = PngDecoder.Decode(ico[offset..(offset + length)]);
            Assert.Equal(pngs[i].s, image.Width);
            // The width is a single byte, in which 256 is written as 0.
            Assert.Equal(pngs[i].s % 256, entry[0]);
        }

        // The remainder only keeps the type at four characters, as in ic56 for 256; the types
        // themselves are not checked.
        var icns = IconSet.Icns(pngs.Select(p => ($"ic{p.s % 100:00}", p.Item2)));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var at = 8;
        foreach (var (size, _) in pngs)
        {
            // ICNS numbers are big-endian, and an entry's length includes its own 8-byte header,
            // so adding it to the position leads to the next entry.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal(size, PngDecoder.Decode(icns[(at + 8)..(at + length)]).Width);
            at += length;
        }
        // The last entry must end exactly where the file does.
        Assert.Equal(icns.Length, at);
    }
}

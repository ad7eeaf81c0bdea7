using Quorrin.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>The outline baked from a glyph atlas: the ring that eight shifted copies of the glyph would cover.</summary>
public sealed unsafe class OutlineImageTests
{
    private const int SIZE = 64;
    private const float THICKNESS = 5.76f; // the game's: 6 % of the atlas's 96-pixel glyphs

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 1)]
    public void The_outline_reaches_the_thickness_out_from_the_glyph_and_no_further(int dx, int dy)
    {
        // A glyph: a 10 × 10 opaque square in the middle, columns and rows 27 to 36.
        var alpha = Outline(x => x is >= 27 and <= 36, y => y is >= 27 and <= 36);

        int At(int steps) => alpha[(32 + dy * steps) * SIZE + 32 + dx * steps];
        Assert.Equal(255, At(0));
        Assert.True(At(4 + 5) >= 200, $"just outside the edge: {At(9)}"); // the edge is 4.5 out of the middle
        Assert.True(At(4 + 9) == 0, $"beyond the outline: {At(13)}");
    }

    [Fact]
    public void The_outline_image_is_white_and_empty_far_from_any_glyph()
    {
        var image = OutlineOf(x => x is >= 27 and <= 36, y => y is >= 27 and <= 36);
        try
        {
            var data = (byte*)image.Data;
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            Assert.Equal((255, 255, 255), (data[0], data[1], data[2]));
            Assert.Equal(0, data[3]);
            // The corner of the square is covered by the diagonal copies.
            Assert.True(data[(40 * SIZE + 40) * 4 + 3] > 128);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static byte[] Outline(Func<int, bool> column, Func<int, bool> row)
    {
        var image = OutlineOf(column, row);
        try
        {
            var alpha = new byte[SIZE * SIZE];
            var data = (byte*)image.Data;
            for (var i = 0; i < alpha.Length; i++) alpha[i] = data[i * 4 + 3];
            return alpha;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static Image OutlineOf(Func<int, bool> column, Func<int, bool> row)
    {
        var atlas = GenImageColor(SIZE, SIZE, new Color(255, 255, 255, 0));
        try
        {
            var data = (byte*)atlas.Data;
            for (var y = 0; y < SIZE; y++)
                for (var x = 0; x < SIZE; x++)
                    if (column(x) && row(y))
                        data[(y * SIZE + x) * 4 + 3] = 255;
            return OutlineImage.Of(atlas, THICKNESS);
        }
        finally
        {
            UnloadImage(atlas);
        }
    }
}

/*
 * Tests the size arithmetic of RunTimePicture.Fit, the decoding or refusal of bytes by
 * RunTimePicture.Decode, and the eviction order of TextureBudget. Decode gets its input from Png,
 * which encodes a gradient in memory, and from WithHeaderSize, which makes such a picture declare
 * a size it does not have.
 */
using System.Buffers.Binary;
using Quorrin.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>Downloaded pictures: checked before they are decoded, kept small, and their textures held within a budget.</summary>
public sealed class RunTimePictureTests
{
    /// <summary>
    /// The longer side sets the scale and the other is rounded: 300 × 256 / 1000 = 76.8 gives 77.
    /// For 1024 by 1 the short side would be 0.25, so it is held at one pixel.
    /// </summary>
    [Theory]
    [InlineData(64, 40, 64, 40)]
    [InlineData(256, 256, 256, 256)]
    [InlineData(1024, 1024, 256, 256)]
    [InlineData(600, 300, 256, 128)]
    [InlineData(300, 1000, 77, 256)]
    [InlineData(1024, 1, 256, 1)]
    [InlineData(1000, 3, 256, 1)]
    public void A_picture_is_kept_at_most_256_a_side_in_its_own_proportions(int width, int height, int keptWidth, int keptHeight)
    {
        Assert.Equal((keptWidth, keptHeight), RunTimePicture.Fit(width, height));
    }

    [Theory]
    [InlineData(1024, 1024, 256, 256)]
    [InlineData(600, 300, 256, 128)]
    [InlineData(50, 50, 50, 50)]
    public void A_sound_picture_decodes_to_its_kept_size_in_eight_bit_rgba(int width, int height, int keptWidth, int keptHeight)
    {
        var refusal = RunTimePicture.Decode(Png(width, height), out var image);
        try
        {
            Assert.Null(refusal);
            Assert.Equal((keptWidth, keptHeight, PixelFormat.UncompressedR8G8B8A8, 1), (image.Width, image.Height, image.Format, image.Mipmaps));
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so they are
            // released even when an assertion fails.
            UnloadImage(image);
        }
    }

    /// <summary>
    /// The limit is on the area: 2048 × 600 is 1228800 pixels, while 1024 × 1024 is exactly 1048576
    /// and decodes. The first 33 bytes of a PNG are its signature and header chunk, so that case
    /// declares a size but holds no pixel data.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "declares 4096x4096", WithHeaderSize(Png(8, 8), 4096, 4096), "4096x4096, more than 1048576 pixels" },
        { "declares 2048x600", WithHeaderSize(Png(8, 8), 2048, 600), "2048x600, more than 1048576 pixels" },
        { "declares more than it holds", WithHeaderSize(Png(8, 8), 64, 64), "cannot be decoded" },
        { "cut in half", Png(200, 200)[..(Png(200, 200).Length / 2)], "cannot be decoded" },
        { "header only", Png(200, 200)[..33], "cannot be decoded" },
        { "not a picture", "<html>no</html>"u8.ToArray(), "not a PNG or JPEG picture" },
        { "empty", [], "not a PNG or JPEG picture" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_oversized_picture_is_refused_with_its_reason(string what, byte[] bytes, string reason)
    {
        var refusal = RunTimePicture.Decode(bytes, out var image);

        Assert.True(refusal is not null, what);
        Assert.Contains(reason, refusal);
        Assert.Equal(0, image.Width);
    }

    [Fact]
    public void The_budget_gives_up_the_least_recently_drawn_pictures_first_and_never_the_new_one()
    {
        var budget = new TextureBudget<string>(100);

        Assert.Empty(budget.Add("a", 40, frame: 1));
        Assert.Empty(budget.Add("b", 40, frame: 2));
        budget.Touch("a", frame: 3);
        // 120 bytes would exceed the 100 allowed; the touch at frame 3 made "a" more recent than
        // "b", so "b" goes and 80 remain.
        Assert.Equal(["b"], budget.Add("c", 40, frame: 4));
        Assert.Equal(80, budget.UsedBytes);
        // Larger than the whole budget, "d" is still kept once the others are given up, oldest
        // first.
        Assert.Equal(["a", "c"], budget.Add("d", 150, frame: 5));
        Assert.Equal(150, budget.UsedBytes);
        budget.Remove("d");
        Assert.Equal(0, budget.UsedBytes);
        Assert.Empty(budget.Add("e", 100, frame: 6));
        // Adding a key again replaces its size: 60 in use, not 160, so nothing is given up.
        Assert.Empty(budget.Add("e", 60, frame: 7));
        Assert.Equal(60, budget.UsedBytes);
    }

    private static unsafe byte[] Png(int width, int height)
    {
        var image = GenImageGradientLinear(width, height, 45, Color.Red, Color.Blue);
        try
        {
            int size;
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = ExportImageToMemory(image, type, &size);
            try
            {
                // Copied to a managed array before the finally block frees the native buffer.
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                MemFree(data);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    // The header of a real picture made to claim another size.
    private static byte[] WithHeaderSize(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        // Width and height are big-endian at bytes 16 and 20 of a PNG. The header's checksum is
        // not recomputed.
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        return copy;
    }
}

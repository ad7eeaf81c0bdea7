using System.Numerics;
using Quorrin.Desktop.Rendering;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>A sprite is drawn from the mipmap whose texels come nearest one per pixel, found where it lies in the decoded picture.</summary>
public sealed class MipLevelTests
{
    public static TheoryData<string, float[], int, int> Draws => new()
    {
        // case, (picture width, height; drawn width, height in pixels), levels, level drawn
        { "drawn larger than the picture", [200, 200, 250, 250], 8, 0 },
        { "drawn at its own size", [140, 140, 140, 140], 8, 0 },
        { "shrunk a little", [240, 240, 180, 180], 8, 0 },
        { "shrunk 1.5 times", [240, 240, 160, 160], 8, 1 },
        { "the play wall's tile", [160, 320, 19.2f, 38.4f], 9, 3 },
        { "squashed: the more shrunk side counts", [256, 256, 256, 30], 9, 3 },
        { "shrunk past the smallest level", [64, 64, 0.5f, 0.5f], 7, 6 },
        { "drawn at no size", [64, 64, 0, 10], 7, 6 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_level_drawn_is_the_one_nearest_a_texel_per_pixel(string name, float[] d, int levels, int level)
        => Assert.True(MipLevel.For(new Vector2(d[0], d[1]), new Vector2(d[2], d[3]), levels) == level, $"{name}: level {MipLevel.For(new Vector2(d[0], d[1]), new Vector2(d[2], d[3]), levels)}");

    public static TheoryData<int, int, int, int, int, int> Layouts => new()
    {
        // picture width, height, level, where it starts in the block (bytes), its width, height
        { 160, 320, 0, 0, 160, 320 },
        { 160, 320, 1, 160 * 320 * 4, 80, 160 },
        { 160, 320, 3, (160 * 320 + 80 * 160 + 40 * 80) * 4, 20, 40 },
        // Odd sizes round down, and a side never goes below one pixel.
        { 64, 24, 5, (64 * 24 + 32 * 12 + 16 * 6 + 8 * 3 + 4 * 1) * 4, 2, 1 },
        { 3, 1, 2, (3 + 1) * 4, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_level_lies_after_every_larger_one(int width, int height, int level, int offset, int levelWidth, int levelHeight)
        => Assert.Equal((offset, levelWidth, levelHeight), MipLevel.Layout(width, height, level));
}

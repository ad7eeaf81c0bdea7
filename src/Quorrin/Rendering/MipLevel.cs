using System.Numerics;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Which mipmap of a picture to draw at a size: the one whose texels come nearest one per pixel, as a
/// renderer picks for a nearest-level filter (the log of texels per pixel along the more shrunk side,
/// rounded). A picture drawn larger than it is takes its full size. The levels of a decoded picture
/// follow each other in one block of eight-bit RGBA, each half the one before, at least one pixel.
/// </summary>
internal static class MipLevel
{
    public static int For(Vector2 texels, Vector2 pixels, int levels)
    {
        if (!(pixels.X > 0 && pixels.Y > 0))
            return levels - 1;
        var shrink = MathF.Max(texels.X / pixels.X, texels.Y / pixels.Y);
        return shrink <= 1 ? 0 : Math.Min(levels - 1, (int)MathF.Round(MathF.Log2(shrink)));
    }

    /// <summary>Where level <paramref name="level"/> of a picture of <paramref name="width"/> × <paramref name="height"/> starts in its block, and its size.</summary>
    public static (int Offset, int Width, int Height) Layout(int width, int height, int level)
    {
        var offset = 0;
        for (var i = 0; i < level; i++)
        {
            offset += width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return (offset, width, height);
    }
}

using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// The outline of every glyph of an atlas, baked once: what eight copies of the glyph, shifted by the
/// thickness around a circle and blended over each other, would cover. Drawn in one pass under the
/// text, it looks like the eight copies and costs one.
/// </summary>
internal static unsafe class OutlineImage
{
    private const float DIAGONAL = 0.7f;

    private static readonly (float X, float Y)[] _directions =
    [
        (-1, 0), (1, 0), (0, -1), (0, 1),
        (-DIAGONAL, -DIAGONAL), (DIAGONAL, -DIAGONAL), (-DIAGONAL, DIAGONAL), (DIAGONAL, DIAGONAL),
    ];

    /// <summary>A white image of the atlas's size whose alpha is the outline, <paramref name="thickness"/> pixels out.</summary>
    /// <param name="atlas">Eight-bit RGBA; only its first (full-size) level is read.</param>
    public static Image Of(Image atlas, float thickness)
    {
        var width = atlas.Width;
        var height = atlas.Height;
        var alpha = new float[width * height];
        var source = (byte*)atlas.Data;
        for (var i = 0; i < alpha.Length; i++)
            alpha[i] = source[i * 4 + 3] / 255f;

        var image = GenImageColor(width, height, new Color(255, 255, 255, 0));
        var target = (byte*)image.Data;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Each copy blends over the ones before: what shows through is the product of what each leaves.
                var through = 1f;
                foreach (var (dx, dy) in _directions)
                    through *= 1 - Sample(alpha, width, height, x - dx * thickness, y - dy * thickness);
                target[(y * width + x) * 4 + 3] = (byte)MathF.Round((1 - through) * 255);
            }
        return image;
    }

    // Bilinear, as the texture unit samples it; outside the atlas is empty.
    private static float Sample(float[] alpha, int width, int height, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        return (At(alpha, width, height, x0, y0) * (1 - fx) + At(alpha, width, height, x0 + 1, y0) * fx) * (1 - fy)
             + (At(alpha, width, height, x0, y0 + 1) * (1 - fx) + At(alpha, width, height, x0 + 1, y0 + 1) * fx) * fy;
    }

    private static float At(float[] alpha, int width, int height, int x, int y)
        => x < 0 || y < 0 || x >= width || y >= height ? 0 : alpha[y * width + x];
}

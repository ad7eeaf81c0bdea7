using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Output;

/// <summary>
/// One drawn picture: its resource path (without ".png"), the image, and the size in world units the
/// game should draw it at. Slice is the nine-patch border in pixels for stretchable UI pieces; Dither
/// is for large smooth gradients (backgrounds) that would otherwise band; Tiles is "x" or "y" for a
/// sprite that repeats seamlessly along that axis.
/// </summary>
public sealed record Sprite(string Path, Canvas Image, float WorldWidth, float WorldHeight, int? Slice = null, string? Note = null, bool Dither = false, string? Tiles = null)
{
    /// <summary>Sprites at the game's usual density of 40 pixels per world unit.</summary>
    public static Sprite AtDensity(string path, Canvas image, string? note = null) =>
        new(path, image, MathF.Round(image.Width / Art.Style.PIXELS_PER_UNIT, 2), MathF.Round(image.Height / Art.Style.PIXELS_PER_UNIT, 2), null, note);

    /// <summary>UI pieces: their world size is their size on the 1080×1920 canvas at one pixel per canvas pixel
    /// divided by the canvas pixels per world unit; the renderer mostly uses the pixel size.</summary>
    public static Sprite Ui(string path, Canvas image, int? slice = null, string? note = null) =>
        new(path, image, MathF.Round(image.Width / Art.Style.CANVAS_PIXELS_PER_UNIT, 2), MathF.Round(image.Height / Art.Style.CANVAS_PIXELS_PER_UNIT, 2), slice, note);
}

using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Art;

/// <summary>The shared look: one palette and one outline so every sprite belongs to the same game.</summary>
public static class Style
{
    /// <summary>Sprites are drawn at about twice the density the camera shows (1920 / 100 ≈ 19 px per unit).</summary>
    public const float PIXELS_PER_UNIT = 40f;

    /// <summary>Pixels of the 1080×1920 canvas per world unit (the camera shows 100 units of height).</summary>
    public const float CANVAS_PIXELS_PER_UNIT = 19.2f;

    public static readonly Rgba Ink = Rgba.Hex("#1d1240");        // outlines
    public static readonly Rgba White = Rgba.Hex("#f6f7ff");
    public static readonly Rgba Red = Rgba.Hex("#ff4b5c");
    public static readonly Rgba Orange = Rgba.Hex("#ff9a1f");
    public static readonly Rgba Yellow = Rgba.Hex("#ffd93d");
    public static readonly Rgba Cyan = Rgba.Hex("#38d9ff");
    public static readonly Rgba Blue = Rgba.Hex("#3f7cff");
    public static readonly Rgba Purple = Rgba.Hex("#9a5cff");
    public static readonly Rgba Pink = Rgba.Hex("#ff5cc6");
    public static readonly Rgba Steel = Rgba.Hex("#b9c4de");
    public static readonly Rgba SteelDark = Rgba.Hex("#6d789b");

    /// <summary>Stops for a lit cylinder seen from the front, light from the upper left: used as an
    /// overlay (Atop) on bodies so every round part is shaded the same way.</summary>
    public static readonly (float, Rgba)[] CylinderLight =
    [
        (0.00f, Rgba.Black.WithAlpha(0.22f)),
        (0.16f, Rgba.White.WithAlpha(0.10f)),
        (0.30f, Rgba.White.WithAlpha(0.42f)),
        (0.40f, Rgba.White.WithAlpha(0.08f)),
        (0.62f, Rgba.Transparent),
        (0.86f, Rgba.Black.WithAlpha(0.20f)),
        (1.00f, Rgba.Black.WithAlpha(0.38f)),
    ];
}

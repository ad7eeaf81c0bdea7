using System.Numerics;
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;
using static Quorrin.AssetGen.Art.SpaceKit;

namespace Quorrin.AssetGen.Art;

/// <summary>
/// Four deep-space scenes, 540×960 (half the canvas; the renderer scales them up). Each has its own
/// hue and centrepiece; all keep the middle of the screen darker so obstacles read against it.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// The scenes place planets at fractions of these sizes but give radii and cloud scales in
    /// pixels, so a new size would move the bodies without resizing them.
    /// </summary>
    public const int W = 540, H = 960;

    public static IEnumerable<Sprite> All()
    {
        yield return Bg("Sprites/Bg/bg_1", DefaultScene());
        yield return Bg("Sprites/Bg/bg_2", GalaxyScene());
        yield return Bg("Sprites/Bg/bg_3", RedGiantScene());
        yield return Bg("Sprites/Bg/bg_4", IcePlanetScene());
    }

    /// <summary>
    /// Dithering breaks up the visible bands that wide, dark gradients tend to show, the more so
    /// once the picture is enlarged.
    /// </summary>
    private static Sprite Bg(string path, Canvas c) =>
        new(path, c, 56.25f, 100f, Note: "fills the 1080×1920 canvas: draw scaled ×2", Dither: true);

    private static Rgba[] Tints(params string[] hex) => hex.Select(Rgba.Hex).ToArray();

    /// <summary>
    /// Gives a weight from the horizontal position alone. At x = 270 the distance from the middle
    /// is 0 and the result is keepMiddle; at either side the distance is 1 and the result is 1.
    /// With keepMiddle 0.25 the centre thus gets a quarter of the strength, and a lower value
    /// clears the middle further.
    /// </summary>
    private static float Edges(Vector2 p, float keepMiddle)
    {
        float x = MathF.Abs(p.X / W - 0.5f) * 2;
        return keepMiddle + (1 - keepMiddle) * Smooth(0.15f, 0.95f, x);
    }

    // bg_1: indigo and magenta clouds, a ringed pink planet low on the right, sunk in haze
    private static Canvas DefaultScene()
    {
        var c = new Canvas(W, H);
        c.Paint(Paints.Linear(V(0, 0), V(0, H), Paints.Even("#140b3d", "#0d0a2e", "#180d46", "#2a0f4f")));
        Nebula(c, 11, 260, Rgba.Hex("#ff3fb4"), 0.75f, p => Edges(p, 0.25f) * Smooth(H * 0.15f, H * 0.6f, p.Y));
        Nebula(c, 12, 200, Rgba.Hex("#3d5bff"), 0.9f, p => Edges(p, 0.3f) * (1 - Smooth(H * 0.3f, H * 0.8f, p.Y)));
        Nebula(c, 13, 120, Rgba.Hex("#9b4dff"), 0.55f, p => Edges(p, 0.2f), 0.2f);
        DustLanes(c, 14, 180, 0.45f, p => Edges(p, 0.5f));
        DarkCorridor(c, 0.35f);
        Stars(c, 15, 1400, 140, 10, Tints("#9fc2ff", "#ffd6f4", "#fff2c2"));
        var planet = V(W * 0.86f, H * 0.83f);
        Rings(c, planet, 118, 190, 0.28f, -0.32f, Rgba.Hex("#ffc9e8").WithAlpha(0.85f), front: false);
        Planet(c, planet, 105, Tints("#ffb36b", "#ff6f91", "#c94bd6", "#ff8fb1", "#ffcf8a"), Rgba.Hex("#ff9ee6"), V(-0.8f, -0.6f), 16, 0.32f);
        Rings(c, planet, 118, 190, 0.28f, -0.32f, Rgba.Hex("#ffc9e8").WithAlpha(0.85f), front: true);
        Recede(c, planet, 215);
        Vignette(c, 0.55f);
        return c;
    }

    // bg_2: teal and blue clouds with a big spiral galaxy
    private static Canvas GalaxyScene()
    {
        var c = new Canvas(W, H);
        c.Paint(Paints.Linear(V(0, 0), V(0, H), Paints.Even("#04213a", "#061a36", "#0b1240", "#140c3e")));
        Nebula(c, 21, 240, Rgba.Hex("#16e0c8"), 0.7f, p => Edges(p, 0.2f) * Smooth(H * 0.3f, H * 0.9f, p.Y));
        Nebula(c, 22, 300, Rgba.Hex("#2f7dff"), 0.85f, p => Edges(p, 0.35f));
        Nebula(c, 23, 140, Rgba.Hex("#7dfcff"), 0.35f, p => Edges(p, 0.1f), 0.25f);
        DustLanes(c, 24, 160, 0.4f, p => Edges(p, 0.5f));
        DarkCorridor(c, 0.3f);
        Stars(c, 25, 1500, 150, 12, Tints("#a6f6ff", "#c8d8ff", "#fff1c9"));
        Galaxy(c, V(W * 0.7f, H * 0.2f), 190, -0.5f, 0.42f, Rgba.Hex("#fff1d0"), Rgba.Hex("#8fd8ff"), 26);
        Vignette(c, 0.55f);
        return c;
    }

    // bg_3: warm magenta and orange clouds over a huge banded red planet, sunk in haze
    private static Canvas RedGiantScene()
    {
        var c = new Canvas(W, H);
        c.Paint(Paints.Linear(V(0, 0), V(0, H), Paints.Even("#1a0833", "#250a3a", "#3a0d3f", "#4a1436")));
        Nebula(c, 31, 260, Rgba.Hex("#ff5a3d"), 0.7f, p => Edges(p, 0.3f) * (1 - Smooth(H * 0.2f, H * 0.7f, p.Y)));
        Nebula(c, 32, 220, Rgba.Hex("#ff3fa0"), 0.75f, p => Edges(p, 0.25f));
        Nebula(c, 33, 120, Rgba.Hex("#ffb347"), 0.35f, p => Edges(p, 0.1f), 0.25f);
        DustLanes(c, 34, 170, 0.5f, p => Edges(p, 0.5f));
        DarkCorridor(c, 0.35f);
        Stars(c, 35, 1300, 130, 9, Tints("#ffd7b0", "#ffc2e6", "#fff4d6"));
        var giant = V(W * 0.3f, H * 1.2f);
        Planet(c, giant, 380, Tints("#ff7a45", "#d9364f", "#ff9a5c", "#b82d5c", "#ffb070", "#e0455a"), Rgba.Hex("#ffa3a3"), V(0.3f, -1f), 36, -0.18f);
        Recede(c, giant, 430);
        Vignette(c, 0.5f);
        return c;
    }

    // bg_4: green and violet aurora clouds with a blue ice planet at the top left, sunk in haze
    private static Canvas IcePlanetScene()
    {
        var c = new Canvas(W, H);
        c.Paint(Paints.Linear(V(0, 0), V(0, H), Paints.Even("#071d2c", "#0a1533", "#140f3d", "#1c0b3a")));
        Nebula(c, 41, 230, Rgba.Hex("#3dff8a"), 1.1f, p => Edges(p, 0.25f) * (1 - Smooth(H * 0.45f, H * 0.85f, p.Y)));
        Nebula(c, 42, 260, Rgba.Hex("#a04dff"), 1.1f, p => Edges(p, 0.3f) * Smooth(H * 0.35f, H, p.Y));
        Nebula(c, 43, 130, Rgba.Hex("#4dd2ff"), 0.4f, p => Edges(p, 0.1f), 0.25f);
        DustLanes(c, 44, 150, 0.45f, p => Edges(p, 0.5f));
        DarkCorridor(c, 0.3f);
        Stars(c, 45, 1500, 150, 11, Tints("#b8ffd9", "#cbb8ff", "#d6f3ff"));
        Planet(c, V(W * 0.08f, H * 0.1f), 150, Tints("#e6fbff", "#8fd6ff", "#4b8fe8", "#bfeeff", "#6fb8ff"), Rgba.Hex("#9ff0ff"), V(0.8f, 0.5f), 46, 0.5f);
        Recede(c, V(W * 0.08f, H * 0.1f), 185);
        Vignette(c, 0.55f);
        return c;
    }

    /// <summary>
    /// Sinks a painted planet into the distance: darker and flatter than anything in the corridor, so no
    /// background sphere is ever taken for an obstacle (the small ones are left out for that reason).
    /// </summary>
    private static void Recede(Canvas c, Vector2 centre, float r)
    {
        var haze = Rgba.Hex("#0b0820");
        c.Fill(Shape.Circle(centre, r), Paints.Radial(centre, r, (0, haze.WithAlpha(0.62f)), (0.7f, haze.WithAlpha(0.55f)), (1, haze.WithAlpha(0))));
    }
}

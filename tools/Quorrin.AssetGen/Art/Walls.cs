using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>The side wall: a metal column with a neon strip on its inner (right) edge, repeating
/// seamlessly every 320 pixels (8 units) going up.</summary>
public static class Walls
{
    public const int W = 160, H = 320;

    public static IEnumerable<Sprite> All()
    {
        yield return Sprite.AtDensity("Sprites/Walls/wall", Wall(), "left wall, inner edge on the right: mirror for the right wall") with { Tiles = "y" };
    }

    private static Canvas Wall()
    {
        var c = new Canvas(W, H);
        const float inner = 146;
        var solid = Shape.Rect(-20, -10, inner, H + 10);
        // the lattice period equals the tile height in noise cells, so the texture wraps too
        var noise = new Noise(909, 8, 8);
        c.Fill(solid, p =>
        {
            float n = noise.Fbm(p.X / 40f, p.Y / 40f, 3) * 0.5f + 0.5f;
            var baseColour = Rgba.Hex("#140f33").Mix(Rgba.Hex("#3a2f7a"), SpaceKit.Smooth(0, inner, p.X));
            return baseColour.Shade(0.85f + 0.3f * n);
        });
        // plates: two per tile, each with a bevel, rivets and a lit groove
        for (int i = 0; i < 2; i++)
        {
            float y0 = i * 160;
            var plate = Shape.Rect(22, y0 + 8, inner - 16, y0 + 152, 10);
            c.Fill(plate.Grow(3), Style.Ink.WithAlpha(0.8f));
            c.Fill(plate, Paints.Linear(V(22, 0), V(inner - 16, 0), (0, Rgba.Hex("#2a2363")), (1, Rgba.Hex("#4d43a0"))));
            c.Fill(plate.Outline(3).Intersect(Shape.Rect(0, y0, W, y0 + 80)), Rgba.White.WithAlpha(0.18f), Blend.Atop);
            var slot = Shape.Rect(40, y0 + 64, inner - 34, y0 + 96, 8);
            c.Fill(slot, Rgba.Hex("#120c2e"), Blend.Atop);
            for (int k = 0; k < 3; k++)
                c.Fill(Shape.Rect(48 + k * 18, y0 + 70, 58 + k * 18, y0 + 90, 3), Style.Purple.WithAlpha(0.55f), Blend.Atop);
            Rivets(c, V(32, y0 + 20), V(inner - 26, y0 + 20), 4, 3f, Style.Steel.Shade(0.8f));
            Rivets(c, V(32, y0 + 140), V(inner - 26, y0 + 140), 4, 3f, Style.Steel.Shade(0.8f));
        }
        // the inner edge: a bevel and a neon strip whose glow spills into the play area
        c.Fill(Shape.Rect(inner - 10, -10, inner, H + 10), Paints.Linear(V(inner - 10, 0), V(inner, 0), (0, Rgba.Hex("#6b5fd0")), (1, Rgba.Hex("#211a55"))));
        var strip = Shape.Rect(inner - 1, -10, inner + 3, H + 10);
        c.Glow(strip, Style.Cyan.WithAlpha(0.55f), 14, Blend.Normal);
        c.Fill(strip, Rgba.Hex("#bff6ff"));
        for (int i = 0; i < 4; i++)
            c.Glow(Shape.Circle(V(inner + 1, 40 + i * 80), 3), Rgba.White.WithAlpha(0.8f), 8, Blend.Add);
        return c;
    }
}

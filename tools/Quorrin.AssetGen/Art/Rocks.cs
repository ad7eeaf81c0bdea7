using System.Numerics;
using Quorrin.AssetGen.Core;
using Quorrin.AssetGen.Imaging;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>Lit rocky bodies: a lumpy outline, bumpy surface, craters and a coloured rim light.</summary>
public static class Rocks
{
    public sealed record Palette(Rgba Dark, Rgba Mid, Rgba Light, Rgba Rim);

    private static readonly Vector3 _light = Vector3.Normalize(new(-0.55f, -0.7f, 0.65f));

    /// <summary>A rock filling a square canvas of the given size; lumpiness is the outline's noise (0..0.2).</summary>
    public static Canvas Rock(int size, ulong seed, Palette pal, float lumpiness, int craters, float squash = 1f)
    {
        var c = new Canvas(size, size);
        var centre = c.Center;
        float r = size * 0.44f;
        var outline = new Noise(seed);
        var surface = new Noise(seed + 7);
        Func<Vector2, float> edge = p =>
        {
            var d = p - centre;
            float a = MathF.Atan2(d.Y, d.X);
            return -r * lumpiness * outline.Fbm(MathF.Cos(a) * 1.3f + 3, MathF.Sin(a) * 1.3f + 3, 3);
        };
        var body = Shape.Ellipse(centre, r, r * squash).Displace(edge, r * lumpiness);
        Outline(c, body, MathF.Max(3.5f, size / 64f));

        var rng = new Rng(seed + 3);
        var holes = new List<(Vector2 P, float R)>();
        for (int i = 0; i < craters * 6 && holes.Count < craters; i++)
        {
            float cr = rng.Range(0.08f, 0.22f) * r;
            var p = centre + new Vector2(rng.Signed(), rng.Signed() * squash) * r * 0.62f;
            if (holes.Any(h => Vector2.Distance(h.P, p) < h.R + cr + 4)) continue;
            holes.Add((p, cr));
        }

        c.Fill(body, p =>
        {
            var q = (p - centre) / r;
            q.Y /= squash;
            float z = MathF.Sqrt(MathF.Max(0.02f, 1 - MathF.Min(1, q.LengthSquared())));
            var n = new Vector3(q, z);
            float s = 0.08f;
            float h0 = surface.Fbm(q.X * 2.2f, q.Y * 2.2f, 3);
            float hx = surface.Fbm(q.X * 2.2f + s, q.Y * 2.2f, 3), hy = surface.Fbm(q.X * 2.2f, q.Y * 2.2f + s, 3);
            n += new Vector3(-(hx - h0) / s, -(hy - h0) / s, 0) * 0.12f;
            float crater = 0;
            foreach (var (hp, hr) in holes)
            {
                var d = (p - hp) / hr;
                float l = d.Length();
                if (l < 1f)
                {
                    // the bowl faces away from its centre, so its lit side is the far side
                    n += new Vector3(-d.X, -d.Y, 0) * 0.6f * SpaceKit.Smooth(0.2f, 1f, l);
                    crater = MathF.Max(crater, SpaceKit.Smooth(1f, 0.8f, l));
                }
                else if (l < 1.35f)
                {
                    n += new Vector3(d.X, d.Y, 0) * 0.45f * (1.35f - l) / 0.35f;
                }
            }
            n = Vector3.Normalize(n);
            float lit = Math.Clamp(Vector3.Dot(n, _light), 0, 1);
            var albedo = pal.Mid.Mix(h0 > 0 ? pal.Light : pal.Dark, MathF.Min(1, MathF.Abs(h0) * 0.9f));
            albedo = albedo.Mix(pal.Dark, crater * 0.45f);
            // two soft light steps give the clean, painted look of the rest of the game
            float band = SpaceKit.Smooth(0.15f, 0.35f, lit) * 0.55f + SpaceKit.Smooth(0.55f, 0.8f, lit) * 0.45f;
            var col = albedo.Shade(0.28f + 0.85f * (0.6f * band + 0.4f * lit));
            float rim = MathF.Pow(Math.Clamp(Vector3.Dot(n, Vector3.Normalize(new Vector3(0.7f, 0.65f, 0.2f))), 0, 1), 3);
            return col.Mix(pal.Rim, rim * 0.35f);
        });
        // cartoon crescents: a lit rim on the upper left, a core shadow on the lower right
        c.Fill(body.Subtract(body.Translate(r * 0.06f, r * 0.08f)), pal.Light.Mix(Rgba.White, 0.4f).WithAlpha(0.5f), Blend.Atop, soft: r * 0.05f);
        c.Fill(body.Subtract(body.Translate(-r * 0.22f, -r * 0.26f)), pal.Dark.Shade(0.6f).WithAlpha(0.45f), Blend.Atop, soft: r * 0.12f);
        // a soft inner edge shadow keeps the silhouette crisp at small sizes
        c.Fill(body.Outline(size / 30f).Intersect(body), Style.Ink.WithAlpha(0.25f), Blend.Atop, soft: size / 30f);
        return c;
    }
}

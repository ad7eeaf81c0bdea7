/*
 * Paints the small sprites for sparks, glows, smoke and debris. Each sprite has its own method
 * that builds a canvas, lays shapes on it from back to front and returns it; the iterator names
 * the results and calls a painter only when that sprite is asked for. Bodies are white or nearly
 * so, with shading as darker tones, so a multiplied tint keeps the modelling.
 */
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>Particle sprites, all white so the particle system tints them.</summary>
public static class Effects
{
    public static IEnumerable<Sprite> All()
    {
        yield return Sprite.AtDensity("Sprites/Fx/spark", Spark(), "a streak along +x: rotate to the particle's velocity");
        yield return Sprite.AtDensity("Sprites/Fx/glow", SoftDot(), "soft dot; additive");
        yield return Sprite.AtDensity("Sprites/Fx/star", Star());
        yield return Sprite.AtDensity("Sprites/Fx/confetti", Confetti(), "tint per piece; spin it");
        yield return Sprite.AtDensity("Sprites/Fx/smoke", Smoke(), "grow and fade");
        yield return Sprite.AtDensity("Sprites/Fx/ring", Ring(), "shock-wave ring: grow and fade");
        yield return Sprite.AtDensity("Sprites/Fx/shard", Shard(), "a piece of a broken hull: tint it, spin it");
    }

    private static Canvas Shard()
    {
        var c = new Canvas(48, 48);
        var piece = Shape.Polygon(V(8, 10), V(40, 6), V(34, 26), V(42, 40), V(12, 36));
        // The grown copy goes down first and the piece covers its middle, which leaves a dark rim
        // of 2.5 px.
        c.Fill(piece.Grow(2.5f), Rgba.Hex("#1B1440"));
        c.Fill(piece, Paints.Linear(V(8, 6), V(40, 40), (0, Rgba.White), (1, Rgba.Hex("#B9B4E6"))));
        c.Fill(Shape.Polygon(V(12, 12), V(36, 9), V(30, 20)), Rgba.White.WithAlpha(0.6f));
        return c;
    }

    private static Canvas Spark()
    {
        var c = new Canvas(64, 24);
        var streak = Shape.TaperedCapsule(V(46, 12), 5, V(6, 12), 1);
        c.Glow(streak, Rgba.White.WithAlpha(0.5f), 6);
        // The thick end is at x = 46 with radius 5, so the ramp from 6 to 52 runs the whole
        // streak, faint at the tail and solid at the head.
        c.Fill(streak, Paints.Linear(V(6, 0), V(52, 0), (0, Rgba.White.WithAlpha(0.2f)), (1, Rgba.White)));
        return c;
    }

    private static Canvas SoftDot()
    {
        var c = new Canvas(64, 64);
        // The circle touches the canvas edge, so the last stop must be fully transparent or the
        // dot would show a hard rim.
        c.Fill(Shape.Circle(c.Center, 32), Paints.Radial(c.Center, 32, (0, Rgba.White), (0.3f, Rgba.White.WithAlpha(0.6f)), (1, Rgba.White.WithAlpha(0))));
        return c;
    }

    private static Canvas Star()
    {
        var c = new Canvas(64, 64);
        var star = Shape.Star(c.Center + V(0, 2), 27, 0.48f, 5).Grow(2.5f);
        c.Glow(star, Rgba.White.WithAlpha(0.35f), 5);
        c.Fill(star, Rgba.White);
        c.Fill(star, Paints.Linear(V(0, 4), V(0, 60), (0, Rgba.Transparent), (1, Rgba.Black.WithAlpha(0.14f))), Blend.Atop);
        return c;
    }

    private static Canvas Confetti()
    {
        var c = new Canvas(24, 36);
        var piece = Shape.Rect(3, 3, 21, 33, 3);
        c.Fill(piece, Rgba.White);
        // a soft fold across the middle so a spinning piece catches the light
        c.Fill(piece, Paints.Linear(V(0, 3), V(0, 33), (0, Rgba.Transparent), (0.45f, Rgba.Black.WithAlpha(0.16f)), (0.55f, Rgba.Transparent), (1, Rgba.Black.WithAlpha(0.08f))), Blend.Atop);
        return c;
    }

    private static Canvas Smoke()
    {
        var c = new Canvas(128, 128);
        var noise = new Noise(1212);
        var centre = c.Center;
        c.Fill(Shape.Circle(centre, 62), p =>
        {
            float r = (p - centre).Length() / 60f;
            float n = noise.Fbm(p.X / 26f, p.Y / 26f, 4) * 0.5f + 0.5f;
            // The bounds run from high to low, so opacity falls with distance while the noise
            // makes the edge ragged. At n = 0.5 the puff is full up to r = 0.35 and gone at r = 1;
            // at n = 0 it is already gone at r = 0.75.
            float a = SpaceKit.Smooth(1f, 0.35f, r + (0.5f - n) * 0.5f);
            return Rgba.White.Shade(0.85f + 0.15f * n).WithAlpha(a * 0.9f);
        });
        return c;
    }

    private static Canvas Ring()
    {
        var c = new Canvas(128, 128);
        c.Glow(Shape.Ring(c.Center, 52, 2), Rgba.White.WithAlpha(0.55f), 10, Blend.Normal);
        c.Fill(Shape.Ring(c.Center, 52, 3), Rgba.White);
        return c;
    }
}

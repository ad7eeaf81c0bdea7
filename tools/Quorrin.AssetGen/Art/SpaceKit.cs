/*
 * Paints layers of space scenery straight on to a canvas supplied by the caller. The methods keep
 * no state between calls, so the order of calls is the order of layers: clouds, stars and the
 * galaxy add light, while dust, corridor and vignette darken what is already there. Most work
 * pixel by pixel through a function from position to colour, with Smooth shaping soft edges and
 * seeded noise giving texture. Stars instead scatters small shapes and passes its largest ones to
 * BrightStar.
 */
using System.Numerics;
using Quorrin.AssetGen.Core;
using Quorrin.AssetGen.Imaging;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>Pieces of the space scenes: nebula clouds, star fields, planets, a spiral galaxy.</summary>
public static class SpaceKit
{
    /// <summary>
    /// Smoothstep: 0 at e0, 1 at e1, flat at both ends. The edges may be given in falling order to
    /// get a falling ramp, which Rings uses: Smooth(0.03, 0, 0.015) has t = 0.5 and returns 0.5.
    /// They must differ, since their difference is the divisor.
    /// </summary>
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A cloud of colour added where domain-warped noise is dense; mask says where on the
    /// picture it may appear (0..1), so the middle of the screen can stay dark.</summary>
    public static void Nebula(Canvas c, ulong seed, float scale, Rgba color, float strength, Func<Vector2, float> mask, float threshold = 0.1f)
    {
        var n = new Noise(seed);
        var warp = new Noise(seed + 1);
        c.Paint(p =>
        {
            float m = mask(p);
            // Skips the costly noise lookups wherever the mask hides the cloud anyway.
            if (m <= 0.001f) return Rgba.Transparent;
            float x = p.X / scale, y = p.Y / scale;
            // The offset makes the y shift read another part of the noise. With equal shifts,
            // clouds would be dragged along one diagonal only.
            float wx = warp.Fbm(x, y, 4) * 1.6f, wy = warp.Fbm(x + 5.2f, y + 1.3f, 4) * 1.6f;
            float d = n.Fbm(x + wx, y + wy, 6) * 0.5f + 0.5f;
            // With the default threshold the cloud starts at density 0.32 and is full at 0.85. A
            // higher threshold leaves fewer clouds; it has to stay below 0.63, where the two edges
            // meet.
            float v = Smooth(threshold + 0.22f, 0.85f, d);
            float hot = Smooth(0.68f, 0.95f, d);
            return color.Mix(Rgba.White, hot * 0.35f).WithAlpha(Math.Clamp(MathF.Pow(v, 1.5f) * strength * m, 0, 1));
        }, Blend.Add);
    }

    /// <summary>Thin dark dust lanes that break up the clouds.</summary>
    public static void DustLanes(Canvas c, ulong seed, float scale, float strength, Func<Vector2, float> mask)
    {
        var n = new Noise(seed);
        c.Paint(p =>
        {
            float r = n.Ridged(p.X / scale, p.Y / scale, 4);
            return Rgba.Hex("#050314").WithAlpha(Smooth(0.55f, 0.9f, r) * strength * mask(p));
        });
    }

    /// <summary>Three layers of stars: many faint pin-pricks, some soft ones, a few bright ones with flares.</summary>
    public static void Stars(Canvas c, ulong seed, int faint, int soft, int bright, Rgba[] tints)
    {
        // One generator feeds all three layers, so changing the faint count also moves the soft
        // and bright stars.
        var rng = new Rng(seed);
        for (int i = 0; i < faint; i++)
        {
            var p = V(rng.Range(0, c.Width), rng.Range(0, c.Height));
            var tint = Rgba.White.Mix(rng.Pick(tints), rng.Range(0, 0.6f));
            c.Fill(Shape.Circle(p, rng.Range(0.35f, 0.8f)), tint.WithAlpha(rng.Range(0.35f, 0.95f)), Blend.Add);
        }
        for (int i = 0; i < soft; i++)
        {
            var p = V(rng.Range(0, c.Width), rng.Range(0, c.Height));
            var tint = Rgba.White.Mix(rng.Pick(tints), rng.Range(0.2f, 0.8f));
            float r = rng.Range(0.8f, 1.5f);
            c.Glow(Shape.Circle(p, r * 0.5f), tint.WithAlpha(0.35f), r * 4);
            c.Fill(Shape.Circle(p, r), tint.Mix(Rgba.White, 0.5f), Blend.Add);
        }
        for (int i = 0; i < bright; i++)
        {
            // Keeps centres 12 px from the border, though the longest flares, at nearly 15 px, can
            // still cross it. The canvas must be more than 24 px in each direction.
            var p = V(rng.Range(12, c.Width - 12), rng.Range(12, c.Height - 12));
            BrightStar(c, p, rng.Range(7, 15), Rgba.White.Mix(rng.Pick(tints), 0.45f));
        }
    }

    /// <summary>A bright star with a halo and a four-pointed flare.</summary>
    public static void BrightStar(Canvas c, Vector2 p, float size, Rgba tint)
    {
        c.Glow(Shape.Circle(p, size * 0.12f), tint.WithAlpha(0.45f), size * 1.3f);
        c.Glow(Shape.Capsule(p - V(size, 0), p + V(size, 0), 0.2f), tint.WithAlpha(0.8f), size * 0.22f);
        c.Glow(Shape.Capsule(p - V(0, size), p + V(0, size), 0.2f), tint.WithAlpha(0.8f), size * 0.22f);
        // Below size 10 the 1.1 px minimum takes over, so small stars keep a visible core.
        c.Fill(Shape.Circle(p, MathF.Max(1.1f, size * 0.11f)), Rgba.White, Blend.Add);
    }

    /// <summary>A banded planet lit from the light direction, with an atmosphere rim.</summary>
    public static void Planet(Canvas c, Vector2 centre, float r, Rgba[] bands, Rgba atmosphere, Vector2 light, ulong seed, float bandTilt = 0.15f)
    {
        var disc = Shape.Circle(centre, r);
        c.Glow(disc, atmosphere.WithAlpha(0.45f), r * 0.22f);
        var n = new Noise(seed);
        // The fixed z part tips the light towards the viewer, and it keeps the vector from having
        // zero length when light is zero.
        var l = Vector3.Normalize(new Vector3(light, 0.55f));
        float cos = MathF.Cos(bandTilt), sin = MathF.Sin(bandTilt);
        // Spreads the colours evenly from 0 to 1; four bands land at 0, 0.33, 0.67 and 1. At least
        // two are needed, as a single one would divide zero by zero.
        var stops = bands.Select((b, i) => (i / (float)(bands.Length - 1), b)).ToArray();
        c.Fill(disc, p =>
        {
            var q = (p - centre) / r;
            // Height of a unit sphere above this pixel, used as the z of its surface normal. The
            // Max guards edge pixels just outside the radius, where the root would be NaN.
            float z = MathF.Sqrt(MathF.Max(0, 1 - q.LengthSquared()));
            float by = q.X * sin + q.Y * cos;
            float bx = q.X * cos - q.Y * sin;
            // Noise varies about four times faster across the bands than along them, so their
            // borders waver in long streaks.
            float t = by * 0.5f + 0.5f + n.Fbm(bx * 2.2f, by * 9f, 4) * 0.05f;
            var baseColour = Paints.Sample(stops, t);
            float lit = Math.Clamp(Vector3.Dot(new Vector3(q, z), l), 0, 1);
            float shade = 0.18f + 0.95f * MathF.Pow(lit, 0.8f);
            var col = baseColour.Shade(shade);
            // The rim is zero at the centre and 0.8 at the edge; the next line scales it down to
            // 0.32 on the unlit side.
            float rim = MathF.Pow(1 - z, 3) * 0.8f;
            return col.Mix(atmosphere, rim * (0.4f + 0.6f * lit));
        });
    }

    /// <summary>A tilted ring around a planet: call with front=false before the planet and front=true after.</summary>
    public static void Rings(Canvas c, Vector2 centre, float inner, float outer, float squash, float tilt, Rgba color, bool front)
    {
        float cos = MathF.Cos(-tilt), sin = MathF.Sin(-tilt);
        var area = Shape.Circle(centre, outer + 2);
        c.Fill(area, p =>
        {
            var d = p - centre;
            // Turns the pixel back by the tilt so that the ring lies level. Its lower half then
            // counts as the front, and dividing y by squash restores a true circle. squash must be
            // above 0, and above 1 the ring would outgrow the filled area.
            var q = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            if ((q.Y > 0) != front) return Rgba.Transparent;
            float rr = new Vector2(q.X, q.Y / squash).Length();
            if (rr < inner || rr > outer) return Rgba.Transparent;
            float t = (rr - inner) / (outer - inner);
            float bands = 0.7f + 0.3f * MathF.Sin(t * 17f) * MathF.Sin(t * 7f + 1f);
            float edge = Smooth(0, 0.06f, t) * Smooth(1, 0.94f, t);
            // Cuts a dark gap 62% of the way out, leaving a fifth of the opacity at its middle.
            float gap = 1 - 0.8f * Smooth(0.03f, 0f, MathF.Abs(t - 0.62f));
            return color.WithAlpha(color.A * bands * edge * gap);
        });
    }

    /// <summary>A tilted spiral galaxy added as light.</summary>
    public static void Galaxy(Canvas c, Vector2 centre, float radius, float tilt, float squash, Rgba core, Rgba arms, ulong seed)
    {
        var n = new Noise(seed);
        float cos = MathF.Cos(-tilt), sin = MathF.Sin(-tilt);
        c.Fill(Shape.Circle(centre, radius * 1.6f), p =>
        {
            var d = p - centre;
            var q = new Vector2(d.X * cos - d.Y * sin, (d.X * sin + d.Y * cos) / squash) / radius;
            float r = q.Length();
            float a = MathF.Atan2(q.Y, q.X);
            // Factor 2 on the angle gives two arms, and the logarithm winds them. Adding 0.05
            // keeps the logarithm finite at the centre.
            float spiral = MathF.Cos(2 * (a - MathF.Log(r + 0.05f) * 2.4f));
            float armv = MathF.Pow(0.5f + 0.5f * spiral, 2.5f) * MathF.Exp(-r * 1.6f) * (0.75f + 0.5f * n.Fbm(q.X * 6, q.Y * 6, 4));
            float corev = MathF.Exp(-r * r * 40f);
            float haze = MathF.Exp(-r * 3.5f) * 0.35f;
            var col = arms.WithAlpha(Math.Clamp(armv * 1.3f + haze, 0, 1));
            // Blending sets the hue, then WithAlpha replaces the opacity with the clamped sum of
            // arms, haze and core.
            return Rgba.LerpPremultiplied(col, core, Math.Clamp(corev, 0, 1)).WithAlpha(Math.Clamp(armv * 1.3f + haze + corev, 0, 1));
        }, Blend.Add);
    }

    /// <summary>Darkens a soft vertical band down the middle, where the obstacles fly.</summary>
    public static void DarkCorridor(Canvas c, float strength)
    {
        float cx = c.Width / 2f, w = c.Width * 0.3f;
        c.Paint(p =>
        {
            // Bell curve: full strength in the middle, 37% at 0.3 of the width away and about 6%
            // at the sides.
            float k = MathF.Exp(-MathF.Pow((p.X - cx) / w, 2));
            return Rgba.Hex("#05041a").WithAlpha(k * strength);
        });
    }

    public static void Vignette(Canvas c, float strength)
    {
        c.Paint(p =>
        {
            // Dividing by the centre scales each axis separately, so the darkening follows the
            // canvas shape. Edge midpoints have length 1 and get half the strength; corners, at
            // 1.41, get nearly all of it.
            var q = (p - c.Center) / c.Center;
            float k = Smooth(0.55f, 1.45f, q.Length());
            return Rgba.Hex("#03020d").WithAlpha(k * strength);
        });
    }
}

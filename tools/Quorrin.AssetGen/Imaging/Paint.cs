using System.Numerics;

namespace Quorrin.AssetGen.Imaging;

/// <summary>The colour of a fill at a pixel position.</summary>
public delegate Rgba Paint(Vector2 p);

public static class Paints
{
    public static Paint Solid(Rgba c) => _ => c;

    public static Paint Solid(string hex) => Solid(Rgba.Hex(hex));

    /// <summary>A gradient along the line from a (t = 0) to b (t = 1), clamped at both ends.</summary>
    public static Paint Linear(Vector2 a, Vector2 b, params (float T, Rgba C)[] stops)
    {
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        var s = (ValueTuple<float, Rgba>[])stops.Clone();
        return p => Sample(s, Vector2.Dot(p - a, ab) / len2);
    }

    /// <summary>A gradient by distance from c: t = 0 at the centre, 1 at radius r.</summary>
    public static Paint Radial(Vector2 c, float r, params (float T, Rgba C)[] stops)
    {
        var s = (ValueTuple<float, Rgba>[])stops.Clone();
        return p => Sample(s, Vector2.Distance(p, c) / r);
    }

    public static Rgba Sample(ReadOnlySpan<(float T, Rgba C)> stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                float span = stops[i].T - stops[i - 1].T;
                float k = span <= 0 ? 1 : (t - stops[i - 1].T) / span;
                return Rgba.LerpPremultiplied(stops[i - 1].C, stops[i].C, k);
            }
        }
        return stops[^1].C;
    }

    /// <summary>Stops from colours spread evenly over 0..1.</summary>
    public static (float, Rgba)[] Even(params string[] hex) =>
        hex.Select((h, i) => (hex.Length == 1 ? 0f : i / (float)(hex.Length - 1), Rgba.Hex(h))).ToArray();
}

using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Services.Social;

/// <summary>
/// Paints a profile picture: a shaded disc in the profile's look with the name's initials on it, or a
/// head-and-shoulders outline when the name has no letter the font draws. Edges are anti-aliased and
/// the corners outside the disc are transparent.
/// </summary>
internal static class AvatarPainter
{
    public const int MIN_SIZE = 16;
    public const int MAX_SIZE = 512;

    public static byte[] Png(string name, AvatarLook look, int size)
    {
        size = Math.Clamp(size, MIN_SIZE, MAX_SIZE);
        return PngEncoder.Encode(size, size, Paint(name, look, size));
    }

    public static byte[] Paint(string name, AvatarLook look, int size)
    {
        var pixels = new byte[size * size * 4];
        var centre = new Vector2(size / 2f);
        var radius = size / 2f - 0.5f;
        var mark = Mark(name, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var disc = Coverage(radius - Vector2.Distance(p, centre));
                if (disc <= 0)
                    continue;
                // Light from the top left, deep towards the bottom right, with a soft sheen near the top.
                var t = Math.Clamp((p.X + p.Y) / (2f * size), 0f, 1f);
                var colour = Color.Lerp(look.Light, look.Deep, t);
                var sheen = Math.Clamp(1f - Vector2.Distance(p, new Vector2(size * 0.35f, size * 0.2f)) / (size * 0.55f), 0f, 1f) * 0.18f;
                colour = Color.Lerp(colour, Color.White, sheen);
                var shadow = mark(p + new Vector2(0, size * 0.018f)) * 0.25f;
                colour = Color.Lerp(colour, Color.Black, shadow);
                colour = Color.Lerp(colour, Color.White, mark(p));
                var i = (y * size + x) * 4;
                pixels[i] = colour.R;
                pixels[i + 1] = colour.G;
                pixels[i + 2] = colour.B;
                pixels[i + 3] = (byte)(disc * 255f + 0.5f);
            }
        }
        return pixels;
    }

    /// <summary>How much of the pixel the mark (initials or outline) covers, by pixel centre.</summary>
    private static Func<Vector2, float> Mark(string name, int size)
    {
        var initials = StrokeFont.Initials(name);
        return initials.Length == 0 ? Silhouette(size) : Letters(initials, size);
    }

    private static Func<Vector2, float> Letters(string initials, int size)
    {
        // Letters 0.36 of the picture high, a grid unit apart, centred.
        var unit = size * 0.36f / StrokeFont.GRID_HEIGHT;
        var halfWidth = unit * 0.52f;
        var gap = unit * 1.6f;
        var width = initials.Length * StrokeFont.GRID_WIDTH * unit + (initials.Length - 1) * gap;
        var origin = new Vector2((size - width) / 2f, (size - StrokeFont.GRID_HEIGHT * unit) / 2f);
        var segments = new List<(Vector2 A, Vector2 B)>();
        for (var i = 0; i < initials.Length; i++)
        {
            var offset = origin + new Vector2(i * (StrokeFont.GRID_WIDTH * unit + gap), 0);
            foreach (var (a, b) in StrokeFont.Segments(initials[i])!)
                segments.Add((offset + a * unit, offset + b * unit));
        }
        return p =>
        {
            var nearest = float.MaxValue;
            foreach (var (a, b) in segments)
                nearest = MathF.Min(nearest, DistanceToSegment(p, a, b));
            return Coverage(halfWidth - nearest);
        };
    }

    private static Func<Vector2, float> Silhouette(int size)
    {
        var head = new Vector2(size * 0.5f, size * 0.4f);
        var headRadius = size * 0.16f;
        var body = new Vector2(size * 0.5f, size * 0.93f);
        var bodyRadius = size * 0.32f;
        return p => MathF.Max(Coverage(headRadius - Vector2.Distance(p, head)), Coverage(bodyRadius - Vector2.Distance(p, body))) * 0.9f;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A signed distance (positive inside, in pixels) to the part of a pixel it covers.</summary>
    private static float Coverage(float insideBy) => Math.Clamp(insideBy + 0.5f, 0f, 1f);
}

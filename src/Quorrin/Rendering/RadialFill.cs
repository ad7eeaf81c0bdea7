using System.Numerics;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// The part of a rect that a radial fill shows: a fan around the centre starting at the top and going
/// clockwise through fill × 360°. Points are in the rect's own fractions (0 to 1, y down), the centre first,
/// then the border points in clockwise order, the square's corners included as the fan passes them.
/// </summary>
internal static class RadialFill
{
    /// <summary>Room enough for any fill: centre, start, four corners, end.</summary>
    public const int MAX_POINTS = 7;

    private static readonly (float Degrees, Vector2 Point)[] _corners =
    [
        (45, new Vector2(1, 0)), (135, new Vector2(1, 1)), (225, new Vector2(0, 1)), (315, new Vector2(0, 0)),
    ];

    /// <summary>Writes the fan's outline into <paramref name="points"/>; returns how many points (0 for an empty fill).</summary>
    public static int Polygon(float fill, Span<Vector2> points)
    {
        fill = Math.Clamp(fill, 0, 1);
        if (fill <= 0)
            return 0;
        var end = fill * 360;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = new Vector2(0.5f, 0);
        foreach (var (degrees, corner) in _corners)
            if (degrees < end)
                points[n++] = corner;
        points[n++] = OnBorder(end);
        return n;
    }

    private static Vector2 OnBorder(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var direction = new Vector2(sin, -cos);
        var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f) + direction * reach;
    }
}

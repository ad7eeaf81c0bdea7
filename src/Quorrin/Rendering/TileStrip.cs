using System.Numerics;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// A sprite tiled down its height (a wall), in screen units: the tiles keep the picture's aspect at the
/// sprite's width, run from the top down and the last one is cut. The sprite turns about its pivot, at
/// <see cref="Origin"/> from its top-left corner. A wall as long as a whole climb has thousands of tiles,
/// so only the run of those that reach the canvas is drawn, as one quad whose texture repeats.
/// </summary>
internal readonly struct TileStrip(Vector2 centre, Vector2 origin, Vector2 size, float tile, float rotation)
{
    // Turned once for the whole strip rather than once for every tile it asks about.
    private readonly (float Sin, float Cos) _turn = MathF.SinCos(rotation * MathF.PI / 180);

    public Vector2 Centre { get; } = centre;
    public Vector2 Origin { get; } = origin;
    public Vector2 Size { get; } = size;
    public float Tile { get; } = tile;
    public float Rotation { get; } = rotation;

    public int Count => (int)MathF.Ceiling(Size.Y / Tile);

    /// <summary>The top of tile <paramref name="i"/>, down from the sprite's top edge.</summary>
    public float Top(int i) => i * Tile;

    public float Height(int i) => MathF.Min(Tile, Size.Y - i * Tile);

    /// <summary>The first and last tile that may show on a canvas of this size (a straight strip crosses it in one run); none when none does.</summary>
    public (int First, int Last)? Showing(Vector2 canvas)
    {
        var first = -1;
        for (var i = 0; i < Count; i++)
        {
            if (!Reaches(i, canvas))
            {
                if (first >= 0)
                    return (first, i - 1);
                continue;
            }
            if (first < 0)
                first = i;
        }
        return first >= 0 ? (first, Count - 1) : null;
    }

    /// <summary>Whether tile <paramref name="i"/> may show on a canvas of this size: the circle around it reaches the canvas.</summary>
    private bool Reaches(int i, Vector2 canvas)
    {
        var height = Height(i);
        var middle = new Vector2(Size.X / 2 - Origin.X, Top(i) + height / 2 - Origin.Y);
        var (sin, cos) = _turn;
        var at = Centre + new Vector2(middle.X * cos - middle.Y * sin, middle.X * sin + middle.Y * cos);
        var radius = new Vector2(Size.X, height).Length() / 2;
        return at.X + radius >= 0 && at.Y + radius >= 0 && at.X - radius <= canvas.X && at.Y - radius <= canvas.Y;
    }
}

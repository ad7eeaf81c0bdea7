/*
 * Bounds the area a shape can touch, so that drawing can skip the pixels outside it. Operations
 * return new boxes and do not reorder the corners, so intersecting two separate boxes gives an
 * inverted one, which callers must treat as empty.
 */
namespace Quorrin.AssetGen.Imaging;

/// <summary>An axis-aligned rectangle in pixel space, used to limit where a shape is evaluated.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static readonly Box Everything = new(-1e6f, -1e6f, 1e6f, 1e6f);

    public static Box Around(System.Numerics.Vector2 c, float rx, float ry) => new(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);

    public Box Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);

    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public Box Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);

    /// <summary>The box around this box's four corners after the transform.</summary>
    public Box Transform(System.Numerics.Matrix3x2 m)
    {
        // Everything is recognised by its exact value, so it has to pass through unchanged; a
        // scale of 0.001 would otherwise cut it down to 1000 pixels each way.
        if (this == Everything) return this;
        Span<System.Numerics.Vector2> c =
        [
            System.Numerics.Vector2.Transform(new(X0, Y0), m), System.Numerics.Vector2.Transform(new(X1, Y0), m),
            System.Numerics.Vector2.Transform(new(X0, Y1), m), System.Numerics.Vector2.Transform(new(X1, Y1), m),
        ];
        var b = new Box(c[0].X, c[0].Y, c[0].X, c[0].Y);
        foreach (var p in c) b = b.Union(new Box(p.X, p.Y, p.X, p.Y));
        return b;
    }
}

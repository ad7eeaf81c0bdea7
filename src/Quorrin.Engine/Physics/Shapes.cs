/*
 * Each collider turns its own measures into a world shape on demand, through its object's
 * transform, so nothing has to be updated when the object moves. The caller passes in the struct
 * to fill, and the bounds are computed last, from the finished shape.
 */
using System.Numerics;

namespace Quorrin.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override void GetWorldShape(ref WorldShape shape)
    {
        var p = Transform.TransformPoint(new Vector3(Offset, 0));
        var scale = Transform.LossyScale;
        shape.IsCircle = true;
        shape.Centre = new Vector2(p.X, p.Y);
        // A circle stays a circle under uneven scale by taking the larger axis: radius 0.5 at
        // scale (2, -3) becomes 1.5.
        shape.Radius = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        shape.ComputeBounds();
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override void GetWorldShape(ref WorldShape shape)
    {
        var h = Size / 2;
        // The physics step reuses one struct for many colliders, so the kind and the count are
        // written each time; points past the count may be left over.
        shape.IsCircle = false;
        shape.Count = 4;
        shape.Points[0] = World2(-h.X, -h.Y);
        shape.Points[1] = World2(h.X, -h.Y);
        shape.Points[2] = World2(h.X, h.Y);
        shape.Points[3] = World2(-h.X, h.Y);
        shape.ComputeBounds();
    }

    private Vector2 World2(float x, float y)
    {
        var p = Transform.TransformPoint(new Vector3(Offset.X + x, Offset.Y + y, 0));
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>A convex polygon of up to 8 points, given counter-clockwise in the object's own frame.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)];

    public Vector2[] Points
    {
        get => _points;
        set
        {
            // The world shape's point buffer has a fixed length, which a longer array would
            // overrun.
            if (value.Length is < 3 or > WorldShape.MAX_POINTS)
                throw new ArgumentException($"A polygon collider needs 3 to {WorldShape.MAX_POINTS} points.");
            _points = value;
        }
    }

    internal override void GetWorldShape(ref WorldShape shape)
    {
        shape.IsCircle = false;
        shape.Count = _points.Length;
        for (var i = 0; i < _points.Length; i++)
        {
            var p = Transform.TransformPoint(new Vector3(Offset + _points[i], 0));
            shape.Points[i] = new Vector2(p.X, p.Y);
        }
        shape.ComputeBounds();
    }
}

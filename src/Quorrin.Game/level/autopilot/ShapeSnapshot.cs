/*
 * Freezes a collider at a given placement into plain world-space geometry, so distance queries
 * need neither the collider nor its transform again. Of fills either the circle fields or the
 * corner list, and in both cases the bounding box. BoundsDistance reads only that box, while
 * Distance works on the outline itself. A snapshot does not follow its object, so another moment
 * needs another call to Of.
 */
using System.Numerics;
using Quorrin.Engine.Physics;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>A collider's shape in world coordinates at one moment: a circle or a convex polygon of up to 8 points.</summary>
public struct ShapeSnapshot
{
    public bool IsCircle;
    public Vector2 Centre;
    public float Radius;
    public int Count;
    public Points Corners;
    public Vector2 Min, Max;

    /// <summary>
    /// The eight points are stored inside the struct itself, so a snapshot needs no array on the
    /// heap, and copying it copies the corners.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(8)]
    public struct Points { private Vector2 _p; }

    /// <summary>The shape of <paramref name="collider"/> were its object placed at <paramref name="at"/>.</summary>
    public static ShapeSnapshot Of(Collider2D collider, Placement at)
    {
        var shape = new ShapeSnapshot();
        switch (collider)
        {
            case CircleCollider2D circle:
                shape.IsCircle = true;
                shape.Centre = at.Apply(circle.Offset);
                shape.Radius = circle.Radius * at.RadiusScale;
                shape.Min = shape.Centre - new Vector2(shape.Radius);
                shape.Max = shape.Centre + new Vector2(shape.Radius);
                // Returns before Bound, which looks only at corners; with none it would replace
                // this box with its start values.
                return shape;
            case BoxCollider2D box:
                var h = box.Size / 2;
                // The corners go round in order, counter-clockwise before placement, because
                // Distance treats neighbours in the list as edges.
                shape.Add(at.Apply(box.Offset + new Vector2(-h.X, -h.Y)));
                shape.Add(at.Apply(box.Offset + new Vector2(h.X, -h.Y)));
                shape.Add(at.Apply(box.Offset + new Vector2(h.X, h.Y)));
                shape.Add(at.Apply(box.Offset + new Vector2(-h.X, h.Y)));
                break;
            case PolygonCollider2D polygon:
                foreach (var p in polygon.Points)
                    shape.Add(at.Apply(polygon.Offset + p));
                break;
        }
        shape.Bound();
        return shape;
    }

    /// <summary>Distance from a point to the shape's outline, negative inside.</summary>
    public readonly float Distance(Vector2 p)
    {
        if (IsCircle)
            return Vector2.Distance(p, Centre) - Radius;
        var outside = float.MaxValue;
        var inside = float.MaxValue;
        var isInside = true;
        var winding = Winding();
        for (var i = 0; i < Count; i++)
        {
            var a = Corners[i];
            var b = Corners[(i + 1) % Count];
            var edge = b - a;
            // The cross product is positive when p lies to the left of the edge; the winding
            // factor makes positive mean inside for clockwise outlines too. Divided by the edge
            // length, it is the distance to the edge's line.
            var side = (edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X)) * winding;
            var length = edge.Length();
            if (side < 0) isInside = false;
            // A zero-length edge has a side of 0, so it neither marks the point as outside nor may
            // be divided by.
            if (length > 0) inside = MathF.Min(inside, side / length);
            outside = MathF.Min(outside, SegmentDistance(p, a, b));
        }
        // For a 4 by 2 box centred on the origin, (1.5, 0) is 0.5 from the right edge, its
        // nearest, and gives -0.5; (5, 5) is 3 across and 4 up from the corner (2, 1) and gives 5.
        return isInside ? -inside : outside;
    }

    /// <summary>A cheap lower bound of <see cref="Distance"/>, from the bounding box.</summary>
    public readonly float BoundsDistance(Vector2 p)
    {
        // Each axis counts only the overshoot past the box, so the result is 0 anywhere within it,
        // corners of the box that the shape leaves empty included.
        var dx = MathF.Max(MathF.Max(Min.X - p.X, p.X - Max.X), 0);
        var dy = MathF.Max(MathF.Max(Min.Y - p.Y, p.Y - Max.Y), 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Count is both the next free slot and the number of corners; a ninth point fails the index
    /// check and throws.
    /// </summary>
    private void Add(Vector2 p) => Corners[Count++] = p;

    private void Bound()
    {
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
        for (var i = 0; i < Count; i++)
        {
            Min = Vector2.Min(Min, Corners[i]);
            Max = Vector2.Max(Max, Corners[i]);
        }
    }

    // A mirrored parent turns a counter-clockwise outline clockwise.
    private readonly float Winding()
    {
        // Sums twice the signed area, which is positive for a counter-clockwise outline.
        var area = 0f;
        for (var i = 0; i < Count; i++)
        {
            var a = Corners[i];
            var b = Corners[(i + 1) % Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area >= 0 ? 1 : -1;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping t keeps the nearest point between a and b; when both coincide, t = 0 avoids
        // dividing by zero and measures to a.
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}

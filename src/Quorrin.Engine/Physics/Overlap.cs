/*
 * Decides whether two world shapes overlap, for the contact search in PhysicsWorld. Test rejects
 * pairs by their bounds, then picks a routine by shape kind: summed radii, separating axes, or
 * distances from a circle's centre to the polygon's edges. Min and Max must already be computed,
 * and polygon points must follow a convex outline, because consecutive points are taken as edges.
 */
using System.Numerics;

namespace Quorrin.Engine.Physics;

/// <summary>Overlap tests between world shapes: separating axes for polygons, closest points for circles.</summary>
internal static class Overlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y)
            return false;
        if (a.IsCircle && b.IsCircle)
            return Vector2.DistanceSquared(a.Centre, b.Centre) < (a.Radius + b.Radius) * (a.Radius + b.Radius);
        if (a.IsCircle)
            return CirclePolygon(a, b);
        if (b.IsCircle)
            return CirclePolygon(b, a);
        // Both calls are needed, since the separating axis may belong to an edge of either
        // polygon.
        return !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);
    }

    private static bool HasSeparatingAxis(in WorldShape edges, in WorldShape other)
    {
        for (var i = 0; i < edges.Count; i++)
        {
            var p0 = edges.Points[i];
            var p1 = edges.Points[(i + 1) % edges.Count];
            // The edge turned by 90 degrees: (0,0) to (2,0) gives (0,2). It needs no normalising,
            // as both shapes are projected onto the same axis.
            var axis = new Vector2(p0.Y - p1.Y, p1.X - p0.X);
            Project(edges, axis, out var minA, out var maxA);
            Project(other, axis, out var minB, out var maxB);
            // Equality counts as separated, so boxes that merely share an edge do not overlap.
            if (maxA <= minB || maxB <= minA)
                return true;
        }
        return false;
    }

    private static void Project(in WorldShape shape, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        for (var i = 0; i < shape.Count; i++)
        {
            var d = Vector2.Dot(shape.Points[i], axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static bool CirclePolygon(in WorldShape circle, in WorldShape polygon)
    {
        // A small circle deep inside is far from every edge, so the distances below would miss it.
        if (Contains(polygon, circle.Centre))
            return true;
        var r2 = circle.Radius * circle.Radius;
        for (var i = 0; i < polygon.Count; i++)
        {
            var p0 = polygon.Points[i];
            var p1 = polygon.Points[(i + 1) % polygon.Count];
            if (DistanceSquaredToSegment(circle.Centre, p0, p1) < r2)
                return true;
        }
        return false;
    }

    private static bool Contains(in WorldShape polygon, Vector2 point)
    {
        // Works for either winding: the point must be on the same side of every edge.
        var sign = 0;
        for (var i = 0; i < polygon.Count; i++)
        {
            var p0 = polygon.Points[i];
            var p1 = polygon.Points[(i + 1) % polygon.Count];
            var cross = (p1.X - p0.X) * (point.Y - p0.Y) - (p1.Y - p0.Y) * (point.X - p0.X);
            var s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping stays on the segment: a=(0,0), b=(4,0), p=(6,3) gives t=1.5, cut to 1, and the
        // result 13. A zero-length edge would otherwise divide by zero.
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}

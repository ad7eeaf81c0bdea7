using System.Numerics;

namespace Quorrin.Engine.Physics;

/// <summary>
/// A trigger shape that follows its object's world placement (position, rotation, scale). Overlaps
/// between a collider on a body (its object or an ancestor carries a <see cref="Rigidbody2D"/>) and
/// any other collider report <see cref="Component.OnTriggerEnter2D"/> once when they begin, and again
/// only after the two have separated. A disabled collider overlaps nothing.
/// </summary>
public abstract class Collider2D : Component
{
    internal int Id;

    /// <summary>Centre of the shape in the object's own frame.</summary>
    public Vector2 Offset { get; set; }

    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Rigidbody2D>() is { } body)
                    return body;
            return null;
        }
    }

    /// <summary>Whether the shape, where it is now, overlaps a circle: a query that reports nothing and changes nothing.</summary>
    public bool OverlapsCircle(Vector2 centre, float radius)
    {
        WorldShape shape = default, circle = default;
        GetWorldShape(ref shape);
        circle.IsCircle = true;
        circle.Centre = centre;
        circle.Radius = radius;
        circle.ComputeBounds();
        return Overlap.Test(shape, circle);
    }

    /// <summary>Writes the shape in world coordinates.</summary>
    internal abstract void GetWorldShape(ref WorldShape shape);
}

/// <summary>A collider shape in world coordinates: a circle, or a convex polygon of up to 8 points.</summary>
internal struct WorldShape
{
    public const int MAX_POINTS = 8;
    public bool IsCircle;
    public Vector2 Centre;
    public float Radius;
    public int Count;
    public PointBuffer Points;
    public Vector2 Min, Max;

    [System.Runtime.CompilerServices.InlineArray(MAX_POINTS)]
    public struct PointBuffer { private Vector2 _p; }

    public void ComputeBounds()
    {
        if (IsCircle)
        {
            Min = Centre - new Vector2(Radius);
            Max = Centre + new Vector2(Radius);
            return;
        }
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
        for (var i = 0; i < Count; i++)
        {
            Min = Vector2.Min(Min, Points[i]);
            Max = Vector2.Max(Max, Points[i]);
        }
    }
}

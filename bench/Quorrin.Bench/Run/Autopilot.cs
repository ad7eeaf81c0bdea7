using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Run;

/// <summary>
/// Steers the benchmark's rocket: of a fan of straight paths upward it takes the one that passes
/// furthest from every obstacle as they stand now, and waits (finger lifted) when none is clear.
/// Not a good player, but one that climbs, so groups keep being made and removed as in real play.
/// </summary>
public sealed class Autopilot
{
    private const float LOOK_AHEAD = 14f;
    private const float SAFE = 3.2f;
    private readonly List<Collider2D> _colliders = new();

    /// <summary>The screen point to hold, or null to lift the finger.</summary>
    public Vector2? Choose(World world)
    {
        if (world.Find("Player") is not { } rocket || world.MainCamera is not { } camera)
            return null;
        _colliders.Clear();
        world.FindObjectsOfType(_colliders);
        var from = rocket.Transform.Position;
        var best = float.MinValue;
        var bestX = 0f;
        for (var x = -21f; x <= 21f; x += 3f)
        {
            var clearance = PathClearance(new Vector2(from.X, from.Y), new Vector2(x, from.Y + LOOK_AHEAD));
            if (clearance > best) { best = clearance; bestX = x; }
        }
        if (best < SAFE && Clearance(new Vector2(from.X, from.Y)) > SAFE)
            return null;
        return camera.WorldToScreenPoint(new Vector3(bestX, from.Y + LOOK_AHEAD, 0));
    }

    private float PathClearance(Vector2 a, Vector2 b)
    {
        var worst = float.MaxValue;
        for (var i = 1; i <= 6; i++)
            worst = MathF.Min(worst, Clearance(Vector2.Lerp(a, b, i / 6f)));
        return worst;
    }

    private float Clearance(Vector2 point)
    {
        var nearest = float.MaxValue;
        foreach (var collider in _colliders)
        {
            var obj = collider.GameObject;
            if (obj.Tag != Player.OBSTACLE_TAG || obj.GetComponent<SpriteRenderer>() is not { } sprite)
                continue;
            var t = obj.Transform;
            var local = t.InverseTransformPoint(new Vector3(point, 0));
            var half = sprite.Size / 2;
            var outside = new Vector2(MathF.Max(MathF.Abs(local.X) - half.X, 0), MathF.Max(MathF.Abs(local.Y) - half.Y, 0));
            var scale = t.LossyScale;
            nearest = MathF.Min(nearest, outside.Length() * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        }
        return nearest;
    }
}

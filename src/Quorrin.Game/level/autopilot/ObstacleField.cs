using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Run;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>
/// What the pilot sees: the obstacles near the rocket, each forecast at a row of moments ahead, and
/// the astronauts' pickups where they are now. As a player's eye does, it judges each obstacle's drift,
/// turn and growth over the last tenth of a second and carries them on in a straight line, so a swing
/// about to turn back or a part going round a hub fools it a little. Rebuilt for every decision, with
/// no allocation once warm.
/// </summary>
public sealed class ObstacleField
{
    private const float LOOK_BACK = 0.1f;

    private readonly List<Collider2D> _all = new();
    private readonly List<Collider2D> _obstacles = new();
    private ShapeSnapshot[] _shapes = [];

    public ObstacleField(float step, int samples)
    {
        Step = step;
        Samples = samples;
    }

    /// <summary>Seconds between forecast moments; moment k is k steps ahead.</summary>
    public float Step { get; }
    public int Samples { get; }
    public List<Collider2D> Astronauts { get; } = new();

    /// <summary>
    /// Looks again at the world, keeping what lies within <paramref name="reach"/> units of height of
    /// <paramref name="around"/> and starts below <paramref name="seenUpTo"/> (what a player's screen shows).
    /// </summary>
    public void Refresh(World world, Vector2 around, float reach, float seenUpTo = float.PositiveInfinity)
    {
        _all.Clear();
        _obstacles.Clear();
        Astronauts.Clear();
        world.FindObjectsOfType(_all);
        foreach (var collider in _all)
        {
            if (!collider.IsActiveAndAlive)
                continue;
            var tag = collider.GameObject.Tag;
            if (tag == Player.ASTRONAUT_TAG)
            {
                if (collider.Transform.Position.Y < seenUpTo)
                    Astronauts.Add(collider);
            }
            else if (tag == Player.OBSTACLE_TAG && Near(collider, around, MathF.Min(reach, seenUpTo - around.Y), reach))
                _obstacles.Add(collider);
        }
        if (_shapes.Length < _obstacles.Count * Samples)
            _shapes = new ShapeSnapshot[_obstacles.Count * Samples * 2];
        var lastFrame = world.Clock.DeltaTime;
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var transform = _obstacles[i].Transform;
            var now = MotionForecast.At(transform, 0, lastFrame);
            var before = MotionForecast.At(transform, -LOOK_BACK, lastFrame);
            for (var k = 0; k < Samples; k++)
                _shapes[k * _obstacles.Count + i] = ShapeSnapshot.Of(_obstacles[i], now.Extrapolate(before, LOOK_BACK, k * Step));
        }
    }

    /// <summary>The smallest gap between any obstacle at moment <paramref name="sample"/> and a circle.</summary>
    public float Clearance(int sample, Vector2 centre, float radius, float enough)
    {
        var nearest = float.MaxValue;
        var row = sample * _obstacles.Count;
        for (var i = 0; i < _obstacles.Count; i++)
        {
            ref readonly var shape = ref _shapes[row + i];
            if (shape.BoundsDistance(centre) - radius >= MathF.Min(nearest, enough))
                continue;
            nearest = MathF.Min(nearest, shape.Distance(centre) - radius);
        }
        return nearest;
    }

    private static bool Near(Collider2D collider, Vector2 around, float above, float below)
    {
        var shape = ShapeSnapshot.Of(collider, MotionForecast.At(collider.Transform, 0, 0));
        return shape.Max.Y > around.Y - below && shape.Min.Y < around.Y + above;
    }
}

using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level;

/// <summary>Drifts a side wall upward by a fixed amount per frame (not per second).</summary>
public sealed class WallManager : Component
{
    public float wallSpeed = 0.01f;

    public override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + wallSpeed, 0);
    }
}

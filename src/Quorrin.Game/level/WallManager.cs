using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level;

/// <summary>Drifts a side wall upward by a fixed amount per frame (not per second).</summary>
public sealed class WallManager : Component
{
    public float wallSpeed = 0.01f;

    // The walls are long, so their centres sit thousands of units up, where a float cannot take a
    // hundredth at a time; the climb is counted from near zero and only added to the start.
    private Vector3 _start;
    private float _risen;

    public override void Start() => _start = Transform.Position;

    public override void Update()
    {
        _risen += wallSpeed;
        Transform.Position = new Vector3(_start.X, _start.Y + _risen, 0);
    }
}

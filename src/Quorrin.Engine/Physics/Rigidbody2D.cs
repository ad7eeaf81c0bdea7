using System.Numerics;

namespace Quorrin.Engine.Physics;

/// <summary>
/// A body that the physics step moves by its velocity (no gravity in this game's world).
/// A kinematic body is not moved by the physics step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Velocity { get; set; }
    public bool IsKinematic { get; set; }
}

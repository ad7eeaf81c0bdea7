using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;

namespace Quorrin.Game.Run;

/// <summary>A constant upward drift given to its object's body at every physics step.</summary>
public sealed class CameraMove : Component
{
    public float camerSpeed = 1f;
    public Rigidbody2D? rb;

    public override void Start() => rb = GetComponent<Rigidbody2D>();

    public override void FixedUpdate()
    {
        if (rb is not null)
            rb.Velocity = new Vector2(0, 1) * camerSpeed;
    }
}

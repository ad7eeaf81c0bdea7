using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Run;

/// <summary>Keeps the camera on the corridor's axis at the rocket's height, with a smooth lag.</summary>
public sealed class FollowPlayer : Component
{
    public const float DEPTH_OFFSET = -10f;

    public GameObject? PlayerObj;
    public float smoothTime = 0.3f;
    public Vector3 velocity;
    public int yOffset;

    public override void Update()
    {
        if (PlayerObj is null)
            return;
        var aim = PlayerObj.Transform.TransformPoint(new Vector3(0, yOffset, DEPTH_OFFSET));
        var target = new Vector3(0, aim.Y, aim.Z);
        Transform.Position = SmoothDamp.Step(Transform.Position, target, ref velocity, smoothTime, Time.DeltaTime);
    }
}

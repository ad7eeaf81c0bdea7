using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Run.Effects;

namespace Quorrin.Game.Run;

/// <summary>
/// Keeps the camera on the corridor's axis at the rocket's height, with a smooth lag. A shake on the
/// same object is added on top, and never fed back into the follow.
/// </summary>
public sealed class FollowPlayer : Component
{
    public const float DEPTH_OFFSET = -10f;

    public GameObject? PlayerObj;
    public float smoothTime = 0.3f;
    public Vector3 velocity;
    public int yOffset;

    private CameraShake? _shake;
    private Vector3 _shaken;

    public override void Start() => _shake = GetComponent<CameraShake>();

    public override void Update()
    {
        if (PlayerObj is null)
            return;
        var aim = PlayerObj.Transform.TransformPoint(new Vector3(0, yOffset, DEPTH_OFFSET));
        var target = new Vector3(0, aim.Y, aim.Z);
        var followed = SmoothDamp.Step(Transform.Position - _shaken, target, ref velocity, smoothTime, Time.DeltaTime);
        _shaken = _shake?.Offset ?? Vector3.Zero;
        Transform.Position = followed + _shaken;
    }
}

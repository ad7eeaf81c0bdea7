using Quorrin.Engine;

namespace Quorrin.Game.Level;

/// <summary>An astronaut's slow tumble: a rate and direction of its own, drawn at its start, applied per frame.</summary>
public sealed class SpacemanManager : Component
{
    public const float MAX_TUMBLE = 0.3f;

    public Transform? rect;
    public float rotateZ;

    public override void Start()
    {
        rect = Transform;
        rotateZ = Run.Recording.RunRecorder.FieldOf(World).Range(-MAX_TUMBLE, MAX_TUMBLE);
    }

    public override void Update() => rect?.Rotate(rotateZ);
}

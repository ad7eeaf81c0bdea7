using Quorrin.Engine;

namespace Quorrin.Game.Level;

/// <summary>
/// Removes its obstacle group once the rocket is more than 60 units above it, checking at its start and
/// then once a second of game time. A countdown rather than a sequence, so that a group used again
/// allocates nothing at its start.
/// </summary>
public sealed class ObstacleParent : Component
{
    public const float REMOVE_BELOW = 60f;
    private const float CHECK_SECONDS = 1f;

    private float _untilCheck;

    public override void Start() => Check();

    public override void Update()
    {
        _untilCheck -= Time.DeltaTime;
        if (_untilCheck <= 0)
            Check();
    }

    private void Check()
    {
        _untilCheck = CHECK_SECONDS;
        // Found by name at each check: the rocket is a different object after every reload.
        if (Find("Player") is { } player && player.Transform.Position.Y - Transform.Position.Y > REMOVE_BELOW)
            Destroy(GameObject);
    }
}

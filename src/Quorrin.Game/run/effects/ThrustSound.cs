using Quorrin.Engine;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// The engine's rumble while the rocket is being flown: it starts when the rocket starts moving under
/// the player's hand and stops when the hand lets go, the rocket dies or wins, or the game stands still.
/// </summary>
public sealed class ThrustSound : Component
{
    public const string SOUND = "thrust";

    public Player? Rocket;

    private bool _playing;

    public override void Update()
    {
        var flying = Rocket is { isDead: false, rb: { } body } && !Params.levelCopmlete && Time.DeltaTime > 0
                     && body.Velocity != System.Numerics.Vector2.Zero;
        if (flying == _playing)
            return;
        _playing = flying;
        if (flying)
            this.PlaySound(SOUND);
        else
            this.StopSound(SOUND);
    }

    // The sound manager outlives the scene: a reload must not leave the loop running.
    public override void OnDestroy()
    {
        if (_playing)
            this.StopSound(SOUND);
    }
}

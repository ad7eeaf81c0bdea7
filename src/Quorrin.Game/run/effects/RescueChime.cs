using Quorrin.Engine;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// Rescues in quick succession ring higher: while the last rescue is recent, the rocket's own pickup
/// clip is tuned a whole tone up for each rescue of the streak (up to an octave), so the next one
/// climbs; a pause lets it fall back to its own pitch.
/// </summary>
public sealed class RescueChime : Component
{
    /// <summary>A rescue within this many seconds of the last one carries the streak on.</summary>
    public const float QUICK = 1.2f;
    public const int MOST_STEPS = 6;

    public Player? Rocket;

    private int _score = -1;
    private int _streak;
    private double _lastRescue = double.NegativeInfinity;

    public override void Start() => _score = Params.currentScore;

    public override void Update()
    {
        var now = Time.Time;
        if (Params.currentScore > _score)
        {
            _streak = now - _lastRescue <= QUICK ? _streak + 1 : 0;
            _lastRescue = now;
        }
        _score = Params.currentScore;
        if (Rocket?.source is not { } source)
            return;
        // Tuned for the rescue that may come next; the crash clip plays on the same source at its own pitch.
        var steps = !Rocket.isDead && now - _lastRescue <= QUICK ? Math.Min(_streak + 1, MOST_STEPS) : 0;
        source.Pitch = PitchFor(steps);
    }

    /// <summary>A whole tone per step.</summary>
    public static float PitchFor(int steps) => MathF.Pow(2f, steps * 2 / 12f);
}

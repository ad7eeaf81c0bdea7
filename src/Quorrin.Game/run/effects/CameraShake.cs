using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// A short shake of the camera, in real time so the slow motion of a crash does not draw it out. The
/// follower adds <see cref="Offset"/> to where it would put the camera; nothing else reads it.
/// </summary>
public sealed class CameraShake : Component
{
    public const float SECONDS = 0.35f;

    private float _strength;
    private float _left;

    public Vector3 Offset { get; private set; }

    /// <summary>Starts a shake of up to this many world units.</summary>
    public void Kick(float strength)
    {
        _strength = strength;
        _left = SECONDS;
    }

    public override void Update()
    {
        if (_left <= 0)
        {
            Offset = Vector3.Zero;
            return;
        }
        _left = MathF.Max(0, _left - Time.UnscaledDeltaTime);
        var fade = _left / SECONDS;
        // Two sines of unrelated rates: a shake that repeats exactly and draws nothing from the game's random numbers.
        var t = SECONDS - _left;
        Offset = new Vector3(MathF.Sin(t * 71f), MathF.Cos(t * 53f), 0) * (_strength * fade * fade);
    }
}

using Quorrin.Engine;

namespace Quorrin.Game.Progression;

/// <summary>Callers reach the one sound manager by looking it up, as it outlives their scenes.</summary>
public static class SoundExtensions
{
    public static void PlaySound(this Component caller, string name) => caller.FindObjectOfType<AudioManager>()?.Play(name);
    public static void StopSound(this Component caller, string name) => caller.FindObjectOfType<AudioManager>()?.Stop(name);
}

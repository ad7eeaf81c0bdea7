using Quorrin.Engine;
using Quorrin.Engine.Audio;

namespace Quorrin.Game.Progression;

/// <summary>One named sound of the sound manager's table, as the scene's designer fills it in.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 0.75f;
    public float pitch = 1f;
    public bool loop;

    /// <summary>Per-sound output group; not used: every voice goes to the manager's own group.</summary>
    public AudioMixerGroup? mixerGroup;

    /// <summary>The voice made for this sound when the manager is created.</summary>
    public AudioSource? source;
}

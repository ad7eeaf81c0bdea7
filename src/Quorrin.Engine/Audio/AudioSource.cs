namespace Quorrin.Engine.Audio;

/// <summary>A playback voice on an object. It stops when its object goes.</summary>
public sealed class AudioSource : Component
{
    private IVoice? _voice;

    /// <summary>
    /// Even reading a property such as IsPlaying creates the voice, so World.Services must be able
    /// to supply an IAudioBackend by then.
    /// </summary>
    private IVoice Voice => _voice ??= World.Services.Get<IAudioBackend>().CreateVoice();

    public AudioClip? Clip { get => Voice.Clip; set => Voice.Clip = value; }
    public float Volume { get => Voice.Volume; set => Voice.Volume = value; }
    public float Pitch { get => Voice.Pitch; set => Voice.Pitch = value; }
    public bool Loop { get => Voice.Loop; set => Voice.Loop = value; }
    public AudioMixerGroup? Output { get => Voice.Output; set => Voice.Output = value; }
    public bool IsPlaying => Voice.IsPlaying;
    public bool Paused { get => Voice.Paused; set => Voice.Paused = value; }

    public void Play() => Voice.Play();
    public void Stop() => Voice.Stop();

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is not null)
            Voice.PlayOneShot(clip, volume);
    }

    // Made as the object wakes (its scene is built), so its first sound in play allocates nothing.
    public override void Awake() => _ = Voice;

    /// <summary>
    /// Uses the field, as the property would create a voice only to dispose it.
    /// </summary>
    public override void OnDestroy() => _voice?.Dispose();
}

namespace Quorrin.Engine.Audio;

/// <summary>Where voices play: the desktop's sound device, or nothing in a headless run.</summary>
public interface IAudioBackend
{
    IVoice CreateVoice();
}

/// <summary>
/// One playback voice: one clip at a time. Playing again while it plays restarts the clip from its
/// beginning. One-shots play beside it without cutting it.
/// </summary>
public interface IVoice : IDisposable
{
    AudioClip? Clip { get; set; }
    float Volume { get; set; }
    float Pitch { get; set; }
    bool Loop { get; set; }
    AudioMixerGroup? Output { get; set; }
    bool IsPlaying { get; }
    /// <summary>A paused voice holds its place and goes on from there when unpaused; playing it again unpauses it.</summary>
    bool Paused { get; set; }
    void Play();
    void Stop();
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>An audio output group: every voice routed to it is scaled by its volume.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name) => Name = name;
    public string Name { get; }
    public float Volume { get; set; } = 1f;
}

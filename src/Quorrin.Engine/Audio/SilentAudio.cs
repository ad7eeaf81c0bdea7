namespace Quorrin.Engine.Audio;

/// <summary>
/// Audio for headless runs and machines without a sound device: voices keep their state and count
/// their starts, so a test can tell what would have been heard.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly List<SilentVoice> _voices = new();

    public IReadOnlyList<SilentVoice> Voices => _voices;

    public IVoice CreateVoice()
    {
        var voice = new SilentVoice();
        _voices.Add(voice);
        return voice;
    }
}

public sealed class SilentVoice : IVoice
{

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public AudioMixerGroup? Output { get; set; }
    public bool IsPlaying { get; private set; }
    public bool Paused { get; set; }
    public int Starts { get; private set; }

    /// <summary>One-shots are counted and the last one kept: a voice plays thousands in a long session.</summary>
    public int OneShots { get; private set; }
    public (AudioClip Clip, float Volume)? LastOneShot { get; private set; }

    public void Play()
    {
        IsPlaying = Clip is not null;
        Paused = false;
        Starts++;
    }

    public void Stop() => IsPlaying = false;
    public void PlayOneShot(AudioClip clip, float volume)
    {
        OneShots++;
        LastOneShot = (clip, volume);
    }
    public void Dispose() => IsPlaying = false;
}

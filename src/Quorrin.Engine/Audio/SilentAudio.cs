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
    private readonly List<(AudioClip Clip, float Volume)> _oneShots = new();

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public AudioMixerGroup? Output { get; set; }
    public bool IsPlaying { get; private set; }
    public int Starts { get; private set; }
    public IReadOnlyList<(AudioClip Clip, float Volume)> OneShots => _oneShots;

    public void Play()
    {
        IsPlaying = Clip is not null;
        Starts++;
    }

    public void Stop() => IsPlaying = false;
    public void PlayOneShot(AudioClip clip, float volume) => _oneShots.Add((clip, volume));
    public void Dispose() => IsPlaying = false;
}

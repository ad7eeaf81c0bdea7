using Quorrin.Engine;
using Quorrin.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Audio;

/// <summary>The sound device through raylib: voices, their shared clips, and the per-frame upkeep of both.</summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<RaylibVoice> _voices = new();

    private RaylibAudio(FileResources files, ILog log)
    {
        Log = log;
        Clips = new ClipLibrary(files, log);
    }

    public ILog Log { get; }
    public ClipLibrary Clips { get; }

    /// <summary>Opens the default sound device; null (after one warning) when there is none.</summary>
    public static RaylibAudio? TryOpen(FileResources files, ILog log)
    {
        InitAudioDevice();
        if (IsAudioDeviceReady())
            return new RaylibAudio(files, log);
        log.Warning("Audio: no sound device could be opened; the game runs silently.");
        return null;
    }

    public IVoice CreateVoice()
    {
        var voice = new RaylibVoice(this);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Called once per frame, paused or not, so music streams never run dry.</summary>
    public void Update()
    {
        for (var i = 0; i < _voices.Count; i++)
            _voices[i].Update();
    }

    public void Remove(RaylibVoice voice) => _voices.Remove(voice);

    public void Dispose()
    {
        foreach (var voice in _voices.ToArray())
            voice.Dispose();
        Clips.Dispose();
        CloseAudioDevice();
    }
}

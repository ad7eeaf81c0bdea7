using Quorrin.Engine;
using Quorrin.Engine.Audio;

namespace Quorrin.Game.Progression;

/// <summary>
/// Plays every sound of the game by name, one voice per sound. The first manager lives for the rest of
/// the application, so music runs on across scene loads; a later one removes its own object.
/// </summary>
public sealed class AudioManager : Component
{
    // One per game, and a game runs on one thread.
    [ThreadStatic]
    public static AudioManager? instance;

    public AudioMixerGroup? mixerGroup;
    public Sound[] sounds = [];

    // The records' own volumes, read once; the player's music and effects volumes scale them.
    private float[] _recordVolumes = [];

    public override void Awake()
    {
        if (!KeptInstance.Claim(ref instance, this))
            return;
        foreach (var s in sounds)
        {
            s.source = GameObject.AddComponent<AudioSource>();
            s.source.Clip = s.clip;
            s.source.Loop = s.loop;
            s.source.Volume = s.volume;
            s.source.Pitch = s.pitch;
            s.source.Output = mixerGroup;
        }
        _recordVolumes = Array.ConvertAll(sounds, static s => s.volume);
        ApplyVolumes();
    }

    /// <summary>Sets every voice to its record's volume times the player's music or effects volume.</summary>
    public void ApplyVolumes()
    {
        var settings = PlayerSettings.Of(World);
        var music = settings.MusicVolume;
        var effects = settings.EffectsVolume;
        for (var i = 0; i < sounds.Length && i < _recordVolumes.Length; i++)
            if (sounds[i].source is { } source)
                source.Volume = _recordVolumes[i] * (sounds[i].name == "music" ? music : effects);
    }

    public override void Start() => PlayMusic();

    public void Play(string sound)
    {
        if (FindSound(sound) is { } s)
            s.source?.Play();
    }

    public void Stop(string sound)
    {
        if (FindSound(sound) is { } s)
            s.source?.Stop();
    }

    public void PlayMusic() => Play("music");

    /// <summary>Holds the music where it is (under a video ad) or lets it go on from there.</summary>
    public void PauseMusic(bool paused)
    {
        if (FindSound("music") is { source: { } source })
            source.Paused = paused;
    }

    private Sound? FindSound(string sound)
    {
        foreach (var s in sounds)
            if (s.name == sound)
                return s;
        Log.Warning("Sound: " + sound + " not found!");
        return null;
    }
}

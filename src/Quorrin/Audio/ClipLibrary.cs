using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Audio;

/// <summary>
/// The samples of each clip (assets/&lt;path&gt;.wav), loaded once and shared by every voice through
/// sound aliases, and a small pool of aliases per clip for one-shots. Long clips (music) are not
/// loaded here: each voice streams them from the file.
/// </summary>
internal sealed class ClipLibrary : IDisposable
{
    /// <summary>Clips longer than this many seconds are streamed rather than held in memory.</summary>
    public const float STREAM_LONGER_THAN = 10f;

    private const int ONE_SHOTS_PER_CLIP = 6;

    private readonly FileResources _files;
    private readonly ILog _log;
    private readonly Dictionary<string, Sound> _samples = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OneShotPool> _oneShots = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ClipLibrary(FileResources files, ILog log)
    {
        _files = files;
        _log = log;
    }

    public static bool Streams(AudioClip clip) => clip.Length > STREAM_LONGER_THAN;

    /// <summary>The clip's file, or null (warned once) when it has none.</summary>
    public string? FileOf(AudioClip clip)
    {
        var file = _files.Resolve(clip.Path, ".wav");
        if (file is null && _warned.Add(clip.Path))
            _log.Warning($"Audio: clip '{clip.Path}' has no sound file under {_files.Root}.");
        return file;
    }

    /// <summary>A sound of its own over the clip's shared samples, or null when they could not be loaded.</summary>
    public Sound? NewAlias(AudioClip clip)
    {
        var samples = Samples(clip);
        // An alias of samples that failed to load crashes raylib.
        return IsSoundValid(samples) ? LoadSoundAlias(samples) : null;
    }

    /// <summary>A sound to play the clip once beside the rest: a free one of its pool, else the pool's next in turn.</summary>
    public Sound? OneShot(AudioClip clip)
    {
        if (!_oneShots.TryGetValue(clip.Path, out var pool))
            _oneShots[clip.Path] = pool = new OneShotPool();
        foreach (var sound in pool.Sounds)
            if (!IsSoundPlaying(sound))
                return sound;
        if (pool.Sounds.Count < ONE_SHOTS_PER_CLIP)
        {
            if (NewAlias(clip) is not { } added)
                return null;
            pool.Sounds.Add(added);
            return added;
        }
        pool.Next = (pool.Next + 1) % pool.Sounds.Count;
        return pool.Sounds[pool.Next];
    }

    public void Dispose()
    {
        // Aliases go before the samples they share.
        foreach (var pool in _oneShots.Values)
            foreach (var sound in pool.Sounds)
                UnloadSoundAlias(sound);
        foreach (var samples in _samples.Values)
            if (IsSoundValid(samples))
                UnloadSound(samples);
        _oneShots.Clear();
        _samples.Clear();
    }

    private Sound Samples(AudioClip clip)
    {
        if (_samples.TryGetValue(clip.Path, out var samples))
            return samples;
        samples = FileOf(clip) is { } file ? LoadSound(file) : default;
        if (!IsSoundValid(samples) && _warned.Add(clip.Path))
            _log.Warning($"Audio: clip '{clip.Path}' cannot be loaded.");
        _samples[clip.Path] = samples;
        return samples;
    }

    private sealed class OneShotPool
    {
        public readonly List<Sound> Sounds = new();
        public int Next;
    }
}

using Quorrin.Engine;

namespace Quorrin.Game.Tests.Progression;

/// <summary>The shipped sprites, with a stand-in clip for every sound path, so sound tests do not depend on the audio files.</summary>
public sealed class ClipResources : IResources
{
    private readonly IResources _inner;
    private readonly Dictionary<string, AudioClip> _clips = new();

    public ClipResources(IResources inner) => _inner = inner;

    public Sprite? LoadSprite(string path) => _inner.LoadSprite(path);
    public TextAsset? LoadText(string path) => _inner.LoadText(path);

    public AudioClip? LoadClip(string path)
    {
        if (!_clips.TryGetValue(path, out var clip))
            _clips[path] = clip = new AudioClip(path, 1f);
        return clip;
    }
}

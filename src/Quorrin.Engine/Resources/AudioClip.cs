namespace Quorrin.Engine;

/// <summary>A sound resource, by path (e.g. "Audio/collect"); the audio backend loads it.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float length)
    {
        Path = path;
        Length = length;
    }

    public string Path { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public override string ToString() => Path;
}

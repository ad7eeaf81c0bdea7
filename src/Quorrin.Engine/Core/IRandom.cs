namespace Quorrin.Engine;

/// <summary>The shared random number generator of the game.</summary>
public interface IRandom
{
    /// <summary>A uniform integer from min up to but not including max; min when max &lt;= min.</summary>
    int Range(int min, int max);

    /// <summary>A uniform float from min to max, both ends included.</summary>
    float Range(float min, float max);
}

public sealed class SystemRandom : IRandom
{
    private readonly Random _random;

    public SystemRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}

/// <summary>
/// A generator whose numbers depend on its seed alone, on every machine and runtime (xorshift64* over a
/// SplitMix64 start), so that a field drawn from a recorded seed is drawn again the same.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private ulong _state;

    public SeededRandom(int seed)
    {
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1;
    }

    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)((Next32() * span) >> 32));
    }

    public float Range(float min, float max) => min + (Next32() >> 8) / (float)((1 << 24) - 1) * (max - min);

    private ulong Next32()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return (_state * 0x2545F4914F6CDD1DUL) >> 32;
    }
}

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

namespace Quorrin.Game.Run.Recording;

/// <summary>
/// One part of a run, from a load of the play scene to the frame it ended in: the seed its field was drawn from,
/// the score it began with (0, or the score a continue carried over) and its frames, encoded.
/// </summary>
public sealed record RunSegment(int Seed, int StartScore, int FrameCount, ReadOnlyMemory<byte> Frames)
{
    /// <summary>The frames in order; throws <see cref="RunFormatException"/> on a stream that does not hold <see cref="FrameCount"/> of them.</summary>
    public IEnumerable<RunFrame> ReadFrames()
    {
        var at = 0;
        var previous = RunFrameCodec.Start;
        for (var i = 0; i < FrameCount; i++)
        {
            if (!RunFrameCodec.TryRead(Frames.Span, ref at, ref previous, out var frame))
                throw new RunFormatException(RunFormatError.Damaged, $"frame {i} of {FrameCount} cannot be read");
            yield return frame;
        }
        if (at != Frames.Length)
            throw new RunFormatException(RunFormatError.Damaged, "bytes follow the last frame");
    }

    /// <summary>The real time the segment took, its frames' steps added up.</summary>
    public TimeSpan FlownTime => TimeSpan.FromTicks(ReadFrames().Sum(f => (long)f.Microseconds) * 10);
}

/// <summary>
/// A recorded run of one level: the game version that flew it and its segments, one, or two when the player
/// continued after a death (the first ends in that death, the second goes on with its score).
/// </summary>
public sealed record RunRecord(string GameVersion, int Level, IReadOnlyList<RunSegment> Segments)
{
    /// <summary>The format this game writes; a record of another is refused by name, never misread.</summary>
    public const byte FORMAT_VERSION = 1;

    /// <summary>A run has its first segment and at most the one a continue adds.</summary>
    public const int MAX_SEGMENTS = 2;

    public TimeSpan FlownTime => Segments.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.FlownTime);

    public int FrameCount => Segments.Sum(s => s.FrameCount);
}

public enum RunFormatError
{
    /// <summary>The bytes are not a run: wrong mark, a failed check or a value out of range.</summary>
    Damaged,
    /// <summary>The bytes end before the run does.</summary>
    Truncated,
    /// <summary>Larger than any run may be.</summary>
    Oversized,
    /// <summary>A run of a format this game does not read.</summary>
    ForeignVersion,
}

public sealed class RunFormatException(RunFormatError error, string message) : Exception(message)
{
    public RunFormatError Error { get; } = error;
}

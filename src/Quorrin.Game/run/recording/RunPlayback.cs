namespace Quorrin.Game.Run.Recording;

/// <summary>
/// A recorded segment put into a world's services to be flown again: the play scene's recorder draws the field
/// from its seed and steers by its frames instead of the player's input. The one who steps the world reads each
/// frame's time step and hold from <see cref="Frames"/>.
/// </summary>
public sealed class RunPlayback(RunSegment segment)
{
    public RunSegment Segment { get; } = segment;

    public RunFrame[] Frames { get; } = segment.ReadFrames().ToArray();

    /// <summary>The frame at an index of the segment, or null past its end.</summary>
    public RunFrame? At(long index) => index >= 0 && index < Frames.Length ? Frames[index] : null;
}

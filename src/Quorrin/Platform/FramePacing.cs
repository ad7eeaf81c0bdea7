using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// Holds each frame to the game's frame rate by waiting after it is shown, as raylib would inside its
/// end of drawing; waiting here leaves the frame's own work measurable apart from the wait.
/// </summary>
internal sealed class FramePacing
{
    private long _start;

    public void BeginFrame() => _start = Stopwatch.GetTimestamp();

    /// <param name="framesPerSecond">0 or less: no wait.</param>
    public void WaitFor(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
            return;
        var left = 1.0 / framesPerSecond - Stopwatch.GetElapsedTime(_start).TotalSeconds;
        if (left > 0)
            WaitTime(left);
    }
}

/*
 * Drives a FrameLog by hand, with no window, to check the bytes it reports per frame and the file
 * it writes. Frame plays one frame through the log's calls in order, with the given work inside
 * the update part. The summary leaves out the first WARM_UP_FRAMES frames, so both tests run past
 * them before the frames that count.
 */
using Quorrin.Desktop.Diagnostics;
using Quorrin.Engine;

namespace Quorrin.Desktop.Tests.Diagnostics;

/// <summary>The frame log's summary speaks of the game's frames only: not its warm-up, nor the log's own writing.</summary>
public sealed class FrameLogTests
{
    [Fact]
    public void Frames_that_allocate_nothing_are_summed_up_as_allocating_nothing()
    {
        var log = new FrameLog();
        var kept = new List<byte[]>();
        // The warm-up allocates (a scene is built, the first pictures load): it is not counted.
        for (var frame = 0; frame < FrameLog.WARM_UP_FRAMES; frame++)
            Frame(log, frame, () => kept.Add(new byte[4096]));
        // The static lambda captures nothing and its delegate is reused, so any byte counted here
        // would be the log's own.
        for (var frame = FrameLog.WARM_UP_FRAMES; frame < FrameLog.WARM_UP_FRAMES + 8000; frame++)
            Frame(log, frame, static () => { });
        using var folder = new TempFolder("quorrin-desktop-");
        var memory = new MemoryLog();

        log.Write(folder.File("frames.tsv"), memory);

        var summary = Assert.Single(memory.Lines, l => l.Message.StartsWith("Frames:", StringComparison.Ordinal)).Message;
        Assert.Contains("Frames: 8000 in", summary);
        Assert.Contains(" 0.0 bytes allocated per frame", summary);
        var lines = File.ReadAllLines(folder.File("frames.tsv"));
        Assert.Equal("frame\tframe_ms\tupdate_ms\tdraw_ms\twork_ms\tlayers", lines[0]);
        // The file keeps the warm-up frames that the summary drops, and one header line comes on
        // top.
        Assert.Equal(FrameLog.WARM_UP_FRAMES + 8000 + 1, lines.Length);
        // The last column is the layers value that Frame hands to EndFrame, 1.5, written with
        // three decimals.
        Assert.EndsWith("\t1.500", lines[^1]);
    }

    [Fact]
    public void A_frame_that_allocates_is_counted()
    {
        var log = new FrameLog();
        var kept = new List<byte[]>();
        for (var frame = 0; frame < FrameLog.WARM_UP_FRAMES + 100; frame++)
            Frame(log, frame, frame >= FrameLog.WARM_UP_FRAMES ? () => kept.Add(new byte[1000]) : static () => { });

        var summary = log.Summary();

        // An array of 1000 bytes also carries its object header and length, so the average lies a
        // little above 1000; the pattern accepts 1000.0 to 1999.9.
        Assert.Matches(@" 1[0-9]{3}\.[0-9] bytes allocated per frame", summary);
    }

    private static void Frame(FrameLog log, long frame, Action work)
    {
        log.BeginFrame();
        work();
        log.UpdateDone();
        log.DrawDone();
        log.EndFrame(frame, 1.5);
    }
}

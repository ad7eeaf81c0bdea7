using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quorrin.Engine;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// Per-frame timings for performance runs: the frame's period (start to next start, the pacing wait
/// included), its update and its draw (which includes raylib's wait for the target frame rate).
/// Kept in memory and written, with a summary in the log, when the run ends.
/// </summary>
internal sealed class FrameLog
{
    private readonly List<Sample> _samples = new(capacity: 60 * 120);
    private long _start;
    private long _updated;
    private long _previousStart;
    private long _allocatedAtStart = -1;
    private int _collectionsAtStart;

    private const int WarmUpFrames = 5;

    private readonly record struct Sample(long Frame, double FrameMs, double UpdateMs, double DrawMs);

    public void BeginFrame()
    {
        _start = Stopwatch.GetTimestamp();
        if (_allocatedAtStart < 0 && _samples.Count == WarmUpFrames)
        {
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _collectionsAtStart = GC.CollectionCount(0);
        }
    }

    public void UpdateDone() => _updated = Stopwatch.GetTimestamp();

    public void EndFrame(long frame)
    {
        var end = Stopwatch.GetTimestamp();
        // The first frame has no period of its own yet; it is the time from its start to its end.
        var period = _previousStart == 0 ? end - _start : _start - _previousStart;
        _previousStart = _start;
        _samples.Add(new Sample(frame, Ms(period), Ms(_updated - _start), Ms(end - _updated)));
    }

    /// <summary>Writes the samples to <paramref name="path"/> and a summary line to the log.</summary>
    public void Write(string path, ILog log)
    {
        var text = new StringBuilder("frame\tframe_ms\tupdate_ms\tdraw_ms\n");
        foreach (var s in _samples)
            text.Append(CultureInfo.InvariantCulture, $"{s.Frame}\t{s.FrameMs:F3}\t{s.UpdateMs:F3}\t{s.DrawMs:F3}\n");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.ToString());
        log.Info(Summary());
    }

    public string Summary()
    {
        // The first frames carry start-up (the scene's build, the first uploads); the summary leaves them out.
        var periods = _samples.Skip(WarmUpFrames).Select(s => s.FrameMs).Order().ToArray();
        if (periods.Length == 0)
            return "Frames: too few drawn to measure.";
        var seconds = periods.Sum() / 1000;
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / (double)periods.Length;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frames: {periods.Length} in {seconds:F1} s ({periods.Length / seconds:F1} fps); frame time median {Percentile(periods, 0.5):F2} ms, " +
            $"p99 {Percentile(periods, 0.99):F2} ms, max {periods[^1]:F2} ms; {periods.Count(p => p > 33.0)} over 33 ms; " +
            $"{allocated / 1024:F1} KB allocated per frame on the main thread, {GC.CollectionCount(0) - _collectionsAtStart} collections.");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

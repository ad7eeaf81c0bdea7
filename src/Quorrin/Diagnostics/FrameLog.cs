using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quorrin.Engine;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// Per-frame figures for performance runs: the frame's period (start to next start, the pacing wait
/// included), its update, its draw (without the wait), and the area it filled in window-sized layers.
/// Work per frame (update + draw) is the figure of merit: a virtual display paces the period unevenly
/// whatever the game does. Kept in memory and written, with a summary in the log, when the run ends.
/// The summary leaves out the warm-up and counts only what the frames allocated, not the log's own
/// bookkeeping or its formatting.
/// </summary>
internal sealed class FrameLog
{
    // Two seconds: the first frames still install the font, upload pictures and build the scene's first copies.
    public const int WARM_UP_FRAMES = 120;

    private readonly List<Sample> _samples = new(capacity: 60 * 120);
    private long _start;
    private long _updated;
    private long _drawn;
    private long _previousStart;
    private long _allocatedAtStart = -1;
    private long _allocatedAtEnd;
    private long _ownBytes;
    private int _collectionsAtStart;
    private int _collectionsAtEnd;

    private readonly record struct Sample(long Frame, double FrameMs, double UpdateMs, double DrawMs, double Layers)
    {
        public double WorkMs => UpdateMs + DrawMs;
    }

    public void BeginFrame()
    {
        _start = Stopwatch.GetTimestamp();
        if (_allocatedAtStart < 0 && _samples.Count == WARM_UP_FRAMES)
        {
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _collectionsAtStart = GC.CollectionCount(0);
        }
    }

    public void UpdateDone() => _updated = Stopwatch.GetTimestamp();

    /// <summary>The frame is drawn and shown; what follows is the wait for the frame rate.</summary>
    public void DrawDone() => _drawn = Stopwatch.GetTimestamp();

    /// <param name="layers">The area the frame filled, in window-sized layers.</param>
    public void EndFrame(long frame, double layers)
    {
        // The first frame has no period of its own yet; it is the time from its start to its end.
        var period = _previousStart == 0 ? Stopwatch.GetTimestamp() - _start : _start - _previousStart;
        _previousStart = _start;
        var sample = new Sample(frame, Ms(period), Ms(_updated - _start), Ms(_drawn - _updated), layers);
        if (_samples.Count < _samples.Capacity)
            _samples.Add(sample);
        else
        {
            // A longer run than foreseen grows the list: the log's cost, not the game's.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _samples.Add(sample);
            _ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        _collectionsAtEnd = GC.CollectionCount(0);
    }

    /// <summary>Writes the samples to <paramref name="path"/> and a summary line to the log.</summary>
    public void Write(string path, ILog log)
    {
        var text = new StringBuilder("frame\tframe_ms\tupdate_ms\tdraw_ms\twork_ms\tlayers\n");
        foreach (var s in _samples)
            text.Append(CultureInfo.InvariantCulture, $"{s.Frame}\t{s.FrameMs:F3}\t{s.UpdateMs:F3}\t{s.DrawMs:F3}\t{s.WorkMs:F3}\t{s.Layers:F3}\n");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.ToString());
        log.Info(Summary());
    }

    public string Summary()
    {
        var measured = _samples.Skip(WARM_UP_FRAMES).ToArray();
        if (measured.Length == 0 || _allocatedAtStart < 0)
            return $"Frames: too few drawn to measure (the first {WARM_UP_FRAMES} are a warm-up).";
        var periods = measured.Select(s => s.FrameMs).Order().ToArray();
        var work = measured.Select(s => s.WorkMs).Order().ToArray();
        var seconds = periods.Sum() / 1000;
        var allocated = (_allocatedAtEnd - _allocatedAtStart - _ownBytes) / (double)measured.Length;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frames: {periods.Length} in {seconds:F1} s ({periods.Length / seconds:F1} fps); work (update + draw) median {Percentile(work, 0.5):F2} ms, " +
            $"p99 {Percentile(work, 0.99):F2} ms; period median {Percentile(periods, 0.5):F2} ms, p99 {Percentile(periods, 0.99):F2} ms, " +
            $"max {periods[^1]:F2} ms; {periods.Count(p => p > 33.0)} over 33 ms; drawn area mean {measured.Average(s => s.Layers):F2} layers, " +
            $"max {measured.Max(s => s.Layers):F2}; {allocated:F1} bytes allocated per frame on the main thread, " +
            $"{_collectionsAtEnd - _collectionsAtStart} gen-0 collections.");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

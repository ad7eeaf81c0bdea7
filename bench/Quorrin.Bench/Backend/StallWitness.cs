using System.Diagnostics;

namespace Quorrin.Bench.Backend;

/// <summary>
/// What else was going on when an open-loop answer came late, so a stall can be laid at the right door:
/// this generator's own pauses (a thread that asks to wake every millisecond; a wake far later means the whole process
/// was held, and its GC pause time over the gap tells a collection from the scheduler), the server's threads running
/// and waiting for a core (run and run-queue time from /proc/PID/task/*/schedstat), and how many threads the whole
/// machine had runnable. A server that ran little while its threads waited was held off its cores by other processes;
/// one that ran its cores full was busy with work of its own.
/// Linux only; elsewhere it records nothing.
/// </summary>
public sealed class StallWitness : IDisposable
{
    private const double PAUSE_MS = 10;
    private const int SERVER_SAMPLE_EVERY_MS = 10;

    private readonly Stopwatch _clock;
    private readonly int _serverProcessId;
    private readonly Thread _thread;
    private volatile bool _stop;

    /// <summary>Gaps of the sampler thread longer than <see cref="PAUSE_MS"/>: when (ms on the run's clock), how long, and how much of it the GC held the process.</summary>
    public List<(double At, double Gap, double GcPause)> GeneratorPauses { get; } = [];

    /// <summary>Every server sample: when, the processor time and run-queue time its threads gathered since the last
    /// sample, and the machine's runnable threads.</summary>
    public List<(double At, double ServerRunMs, double ServerWaitMs, int Runnable)> Samples { get; } = [];

    public StallWitness(Stopwatch clock, int serverProcessId)
    {
        _clock = clock;
        _serverProcessId = serverProcessId;
        _thread = new Thread(Watch) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "stall witness" };
        if (OperatingSystem.IsLinux())
            _thread.Start();
    }

    private void Watch()
    {
        var last = _clock.Elapsed.TotalMilliseconds;
        var lastPause = GC.GetTotalPauseDuration().TotalMilliseconds;
        var lastServer = last;
        var (lastRun, lastWait) = ServerNanoseconds();
        while (!_stop)
        {
            Thread.Sleep(1);
            var now = _clock.Elapsed.TotalMilliseconds;
            var pause = GC.GetTotalPauseDuration().TotalMilliseconds;
            if (now - last > PAUSE_MS)
                lock (GeneratorPauses)
                    GeneratorPauses.Add((last, now - last, pause - lastPause));
            last = now;
            lastPause = pause;
            if (now - lastServer < SERVER_SAMPLE_EVERY_MS)
                continue;
            var (run, wait) = ServerNanoseconds();
            lock (Samples)
                Samples.Add((now, (run - lastRun) / 1e6, (wait - lastWait) / 1e6, Runnable()));
            lastServer = now;
            (lastRun, lastWait) = (run, wait);
        }
    }

    /// <summary>Time the server's living threads have spent running, and runnable but not running, in nanoseconds
    /// (a thread that ended takes its share with it, which only ever hides time, never makes it up).</summary>
    private (long Run, long Wait) ServerNanoseconds()
    {
        long run = 0, wait = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{_serverProcessId}/task"))
            {
                try
                {
                    var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    run += long.Parse(fields[0]);
                    wait += long.Parse(fields[1]);
                }
                catch (IOException) { /* the thread ended meanwhile */ }
            }
        }
        catch (DirectoryNotFoundException) { /* the server ended */ }
        return (run, wait);
    }

    /// <summary>Voluntary and involuntary context switches of the server's living threads so far
    /// (/proc/PID/task/*/status), to count how often a request puts a thread to sleep or has it pushed off its core.</summary>
    public (long Voluntary, long Involuntary) ServerSwitches()
    {
        long voluntary = 0, involuntary = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{_serverProcessId}/task"))
            {
                try
                {
                    foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                    {
                        if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal))
                            voluntary += long.Parse(line[(line.IndexOf(':') + 1)..]);
                        else if (line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                            involuntary += long.Parse(line[(line.IndexOf(':') + 1)..]);
                    }
                }
                catch (IOException) { /* the thread ended meanwhile */ }
            }
        }
        catch (DirectoryNotFoundException) { /* the server ended */ }
        return (voluntary, involuntary);
    }

    /// <summary>Runnable threads on the whole machine, from /proc/loadavg ("running/total").</summary>
    private static int Runnable()
    {
        var field = File.ReadAllText("/proc/loadavg").Split(' ')[3];
        return int.Parse(field[..field.IndexOf('/')]);
    }

    /// <summary>The generator's longest pause that overlaps the span, with its GC part; zeros if none.</summary>
    public (double Gap, double GcPause) GeneratorPauseDuring(double fromMs, double toMs)
    {
        lock (GeneratorPauses)
            return GeneratorPauses.Where(p => p.At < toMs && p.At + p.Gap > fromMs)
                .Select(p => (p.Gap, p.GcPause)).DefaultIfEmpty((0, 0)).MaxBy(p => p.Item1);
    }

    /// <summary>The server's processor and run-queue time over the span and the most threads runnable on the machine meanwhile.</summary>
    public (double ServerRunMs, double ServerWaitMs, int MostRunnable) ServerDuring(double fromMs, double toMs)
    {
        lock (Samples)
        {
            var inside = Samples.Where(s => s.At > fromMs && s.At <= toMs + SERVER_SAMPLE_EVERY_MS).ToList();
            return (inside.Sum(s => s.ServerRunMs), inside.Sum(s => s.ServerWaitMs), inside.Count == 0 ? 0 : inside.Max(s => s.Runnable));
        }
    }

    public void Dispose()
    {
        _stop = true;
        if (_thread.IsAlive)
            _thread.Join();
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using Quorrin.Engine;
using Quorrin.Game.Run.Recording;
using Quorrin.ReplayChild;
using Quorrin.Services.Headless;

/// <summary>
/// Recorded runs, what they cost and whether they fly again the same. Flies the given number of runs live (1,000 by
/// default, as a player's would be: the pilot with key steering, pauses and wandering frame steps; side by side, a game
/// per thread), writes them as files and reports their size per minute of flown time; then a fresh process flies every
/// one again and each must end as it did with the same score; last this process flies the won ones again on one thread,
/// as the server's verifier does, and reports the processor time per verified level and the levels verified per second
/// of one core (goal: at least 20).
/// Run: dotnet run -c Release --project bench/Quorrin.Bench -- run-verify [RUNS=1000]
/// Exits 1 when a run ends otherwise, or the rate misses its goal.
/// </summary>
public sealed class RunVerifyHarness : IHarness
{
    private const double GOAL_LEVELS_PER_CORE_SECOND = 20;

    public string Verb => "run-verify";

    public int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        var folder = Directory.CreateTempSubdirectory("quorrin-run-verify-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var flights = new RecordedFlight[count];
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
                i => flights[i] = RecordedFlights.Fly(i));
            long bytes = 0;
            for (var i = 0; i < count; i++)
            {
                var file = RunRecordFormat.Write(flights[i].Run);
                bytes += file.Length;
                File.WriteAllBytes(Path.Combine(folder, $"{i:D5}.qrun"), file);
            }
            var minutes = flights.Sum(f => f.Run.FlownTime.TotalMinutes);
            var won = flights.Count(f => f.End == RunEnd.Won);
            Console.WriteLine($"{count} runs flown in {clock.Elapsed.TotalSeconds:0.0} s: {won} won, {count - won} lost; {minutes:0.0} minutes of play");
            Console.WriteLine($"size: {bytes} bytes in all, {bytes / minutes:0} bytes per minute of play, {bytes / (double)count:0} bytes per run " +
                              $"(largest {flights.Max(f => RunRecordFormat.Write(f.Run).Length)})");

            clock.Restart();
            var lines = ReplayInChild(folder);
            var differing = 0;
            for (var i = 0; i < count; i++)
            {
                var expected = $"{i:D5}.qrun {flights[i].End} {flights[i].Score}";
                if (i >= lines.Count || lines[i] != expected)
                {
                    differing++;
                    if (differing <= 10)
                        Console.WriteLine($"differs: {expected} flown again: {(i < lines.Count ? lines[i] : "nothing")}");
                }
            }
            Console.WriteLine($"determinism: {count - differing} of {count} runs end the same with the same score when flown again in another process ({clock.Elapsed.TotalSeconds:0.0} s)");

            var resources = new FileResources(FileResources.DefaultRoot, new MemoryLog());
            var winners = flights.Where(f => f.End == RunEnd.Won).Select(f => f.Run).ToList();
            // Warm-up: the first flights compile the game's code.
            foreach (var run in winners.Take(5))
                RunReplay.Fly(run, resources);
            var thread = new ThreadCpu();
            clock.Restart();
            var verified = 0;
            foreach (var run in winners)
                verified += RunReplay.Fly(run, resources).Wins(run) ? 1 : 0;
            var cpu = thread.Elapsed;
            var perLevel = cpu.TotalMilliseconds / winners.Count;
            var rate = winners.Count / cpu.TotalSeconds;
            Console.WriteLine($"verification: {winners.Count} won runs flown again on one thread in {clock.Elapsed.TotalSeconds:0.00} s, " +
                              $"{cpu.TotalSeconds:0.00} s of processor time: {perLevel:0.0} ms per verified level, {rate:0.0} levels per second of one core " +
                              $"(goal {GOAL_LEVELS_PER_CORE_SECOND}); {verified} verified as wins; load average {LoadAverage()}");
            return differing == 0 && verified == winners.Count && rate >= GOAL_LEVELS_PER_CORE_SECOND ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<string> ReplayInChild(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // This program again, in a process of its own.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorrin.Bench.dll"));
        start.ArgumentList.Add(ReplayFilesHarness.VERB);
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>The processor time of the calling thread since it was made (Linux: the thread's own clock; elsewhere the process's).</summary>
    private sealed class ThreadCpu
    {
        private readonly TimeSpan _start = Now();

        public TimeSpan Elapsed => Now() - _start;

        private static TimeSpan Now()
        {
            if (OperatingSystem.IsLinux() && ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var time) == 0)
                return TimeSpan.FromTicks(time.Seconds * TimeSpan.TicksPerSecond + time.Nanoseconds / 100);
            return Process.GetCurrentProcess().TotalProcessorTime;
        }

        private const int CLOCK_THREAD_CPUTIME_ID = 3;

        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
        private static extern int ClockGetTime(int clock, out TimeSpec time);
    }
}

/// <summary>The other process of run-verify: flies the run files of a folder again and prints how each ended.</summary>
public sealed class ReplayFilesHarness : IHarness
{
    public const string VERB = "replay-files";

    public string Verb => VERB;

    public int Run(string[] args)
    {
        ReplayFiles.Print(args[0], Console.Out);
        return 0;
    }
}

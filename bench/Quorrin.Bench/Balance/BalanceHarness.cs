using System.Diagnostics;
using System.Globalization;
using System.Reflection;

/// <summary>
/// The balance report: at each level of <see cref="BalancePools.Levels"/>, each pilot of <see cref="PilotTraits.Compared"/>
/// (the game's own and person-like ones) flies the level over a fixed set of seeds; the report gives the win rates side by
/// side, what ended the lost runs, and the warning the screen gives at the median climb, and is written as a table.
/// Flights run in worker processes side by side, one level's seeds split among them.
/// With --analytics-to a server's address the autopilot's flights' analytics go to its ingestion, so its console's
/// funnel shows the pilot beside real players (--title-id names the title, the game's own by default).
/// Run: dotnet run -c Release --project bench/Quorrin.Bench -- balance [SEEDS=50] [--out docs/balance.md] [--level N] [--pilot auto|MS:PX] [--analytics-to URL [--title-id ID]]
/// Exits 1 when a level misses a goal.
/// </summary>
public sealed class BalanceHarness : IHarness
{
    private const int SEEDS_PER_WORKER = 10;

    /// <summary>The title the game itself plays as.</summary>
    public static readonly string GameTitleId = new Quorrin.Game.GameConfig().TitleId;

    public string Verb => "balance";

    public int Run(string[] args)
    {
        var seeds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 50;
        var output = Option(args, "--out");
        var levels = Option(args, "--level") is { } only ? only.Split(',').Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray() : BalancePools.Levels;
        var pilots = Option(args, "--pilot") is { } chosen ? chosen.Split(',') : PilotTraits.Compared;
        var clock = Stopwatch.StartNew();

        var jobs = (from pilot in pilots
                    from level in levels
                    from i in Enumerable.Range(0, (seeds + SEEDS_PER_WORKER - 1) / SEEDS_PER_WORKER)
                    select (Pilot: pilot, Level: level, First: 1 + i * SEEDS_PER_WORKER, Count: Math.Min(SEEDS_PER_WORKER, seeds - i * SEEDS_PER_WORKER))).ToList();
        var results = new Dictionary<(string, int), List<FlightResult>>();
        foreach (var job in jobs)
            results[(job.Pilot, job.Level)] = new List<FlightResult>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, job =>
        {
            var flights = Worker(job.Level, job.First, job.Count, job.Pilot, job.Pilot == PilotTraits.AUTOPILOT ? Reporting(args) : []);
            lock (results) results[(job.Pilot, job.Level)].AddRange(flights);
        });
        foreach (var flights in results.Values)
            flights.Sort((a, b) => a.Seed.CompareTo(b.Seed));

        var report = BalanceReport.Write(levels, pilots, results, seeds);
        Console.Write(report);
        Console.WriteLine($"{jobs.Sum(j => j.Count)} flights in {clock.Elapsed.TotalSeconds:F0} s");
        if (output is not null)
            File.WriteAllText(output, report);
        var missed = BalanceReport.Misses(levels, pilots, results);
        foreach (var miss in missed)
            Console.Error.WriteLine(miss);
        return missed.Count == 0 ? 0 : 1;
    }

    public static double WinRate(IReadOnlyCollection<FlightResult> flights) => flights.Count == 0 ? 0 : flights.Count(f => f.Won) / (double)flights.Count;

    /// <summary>The worker's arguments that send the analytics on, if the run was asked to.</summary>
    private static string[] Reporting(string[] args) => Option(args, "--analytics-to") is { } server
        ? ["--analytics-to", server, "--title-id", Option(args, "--title-id") ?? GameTitleId]
        : [];

    private static List<FlightResult> Worker(int level, int first, int count, string pilot, string[] reporting)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as "dotnet Quorrin.Bench.dll", the worker needs the assembly named too.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var a in new[] { "balance-pool", level.ToString(CultureInfo.InvariantCulture), first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture), "--pilot", pilot }.Concat(reporting))
            start.ArgumentList.Add(a);
        using var worker = Process.Start(start)!;
        var lines = worker.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        worker.WaitForExit();
        if (worker.ExitCode != 0)
            throw new InvalidOperationException($"balance worker for level {level}, pilot {pilot}, seeds {first}+{count}, exited with {worker.ExitCode}");
        return lines.Select(BalancePoolHarness.Parse).ToList();
    }

    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

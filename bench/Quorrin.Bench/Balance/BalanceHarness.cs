using System.Diagnostics;
using System.Globalization;
using System.Reflection;

/// <summary>
/// The balance report: for each pool, the pilot flies the pool's level over a fixed set of seeds; the
/// report gives the win rate, the median time to a win and what ended the lost runs, and is written
/// as a table. Flights run in worker processes side by side, one level's seeds split among them.
/// With --analytics-to a server's address the flights' analytics go to its ingestion as the autopilot's, so its console's
/// funnel shows the pilot beside real players (--title-id names the title, the game's own by default).
/// Run: dotnet run -c Release --project bench/Quorrin.Bench -- balance [SEEDS=50] [--out docs/balance.md] [--pool NAME] [--analytics-to URL [--title-id ID]]
/// Exits 1 when a pool misses its goal.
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
        var only = Option(args, "--pool");
        var pools = BalancePools.All.Where(p => only is null || p.Pool == only).ToList();
        var clock = Stopwatch.StartNew();

        var jobs = pools.SelectMany(p => Enumerable.Range(0, (seeds + SEEDS_PER_WORKER - 1) / SEEDS_PER_WORKER)
            .Select(i => (p.Pool, p.Level, First: 1 + i * SEEDS_PER_WORKER, Count: Math.Min(SEEDS_PER_WORKER, seeds - i * SEEDS_PER_WORKER)))).ToList();
        var results = new Dictionary<string, List<FlightResult>>();
        foreach (var pool in pools)
            results[pool.Pool] = new List<FlightResult>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, job =>
        {
            var flights = Worker(job.Level, job.First, job.Count, Reporting(args));
            lock (results) results[job.Pool].AddRange(flights);
        });

        var report = BalanceReport.Write(pools.Select(p => (p.Pool, p.Level, p.Goal, results[p.Pool].OrderBy(r => r.Seed).ToList())).ToList(), seeds);
        Console.Write(report);
        Console.WriteLine($"{jobs.Sum(j => j.Count)} flights in {clock.Elapsed.TotalSeconds:F0} s");
        if (output is not null)
            File.WriteAllText(output, report);
        var missed = pools.Where(p => WinRate(results[p.Pool]) < p.Goal).Select(p => p.Pool).ToList();
        foreach (var pool in missed)
            Console.Error.WriteLine($"{pool} misses its goal");
        return missed.Count == 0 ? 0 : 1;
    }

    public static double WinRate(IReadOnlyCollection<FlightResult> flights) => flights.Count == 0 ? 0 : flights.Count(f => f.Won) / (double)flights.Count;

    /// <summary>The worker's arguments that send the analytics on, if the run was asked to.</summary>
    private static string[] Reporting(string[] args) => Option(args, "--analytics-to") is { } server
        ? ["--analytics-to", server, "--title-id", Option(args, "--title-id") ?? GameTitleId]
        : [];

    private static List<FlightResult> Worker(int level, int first, int count, string[] reporting)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as "dotnet Quorrin.Bench.dll", the worker needs the assembly named too.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var a in new[] { "balance-pool", level.ToString(CultureInfo.InvariantCulture), first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture) }.Concat(reporting))
            start.ArgumentList.Add(a);
        using var worker = Process.Start(start)!;
        var lines = worker.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        worker.WaitForExit();
        if (worker.ExitCode != 0)
            throw new InvalidOperationException($"balance worker for level {level}, seeds {first}+{count}, exited with {worker.ExitCode}");
        return lines.Select(BalancePoolHarness.Parse).ToList();
    }

    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-openloop [--storage sqlite|postgres] [--rate N] [--seconds 30] [--warmup 1] [--players 200]: requests sent on a fixed
/// schedule whether or not earlier ones were answered (open loop, so a stall shows in full instead of slowing the
/// sender down), half score posts and half top-20 reads, to one server node in its own process on two cores; this
/// generator runs on other cores. Latency is counted from each request's scheduled time. Without --rate, a short
/// closed-loop run measures the capacity first and the schedule runs at half of it. The schedule starts --warmup seconds
/// before the measured ones and those answers are reported apart: at the switch from the closed loop this generator
/// itself sends late while its threads and connections settle, which says nothing of the server. Every answer slower than 50 ms
/// is listed with its time, how late it was sent, and what the generator, the server's threads and the machine were
/// doing meanwhile (see <see cref="StallWitness"/>), so a stall can be matched against its cause and the server's log.
/// On a machine that other work shares, run it under nice (nice -n -15 as root): the server node and PostgreSQL are its
/// children and keep the priority, so what is measured is this run rather than the neighbours.
/// </summary>
public sealed class OpenLoopHarness : IHarness
{
    private const double STALL_MS = 50;

    public string Verb => "backend-openloop";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var postgres = (Array.IndexOf(args, "--storage") is var s and >= 0 && s + 1 < args.Length ? args[s + 1] : "sqlite") == "postgres";
        var seconds = BenchArgs.Int(args, "--seconds", 30);
        var playerCount = BenchArgs.Int(args, "--players", 200);
        var rate = BenchArgs.Int(args, "--rate", 0);
        var warmup = BenchArgs.Int(args, "--warmup", 1);
        ClusterLoadHarness.PinGenerator(1);
        var cluster = postgres ? PostgresCluster.Start(durable: true) : null;
        var sqlitePath = BenchServer.NewDatabasePath("openloop");
        try
        {
            cluster?.PinTo(ClusterLoadHarness.POSTGRES_CORES);
            var database = cluster is null ? null : await cluster.CreateDatabaseAsync();
            using var node = await ServerNode.StartAsync(database, sqlitePath, ClusterLoadHarness.NodeCores(0));
            using var client = new BenchClient(node.BaseAddress, TimeSpan.FromSeconds(30));
            var tickets = new string[playerCount];
            await Parallel.ForAsync(0, playerCount, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (p, cancel) =>
            {
                var (_, ticket) = await client.RegisterAsync(BenchServer.TITLE_ID, $"open-{p}-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
                tickets[p] = ticket;
                await client.PostAsync("UpdatePlayerStatistics", Post(p + 1), ticket);
            });
            var top = JsonSerializer.Serialize(new { StatisticName = ServerNode.STATISTIC, StartPosition = 0, MaxResultsCount = 20 });

            if (rate == 0)
            {
                var closedCpu = node.CpuSeconds();
                var closed = await LoadHarness.DriveAsync(64, TimeSpan.FromSeconds(10), async (worker, random) => random.Next(2) == 0
                    ? ("post", (await client.PostForBytesAsync("UpdatePlayerStatistics", Post(random.Next(1, 100_000)), tickets[worker % playerCount])).Status)
                    : ("top", (await client.PostForBytesAsync("GetLeaderboard", top, tickets[worker % playerCount])).Status));
                closedCpu = node.CpuSeconds() - closedCpu;
                rate = (int)(closed.RequestsPerSecond / 2);
                Console.WriteLine($"closed-loop capacity {closed.RequestsPerSecond:0} req/s ({closedCpu * 1e6 / (closed.RequestsPerSecond * 10):0} ms of server processor per 1000 requests); open loop at half: {rate} req/s");
            }

            var results = new ConcurrentBag<(string Kind, double Scheduled, double Latency, double SendLag, int Status)>();
            var inFlight = new List<Task>(rate * (warmup + seconds));
            node.Output.Clear();
            var startedAt = DateTime.UtcNow;
            var clock = Stopwatch.StartNew();
            using var witness = new StallWitness(clock, node.ProcessId);
            // The server's counters as the measured seconds begin, read beside the sending loop so it is not held up.
            var atMeasuredStart = Task.Run(async () =>
            {
                await Task.Delay(TimeSpan.FromSeconds(warmup));
                return (Switches: witness.ServerSwitches(), Cpu: node.CpuSeconds());
            });
            var random = new Random(5);
            var (first, total) = (rate * warmup, rate * (warmup + seconds));
            for (var i = 0; i < total; i++)
            {
                var due = (double)i / rate;
                // Sleep while far from the next send, spin the last stretch: a late send would hide the server's own delay.
                while (clock.Elapsed.TotalSeconds < due - 0.002)
                    Thread.Sleep(1);
                while (clock.Elapsed.TotalSeconds < due)
                    Thread.SpinWait(20);
                var post = random.Next(2) == 0;
                var ticket = tickets[random.Next(playerCount)];
                var body = post ? Post(random.Next(1, 100_000)) : top;
                inFlight.Add(Task.Run(async () =>
                {
                    var sendLag = clock.Elapsed.TotalMilliseconds - due * 1000;
                    int status;
                    try { status = (await client.PostForBytesAsync(post ? "UpdatePlayerStatistics" : "GetLeaderboard", body, ticket)).Status; }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { status = 0; }
                    results.Add((post ? "UpdatePlayerStatistics" : "GetLeaderboard", due, clock.Elapsed.TotalMilliseconds - due * 1000, sendLag, status));
                }));
            }
            await Task.WhenAll(inFlight);
            var (switchesBefore, cpuBefore) = await atMeasuredStart;
            var (switchesAfter, cpuAfter) = (witness.ServerSwitches(), node.CpuSeconds());
            witness.Dispose();

            Console.WriteLine($"{(postgres ? "PostgreSQL" : "SQLite")}, open loop at {rate} req/s for {seconds} s ({total - first} requests) after {warmup} s of warm-up, server on cores {ClusterLoadHarness.NodeCores(0)}:");
            foreach (var group in results.Where(r => r.Scheduled >= warmup).GroupBy(r => r.Kind).OrderBy(g => g.Key))
            {
                var sorted = group.Select(r => r.Latency).Order().ToList();
                Console.WriteLine($"  {group.Key}: p50 {Percentile.Of(sorted, 50):0.00} ms, p99 {Percentile.Of(sorted, 99):0.00} ms, p99.9 {Percentile.Of(sorted, 99.9):0.00} ms, " +
                    $"max {sorted[^1]:0.0} ms, errors {group.Count(r => r.Status != 200)}");
            }
            if (warmup > 0)
            {
                var early = results.Where(r => r.Scheduled < warmup).Select(r => r.Latency).Order().ToList();
                Console.WriteLine($"  warm-up, not counted above: p50 {Percentile.Of(early, 50):0.00} ms, p99 {Percentile.Of(early, 99):0.00} ms, max {early[^1]:0.0} ms, " +
                    $"{early.Count(l => l > STALL_MS)} answers slower than {STALL_MS} ms, sent up to {results.Where(r => r.Scheduled < warmup).Max(r => r.SendLag):0} ms late; " +
                    "p99 with it counted: " + string.Join(", ", results.GroupBy(r => r.Kind).OrderBy(g => g.Key)
                        .Select(g => $"{g.Key} {Percentile.Of(g.Select(r => r.Latency).Order().ToList(), 99):0.00} ms")));
            }
            var stalls = results.Where(r => r.Latency > STALL_MS).OrderBy(r => r.Scheduled).ToList();
            Console.WriteLine($"  answers slower than {STALL_MS} ms: {stalls.Count}");
            foreach (var burst in Bursts(stalls))
            {
                var (from, to) = (burst.From * 1000, burst.From * 1000 + burst.Worst);
                var (gap, gc) = witness.GeneratorPauseDuring(from, to);
                var (serverRun, serverWait, runnable) = witness.ServerDuring(from, to);
                Console.WriteLine($"    at {burst.From:0.000} s: {burst.Count} answers, worst {burst.Worst:0} ms, sent up to {burst.SendLag:0} ms late; " +
                    $"generator paused {gap:0} ms (GC {gc:0} ms); " +
                    $"server ran {serverRun:0} ms of {ClusterLoadHarness.CORES_PER_NODE * burst.Worst:0} its cores had, its threads waited {serverWait:0} ms for one; up to {runnable} threads runnable on the machine");
            }
            var pauses = witness.GeneratorPauses;
            Console.WriteLine($"  generator pauses over 10 ms: {pauses.Count}, longest {(pauses.Count == 0 ? 0 : pauses.Max(p => p.Gap)):0} ms, " +
                $"{pauses.Sum(p => p.GcPause):0} ms of them in GC; server ran {witness.Samples.Sum(s => s.ServerRunMs) / (warmup + seconds):0} ms per second, its threads waited {witness.Samples.Sum(s => s.ServerWaitMs) / (warmup + seconds):0} ms per second for a core; " +
                $"machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            Console.WriteLine($"  server cost: {(cpuAfter - cpuBefore) * 1e6 / (total - first):0} ms of processor per 1000 requests ({(cpuAfter - cpuBefore) * 1000 / seconds:0} ms per second), " +
                $"context switches per request: {(double)(switchesAfter.Voluntary - switchesBefore.Voluntary) / (total - first):0.00} voluntary, " +
                $"{(double)(switchesAfter.Involuntary - switchesBefore.Involuntary) / (total - first):0.00} involuntary");
            Console.WriteLine($"  the server's warnings during the run: {node.Output.Count}");
            foreach (var (at, line) in node.Output.Take(40))
                Console.WriteLine($"    at {(at - startedAt).TotalSeconds:0.000} s: {line}");
            if (database is not null)
                await cluster!.DropDatabaseAsync(database);
        }
        finally
        {
            cluster?.Stop();
            BenchServer.DeleteDatabase(sqlitePath);
        }
        return 0;
    }

    private static string Post(int value) => $$"""{"Statistics":[{"StatisticName":"{{ServerNode.STATISTIC}}","Value":{{value}}}]}""";

    /// <summary>Slow answers sent within 100 ms of each other belong to one stall.</summary>
    private static IEnumerable<(double From, int Count, double Worst, double SendLag)> Bursts(List<(string Kind, double Scheduled, double Latency, double SendLag, int Status)> stalls)
    {
        var i = 0;
        while (i < stalls.Count)
        {
            var j = i;
            while (j + 1 < stalls.Count && stalls[j + 1].Scheduled - stalls[j].Scheduled < 0.1)
                j++;
            var burst = stalls.Skip(i).Take(j - i + 1).ToList();
            yield return (stalls[i].Scheduled, burst.Count, burst.Max(r => r.Latency), burst.Max(r => r.SendLag));
            i = j + 1;
        }
    }
}

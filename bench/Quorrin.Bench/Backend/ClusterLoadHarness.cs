using System.Diagnostics;
using System.Text.Json;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-nodes [--seconds 20] [--clients 128] [--nodes 1,2,3]: the mixed load of backend-load (half score posts, half
/// top-20 reads) on server nodes in processes of their own, clients spread evenly across the nodes: one SQLite node, then
/// 1, 2 and 3 nodes on one PostgreSQL, all in the same run. Cores are split so the sides do not share: PostgreSQL 0-3,
/// node n on two cores from 4, this generator on the rest. CPU use per side tells where the bottleneck is.
/// </summary>
public sealed class ClusterLoadHarness : IHarness
{
    private static readonly string _topTwenty = JsonSerializer.Serialize(new
    {
        StatisticName = ServerNode.STATISTIC,
        StartPosition = 0,
        MaxResultsCount = 20,
        ProfileConstraints = new { ShowDisplayName = true, ShowAvatarUrl = true },
    });

    public const string POSTGRES_CORES = "0-3";

    public string Verb => "backend-nodes";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    public const int CORES_PER_NODE = 2;

    public static string NodeCores(int node) => $"{4 + CORES_PER_NODE * node}-{3 + CORES_PER_NODE * (node + 1)}";

    /// <summary>Keeps the generator off the servers' cores.</summary>
    public static void PinGenerator(int nodes)
    {
        var first = 4 + CORES_PER_NODE * nodes;
        long mask = 0;
        for (var core = first; core < Environment.ProcessorCount; core++)
            mask |= 1L << core;
        if (mask != 0 && OperatingSystem.IsLinux())
            Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
    }

    private static async Task<int> RunAsync(string[] args)
    {
        var seconds = BenchArgs.Int(args, "--seconds", 20);
        var clients = BenchArgs.Int(args, "--clients", 128);
        var nodeCounts = (Array.IndexOf(args, "--nodes") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : "1,2,3").Split(',').Select(int.Parse).ToList();
        PinGenerator(nodeCounts.Max());
        Console.WriteLine($"{Environment.ProcessorCount} cores; PostgreSQL on {POSTGRES_CORES}, node n on {NodeCores(0)}, {NodeCores(1)}, …; {clients} closed-loop clients, {seconds} s each");

        var sqlitePath = BenchServer.NewDatabasePath("nodes");
        double sqliteRate;
        using (var node = await ServerNode.StartAsync(null, sqlitePath, NodeCores(0)))
            sqliteRate = (await MeasureAsync("SQLite, 1 node", [node], null, clients, seconds)).RequestsPerSecond;
        BenchServer.DeleteDatabase(sqlitePath);

        var cluster = PostgresCluster.Start(durable: true);
        try
        {
            cluster.PinTo(POSTGRES_CORES);
            foreach (var count in nodeCounts)
            {
                var database = await cluster.CreateDatabaseAsync();
                var nodes = new List<ServerNode>();
                try
                {
                    for (var n = 0; n < count; n++)
                        nodes.Add(await ServerNode.StartAsync(database, null, NodeCores(n)));
                    var result = await MeasureAsync($"PostgreSQL, {count} node{(count > 1 ? "s" : "")}", nodes, cluster, clients, seconds);
                    Console.WriteLine($"  ratio to one SQLite node: {result.RequestsPerSecond / sqliteRate:0.00}");
                }
                finally
                {
                    foreach (var node in nodes)
                        node.Dispose();
                    await cluster.DropDatabaseAsync(database);
                }
            }
        }
        finally
        {
            cluster.Stop();
        }
        return 0;
    }

    private static async Task<LoadHarness.LoadResult> MeasureAsync(string label, IReadOnlyList<ServerNode> nodes, PostgresCluster? cluster, int clients, int seconds)
    {
        var callers = nodes.Select(n => new BenchClient(n.BaseAddress)).ToList();
        try
        {
            var tickets = new string[clients];
            await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (c, _) =>
            {
                var caller = callers[c % callers.Count];
                var (_, ticket) = await caller.RegisterAsync(BenchServer.TITLE_ID, $"nodes-{c}-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
                await caller.PostAsync("UpdateUserTitleDisplayName", $$"""{"DisplayName":"Player{{c + 100}}"}""", ticket);
                await caller.PostAsync("UpdatePlayerStatistics", $$"""{"Statistics":[{"StatisticName":"{{ServerNode.STATISTIC}}","Value":{{c + 1}}}]}""", ticket);
                tickets[c] = ticket;
            });

            var nodeCpu = nodes.Select(n => n.CpuSeconds()).ToArray();
            var databaseCpu = cluster is null ? 0 : ProcessCpu.OfTree(cluster.PostmasterId);
            var ownCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
            var result = await LoadHarness.DriveAsync(clients, TimeSpan.FromSeconds(seconds), async (worker, random) =>
            {
                var caller = callers[worker % callers.Count];
                return random.Next(2) == 0
                    ? ("UpdatePlayerStatistics", (await caller.PostForBytesAsync("UpdatePlayerStatistics",
                        $$"""{"Statistics":[{"StatisticName":"{{ServerNode.STATISTIC}}","Value":{{random.Next(1, 100_000)}}}]}""", tickets[worker])).Status)
                    : ("GetLeaderboard", (await caller.PostForBytesAsync("GetLeaderboard", _topTwenty, tickets[worker])).Status);
            });
            var wall = result.Elapsed.TotalSeconds;
            result.Print(label);
            var nodeUse = nodes.Select((n, k) => $"{(n.CpuSeconds() - nodeCpu[k]) / wall / 2:P0}");
            var line = $"  CPU busy: nodes {string.Join(" ", nodeUse)} of their 2 cores";
            if (cluster is not null)
                line += $", PostgreSQL {(ProcessCpu.OfTree(cluster.PostmasterId) - databaseCpu) / wall / 4:P0} of 4";
            var generatorCores = Math.Max(Environment.ProcessorCount - 4 - 2 * 3, 1);
            line += $", generator {(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - ownCpu) / wall / generatorCores:P0} of {generatorCores}";
            Console.WriteLine(line);
            return result;
        }
        finally
        {
            foreach (var caller in callers)
                caller.Dispose();
        }
    }
}

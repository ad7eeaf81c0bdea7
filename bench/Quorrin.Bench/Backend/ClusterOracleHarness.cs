namespace Quorrin.Bench.Backend;

/// <summary>backend-nodes-oracle [--updates 100000] [--players 300] [--seed 7] [--nodes 3]: the seeded ranking check of
/// backend-oracle with its updates spread round the nodes of one PostgreSQL database, each comparison read from another node.</summary>
public sealed class ClusterOracleHarness : IHarness
{
    public string Verb => "backend-nodes-oracle";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var updates = BenchArgs.Int(args, "--updates", 100_000);
        var players = BenchArgs.Int(args, "--players", 300);
        var seed = BenchArgs.Int(args, "--seed", 7);
        var count = BenchArgs.Int(args, "--nodes", 3);
        ClusterLoadHarness.PinGenerator(count);
        var settings = StatisticOracleRun.Statistics.Select(s => $"--Backend:Statistics:{s.Key}:Aggregation={s.Value}").ToList();
        var cluster = PostgresCluster.Start(durable: true);
        var nodes = new List<ServerNode>();
        try
        {
            cluster.PinTo(ClusterLoadHarness.POSTGRES_CORES);
            var database = await cluster.CreateDatabaseAsync();
            for (var n = 0; n < count; n++)
                nodes.Add(await ServerNode.StartAsync(database, null, ClusterLoadHarness.NodeCores(n), settings));
            var clients = nodes.Select(n => new BenchClient(n.BaseAddress)).ToList();
            var started = DateTime.UtcNow;
            var report = await StatisticOracleRun.RunAsync(clients, BenchServer.TITLE_ID, seed, updates, players, checkEvery: 5_000);
            Console.WriteLine($"oracle on {count} PostgreSQL nodes: seed {seed}, {report.Updates} updates over {players} players and {StatisticOracleRun.Statistics.Count} statistics, " +
                $"{report.Checks} full comparisons of {report.ComparedEntries} entries, {report.Mismatches} rank mismatches " +
                $"({report.StaleReads} comparisons matched only after waiting for a notice, longest {report.LongestSettle.TotalMilliseconds:0} ms), {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
            foreach (var client in clients)
                client.Dispose();
            return report.Mismatches == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var node in nodes)
                node.Dispose();
            cluster.Stop();
        }
    }
}

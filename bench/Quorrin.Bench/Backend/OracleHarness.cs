namespace Quorrin.Bench.Backend;

/// <summary>backend-oracle [--updates 100000] [--players 300] [--seed 7]: ranking of the server against an in-memory mirror.</summary>
public sealed class OracleHarness : IHarness
{
    public string Verb => "backend-oracle";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var updates = BenchArgs.Int(args, "--updates", 100_000);
        var players = BenchArgs.Int(args, "--players", 300);
        var seed = BenchArgs.Int(args, "--seed", 7);
        var database = BenchServer.NewDatabasePath("oracle");
        await using (var server = await BenchServer.StartAsync(database, StatisticOracleRun.Configure))
        using (var client = new BenchClient(server.BaseAddress))
        {
            var started = DateTime.UtcNow;
            var report = await StatisticOracleRun.RunAsync([client], BenchServer.TITLE_ID, seed, updates, players, checkEvery: 5_000);
            Console.WriteLine($"oracle: seed {seed}, {report.Updates} updates over {players} players and {StatisticOracleRun.Statistics.Count} statistics, " +
                $"{report.Checks} full comparisons of {report.ComparedEntries} entries, {report.Mismatches} rank mismatches " +
                $"({report.StaleReads} comparisons matched only after waiting for a notice, longest {report.LongestSettle.TotalMilliseconds:0} ms), {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
            BenchServer.DeleteDatabase(database);
            return report.Mismatches == 0 ? 0 : 1;
        }
    }
}

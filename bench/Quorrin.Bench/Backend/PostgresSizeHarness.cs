using System.Diagnostics;
using System.Text.Json;
using Npgsql;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-pg-sizes [--sizes 10000,1000000,10000000] [--reads 2000]: latency of one server node on PostgreSQL whose
/// leaderboard holds that many players, read one request at a time: the first 20 rows (which the node keeps in memory)
/// and the next 20 (a query each time), with the plan PostgreSQL chose for the ranking query; and what finding one
/// player's position costs by counting the rows above it, for a player in the middle of the board.
/// </summary>
public sealed class PostgresSizeHarness : IHarness
{
    public string Verb => "backend-pg-sizes";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var sizes = (Array.IndexOf(args, "--sizes") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : "10000,1000000,10000000").Split(',').Select(int.Parse);
        var reads = BenchArgs.Int(args, "--reads", 2000);
        ClusterLoadHarness.PinGenerator(1);
        var cluster = PostgresCluster.Start(durable: true);
        try
        {
            cluster.PinTo(ClusterLoadHarness.POSTGRES_CORES);
            foreach (var size in sizes)
            {
                var database = await cluster.CreateDatabaseAsync();
                try
                {
                    using var node = await ServerNode.StartAsync(database, null, ClusterLoadHarness.NodeCores(0));
                    var seeding = Stopwatch.StartNew();
                    await SeedAsync(database, size);
                    Console.WriteLine($"seeded {size} players in {seeding.Elapsed.TotalSeconds:0.0} s");
                    using var client = new BenchClient(node.BaseAddress);
                    var (_, ticket) = await client.RegisterAsync(BenchServer.TITLE_ID, $"reader-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
                    foreach (var (what, start) in new[] { ("top-20 (kept in memory)", 0), ("rows 21-40 (read from the database)", 20) })
                    {
                        var page = JsonSerializer.Serialize(new { StatisticName = "quorrin", StartPosition = start, MaxResultsCount = 20 });
                        var latencies = new List<double>();
                        for (var r = 0; r < reads + 200; r++)
                        {
                            var started = Stopwatch.GetTimestamp();
                            var (status, body) = await client.PostForBytesAsync("GetLeaderboard", page, ticket);
                            if (status != 200 || JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("Leaderboard").GetArrayLength() != 20)
                                throw new InvalidOperationException($"Unexpected answer {status}");
                            if (r >= 200)
                                latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                        }
                        latencies.Sort();
                        Console.WriteLine($"PostgreSQL {what} at {size} players, one client, {reads} reads through the server: p50 {Percentile.Of(latencies, 50):0.000} ms, p99 {Percentile.Of(latencies, 99):0.000} ms");
                    }
                    Console.WriteLine($"  one player's position by counting the rows above it, mid-board: {await CountAboveAsync(database):0.000} ms per count");
                    Console.WriteLine($"  plan: {await PlanAsync(database)}");
                }
                finally
                {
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

    /// <summary>Players and their scores made inside the database, the way the server stores them.</summary>
    private static async Task SeedAsync(string connectionString, int size)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        foreach (var sql in new[]
        {
            $"INSERT INTO players (id, display_name, created_at) SELECT lpad(upper(to_hex(g)), 16, '0'), 'Player' || (g % 9900 + 100), 0 FROM generate_series(1, {size}) g",
            $"INSERT INTO statistic_names (name) VALUES ('quorrin') ON CONFLICT DO NOTHING",
            $"INSERT INTO statistics (name, player_id, value, reached_seq) SELECT 'quorrin', lpad(upper(to_hex(g)), 16, '0'), abs(hashint4(g)) % 1000 + 1, g FROM generate_series(1, {size}) g",
            $"SELECT setval('reached_seq', {size})",
            "VACUUM ANALYZE",
        })
        {
            await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 3600 };
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>The cost of a position found by counting: as many index entries as rows above, so it grows with the board.</summary>
    private static async Task<double> CountAboveAsync(string connectionString)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var middle = new NpgsqlCommand("""
            SELECT value, reached_seq, player_id FROM statistics WHERE name = 'quorrin' AND version = 0
            ORDER BY value DESC, reached_seq, player_id OFFSET (SELECT COUNT(*) / 2 FROM statistics WHERE name = 'quorrin') LIMIT 1
            """, connection) { CommandTimeout = 3600 };
        await using var reader = await middle.ExecuteReaderAsync();
        await reader.ReadAsync();
        var (value, seq, player) = (reader.GetInt32(0), reader.GetInt64(1), reader.GetString(2));
        await reader.CloseAsync();
        await using var count = new NpgsqlCommand("""
            SELECT COUNT(*) FROM statistics WHERE name = 'quorrin' AND version = 0
                AND (value > $1 OR (value = $1 AND (reached_seq < $2 OR (reached_seq = $2 AND player_id < $3))))
            """, connection) { Parameters = { new() { Value = value }, new() { Value = seq }, new() { Value = player } }, CommandTimeout = 3600 };
        await count.ExecuteScalarAsync();
        var timer = Stopwatch.StartNew();
        for (var i = 0; i < 10; i++)
            await count.ExecuteScalarAsync();
        return timer.Elapsed.TotalMilliseconds / 10;
    }

    private static async Task<string> PlanAsync(string connectionString)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        var sql = "EXPLAIN (ANALYZE, COSTS OFF, TIMING OFF, SUMMARY ON) " + Quorrin.Backend.Storage.StatisticStore.TOP_SQL
            .Replace("@n", "'quorrin'").Replace("@v", "0").Replace("@count", "20").Replace("@start", "0");
        await using var command = new NpgsqlCommand(sql, connection);
        await using var reader = await command.ExecuteReaderAsync();
        var lines = new List<string>();
        while (await reader.ReadAsync())
            lines.Add(reader.GetString(0).Trim());
        return string.Join(" | ", lines);
    }
}

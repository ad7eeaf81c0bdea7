using System.Text.Json;
using Quorrin.Backend;

namespace Quorrin.Backend.TestSupport;

/// <param name="StaleReads">Comparisons that first found another node's page behind and matched once its notice arrived.</param>
/// <param name="LongestSettle">The longest such wait.</param>
public sealed record OracleReport(int Updates, int Checks, long ComparedEntries, long Mismatches, int StaleReads, TimeSpan LongestSettle);

/// <summary>
/// Random statistic updates sent one after another to a running server, mirrored in memory with the
/// server's ranking rule (value per aggregation; ties by who reached the value first, then player id);
/// the full leaderboards are compared with the mirror at intervals and at the end. With several clients (one per
/// server node) the updates go round the nodes in turn and each comparison reads from the next node; a node shows
/// another node's change once its notice arrives, so a comparison that differs is read again for up to
/// <see cref="Settle"/> before its differences count as mismatches.
/// </summary>
public static class StatisticOracleRun
{
    /// <summary>How soon every node must show a change made on any node.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);

    /// <summary>Statistics of the run with their aggregation; the server must be configured with the same.</summary>
    public static readonly IReadOnlyDictionary<string, StatisticAggregation> Statistics = new Dictionary<string, StatisticAggregation>
    {
        ["oracle-max"] = StatisticAggregation.Max,
        ["oracle-last"] = StatisticAggregation.Last,
        ["oracle-min"] = StatisticAggregation.Min,
        ["oracle-sum"] = StatisticAggregation.Sum,
    };

    public static void Configure(BackendOptions options)
    {
        foreach (var (name, aggregation) in Statistics)
            options.Statistics[name] = new StatisticDefinition { Aggregation = aggregation };
    }

    public static async Task<OracleReport> RunAsync(IReadOnlyList<BenchClient> clients, string titleId, int seed, int updates, int players, int checkEvery)
    {
        var client = clients[0];
        var random = new Random(seed);
        var ids = new List<(string Id, string Ticket)>();
        for (var i = 0; i < players; i++)
            ids.Add(await client.RegisterAsync(titleId, $"oracle{seed}-{i}-{Guid.NewGuid():N}@quorrin-bench.com", "OraclePass1"));
        var names = Statistics.Keys.ToArray();
        var mirror = names.ToDictionary(n => n, _ => new Dictionary<string, (int Value, long Reached)>());
        long sequence = 0, compared = 0, mismatches = 0;
        var (checks, stale, longest) = (0, 0, TimeSpan.Zero);
        for (var update = 1; update <= updates; update++)
        {
            var (id, ticket) = ids[random.Next(ids.Count)];
            var name = names[random.Next(names.Length)];
            var value = Statistics[name] == StatisticAggregation.Sum ? random.Next(-5, 6) : random.Next(0, 60);
            var (status, body) = await clients[update % clients.Count].PostAsync("UpdatePlayerStatistics",
                JsonSerializer.Serialize(new { Statistics = new[] { new { StatisticName = name, Value = value } } }), ticket);
            if (status != 200)
                throw new InvalidOperationException($"Update {update} failed with {status}: {body}");
            var board = mirror[name];
            var combined = board.TryGetValue(id, out var old) ? Combine(Statistics[name], old.Value, value) : value;
            if (!board.ContainsKey(id) || combined != old.Value)
                board[id] = (combined, ++sequence);
            if (update % checkEvery == 0 || update == updates)
            {
                checks++;
                foreach (var statistic in names)
                {
                    var waited = System.Diagnostics.Stopwatch.StartNew();
                    var (entries, wrong) = await CompareAsync(clients[checks % clients.Count], ids[0].Ticket, statistic, mirror[statistic]);
                    while (wrong > 0 && waited.Elapsed < Settle)
                    {
                        await Task.Delay(10);
                        (entries, wrong) = await CompareAsync(clients[checks % clients.Count], ids[0].Ticket, statistic, mirror[statistic]);
                        if (wrong == 0)
                            (stale, longest) = (stale + 1, waited.Elapsed > longest ? waited.Elapsed : longest);
                    }
                    compared += entries;
                    mismatches += wrong;
                }
            }
        }
        return new OracleReport(updates, checks, compared, mismatches, stale, longest);
    }

    private static int Combine(StatisticAggregation aggregation, int old, int value) => aggregation switch
    {
        StatisticAggregation.Max => Math.Max(old, value),
        StatisticAggregation.Min => Math.Min(old, value),
        StatisticAggregation.Sum => old + value,
        _ => value,
    };

    /// <summary>Counts the positions where the server's leaderboard differs from the mirror, and a length difference as mismatches too.</summary>
    private static async Task<(long Entries, long Mismatches)> CompareAsync(BenchClient client, string ticket, string statistic,
        Dictionary<string, (int Value, long Reached)> board)
    {
        var expected = board.OrderByDescending(e => e.Value.Value).ThenBy(e => e.Value.Reached).ThenBy(e => e.Key, StringComparer.Ordinal)
            .Select(e => (e.Key, e.Value.Value)).ToList();
        var actual = new List<(string, int)>();
        for (var start = 0; ; start += 100)
        {
            var (status, body) = await client.PostAsync("GetLeaderboard",
                JsonSerializer.Serialize(new { StatisticName = statistic, StartPosition = start, MaxResultsCount = 100 }), ticket);
            if (status != 200)
                throw new InvalidOperationException($"Leaderboard read failed with {status}: {body}");
            var page = body.GetProperty("data").GetProperty("Leaderboard");
            var position = start;
            foreach (var entry in page.EnumerateArray())
            {
                if (entry.GetProperty("Position").GetInt32() != position++)
                    return (actual.Count, expected.Count);
                actual.Add((entry.GetProperty("PlayFabId").GetString()!, entry.GetProperty("StatValue").GetInt32()));
            }
            if (page.GetArrayLength() < 100)
                break;
        }
        var wrong = expected.Zip(actual).Count(pair => pair.First != pair.Second) + Math.Abs(expected.Count - actual.Count);
        return (expected.Count, wrong);
    }
}

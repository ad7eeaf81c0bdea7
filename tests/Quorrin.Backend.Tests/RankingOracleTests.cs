/*
 * Replays 1500 seeded random updates for 30 players against a server of its own, set up by the
 * oracle's own configuration, and expects no mismatch in the report.
 */
using Quorrin.Backend.Tests.Support;
using Quorrin.Bench.Backend;

namespace Quorrin.Backend.Tests;

public sealed class RankingOracleTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public async Task Seeded_random_updates_rank_exactly_as_the_in_memory_mirror(int seed)
    {
        await using var server = await BackendServer.StartAsync(StatisticOracleRun.Configure);
        using var client = new BenchClient(server.Host.BaseAddress);

        var report = await StatisticOracleRun.RunAsync(client, BackendServer.TITLE_ID, seed, updates: 1500, players: 30, checkEvery: 250);

        // A run that compared nothing would also report zero mismatches.
        Assert.True(report.ComparedEntries > 0);
        Assert.Equal(0, report.Mismatches);
    }
}

/*
 * Sends seeded random statistic updates to a running server, on SQLite and on PostgreSQL, and
 * compares its rankings with a mirror held in memory. StatisticOracleRun supplies the server's
 * settings, makes the updates and does the comparing, and the test judges its report.
 */
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Backend.TestSupport;

namespace Quorrin.Backend.Tests.Storage;

/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class RankingOracleTests(StorageKind storage)
{
    public sealed class OnSqlite() : RankingOracleTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : RankingOracleTests(StorageKind.Postgres);

    [SkippableTheory]
    [InlineData(11)]
    [InlineData(12)]
    public async Task Seeded_random_updates_rank_exactly_as_the_in_memory_mirror(int seed)
    {
        await using var server = await BackendServer.StartAsync(storage, StatisticOracleRun.Configure);
        using var client = new BenchClient(server.Host.BaseAddress);

        var report = await StatisticOracleRun.RunAsync([client], BackendServer.TITLE_ID, seed, updates: 1500, players: 30, checkEvery: 250);

        // Without this, a run that compared nothing would pass with zero mismatches.
        Assert.True(report.ComparedEntries > 0);
        Assert.Equal(0, report.Mismatches);
    }
}

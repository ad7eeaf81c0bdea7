/*
 * Checks that a SQLite file with an older layout and no record of migrations is upgraded when the
 * server starts again, and that tied scores keep their order. The test fills a current database,
 * rewrites it to the old layout during a restart, then lets a second player reach the same score.
 * The early score must be stored before the rewrite and the late one after it, because the test is
 * about the sequence carrying on across the upgrade.
 */
using Microsoft.Data.Sqlite;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Storage;

public sealed class SchemaMigrationTests
{
    [Fact]
    public async Task A_file_from_before_numbered_migrations_keeps_its_tie_order_after_the_upgrade()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite);
        var early = await server.RegisterAsync();
        // Earlier changes move the sequence on, so a sequence that restarted from zero would put the later player first.
        foreach (var value in new[] { 1, 2, 3 })
            await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "other", Value = value } } }, early.Ticket);
        await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "ties", Value = 5 } } }, early.Ticket);

        // What a file of the earlier server holds: the tables, with no record of migrations, no sequence table,
        // statistics of one version only and no search names, name keys, audit origins or analytics of issued installations.
        await server.RestartAsync(async () =>
        {
            // Without pooling, disposing the connection really closes the file, so no handle is
            // left on it when the server opens it again.
            await using var connection = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // The rows move to a table without a version and keep their reached_seq, the only
            // trace left of how far the sequence had come. An index goes before the column it
            // covers, because SQLite refuses to drop an indexed column.
            command.CommandText = """
                DROP TABLE schema_migrations; DROP TABLE sequences; DROP TABLE statistic_versions;
                CREATE TABLE unversioned (name TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players(id), value INTEGER NOT NULL,
                    reached_seq INTEGER NOT NULL, PRIMARY KEY (name, player_id)) WITHOUT ROWID;
                INSERT INTO unversioned SELECT name, player_id, value, reached_seq FROM statistics;
                DROP TABLE statistics; ALTER TABLE unversioned RENAME TO statistics;
                CREATE INDEX statistics_rank ON statistics(name, value DESC, reached_seq, player_id);
                ALTER TABLE players DROP COLUMN search_name;
                DROP INDEX players_by_name_key; ALTER TABLE players DROP COLUMN name_key;
                ALTER TABLE audit_log DROP COLUMN address; ALTER TABLE audit_log DROP COLUMN session;
                DROP INDEX analytics_by_name; DROP INDEX analytics_by_install; ALTER TABLE analytics_events DROP COLUMN player_id;
                DROP TABLE analytics_counters; DROP TABLE server_keys;
                """;
            await command.ExecuteNonQueryAsync();
        });
        var late = await server.RegisterAsync();
        // The same 5 as the early player, so only a higher reached_seq can place this one second.
        await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "ties", Value = 5 } } }, late.Ticket);

        var board = await server.PostAsync("GetLeaderboard", new { StatisticName = "ties", MaxResultsCount = 10 }, late.Ticket);
        Assert.Equal([early.PlayerId, late.PlayerId],
            board.Data.GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("PlayFabId").GetString()));
        // The upgrade must also leave a full record, with every known migration listed once and in
        // order.
        Assert.Equal(Quorrin.Backend.Storage.Sqlite.SqliteMigrations.All.Select(m => (long)m.Version), await server.QueryAsync("SELECT version FROM schema_migrations ORDER BY version",
            r => { var versions = new List<long>(); while (r.Read()) versions.Add(r.GetInt64(0)); return versions; }));
    }
}

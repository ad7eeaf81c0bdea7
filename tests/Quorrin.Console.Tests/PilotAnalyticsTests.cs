using Microsoft.Data.Sqlite;
using Quorrin.Backend;

namespace Quorrin.Console.Tests;

/// <summary>The balance report's pilot, sending its flights' analytics to a server as the autopilot's.</summary>
[Collection(HeadlessGames.NAME)]
public sealed class PilotAnalyticsTests
{
    private const string TITLE_ID = "F117";

    [Fact]
    public async Task The_pilots_events_reach_the_server_stamped_with_the_flights_own_time_not_the_wall_clocks()
    {
        var folder = Directory.CreateTempSubdirectory("quorrin-pilot-analytics-").FullName;
        var database = Path.Combine(folder, "backend.db");
        await using (var server = await EmbeddedBackend.StartAsync(new BackendOptions { TitleId = TITLE_ID, DatabasePath = database, RateLimit = { Enabled = false } }))
        {
            // The same flights twice: the flights are the same, so their events must be too, however busy the machine.
            for (var round = 0; round < 2; round++)
            {
                using var analytics = new FlightAnalytics(server.BaseAddress, TITLE_ID);
                foreach (var seed in new[] { 1, 2 })
                    Assert.True(BalanceFlight.Fly(1, seed, null, analytics).Won, $"seed {seed} wins level 1");
                Assert.True(analytics.WaitUntilSent(TimeSpan.FromSeconds(30)), "every event reached the server");
            }
        }

        var rounds = ReadRounds(database);
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);

        Assert.Equal(2, rounds.Count);
        Assert.Equal(["Start level", "Level copmlete", "Start level", "Level copmlete"], rounds[0].Where(e => e.Name != "Level").Select(e => e.Name));
        Assert.Equal(rounds[0], rounds[1]);
        // A win is reported after a second of slow motion, so no level is completed sooner than that after its start.
        Assert.True(rounds[0][1].Offset >= 1000, $"completed {rounds[0][1].Offset} ms after the start");
    }

    /// <summary>Each installation's events, as offsets in milliseconds from its first.</summary>
    private static List<List<(string Name, long Offset)>> ReadRounds(string database)
    {
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT install_id, name, occurred_at FROM analytics_events WHERE source = 'Autopilot' ORDER BY install_id, occurred_at, name";
        using var reader = command.ExecuteReader();
        var rows = new List<(string Install, string Name, long At)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        return rows.GroupBy(r => r.Install).Select(g => g.Select(r => (r.Name, r.At - g.Min(x => x.At))).ToList()).ToList();
    }
}

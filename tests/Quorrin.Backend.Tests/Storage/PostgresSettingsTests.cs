using Microsoft.Extensions.Logging;
using Npgsql;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Storage.Postgres;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Storage;

/// <summary>What a PostgreSQL node sets up on its connections, and what reaches the database because of it.</summary>
public sealed class PostgresSettingsTests
{
    public static TheoryData<string, int, bool, int> Strings => new()
    {
        // Nothing given: the node's own choices.
        { "Host=db", 64, true, PostgresStorage.DefaultPoolSize },
        // Given by the operator, in any spelling the driver reads: kept as given.
        { "Host=db;Max Auto Prepare=0;No Reset On Close=false;Maximum Pool Size=7", 0, false, 7 },
        { "Host=db;maxautoprepare=5;NoResetOnClose=false;MaxPoolSize=3", 5, false, 3 },
        { "Host=db;Maximum Pool Size=40", 64, true, 40 },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void The_node_sets_what_the_connection_string_leaves_open(string connectionString, int autoPrepare, bool noReset, int pool)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        PostgresStorage.ApplyDefaults(settings);
        Assert.Equal((autoPrepare, noReset, pool), (settings.MaxAutoPrepare, settings.NoResetOnClose, settings.MaxPoolSize));
    }

    [SkippableFact]
    public async Task Connections_go_back_to_the_pool_without_a_reset_and_the_statements_are_prepared()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres);
        await server.QueryAsync("CREATE EXTENSION IF NOT EXISTS pg_stat_statements", _ => 0);
        var (_, ticket) = await server.RegisterAsync();
        var board = TestStatistics.Fresh();
        for (var i = 1; i <= 30; i++)
        {
            Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = board, Value = i } } }, ticket)).Status);
            // A page past the first is always read from the database.
            Assert.Equal(200, (await server.PostAsync("GetLeaderboard", new { StatisticName = board, StartPosition = 20 }, ticket)).Status);
        }

        var statements = await server.QueryAsync("""
            SELECT query, calls, plans FROM pg_stat_statements
            WHERE dbid = (SELECT oid FROM pg_database WHERE datname = current_database())
            """, r => { var list = new List<(string Query, long Calls, long Plans)>(); while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1), r.GetInt64(2))); return list; });
        // The driver's reset is DISCARD ALL, or, with prepared statements, the statements that keep them.
        Assert.DoesNotContain(statements, s => s.Query.StartsWith("DISCARD", StringComparison.OrdinalIgnoreCase)
            || s.Query.StartsWith("UNLISTEN", StringComparison.OrdinalIgnoreCase) || s.Query.Contains("pg_advisory_unlock_all", StringComparison.Ordinal));
        // A prepared statement is planned a few times at first and then runs its kept plan.
        var often = statements.Where(s => s.Calls >= 30).ToList();
        Assert.NotEmpty(often);
        Assert.All(often, s => Assert.True(s.Plans < s.Calls / 2, $"{s.Query}: planned {s.Plans} times in {s.Calls} calls"));
    }

    [SkippableFact]
    public async Task A_known_ticket_reading_the_first_page_sends_the_database_nothing()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Postgres);
        await server.QueryAsync("CREATE EXTENSION IF NOT EXISTS pg_stat_statements", _ => 0);
        var (_, ticket) = await server.RegisterAsync();
        var board = TestStatistics.Fresh();
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = board, Value = 3 } } }, ticket)).Status);
        object Top = new { StatisticName = board, MaxResultsCount = 20 };
        Assert.Equal(200, (await server.PostAsync("GetLeaderboard", Top, ticket)).Status);

        var before = await CallsAsync(server);
        for (var i = 0; i < 20; i++)
            Assert.Equal(200, (await server.PostAsync("GetLeaderboard", Top, ticket)).Status);
        // A post that leaves the value as it was is one read and leaves the kept page alone.
        Assert.Equal(200, (await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = board, Value = 3 } } }, ticket)).Status);
        Assert.Equal(200, (await server.PostAsync("GetLeaderboard", Top, ticket)).Status);
        // The count is the whole database's: besides the first count's own call and the post's read, the node's
        // background work (a lease running out on a slow machine, the listener) may add a statement or two. Read
        // from the database, the 21 pages would send 21 statements at least.
        var sent = await CallsAsync(server) - before;
        Assert.True(sent is >= 1 and <= 4, $"{sent} statements reached the database for 21 kept pages and a post that changed nothing");
    }

    private static Task<long> CallsAsync(BackendServer server) => server.QueryAsync("""
        SELECT COALESCE(SUM(calls), 0)::bigint FROM pg_stat_statements WHERE dbid = (SELECT oid FROM pg_database WHERE datname = current_database())
        """, r => { r.Read(); return r.GetInt64(0); });

    [Fact]
    public void An_outage_logs_one_warning_per_window_and_the_next_counts_the_calls_it_stood_for()
    {
        var clock = new ManualClock();
        var log = new ListLogger();
        var outages = new OutageLog(log, clock);
        for (var i = 0; i < 2700; i++)
        {
            outages.Unreachable("refused");
            clock.Advance(TimeSpan.FromMilliseconds(2));
        }
        Assert.Single(log.Lines);
        clock.Advance(OutageLog.Window);
        outages.Unreachable("refused");
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("2699 more failed calls", log.Lines[1], StringComparison.Ordinal);
    }

    private sealed class ListLogger : ILogger
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add(formatter(state, exception));
    }
}

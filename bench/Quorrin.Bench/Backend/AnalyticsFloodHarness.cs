/*
 * Measures how the game's own calls fare while analytics ingestion is saturated, against a server
 * hosted in the same process. RunAsync starts the server, registers the players, takes a baseline
 * with GameCallsAsync, then starts the FloodAsync tasks and runs GameCallsAsync again beside them.
 * The flood tasks share one dictionary of status counts and one cancellation token, and the
 * flood's figures are printed only after they have all ended. The database file is then read
 * directly to count the stored events, and its folder is deleted last, once the server has been
 * disposed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-analytics-flood [--seconds 30] [--unbounded]: the game's own calls (score posts and top-20 reads, 8 players
/// at 10 calls a second each) first alone, then while four addresses flood the analytics ingestion with batches of
/// 50 one-kilobyte events (as large as a batch may be), each address with 8 batches in flight at a time, under the server's default request limit.
/// Prints each game call's p50 and p99 alone and under the flood, what became of the flood's batches, the events kept
/// and how much the database grew. --unbounded lifts the analytics budgets and the write lane's bound, for comparison.
/// The server runs in this process on SQLite; uses 127.0.0.0/8 addresses (Linux).
/// </summary>
public sealed class AnalyticsFloodHarness : IHarness
{
    private const int PLAYERS = 8;
    private const int FLOODERS = 4;
    /// <summary>
    /// Per flooding address: 4 addresses with 8 loops each keep up to 32 batches, or 1,600 events,
    /// outstanding at once.
    /// </summary>
    private const int IN_FLIGHT = 8;
    private const int BATCH = 50;

    public string Verb => "backend-analytics-flood";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var seconds = BenchArgs.Int(args, "--seconds", 30);
        var unbounded = args.Contains("--unbounded");
        var database = BenchServer.NewDatabasePath("analytics-flood");
        await using (var server = await BenchServer.StartAsync(database, o =>
        {
            // BenchServer.StartAsync switches the limiter off before it runs this callback, so it
            // has to be switched on again here.
            o.RateLimit.Enabled = true;
            // The budgets have already been raised by BenchServer as well, so the bounded run
            // needs a new object to get the type's own defaults back. The unbounded run also
            // raises MaxWritesWaiting, which BenchServer leaves alone.
            o.Analytics = unbounded
                ? new() { InstallsPerAddressBurst = 1_000_000, InstallsPerAddressPerHour = 60_000_000, EventsPerInstallBurst = 1_000_000, EventsPerInstallPerMinute = 60_000_000, EventsPerAddressBurst = 1_000_000, EventsPerAddressPerMinute = 60_000_000, MaxWritesWaiting = 1_000_000 }
                : new();
        }))
        {
            var players = Enumerable.Range(0, PLAYERS).Select(i => new BenchClient(server.BaseAddress, TimeSpan.FromSeconds(60), IPAddress.Parse($"127.0.0.{10 + i}"))).ToArray();
            var tickets = new string[PLAYERS];
            for (var i = 0; i < PLAYERS; i++)
                tickets[i] = (await players[i].RegisterAsync(BenchServer.TITLE_ID, $"flood-{i}-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD)).Ticket;
            Console.WriteLine($"analytics {(unbounded ? "without budgets or write bound" : "with the default budgets and write bound")}; {Environment.ProcessorCount} cores, load {LoadAverage()}");

            // The baseline lasts ten seconds whatever --seconds says: about 100 calls per player,
            // so some 400 samples of each call.
            var idle = await GameCallsAsync(players, tickets, TimeSpan.FromSeconds(10));
            Report("alone", idle);

            // Read after the baseline, so the growth printed later covers the flood phase only,
            // the players' own score posts in it included.
            var sizeBefore = DatabaseBytes(database);
            var outcomes = new ConcurrentDictionary<int, int>();
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var flooders = Enumerable.Range(0, FLOODERS).Select(a => FloodAsync(server.BaseAddress, IPAddress.Parse($"127.0.0.{2 + a}"), outcomes, stop.Token)).ToArray();
            var flooded = await GameCallsAsync(players, tickets, TimeSpan.FromSeconds(seconds));
            // The loops end by the token. They must be finished before the outcomes are read and
            // before the block disposes the server.
            await Task.WhenAll(flooders);
            Report("under the flood", flooded);
            Console.WriteLine("flood batches: " + string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{(o.Key == 0 ? "transport failure" : o.Key.ToString())} x{o.Value}")));
            var kept = await CountEventsAsync(database);
            Console.WriteLine($"events kept: {kept}; database grew {(DatabaseBytes(database) - sizeBefore) / 1024.0 / 1024:0.0} MB; server unhandled exceptions: {server.Diagnostics.UnhandledExceptions}");
            foreach (var p in players)
                p.Dispose();
        }
        // Stands outside the block above because the server must have let go of the files before
        // the folder is removed.
        BenchServer.DeleteDatabase(database);
        return 0;
    }

    private static void Report(string phase, Dictionary<string, List<double>> latencies)
    {
        foreach (var (call, list) in latencies.OrderBy(l => l.Key))
        {
            // Percentile.Of and list[^1] both need ascending order, and the samples come out of a
            // ConcurrentBag in no useful order.
            list.Sort();
            Console.WriteLine($"{phase}: {call} x{list.Count}: p50 {Percentile.Of(list, 50):0.0} ms, p99 {Percentile.Of(list, 99):0.0} ms, max {list[^1]:0.0} ms");
        }
    }

    /// <summary>Each player posts a score and reads the top 20 in turn, ten calls a second, for the duration.</summary>
    private static async Task<Dictionary<string, List<double>>> GameCallsAsync(BenchClient[] players, string[] tickets, TimeSpan duration)
    {
        var post = new ConcurrentBag<double>();
        var top = new ConcurrentBag<double>();
        var topBody = JsonSerializer.Serialize(new { StatisticName = "quorrin", StartPosition = 0, MaxResultsCount = 20 });
        await Task.WhenAll(players.Select(async (client, i) =>
        {
            var clock = Stopwatch.StartNew();
            for (var n = 0; clock.Elapsed < duration; n++)
            {
                // Paced from the start of the phase, not from the last answer: call 5 is due at
                // 500 ms. After a slow call the wait is negative, so the player sends at once
                // until it has caught up, still one call at a time.
                var due = TimeSpan.FromMilliseconds(100 * n) - clock.Elapsed;
                if (due > TimeSpan.Zero)
                    await Task.Delay(due);
                // Timed from the actual send, so time spent waiting behind the player's previous
                // slow call is not part of the latency.
                var started = Stopwatch.GetTimestamp();
                if (n % 2 == 0)
                {
                    await client.PostForBytesAsync("UpdatePlayerStatistics", JsonSerializer.Serialize(new { Statistics = new[] { new { StatisticName = "quorrin", Value = n + 1 } } }), tickets[i]);
                    post.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                else
                {
                    await client.PostForBytesAsync("GetLeaderboard", topBody, tickets[i]);
                    top.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
        }));
        return new() { ["UpdatePlayerStatistics"] = [.. post], ["GetLeaderboard"] = [.. top] };
    }

    /// <summary>One address: an installation of its own per loop where the server gives one, and batches sent back to back.</summary>
    private static async Task FloodAsync(Uri server, IPAddress from, ConcurrentDictionary<int, int> outcomes, CancellationToken stop)
    {
        using var client = new BenchClient(server, TimeSpan.FromSeconds(60), from);
        var filler = new string('x', 64);
        await Task.WhenAll(Enumerable.Range(0, IN_FLIGHT).Select(async loop =>
        {
            var (status, body) = await client.PostAsync("../Analytics/RegisterInstall", JsonSerializer.Serialize(new { TitleId = BenchServer.TITLE_ID }));
            // When registration is refused the loop goes on under a random id, so its batches
            // still reach the server and their answers are counted.
            var install = status == 200 ? body.GetProperty("data").GetProperty("InstallId").GetString()! : Guid.NewGuid().ToString("N");
            for (var batch = 0; !stop.IsCancellationRequested; batch++)
            {
                var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                // The id joins loop, batch and event number: loop 3, batch 12, event 7 gives
                // 0300000012007, unique within one address.
                var events = Enumerable.Range(0, BATCH).Select(e => new
                {
                    Id = $"{loop:D2}{batch:D8}{e:D3}",
                    Time = now,
                    Name = "Start level",
                    Parameters = Enumerable.Range(0, 10).ToDictionary(k => k == 0 ? "Level" : $"p{k}", k => k == 0 ? (object)(1 + e % 40) : filler),
                });
                var json = JsonSerializer.Serialize(new { TitleId = BenchServer.TITLE_ID, InstallId = install, Source = "Player", Events = events });
                // Holds the HTTP status, 0 for a call that failed without an answer, or -1 for one
                // that failed once the stop was signalled. The last is not counted, so batches cut
                // off by the end of the run do not show as transport failures.
                int answer;
                try { answer = (await client.PostForBytesAsync("../Analytics/WriteEvents", json, cancellationToken: stop)).Status; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException) { answer = stop.IsCancellationRequested ? -1 : 0; }
                if (answer >= 0)
                    outcomes.AddOrUpdate(answer, 1, (_, n) => n + 1);
            }
        }));
    }

    private static async Task<long> CountEventsAsync(string database)
    {
        // Runs while the server is still up: read-only so it cannot change the data, and unpooled
        // so that no idle connection keeps the file open afterwards.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM analytics_events";
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Recent writes may still sit in the write-ahead log, so its size is added; a file that does
    /// not exist counts as nothing.
    /// </summary>
    private static long DatabaseBytes(string database) =>
        new[] { database, database + "-wal" }.Where(File.Exists).Sum(f => new FileInfo(f).Length);

    internal static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}

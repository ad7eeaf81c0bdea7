using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quorrin.Backend;
using Quorrin.Backend.Storage;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-load [--seconds 60] [--clients 200] [--read-seconds 10] [--sizes 10000,1000000]:
/// concurrent loopback clients on a mix of score posts and top-20 reads; top-20 read throughput against
/// the trivial health endpoint of the same server; top-20 latency on leaderboards of many players.
/// </summary>
public sealed class LoadHarness : IHarness
{
    private const string STATISTIC = "quorrin";
    internal static readonly string TopTwenty = JsonSerializer.Serialize(new
    {
        StatisticName = STATISTIC,
        StartPosition = 0,
        MaxResultsCount = 20,
        ProfileConstraints = new { ShowDisplayName = true, ShowAvatarUrl = true },
    });

    public string Verb => "backend-load";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var seconds = BenchArgs.Int(args, "--seconds", 60);
        var clients = BenchArgs.Int(args, "--clients", 200);
        var readSeconds = BenchArgs.Int(args, "--read-seconds", 10);
        // Takes the argument after --sizes, or the default when it is absent or comes last.
        // "500,2000" gives two sizes; an entry that is not a number throws here, before any server
        // has started.
        var sizesArg = Array.IndexOf(args, "--sizes") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : "10000,1000000";
        var sizes = sizesArg.Split(',').Select(int.Parse).ToArray();

        var database = BenchServer.NewDatabasePath("load");
        // Overrides the cheap hashing that BenchServer sets, so the registration time printed
        // below reflects 600,000 iterations.
        await using (var server = await BenchServer.StartAsync(database, o => o.PasswordIterations = 600_000))
        using (var client = new BenchClient(server.BaseAddress))
        {
            var registered = Stopwatch.StartNew();
            var players = await RegisterAsync(client, clients);
            Console.WriteLine($"registered {clients} players with 600000-round password hashes in {registered.Elapsed.TotalSeconds:0.0} s");

            // Each call is a score post or a read with equal chance. The worker number selects the
            // ticket, so there must be one registered player for each worker.
            var mix = await DriveAsync(clients, TimeSpan.FromSeconds(seconds), async (worker, random) =>
                random.Next(2) == 0
                    ? ("UpdatePlayerStatistics", (await client.PostForBytesAsync("UpdatePlayerStatistics",
                        $$"""{"Statistics":[{"StatisticName":"{{STATISTIC}}","Value":{{random.Next(1, 1000)}}}]}""", players[worker])).Status)
                    : ("GetLeaderboard", (await client.PostForBytesAsync("GetLeaderboard", TopTwenty, players[worker])).Status));
            mix.Print($"mix, {clients} clients, {seconds} s");

            // No scores are posted in this phase, so the board stays unchanged, unlike in the mix
            // above.
            var reads = await DriveAsync(clients, TimeSpan.FromSeconds(readSeconds), async (worker, _) =>
                ("GetLeaderboard", (await client.PostForBytesAsync("GetLeaderboard", TopTwenty, players[worker])).Status));
            var trivial = await DriveAsync(clients, TimeSpan.FromSeconds(readSeconds), async (_, _) =>
                ("healthz", await client.GetStatusAsync("/healthz")));
            reads.Print($"top-20 reads only, {clients} clients, {readSeconds} s");
            trivial.Print($"health endpoint only, {clients} clients, {readSeconds} s");
            // Both phases use the same server, worker count and duration, so the ratio sets the
            // cost of a read against bare HTTP handling: 8,000 against 20,000 requests per second
            // prints 0.40.
            Console.WriteLine($"top-20 read throughput / trivial endpoint throughput = {reads.RequestsPerSecond / trivial.RequestsPerSecond:0.00}");
            Console.WriteLine($"server unhandled exceptions: {server.Diagnostics.UnhandledExceptions}");
        }
        BenchServer.DeleteDatabase(database);

        foreach (var size in sizes)
            await MeasureAtSizeAsync(size);
        return 0;
    }

    private static async Task<string[]> RegisterAsync(BenchClient client, int count)
    {
        // Each parallel task writes only its own index, so the array needs no lock, and the ticket
        // at index i belongs to worker i.
        var tickets = new string[count];
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
        {
            var (_, ticket) = await client.RegisterAsync(BenchServer.TITLE_ID, $"load-{i}-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
            tickets[i] = ticket;
            await client.PostAsync("UpdateUserTitleDisplayName", $$"""{"DisplayName":"Player{{i + 100}}"}""", ticket);
        });
        return tickets;
    }

    internal delegate Task<(string Kind, int Status)> Call(int worker, Random random);

    /// <summary>Closed loop: each worker sends its next call when the last one is answered, until the time is up.</summary>
    internal static async Task<LoadResult> DriveAsync(int workers, TimeSpan duration, Call call)
    {
        var result = new LoadResult();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var random = new Random(worker);
            var local = new LoadResult();
            while (clock.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    var (kind, status) = await call(worker, random);
                    local.Add(kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds, status == 200);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    local.Add("transport", Stopwatch.GetElapsedTime(started).TotalMilliseconds, ok: false);
                }
            }
            result.Merge(local);
        })));
        result.Elapsed = clock.Elapsed;
        return result;
    }

    /// <summary>A fresh server whose leaderboard already holds the given number of players, read one request at a time.</summary>
    private static async Task MeasureAtSizeAsync(int size)
    {
        var database = BenchServer.NewDatabasePath($"size{size}");
        var seeding = Stopwatch.StartNew();
        Seed(database, size);
        Console.WriteLine($"seeded {size} players in {seeding.Elapsed.TotalSeconds:0.0} s");
        await using (var server = await BenchServer.StartAsync(database))
        using (var client = new BenchClient(server.BaseAddress))
        {
            var (_, ticket) = await client.RegisterAsync(BenchServer.TITLE_ID, $"reader-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
            // The first page is served from the cache while nothing changes; pages past it always query the index.
            var uncached = JsonSerializer.Serialize(new
            {
                StatisticName = STATISTIC,
                StartPosition = 1,
                MaxResultsCount = 20,
                ProfileConstraints = new { ShowDisplayName = true, ShowAvatarUrl = true },
            });
            foreach (var (label, body) in new[] { ("top-20, cached first page", TopTwenty), ("20 entries from position 1, uncached", uncached) })
            {
                var latencies = new List<double>();
                for (var i = 0; i < 2200; i++)
                {
                    var started = Stopwatch.GetTimestamp();
                    var (status, answer) = await client.PostAsync("GetLeaderboard", body, ticket);
                    if (status != 200 || answer.GetProperty("data").GetProperty("Leaderboard").GetArrayLength() != 20)
                        throw new InvalidOperationException($"Unexpected answer {status}");
                    if (i >= 200)
                        latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                latencies.Sort();
                Console.WriteLine($"{label} at {size} players, one client, 2000 reads: p50 {Percentile.Of(latencies, 50):0.000} ms, p99 {Percentile.Of(latencies, 99):0.000} ms");
            }
            Console.WriteLine($"  query plan: {QueryPlan(database)}");
        }
        BenchServer.DeleteDatabase(database);
    }

    private static void Seed(string path, int size)
    {
        // The server's own start creates the schema; the rows then go in with one transaction.
        new Quorrin.Backend.Storage.Sqlite.SqliteStorage(path, TimeProvider.System, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).DisposeAsync().AsTask().GetAwaiter().GetResult();
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var player = connection.CreateCommand();
        player.CommandText = "INSERT INTO players (id, display_name, created_at) VALUES ($id, $name, 0)";
        var playerId = player.Parameters.Add("$id", SqliteType.Text);
        var playerName = player.Parameters.Add("$name", SqliteType.Text);
        using var statistic = connection.CreateCommand();
        statistic.CommandText = $"INSERT INTO statistics (name, player_id, value, reached_seq) VALUES ('{STATISTIC}', $id, $value, $seq)";
        var statisticId = statistic.Parameters.Add("$id", SqliteType.Text);
        var statisticValue = statistic.Parameters.Add("$value", SqliteType.Integer);
        var statisticSeq = statistic.Parameters.Add("$seq", SqliteType.Integer);
        var random = new Random(size);
        for (var i = 0; i < size; i++)
        {
            var id = i.ToString("X16");
            playerId.Value = id;
            playerName.Value = "Player" + random.Next(100, 9999);
            player.ExecuteNonQuery();
            statisticId.Value = id;
            statisticValue.Value = random.Next(1, 1000);
            statisticSeq.Value = i + 1;
            statistic.ExecuteNonQuery();
        }
        using (var names = connection.CreateCommand())
        {
            names.CommandText = $"INSERT OR IGNORE INTO statistic_names (name) VALUES ('{STATISTIC}'); UPDATE sequences SET value = {size} WHERE name = 'reached_seq'";
            names.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static string QueryPlan(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN " + StatisticStore.TOP_SQL;
        command.Parameters.AddWithValue("@n", STATISTIC);
        command.Parameters.AddWithValue("@v", 0);
        command.Parameters.AddWithValue("@count", 20);
        command.Parameters.AddWithValue("@start", 0);
        using var reader = command.ExecuteReader();
        var steps = new List<string>();
        while (reader.Read())
            steps.Add(reader.GetString(3));
        return string.Join("; ", steps);
    }

    internal sealed class LoadResult
    {
        private readonly Dictionary<string, List<double>> _latencies = new();

        public long Errors { get; private set; }
        public TimeSpan Elapsed { get; set; }
        private long Count => _latencies.Values.Sum(l => (long)l.Count);
        /// <summary>
        /// Meaningful only after Elapsed is set, which DriveAsync does for the merged result and
        /// not for the workers' own ones.
        /// </summary>
        public double RequestsPerSecond => Count / Elapsed.TotalSeconds;

        public void Add(string kind, double milliseconds, bool ok)
        {
            if (!_latencies.TryGetValue(kind, out var list))
                _latencies[kind] = list = new List<double>();
            list.Add(milliseconds);
            if (!ok)
                Errors++;
        }

        public void Merge(LoadResult other)
        {
            // Workers finish at about the same time and merge into the same target. The other
            // result needs no lock because its worker has stopped adding to it.
            lock (this)
            {
                foreach (var (kind, list) in other._latencies)
                {
                    if (!_latencies.TryGetValue(kind, out var mine))
                        _latencies[kind] = mine = new List<double>();
                    mine.AddRange(list);
                }
                Errors += other.Errors;
            }
        }

        public void Print(string title)
        {
            // Overall percentiles have to come from all samples sorted together, as they cannot be
            // worked out from the percentiles of the kinds.
            var all = _latencies.Values.SelectMany(l => l).Order().ToList();
            Console.WriteLine($"{title}: {Count} requests, {RequestsPerSecond:0} req/s, p50 {Percentile.Of(all, 50):0.00} ms, p99 {Percentile.Of(all, 99):0.00} ms, errors {Errors}");
            foreach (var (kind, list) in _latencies.OrderBy(k => k.Key))
            {
                var sorted = list.Order().ToList();
                Console.WriteLine($"  {kind}: {sorted.Count} requests, p50 {Percentile.Of(sorted, 50):0.00} ms, p99 {Percentile.Of(sorted, 99):0.00} ms");
            }
        }
    }
}

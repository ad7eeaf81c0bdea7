/*
 * Compares the throughput of one SQLite node with that of several node counts on a shared
 * PostgreSQL, then measures latency at a fixed request rate through nginx. RunAsync splits the
 * cores, takes the SQLite rate as the base, and gives each node count a fresh database and a
 * MeasureAsync run; the largest count also gets OpenLoopBehindProxyAsync. Both measurements
 * register their players first, then reset the statement counters and read the CPU times, so that
 * set-up is not counted. Nodes, databases and the cluster are released in finally blocks. Goal
 * lines are collected on the way and printed at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Npgsql;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-nodes [--seconds 20] [--clients 128] [--nodes 1,2,3] [--open-seconds 20] [--open-rate N]: the mixed load of backend-load (half
/// score posts, half top-20 reads) on server nodes in processes of their own, clients spread evenly across the nodes: one
/// SQLite node, then 1, 2 and 3 nodes on one PostgreSQL, all in the same run; then, on the most nodes, an open loop at half
/// their capacity (or --open-rate) through nginx (bench/proxy/nginx-nodes.conf, the configuration operators run). Cores are split so the
/// sides do not share: PostgreSQL 0-3, node n on two cores from 4, nginx on the next two, this generator on the rest. CPU
/// use per side tells where the bottleneck is; pg_stat_statements counts the statements each request costs the database,
/// for the mix and for each call alone. Run it under nice on a shared machine; the load average is printed with the figures.
/// </summary>
public sealed class ClusterLoadHarness : IHarness
{
    /// <summary>
    /// Serialized once, so the reads cost the generator no serialization during a measurement.
    /// </summary>
    private static readonly string _topTwenty = JsonSerializer.Serialize(new
    {
        StatisticName = ServerNode.STATISTIC,
        StartPosition = 0,
        MaxResultsCount = 20,
        ProfileConstraints = new { ShowDisplayName = true, ShowAvatarUrl = true },
    });

    /// <summary>
    /// Four cores: NodeCores, PinGenerator and the PostgreSQL CPU shares all use a literal 4 that
    /// has to agree with this range.
    /// </summary>
    public const string POSTGRES_CORES = "0-3";
    private const int PROXY_CORES = 2;

    public string Verb => "backend-nodes";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    /// <summary>
    /// The CPU shares printed below divide by a literal 2, so a change here has to be made there as
    /// well.
    /// </summary>
    public const int CORES_PER_NODE = 2;

    /// <summary>
    /// Node 0 gets 4-5, node 1 gets 6-7 and node 2 gets 8-9.
    /// </summary>
    public static string NodeCores(int node) => $"{4 + CORES_PER_NODE * node}-{3 + CORES_PER_NODE * (node + 1)}";

    /// <summary>Keeps the generator off the servers' cores (and the proxy's, when it has some).</summary>
    public static void PinGenerator(int nodes, int proxyCores = 0)
    {
        // With 3 nodes and 2 proxy cores the first free core is 4 + 6 + 2 = 12; on a 16-core
        // machine the mask then holds cores 12 to 15.
        var first = 4 + CORES_PER_NODE * nodes + proxyCores;
        long mask = 0;
        for (var core = first; core < Environment.ProcessorCount; core++)
            mask |= 1L << core;
        // When the servers' ranges take up the whole machine the mask is empty. An empty mask is
        // no valid affinity, so the process then stays unpinned.
        if (mask != 0 && OperatingSystem.IsLinux())
            Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
    }

    private static string Load() => "load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0];

    private static async Task<int> RunAsync(string[] args)
    {
        var seconds = BenchArgs.Int(args, "--seconds", 20);
        var clients = BenchArgs.Int(args, "--clients", 128);
        var openSeconds = BenchArgs.Int(args, "--open-seconds", 20);
        var openRate = BenchArgs.Int(args, "--open-rate", 0);
        // Without --nodes, or with nothing after it, the counts are 1, 2 and 3. They are measured
        // in the order given, and a part that is not a number throws.
        var nodeCounts = (Array.IndexOf(args, "--nodes") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : "1,2,3").Split(',').Select(int.Parse).ToList();
        var most = nodeCounts.Max();
        // Follows the nodes of the largest count: for 3 nodes this is 10-11.
        var proxyCores = $"{4 + CORES_PER_NODE * most}-{3 + CORES_PER_NODE * most + PROXY_CORES}";
        // Pinned once for the largest count, so the generator has the same cores in every run and
        // the rates can be compared.
        PinGenerator(most, PROXY_CORES);
        Console.WriteLine($"{Environment.ProcessorCount} cores; PostgreSQL on {POSTGRES_CORES}, node n on {NodeCores(0)}, {NodeCores(1)}, …, nginx on {proxyCores}; " +
            $"{clients} closed-loop clients, {seconds} s each; {Load()}");

        var sqlitePath = BenchServer.NewDatabasePath("nodes");
        double sqliteRate;
        // Runs on the cores that the first PostgreSQL node gets later. The using ends the node
        // process before its database is deleted.
        using (var node = await ServerNode.StartAsync(null, sqlitePath, NodeCores(0)))
            sqliteRate = (await MeasureAsync("SQLite, 1 node", [node], null, null, clients, seconds)).RequestsPerSecond;
        BenchServer.DeleteDatabase(sqlitePath);

        var goals = new List<string>();
        var rates = new Dictionary<int, double>();
        var cluster = PostgresCluster.Start(durable: true);
        try
        {
            cluster.PinTo(POSTGRES_CORES);
            foreach (var count in nodeCounts)
            {
                var database = await cluster.CreateDatabaseAsync();
                // An extension belongs to one database, so each fresh database needs it before its
                // counters can be reset or read.
                await ExecuteAsync(database, "CREATE EXTENSION IF NOT EXISTS pg_stat_statements");
                var nodes = new List<ServerNode>();
                try
                {
                    for (var n = 0; n < count; n++)
                        nodes.Add(await ServerNode.StartAsync(database, null, NodeCores(n)));
                    var result = await MeasureAsync($"PostgreSQL, {count} node{(count > 1 ? "s" : "")}", nodes, cluster, database, clients, seconds);
                    rates[count] = result.RequestsPerSecond;
                    Console.WriteLine($"  ratio to one SQLite node: {result.RequestsPerSecond / sqliteRate:0.00}");
                    if (count == 1)
                        goals.Add($"PostgreSQL 1 node / SQLite 1 node = {result.RequestsPerSecond / sqliteRate:0.00} (goal ≥ 0.5)");
                    // Uses the nodes while they are still up. Without --open-rate the rate is half
                    // of what was just measured, so 9,000 requests per second gives 4,500;
                    // --open-seconds 0 skips this part.
                    if (count == most && openSeconds > 0)
                        goals.Add(await OpenLoopBehindProxyAsync(nodes, cluster, database, proxyCores, openRate > 0 ? openRate : (int)(result.RequestsPerSecond / 2), openSeconds));
                }
                finally
                {
                    // The nodes must go first, as PostgreSQL by default refuses to drop a database
                    // that still has connections.
                    foreach (var node in nodes)
                        node.Dispose();
                    await cluster.DropDatabaseAsync(database);
                }
            }
        }
        finally
        {
            cluster.Stop();
        }
        // A rate for one node means that its goal line was added, so index 1 is valid; in the
        // default order this line then comes second.
        if (rates.TryGetValue(1, out var one) && rates.TryGetValue(most, out var many) && most > 1)
            goals.Insert(1, $"PostgreSQL {most} nodes / 1 node = {many / one:0.00} (goal ≥ 2.5)");
        Console.WriteLine($"goals ({Load()}):");
        foreach (var goal in goals)
            Console.WriteLine("  " + goal);
        // A missed goal is only visible in the output and does not change the exit code.
        return 0;
    }

    /// <summary>
    /// Ticket c is registered through callers[c % callers.Count]. MeasureAsync sends worker c's
    /// calls by the same rule, so each worker stays on the node where its player was made.
    /// </summary>
    private static async Task<string[]> PlayersAsync(IReadOnlyList<BenchClient> callers, int clients)
    {
        var tickets = new string[clients];
        // Up to 32 players are set up at a time; each iteration writes only its own slot, so the
        // array needs no lock.
        await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (c, _) =>
        {
            var caller = callers[c % callers.Count];
            var (_, ticket) = await caller.RegisterAsync(BenchServer.TITLE_ID, $"nodes-{c}-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
            await caller.PostAsync("UpdateUserTitleDisplayName", $$"""{"DisplayName":"Player{{c + 100}}"}""", ticket);
            // Gives every player a score from 1 up, so the leaderboard has rows before the first
            // measured read.
            await caller.PostAsync("UpdatePlayerStatistics", Post(c + 1), ticket);
            tickets[c] = ticket;
        });
        return tickets;
    }

    private static string Post(int value) => $$"""{"Statistics":[{"StatisticName":"{{ServerNode.STATISTIC}}","Value":{{value}}}]}""";

    /// <summary>
    /// One call, a post or a read with equal chance; posted values run from 1 to 99,999, as the
    /// upper bound is exclusive. Random is not thread-safe, so concurrent callers must each pass
    /// their own.
    /// </summary>
    private static async Task<(string Kind, int Status)> MixedCallAsync(BenchClient caller, string ticket, Random random) => random.Next(2) == 0
        ? ("UpdatePlayerStatistics", (await caller.PostForBytesAsync("UpdatePlayerStatistics", Post(random.Next(1, 100_000)), ticket)).Status)
        : ("GetLeaderboard", (await caller.PostForBytesAsync("GetLeaderboard", _topTwenty, ticket)).Status);

    /// <summary>
    /// For SQLite the cluster and database are null, and the PostgreSQL CPU and statement figures
    /// are left out.
    /// </summary>
    private static async Task<LoadHarness.LoadResult> MeasureAsync(string label, IReadOnlyList<ServerNode> nodes, PostgresCluster? cluster, string? database,
        int clients, int seconds)
    {
        var callers = nodes.Select(n => new BenchClient(n.BaseAddress)).ToList();
        try
        {
            var tickets = await PlayersAsync(callers, clients);
            // Comes after the registrations, so their statements are not charged to the measured
            // requests.
            if (database is not null)
                await ExecuteAsync(database, "SELECT pg_stat_statements_reset()");
            // ToArray takes the readings now; a lazy sequence would be evaluated after the load
            // and show no use at all.
            var nodeCpu = nodes.Select(n => n.CpuSeconds()).ToArray();
            var databaseCpu = cluster is null ? 0 : ProcessCpu.OfTree(cluster.PostmasterId);
            var ownCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
            var result = await LoadHarness.DriveAsync(clients, TimeSpan.FromSeconds(seconds),
                (worker, random) => MixedCallAsync(callers[worker % callers.Count], tickets[worker], random));
            var wall = result.Elapsed.TotalSeconds;
            // The result gives a rate, so the number of requests is worked back from it and the
            // elapsed time.
            var requests = result.RequestsPerSecond * wall;
            result.Print(label);
            // CPU seconds over wall seconds over cores: 30 s of processor time in a 20 s run on 2
            // cores is 75%.
            var nodeUse = nodes.Select((n, k) => $"{(n.CpuSeconds() - nodeCpu[k]) / wall / 2:P0}");
            // Summed over the nodes: 60 s of processor time for 100,000 requests is 0.6 ms each.
            var nodeMs = nodes.Select((n, k) => n.CpuSeconds() - nodeCpu[k]).Sum() * 1000 / requests;
            var line = $"  CPU busy: nodes {string.Join(" ", nodeUse)} of their 2 cores ({nodeMs:0.000} ms of node processor per request)";
            if (cluster is not null)
                line += $", PostgreSQL {(ProcessCpu.OfTree(cluster.PostmasterId) - databaseCpu) / wall / 4:P0} of 4";
            // On 16 cores this is 16 - 4 - 6 - 2 = 4; the floor of 1 keeps the division below
            // valid on a small machine.
            var generatorCores = Math.Max(Environment.ProcessorCount - 4 - 2 * 3 - PROXY_CORES, 1);
            line += $", generator {(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - ownCpu) / wall / generatorCores:P0} of {generatorCores}; {Load()}";
            Console.WriteLine(line);
            if (database is not null)
            {
                // Has to be read before the two single-call runs below, because each of them
                // resets the counters.
                var mix = await StatementsAsync(database) / requests;
                Console.WriteLine($"  PostgreSQL statements per request: {mix:0.000} on average for the mix (goal ≤ 1.5), " +
                    $"GetLeaderboard alone {await StatementsPerCallAsync(database, callers, tickets, read: true):0.000}, " +
                    $"UpdatePlayerStatistics alone {await StatementsPerCallAsync(database, callers, tickets, read: false):0.000}");
            }
            return result;
        }
        finally
        {
            foreach (var caller in callers)
                caller.Dispose();
        }
    }

    /// <summary>A short run of one call alone, for what that call costs the database.</summary>
    private static async Task<double> StatementsPerCallAsync(string database, IReadOnlyList<BenchClient> callers, string[] tickets, bool read)
    {
        // Wipes the counts of whatever ran before, so the caller must already have read its own.
        await ExecuteAsync(database, "SELECT pg_stat_statements_reset()");
        var result = await LoadHarness.DriveAsync(tickets.Length, TimeSpan.FromSeconds(2), async (worker, random) =>
        {
            var caller = callers[worker % callers.Count];
            return read
                ? ("GetLeaderboard", (await caller.PostForBytesAsync("GetLeaderboard", _topTwenty, tickets[worker])).Status)
                : ("UpdatePlayerStatistics", (await caller.PostForBytesAsync("UpdatePlayerStatistics", Post(random.Next(1, 100_000)), tickets[worker])).Status);
        });
        // Rate times elapsed time gives the number of requests sent since the reset.
        return await StatementsAsync(database) / (result.RequestsPerSecond * result.Elapsed.TotalSeconds);
    }

    /// <summary>Requests on a fixed schedule through nginx, whether or not earlier ones were answered, so a stall shows in full;
    /// latency counts from each request's scheduled time. The first second is warm-up and is not counted.</summary>
    private static async Task<string> OpenLoopBehindProxyAsync(IReadOnlyList<ServerNode> nodes, PostgresCluster cluster, string database, string cores, int rate, int seconds)
    {
        // Disposed after the client, since usings end in reverse order. The client knows only the
        // proxy's address, and nginx passes the requests on to the nodes.
        using var proxy = await NginxProxy.StartAsync(nodes.Select(n => n.BaseAddress), cores, PROXY_CORES);
        using var client = new BenchClient(proxy.BaseAddress, TimeSpan.FromSeconds(30));
        // These 200 players are registered through the proxy and join those left in the database
        // by the closed-loop run.
        var tickets = await PlayersAsync([client], 200);
        await ExecuteAsync(database, "SELECT pg_stat_statements_reset()");
        var nodeCpu = nodes.Select(n => n.CpuSeconds()).ToArray();
        var (proxyCpu, databaseCpu) = (proxy.CpuSeconds(), ProcessCpu.OfTree(cluster.PostmasterId));
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        const int WARMUP = 1;
        var results = new ConcurrentBag<(string Kind, double Scheduled, double Latency, double SendLag, int Status)>();
        // Sized for the whole schedule: 4,500 requests per second for 1 + 20 s makes 94,500 tasks.
        var inFlight = new List<Task>(rate * (WARMUP + seconds));
        // The fixed seed repeats the same sequence of players and call seeds on each run. Only the
        // sending loop draws from it.
        var random = new Random(5);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < rate * (WARMUP + seconds); i++)
        {
            // Worked out from the index, so a late send does not shift the later ones: at 4,000
            // per second, request 6,000 is due at 1.5 s.
            var due = (double)i / rate;
            // Sleep while far from the next send, spin the last stretch: a late send would hide the servers' own delay.
            while (clock.Elapsed.TotalSeconds < due - 0.002)
                Thread.Sleep(1);
            while (clock.Elapsed.TotalSeconds < due)
                Thread.SpinWait(20);
            // Drawn before the task starts, as the tasks run side by side and must not share one
            // Random.
            var (ticket, seed) = (tickets[random.Next(tickets.Length)], random.Next());
            inFlight.Add(Task.Run(async () =>
            {
                // Covers both a late loop and time spent waiting for a pool thread: due at 1,500
                // ms and started at 1,500.4 ms is a lag of 0.4 ms.
                var sendLag = clock.Elapsed.TotalMilliseconds - due * 1000;
                (string Kind, int Status) answer;
                // A call without an answer becomes kind "failed" with status 0, so it gets a line
                // of its own in the output and counts as an error.
                try { answer = await MixedCallAsync(client, ticket, new Random(seed)); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { answer = ("failed", 0); }
                // The lag is part of the latency: a call started 0.4 ms late that took 3 ms is
                // recorded as 3.4 ms.
                results.Add((answer.Kind, due, clock.Elapsed.TotalMilliseconds - due * 1000, sendLag, answer.Status));
            }));
        }
        await Task.WhenAll(inFlight);
        var wall = clock.Elapsed.TotalSeconds;
        // Both sides are in seconds, so this drops the requests scheduled in the first second,
        // however late they were answered.
        var counted = results.Where(r => r.Scheduled >= WARMUP).ToList();
        Console.WriteLine($"PostgreSQL, {nodes.Count} nodes behind nginx, open loop at {rate} req/s for {seconds} s after {WARMUP} s of warm-up:");
        foreach (var group in counted.GroupBy(r => r.Kind).OrderBy(g => g.Key))
        {
            var sorted = group.Select(r => r.Latency).Order().ToList();
            Console.WriteLine($"  {group.Key}: {sorted.Count} requests, p50 {Percentile.Of(sorted, 50):0.00} ms, p99 {Percentile.Of(sorted, 99):0.00} ms, " +
                $"p99.9 {Percentile.Of(sorted, 99.9):0.00} ms, max {sorted[^1]:0.0} ms, errors {group.Count(r => r.Status != 200)}");
        }
        var all = counted.Select(r => r.Latency).Order().ToList();
        var p99 = Percentile.Of(all, 99);
        var lags = counted.Select(r => r.SendLag).Order().ToList();
        // CPU use and statements per request include the warm-up, because their counters were read
        // or reset before it. That is why the statements are divided by results.Count and not by
        // the counted requests.
        Console.WriteLine($"  all: p50 {Percentile.Of(all, 50):0.00} ms, p99 {p99:0.00} ms, errors {counted.Count(r => r.Status != 200)}; " +
            $"this generator sent p99 {Percentile.Of(lags, 99):0.00} ms, max {lags[^1]:0.0} ms late (counted in the latencies); CPU busy over the whole schedule: " +
            $"nodes {string.Join(" ", nodes.Select((n, k) => $"{(n.CpuSeconds() - nodeCpu[k]) / wall / 2:P0}"))} of their 2 cores, " +
            $"nginx {(proxy.CpuSeconds() - proxyCpu) / wall / PROXY_CORES:P0} of {PROXY_CORES}, PostgreSQL {(ProcessCpu.OfTree(cluster.PostmasterId) - databaseCpu) / wall / 4:P0} of 4, " +
            $"generator {(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - ownCpu) / wall / Math.Max(Environment.ProcessorCount - 4 - 2 * nodes.Count - PROXY_CORES, 1):P0} " +
            $"of {Math.Max(Environment.ProcessorCount - 4 - 2 * nodes.Count - PROXY_CORES, 1)}; statements per request {await StatementsAsync(database) / results.Count:0.000}; {Load()}");
        return $"open loop through nginx at {rate} req/s on {nodes.Count} nodes: p99 {p99:0.00} ms (goal ≤ 5 ms), errors {counted.Count(r => r.Status != 200)}";
    }

    /// <summary>
    /// Unpooled, so no idle connection stays behind to block the dropping of the database.
    /// </summary>
    private static async Task ExecuteAsync(string database, string sql)
    {
        await using var connection = new NpgsqlConnection(database + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Statements the database ran for this database since the last reset, the counting's own left out.</summary>
    private static async Task<double> StatementsAsync(string database)
    {
        await using var connection = new NpgsqlConnection(database + ";Pooling=false");
        await connection.OpenAsync();
        // The view covers the whole PostgreSQL server, hence the filter on this database. The text
        // filter drops this query, the resets and the creation of the extension. SUM over a bigint
        // column yields numeric, so without the cast the unboxing to long below would fail;
        // COALESCE turns an empty result into 0.
        await using var command = new NpgsqlCommand("""
            SELECT COALESCE(SUM(calls), 0)::bigint FROM pg_stat_statements
            WHERE dbid = (SELECT oid FROM pg_database WHERE datname = current_database()) AND query NOT LIKE '%pg_stat_statements%'
            """, connection);
        // Widened to double on return, so the callers' divisions keep their fractions.
        return (long)(await command.ExecuteScalarAsync())!;
    }
}

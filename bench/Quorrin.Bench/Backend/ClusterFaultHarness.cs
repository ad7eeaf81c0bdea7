/*
 * Checks that writes acknowledged by a cluster survive the abrupt loss of a server node and then
 * of PostgreSQL. RunAsync starts the database and three nodes, registers the writers and runs two
 * timed loads through Drive, with one fault in the middle of each. Each Writer records its answers
 * and the last value answered with success; once a load has ended, MissingAsync compares those
 * values with the rows in the database. Nodes and clients are indexed alike, so a restarted node
 * needs its client replaced at the same index before the next load. Lost writes and bad answers
 * add up over both loads and decide the exit code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Npgsql;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-nodes-faults [--writers 24] [--seconds 4]: writers post ever larger scores and user data to 3 PostgreSQL nodes,
/// each writer to its own node and, when that node cannot be reached, to the next (as a load balancer would). First one
/// node is killed with SIGKILL mid-load: the others must go on answering. Then PostgreSQL itself is stopped abruptly and
/// started again: the nodes answer ServiceUnavailable meanwhile and recover without a restart. After each fault, every
/// write that was answered with success must be in the database.
/// </summary>
public sealed class ClusterFaultHarness : IHarness
{
    public string Verb => "backend-nodes-faults";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var writerCount = BenchArgs.Int(args, "--writers", 24);
        var seconds = BenchArgs.Int(args, "--seconds", 4);
        // Three nodes end at core 9, so this process moves to cores 10 and up; with ten cores or
        // fewer it stays unpinned.
        ClusterLoadHarness.PinGenerator(3);
        var cluster = PostgresCluster.Start(durable: true);
        var nodes = new List<ServerNode>();
        long lost = 0, badAnswers = 0;
        try
        {
            cluster.PinTo(ClusterLoadHarness.POSTGRES_CORES);
            var database = await cluster.CreateDatabaseAsync();
            for (var n = 0; n < 3; n++)
                nodes.Add(await ServerNode.StartAsync(database, null, ClusterLoadHarness.NodeCores(n)));
            var clients = nodes.Select(n => new BenchClient(n.BaseAddress, TimeSpan.FromSeconds(10))).ToArray();
            var writers = new List<Writer>();
            for (var w = 0; w < writerCount; w++)
            {
                // The ticket comes from the writer's home node but is also used on whichever node
                // the writer moves to later.
                var (playerId, ticket) = await clients[w % 3].RegisterAsync(BenchServer.TITLE_ID, $"fault-{w}-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
                writers.Add(new Writer(playerId, ticket, w % 3));
            }

            // SIGKILL one node while every writer is busy.
            var run = Drive(writers, clients, TimeSpan.FromSeconds(2 * seconds), out var stop, out _);
            // The load lasts twice this long: with the default of 4 the kill comes after 4 s and
            // leaves 4 s to watch the survivors.
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            // Index 1 is the node that the output calls node 2, and Tally leaves out answers by
            // the same index.
            nodes[1].Kill();
            // The writers must have stopped before the tally and the database check, or the values
            // compared would still be moving.
            await run;
            stop.Dispose();
            var afterKill = Tally(writers);
            Console.WriteLine($"SIGKILL of node 2 of 3: {afterKill.Acknowledged} writes acknowledged; answers of the surviving nodes after the kill: " +
                $"{afterKill.SurvivorOk} ok, {afterKill.SurvivorFailed} failed; calls that found node 2 gone and went to another node: {afterKill.Redirected}");
            // PostgreSQL is up in this load, so a 503 counts as bad here too; in the second load
            // it does not.
            badAnswers += afterKill.SurvivorFailed;
            var missing = await MissingAsync(database, writers);
            lost += missing;
            Console.WriteLine($"  acknowledged writes missing: {missing}");

            // Node 2 comes back (a fresh process), then PostgreSQL goes down for 3 s under load and comes back.
            nodes[1].Dispose();
            // Put back at the same index, so the finally block disposes the new process and
            // writers at home on 1 reach it again.
            nodes[1] = await ServerNode.StartAsync(database, null, ClusterLoadHarness.NodeCores(1));
            clients[1].Dispose();
            clients[1] = new BenchClient(nodes[1].BaseAddress, TimeSpan.FromSeconds(10));
            foreach (var writer in writers)
                writer.Reset();
            // With the default of 4 this is 11 s: 4 before the stop, 3 down, and the rest for the
            // restart and the recovery.
            run = Drive(writers, clients, TimeSpan.FromSeconds(2 * seconds + 3), out stop, out var clock);
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            // Read from the clock that stamps every Answer.At, so the two can be compared
            // directly.
            var downAt = clock.Elapsed;
            cluster.Kill();
            await Task.Delay(TimeSpan.FromSeconds(3));
            cluster.Restart();
            // The restarted PostgreSQL runs as new processes, so the pinning done at the start has
            // to be repeated.
            cluster.PinTo(ClusterLoadHarness.POSTGRES_CORES);
            var upAt = clock.Elapsed;
            await run;
            stop.Dispose();
            var answers = writers.SelectMany(w => w.Answers).ToList();
            var unavailable = answers.Count(a => a.Status == 503);
            var other = answers.Count(a => a.Status is not 200 and not 503);
            // Zero when no write succeeded after the restart; the delay printed below is then
            // negative.
            var firstOkAfterRestart = answers.Where(a => a.Status == 200 && a.At > upAt).Select(a => a.At).DefaultIfEmpty(TimeSpan.Zero).Min();
            // The outage is taken to end one second after the first success. With the stop at 4.0
            // s and that success at 7.7 s, a 503 at 8.5 s is inside and one at 8.9 s is outside.
            // The count is printed but does not touch the exit code.
            var unavailableOutside = answers.Count(a => a.Status == 503 && (a.At < downAt || a.At > firstOkAfterRestart + TimeSpan.FromSeconds(1)));
            Console.WriteLine($"PostgreSQL stopped (immediate) for 3 s under load: {answers.Count(a => a.Status == 200)} ok, {unavailable} ServiceUnavailable (503), " +
                $"{other} other failures; nodes alive throughout: {nodes.Count(n => !n.HasExited)} of 3");
            Console.WriteLine($"  PostgreSQL down for {(upAt - downAt).TotalSeconds:0.0} s (stop to started); first acknowledged write {(firstOkAfterRestart - upAt).TotalMilliseconds:0} ms after it was back; " +
                $"ServiceUnavailable answers outside the outage: {unavailableOutside}");
            badAnswers += other;
            missing = await MissingAsync(database, writers);
            lost += missing;
            Console.WriteLine($"  acknowledged writes missing: {missing}");
            foreach (var client in clients)
                client.Dispose();
        }
        finally
        {
            // Nodes go before the PostgreSQL they are connected to, and this also runs after an
            // exception, so the processes are not left behind.
            foreach (var node in nodes)
                node.Dispose();
            cluster.Stop();
        }
        Console.WriteLine($"faults: {lost} acknowledged writes lost, {badAnswers} failures other than ServiceUnavailable on reachable nodes");
        return lost == 0 && badAnswers == 0 ? 0 : 1;
    }

    /// <summary>
    /// The caller owns the token source and disposes it only after the returned task has ended, as
    /// the writers use its token until then.
    /// </summary>
    private static Task Drive(List<Writer> writers, BenchClient[] clients, TimeSpan duration, out CancellationTokenSource stop, out Stopwatch clock)
    {
        stop = new CancellationTokenSource(duration);
        // A lambda cannot capture an out parameter, so the token and the clock are copied to
        // locals.
        var token = stop.Token;
        clock = Stopwatch.StartNew();
        var started = clock;
        return Task.WhenAll(writers.Select(w => Task.Run(() => w.WriteUntilStoppedAsync(clients, started, token))));
    }

    private static (long Acknowledged, long SurvivorOk, long SurvivorFailed, long Redirected) Tally(List<Writer> writers)
    {
        // AfterKill is set by the writer that met a dead node, so the answers picked here are
        // those given to writers that had to move.
        var after = writers.SelectMany(w => w.Answers).Where(a => a.Node != 1 && a.AfterKill).ToList();
        return (writers.Sum(w => w.Answers.Count(a => a.Status == 200)), after.Count(a => a.Status == 200), after.Count(a => a.Status != 200),
            writers.Sum(w => w.Redirected));
    }

    /// <summary>Writes answered with success that the database does not hold: a score below the last acknowledged one,
    /// or user data behind it.</summary>
    private static async Task<long> MissingAsync(string database, List<Writer> writers)
    {
        // Unpooled: a pooled connection from before a database restart would be dead.
        await using var connection = new NpgsqlConnection(database + ";Pooling=false");
        await connection.OpenAsync();
        long missing = 0;
        foreach (var writer in writers)
        {
            await using var score = new NpgsqlCommand("SELECT value FROM statistics WHERE name = @n AND player_id = @p", connection);
            score.Parameters.AddWithValue("n", ServerNode.STATISTIC);
            score.Parameters.AddWithValue("p", writer.PlayerId);
            // A missing row reads as 0, which suits a writer with nothing acknowledged. Only a
            // lower value is a loss: a write may be stored without its answer arriving, so 43 in
            // the database against 41 acknowledged is fine, while 39 adds one. A writer adds at
            // most two, one per kind, however many writes are gone.
            if (Convert.ToInt64(await score.ExecuteScalarAsync() ?? 0) < writer.AcknowledgedScore)
                missing++;
            await using var data = new NpgsqlCommand("SELECT value FROM user_data WHERE player_id = @p AND key = 'counter'", connection);
            data.Parameters.AddWithValue("p", writer.PlayerId);
            if ((await data.ExecuteScalarAsync() is string text ? int.Parse(text) : 0) < writer.AcknowledgedData)
                missing++;
        }
        return missing;
    }

    private sealed record Answer(int Node, int Status, TimeSpan At, bool AfterKill);

    /// <summary>One player writing ever larger numbers, one write at a time, remembering the last one answered with success.</summary>
    private sealed class Writer(string playerId, string ticket, int home)
    {
        /// <summary>
        /// Reset leaves this alone. If numbering began again at 1, higher values stored in the
        /// first load could hide a lost write in the second.
        /// </summary>
        private int _next;
        private volatile bool _nodeGone;

        public string PlayerId { get; } = playerId;
        public int AcknowledgedScore { get; private set; }
        public int AcknowledgedData { get; private set; }
        public ConcurrentBag<Answer> Answers { get; private set; } = [];
        public long Redirected { get; private set; }

        /// <summary>
        /// Call it only between loads, when no loop is running. The acknowledged values stay, since
        /// the database keeps its rows too.
        /// </summary>
        public void Reset()
        {
            Answers = [];
            Redirected = 0;
            _nodeGone = false;
        }

        public async Task WriteUntilStoppedAsync(BenchClient[] clients, Stopwatch clock, CancellationToken stop)
        {
            // Each load begins at the home node again, so a restarted node gets its writers back.
            var node = home;
            while (!stop.IsCancellationRequested)
            {
                var value = ++_next;
                // Odd values are scores and even ones user data: 1 is a score, 2 a counter, 3 a
                // score. A value is used up even if its call fails, and is not sent again.
                var score = value % 2 == 1;
                var body = score
                    ? JsonSerializer.Serialize(new { Statistics = new[] { new { StatisticName = ServerNode.STATISTIC, Value = value } } })
                    : JsonSerializer.Serialize(new { Data = new { counter = value.ToString() } });
                try
                {
                    var (status, _) = await clients[node].PostForBytesAsync(score ? "UpdatePlayerStatistics" : "UpdateUserData", body, ticket, stop);
                    Answers.Add(new Answer(node, status, clock.Elapsed, _nodeGone));
                    if (status == 200)
                    {
                        // With one call in flight per writer, the newest acknowledged value is
                        // also the largest.
                        if (score) AcknowledgedScore = value;
                        else AcknowledgedData = value;
                    }
                    else if (status == 503)
                        await Task.Delay(100, CancellationToken.None);
                }
                catch (HttpRequestException)
                {
                    // The node is gone: the write was never acknowledged; the balancer sends the next call elsewhere.
                    _nodeGone = true;
                    // From node 1 the writer goes to 2, and from 2 round to 0; it stays there
                    // until that node fails too or the load ends.
                    node = (node + 1) % clients.Length;
                    Redirected++;
                }
                catch (TaskCanceledException) when (stop.IsCancellationRequested)
                {
                    // The load ended with this write in flight. Whether it was stored is unknown,
                    // so it is not recorded, and MissingAsync accepts either outcome. A
                    // cancellation for another reason is not caught and fails the run through
                    // Drive's task.
                    return;
                }
            }
        }
    }
}

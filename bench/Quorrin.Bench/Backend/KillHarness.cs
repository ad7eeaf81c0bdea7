/*
 * Checks that a server keeps the writes it has confirmed when its process is killed without
 * warning. Each round starts the server on the same database and port, verifies what earlier
 * rounds had acknowledged, lets all writers run for a random time and then kills the process under
 * them. The Writer objects and the registrations bag live through all rounds and are the record
 * that VerifyAsync compares with the server and its database file. One last start after the loop
 * verifies the final round, so the default five kills need six starts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-kill [--rounds 5] [--writers 16]: the standalone server runs as a child process and is killed
/// with SIGKILL while writers post scores, user data and registrations; after each restart every write
/// that was answered with success must be there.
/// </summary>
public sealed class KillHarness : IHarness
{
    /// <summary>
    /// StartServer configures this statistic to keep the last value posted. As each writer's values
    /// only grow, the stored score can be compared directly with the last acknowledged one.
    /// </summary>
    private const string STATISTIC = "kill-last";

    public string Verb => "backend-kill";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var rounds = BenchArgs.Int(args, "--rounds", 5);
        var writerCount = BenchArgs.Int(args, "--writers", 16);
        var database = BenchServer.NewDatabasePath("kill");
        // One port serves all rounds, so the client and its base address stay valid across
        // restarts.
        var port = FreePort();
        var baseAddress = new Uri($"http://127.0.0.1:{port}");
        // The fixed seed gives the same sequence of kill delays in each run.
        var random = new Random(3);
        long totalAcknowledged = 0, totalLost = 0;
        var writers = new List<Writer>();
        var registrations = new ConcurrentBag<(string Email, string PlayerId)>();
        // The short timeout keeps a request to a dying server from holding up a round for long.
        using var client = new BenchClient(baseAddress, TimeSpan.FromSeconds(5));

        for (var round = 1; round <= rounds; round++)
        {
            using var server = StartServer(database, port);
            try
            {
                await WaitUntilUpAsync(client, server);
                // Must run before the writers start again, as they would overwrite the scores and
                // counters being checked. In round 1 there is nothing to check and the result is
                // 0.
                var lost = await VerifyAsync(client, database, writers, registrations);
                totalLost += lost;
                if (round > 1)
                    Console.WriteLine($"  after restart: {lost} acknowledged writes missing");
                // Players are registered once, in the first round. Later rounds go on with the
                // same tickets, so these have to outlive a restart.
                if (writers.Count == 0)
                    for (var w = 0; w < writerCount; w++)
                    {
                        var (playerId, ticket) = await client.RegisterAsync(BenchServer.TITLE_ID, $"killer-{w}-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
                        writers.Add(new Writer(playerId, ticket));
                    }

                using var stop = new CancellationTokenSource();
                var work = writers.Select(w => Task.Run(() => w.WriteUntilStoppedAsync(client, registrations, stop.Token))).ToArray();
                // Between 0.8 and 2.5 seconds of writing, so that the kills land at different
                // points of the server's work.
                await Task.Delay(random.Next(800, 2500));
                // A snapshot taken while the writers are still running; answers that arrive
                // between here and the kill appear only in the second count.
                var before = writers.Sum(w => w.Acknowledged) + registrations.Count;
                server.Kill();
                server.WaitForExit(10_000);
                // Stopping comes after the kill on purpose: if the writers were stopped first, no
                // write would be in flight when the process dies.
                stop.Cancel();
                // Once all writers have returned, their counters are final and can be summed and
                // later verified.
                await Task.WhenAll(work);
                var acknowledged = writers.Sum(w => w.Acknowledged) + registrations.Count;
                // Assigned and not added, because the writers' counters and the bag already run on
                // from round to round.
                totalAcknowledged = acknowledged;
                Console.WriteLine($"round {round}: SIGKILL after {before} acknowledged writes ({acknowledged} counting the answers that raced the kill)");
            }
            finally
            {
                // Reached with a live process when startup, verification or registration throws;
                // the child would otherwise go on running and hold the port.
                if (!server.HasExited)
                    server.Kill();
            }
        }

        using (var last = StartServer(database, port))
        {
            try
            {
                await WaitUntilUpAsync(client, last);
                var lost = await VerifyAsync(client, database, writers, registrations);
                totalLost += lost;
                Console.WriteLine($"  after restart: {lost} acknowledged writes missing");
            }
            finally
            {
                last.Kill();
                last.WaitForExit(10_000);
            }
        }
        Console.WriteLine($"kill: {rounds} SIGKILLs, {totalAcknowledged} acknowledged writes in all, {totalLost} missing after restarts");
        BenchServer.DeleteDatabase(database);
        return totalLost == 0 ? 0 : 1;
    }

    private static Process StartServer(string database, int port)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quorrin.Backend.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                dll, "--urls", $"http://127.0.0.1:{port}", "--title-id", BenchServer.TITLE_ID, "--db", database,
                "--Backend:PasswordIterations=1000", "--Backend:RateLimit:Enabled=false", $"--Backend:StatisticAggregation:{STATISTIC}=Last",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Both redirected streams have to be read, or the child could block on a full pipe. Its
        // standard output is dropped and its error lines are passed on; a null line only marks the
        // end of the stream.
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("  server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilUpAsync(BenchClient client, Process server)
    {
        var deadline = Stopwatch.StartNew();
        // Gives up after 30 seconds, or at once when the process has exited. Until the server
        // listens, probes fail with the exceptions swallowed below and are repeated after 50 ms.
        while (deadline.Elapsed < TimeSpan.FromSeconds(30) && !server.HasExited)
        {
            try
            {
                if (await client.GetStatusAsync("/healthz") == 200)
                    return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(50);
        }
        throw new InvalidOperationException("The server did not come up.");
    }

    /// <summary>Counts acknowledged writes that are missing: scores below the last acknowledged value,
    /// user data behind it, and registered accounts that cannot log in.</summary>
    private static async Task<long> VerifyAsync(BenchClient client, string database, List<Writer> writers, ConcurrentBag<(string Email, string PlayerId)> registrations)
    {
        if (writers.Count == 0)
            return 0;
        long lost = 0;
        var scores = new Dictionary<string, int>();
        // Reads the leaderboard in pages of 100 until one is short. With 16 writers the first page
        // ends the loop; with exactly 100 a second, empty page does.
        for (var start = 0; ; start += 100)
        {
            var (_, body) = await client.PostAsync("GetLeaderboard", JsonSerializer.Serialize(new { StatisticName = STATISTIC, StartPosition = start, MaxResultsCount = 100 }), writers[0].Ticket);
            var page = body.GetProperty("data").GetProperty("Leaderboard");
            foreach (var entry in page.EnumerateArray())
                scores[entry.GetProperty("PlayFabId").GetString()!] = entry.GetProperty("StatValue").GetInt32();
            if (page.GetArrayLength() < 100)
                break;
        }
        // The counters are read straight from the database file. Without pooling the file is
        // closed together with the connection, so no handle stays behind for the next round.
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        foreach (var writer in writers)
        {
            // A player missing from the board counts as score 0. With 17 acknowledged, a stored 15
            // is a loss, but 19 is fine: the server may have saved a write whose answer the kill
            // cut off. A writer adds at most one here, however far behind the score is.
            if (writer.AcknowledgedScore > 0 && scores.GetValueOrDefault(writer.PlayerId) < writer.AcknowledgedScore)
                lost++;
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM user_data WHERE player_id = $p AND key = 'counter'";
            command.Parameters.AddWithValue("$p", writer.PlayerId);
            // A missing row yields no string and counts as 0, which is a loss only if some user
            // data write had been acknowledged.
            var stored = command.ExecuteScalar() is string text ? int.Parse(text) : 0;
            if (stored < writer.AcknowledgedData)
                lost++;
        }
        foreach (var (email, _) in registrations)
        {
            // Logging in shows that both the account and its password survived.
            var (status, _) = await client.PostAsync("LoginWithEmailAddress", JsonSerializer.Serialize(new { TitleId = BenchServer.TITLE_ID, Email = email, Password = BenchServer.PASSWORD }));
            if (status != 200)
                lost++;
        }
        return lost;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped so that the child
        // process can bind the same number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>One player writing ever larger numbers, one write at a time, remembering the last one answered with success.</summary>
    private sealed class Writer(string playerId, string ticket)
    {
        /// <summary>
        /// Runs on across rounds and is raised before sending, so a number whose write failed is
        /// not used again and a later write carries a higher one.
        /// </summary>
        private int _next;

        public string PlayerId { get; } = playerId;
        public string Ticket { get; } = ticket;
        /// <summary>
        /// The highest score confirmed so far, since the writer sends one request at a time with
        /// rising values.
        /// </summary>
        public int AcknowledgedScore { get; private set; }
        public int AcknowledgedData { get; private set; }
        /// <summary>
        /// Counts scores and user data only; registrations are counted by the size of the shared
        /// bag.
        /// </summary>
        public long Acknowledged { get; private set; }

        public async Task WriteUntilStoppedAsync(BenchClient client, ConcurrentBag<(string, string)> registrations, CancellationToken stop)
        {
            // The token is looked at only between requests and is not passed to them, so a write
            // in flight ends with its real answer and is counted if it succeeded.
            while (!stop.IsCancellationRequested)
            {
                var value = ++_next;
                try
                {
                    // Of every ten numbers, one registers a new account, four (2, 4, 6, 8) write
                    // user data and the five odd ones post a score.
                    var kind = value % 10;
                    if (kind == 0)
                    {
                        var email = $"late-{Guid.NewGuid():N}@quorrin-bench.com";
                        var (status, body) = await client.PostAsync("RegisterPlayFabUser",
                            JsonSerializer.Serialize(new { TitleId = BenchServer.TITLE_ID, Email = email, Password = BenchServer.PASSWORD, RequireBothUsernameAndEmail = false }));
                        if (status == 200)
                            registrations.Add((email, body.GetProperty("data").GetProperty("PlayFabId").GetString()!));
                    }
                    else if (kind % 2 == 0)
                    {
                        var (status, _) = await client.PostAsync("UpdateUserData", JsonSerializer.Serialize(new { Data = new { counter = value.ToString() } }), Ticket);
                        if (status == 200) { AcknowledgedData = value; Acknowledged++; }
                    }
                    else
                    {
                        var (status, _) = await client.PostAsync("UpdatePlayerStatistics",
                            JsonSerializer.Serialize(new { Statistics = new[] { new { StatisticName = STATISTIC, Value = value } } }), Ticket);
                        if (status == 200) { AcknowledgedScore = value; Acknowledged++; }
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
                {
                    // The server is gone: this write was never acknowledged.
                    return;
                }
            }
        }
    }
}

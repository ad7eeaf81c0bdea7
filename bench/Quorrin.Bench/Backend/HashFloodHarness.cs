using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-hash-flood [--seconds 30] [--rate 95] [--unbounded]: two attacker addresses each send wrong-password logins
/// at a steady rate under the per-address request limit, while honest players from other addresses log in with the
/// right password; prints the honest logins' latency and what became of the attackers' requests. --unbounded runs
/// the same against a hasher without its budget and queue bound, for comparison. Uses 127.0.0.0/8 addresses (Linux).
/// </summary>
public sealed class HashFloodHarness : IHarness
{
    private static readonly IPAddress[] _attackers = [IPAddress.Parse("127.0.0.2"), IPAddress.Parse("127.0.0.3")];
    private static readonly IPAddress[] _honest = [IPAddress.Parse("127.0.0.10"), IPAddress.Parse("127.0.0.11"), IPAddress.Parse("127.0.0.12"), IPAddress.Parse("127.0.0.13")];

    public string Verb => "backend-hash-flood";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var seconds = BenchArgs.Int(args, "--seconds", 30);
        var rate = BenchArgs.Int(args, "--rate", 95);
        var unbounded = args.Contains("--unbounded");
        var database = BenchServer.NewDatabasePath("hash-flood");
        await using (var server = await BenchServer.StartAsync(database, o =>
        {
            o.PasswordIterations = 600_000;
            o.RateLimit.Enabled = true;
            o.PasswordHashing = unbounded
                ? new() { PerAddressBurst = 1_000_000, PerAddressPerMinute = 60_000_000, GlobalBurst = 1_000_000, GlobalPerMinute = 60_000_000, MaxQueued = 1_000_000 }
                : new();
        }))
        {
            var honest = _honest.Select(a => new BenchClient(server.BaseAddress, TimeSpan.FromSeconds(120), a)).ToArray();
            var attackers = _attackers.Select(a => new BenchClient(server.BaseAddress, TimeSpan.FromSeconds(120), a)).ToArray();
            var emails = new string[honest.Length];
            for (var i = 0; i < honest.Length; i++)
            {
                emails[i] = $"honest-{i}-{Guid.NewGuid():N}@quorrin-bench.com";
                await honest[i].RegisterAsync(BenchServer.TITLE_ID, emails[i], BenchServer.PASSWORD);
            }
            Console.WriteLine($"hasher {(unbounded ? "without budget or queue bound" : "with its default budget and queue")}, 600000 rounds, {Environment.ProcessorCount} cores; " +
                $"attackers {_attackers.Length} x {rate}/s for {seconds} s; honest logins 4/s from {_honest.Length} addresses");

            var outcomes = new ConcurrentDictionary<int, int>();
            var stop = Stopwatch.StartNew();
            var duration = TimeSpan.FromSeconds(seconds);
            var floods = attackers.Select(client => FloodAsync(client, rate, duration, outcomes)).ToArray();
            var latencies = new List<double>();
            var failures = 0;
            for (var i = 0; stop.Elapsed < duration; i++)
            {
                var client = i % honest.Length;
                var login = JsonSerializer.Serialize(new { TitleId = BenchServer.TITLE_ID, Email = emails[client], Password = BenchServer.PASSWORD });
                var started = Stopwatch.GetTimestamp();
                var (status, _) = await honest[client].PostForBytesAsync("LoginWithEmailAddress", login);
                var elapsed = Stopwatch.GetElapsedTime(started);
                latencies.Add(elapsed.TotalMilliseconds);
                if (status != 200)
                    failures++;
                var wait = TimeSpan.FromMilliseconds(250) - elapsed;
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait);
            }
            await Task.WhenAll(floods);
            latencies.Sort();
            Console.WriteLine($"honest logins: {latencies.Count}, not 200: {failures}, p50 {Percentile.Of(latencies, 50):0} ms, p99 {Percentile.Of(latencies, 99):0} ms, max {latencies[^1]:0} ms");
            Console.WriteLine("attacker answers: " + string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{(o.Key == 0 ? "transport failure" : o.Key.ToString())} x{o.Value}")));
            Console.WriteLine($"server unhandled exceptions: {server.Diagnostics.UnhandledExceptions}");
            foreach (var client in honest.Concat(attackers))
                client.Dispose();
        }
        BenchServer.DeleteDatabase(database);
        return 0;
    }

    /// <summary>Requests at a fixed rate, each sent without waiting for the one before (an open loop, as an attacker sends).</summary>
    private static async Task FloodAsync(BenchClient client, int rate, TimeSpan duration, ConcurrentDictionary<int, int> outcomes)
    {
        var inFlight = new List<Task>();
        var clock = Stopwatch.StartNew();
        for (var sent = 0; clock.Elapsed < duration; sent++)
        {
            var due = TimeSpan.FromSeconds((double)sent / rate) - clock.Elapsed;
            if (due > TimeSpan.Zero)
                await Task.Delay(due);
            var login = JsonSerializer.Serialize(new { TitleId = BenchServer.TITLE_ID, Email = $"victim-{sent}@quorrin-bench.com", Password = "WrongPass123" });
            inFlight.Add(Task.Run(async () =>
            {
                int status;
                try { status = (await client.PostForBytesAsync("LoginWithEmailAddress", login)).Status; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { status = 0; }
                outcomes.AddOrUpdate(status, 1, (_, n) => n + 1);
            }));
        }
        await Task.WhenAll(inFlight);
    }
}

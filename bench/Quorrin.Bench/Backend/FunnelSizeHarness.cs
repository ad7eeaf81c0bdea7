using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Quorrin.Backend.Analytics;
using Quorrin.Backend.Storage;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-funnel [--events 100000,1000000] [--storage sqlite|postgres]: the console's funnel page over a week of
/// analytics of that many events (40 levels, realistic shares of starts, continues and completions): how long the page
/// takes to build (three times, after one to warm up), its size, and the server's memory before and after.
/// </summary>
public sealed partial class FunnelSizeHarness : IHarness
{
    private const string KEY = "bench-operator-key-0123456789abcdefgh";
    private const int EVENTS_PER_INSTALL = 30;

    public string Verb => "backend-funnel";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var counts = (Array.IndexOf(args, "--events") is var e and >= 0 && e + 1 < args.Length ? args[e + 1] : "100000,1000000")
            .Split(',').Select(long.Parse).ToList();
        var postgres = (Array.IndexOf(args, "--storage") is var s and >= 0 && s + 1 < args.Length ? args[s + 1] : "sqlite") == "postgres";
        var cluster = postgres ? Quorrin.Backend.TestSupport.PostgresCluster.Start(durable: false) : null;
        try
        {
            foreach (var count in counts)
            {
                var database = BenchServer.NewDatabasePath("funnel");
                var connection = cluster is null ? "" : await cluster.CreateDatabaseAsync();
                await using (var server = await BenchServer.StartAsync(database, o =>
                {
                    o.Console.OperatorKey = KEY;
                    if (postgres)
                    {
                        o.Storage = StorageKind.Postgres;
                        o.PostgresConnectionString = connection;
                    }
                }))
                {
                    var seeding = Stopwatch.StartNew();
                    await SeedAsync(server.Services, count);
                    Console.WriteLine($"{(postgres ? "PostgreSQL" : "SQLite")}, {count:N0} events seeded in {seeding.Elapsed.TotalSeconds:0} s; load {AnalyticsFloodHarness.LoadAverage()}");
                    using var http = await SignedInAsync(server.BaseAddress);
                    GC.Collect();
                    var before = Process.GetCurrentProcess().WorkingSet64;
                    var times = new List<double>();
                    var bytes = 0;
                    for (var i = 0; i < 4; i++)
                    {
                        var started = Stopwatch.GetTimestamp();
                        var html = await http.GetStringAsync("/console/funnel");
                        if (i > 0)
                            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                        bytes = html.Length;
                    }
                    var process = Process.GetCurrentProcess();
                    Console.WriteLine($"funnel page: {bytes / 1024.0:0.0} KB, built in {string.Join(", ", times.Select(t => $"{t:0} ms"))}; " +
                        $"working set {before / 1048576.0:0} MB before, {process.WorkingSet64 / 1048576.0:0} MB after, peak {process.PeakWorkingSet64 / 1048576.0:0} MB");
                }
                BenchServer.DeleteDatabase(database);
            }
        }
        finally
        {
            cluster?.Stop();
        }
        return 0;
    }

    /// <summary>Installations of a week, each playing levels in turn: a start, sometimes a continue, and a completion for most.</summary>
    private static async Task SeedAsync(IServiceProvider services, long count)
    {
        var storage = services.GetRequiredService<IStorage>();
        var store = services.GetRequiredService<AnalyticsStore>();
        var random = new Random(27);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var installs = (int)(count / EVENTS_PER_INSTALL);
        const int PER_WRITE = 200;
        for (var first = 0; first < installs; first += PER_WRITE)
        {
            var last = Math.Min(first + PER_WRITE, installs);
            await storage.WriteAsync(async scope =>
            {
                for (var i = first; i < last; i++)
                {
                    var events = new List<AnalyticsEvent>(EVENTS_PER_INSTALL);
                    var at = now - random.NextInt64(6 * 86_400_000L);
                    var level = 1;
                    while (events.Count < EVENTS_PER_INSTALL)
                    {
                        events.Add(new AnalyticsEvent($"s{events.Count:D6}", at, FunnelReport.START_LEVEL, level, null, null));
                        at += 5_000 + random.Next(60_000);
                        if (random.Next(4) == 0 && events.Count < EVENTS_PER_INSTALL)
                            events.Add(new AnalyticsEvent($"v{events.Count:D6}", at, FunnelReport.PRESS_SAVE_ME, null, null, null));
                        if (random.Next(10) < 7 && events.Count < EVENTS_PER_INSTALL)
                        {
                            events.Add(new AnalyticsEvent($"c{events.Count:D6}", at + 1000, FunnelReport.LEVEL_COMPLETE, level, null, null));
                            level = Math.Min(level + 1, 40);
                        }
                    }
                    await store.AddAsync(scope, $"bench-{i:D8}", i % 10 == 0 ? AnalyticsSource.Autopilot : AnalyticsSource.Player, events, now);
                }
                return true;
            });
        }
    }

    private static async Task<HttpClient> SignedInAsync(Uri server)
    {
        var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = server, Timeout = TimeSpan.FromMinutes(5) };
        var form = await http.GetStringAsync("/console/sign-in");
        var token = FormToken().Match(form).Groups[1].Value;
        using var answer = await http.PostAsync("/console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string> { ["form_token"] = token, ["key"] = KEY }));
        if (answer.StatusCode != HttpStatusCode.SeeOther)
            throw new InvalidOperationException($"The bench's sign-in got {(int)answer.StatusCode}.");
        return http;
    }

    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();
}

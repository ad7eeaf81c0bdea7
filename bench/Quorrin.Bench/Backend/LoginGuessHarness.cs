using System.Diagnostics;
using System.Text.Json;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-login-guess [--parallel 200] [--rounds 5] [--samples 40]: password guessing against one server with
/// 600000-round hashes. First, rounds of parallel wrong passwords at one fresh account with the right password at
/// position 60: how many were really checked and whether the right one got in. Then the answer times for a real
/// account and an address without one, for a wrong password and once locked, sampled in turns so both share the noise.
/// </summary>
public sealed class LoginGuessHarness : IHarness
{
    private const string WRONG = "WrongPass123";

    public string Verb => "backend-login-guess";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var parallel = BenchArgs.Int(args, "--parallel", 200);
        var rounds = BenchArgs.Int(args, "--rounds", 5);
        var samples = BenchArgs.Int(args, "--samples", 40);
        var database = BenchServer.NewDatabasePath("login-guess");
        // The hashing budget is another limit with its own harness (backend-hash-flood); here it stays out of the way.
        await using (var server = await BenchServer.StartAsync(database, o => o.PasswordIterations = 600_000))
        using (var client = new BenchClient(server.BaseAddress, TimeSpan.FromSeconds(300)))
        {
            for (var round = 1; round <= rounds; round++)
            {
                var email = $"guess-{round}-{Guid.NewGuid():N}@quorrin-bench.com";
                await client.RegisterAsync(BenchServer.TITLE_ID, email, BenchServer.PASSWORD);
                var answers = await Task.WhenAll(Enumerable.Range(0, parallel).Select(i =>
                    client.PostAsync("LoginWithEmailAddress", Login(email, i == 60 ? BenchServer.PASSWORD : WRONG))));
                var checkedOnes = answers.Count(a => a.Status == 200 || ErrorOf(a.Body) == "InvalidEmailOrPassword");
                var locked = answers.Count(a => ErrorOf(a.Body) == "FailedLoginAttemptRateLimitExceeded");
                Console.WriteLine($"round {round}: {parallel} parallel guesses, right password at position 60: {checkedOnes} password checks, " +
                    $"{locked} refused by the lock, right password {(answers[60].Status == 200 ? "logged in" : "refused")}");
            }

            var times = new Dictionary<string, List<double>>
            {
                ["wrong password, real account"] = [],
                ["wrong password, no account"] = [],
                ["locked, real account"] = [],
                ["locked, no account"] = [],
            };
            for (var i = 0; i < samples; i++)
            {
                var real = $"real-{i}-{Guid.NewGuid():N}@quorrin-bench.com";
                await client.RegisterAsync(BenchServer.TITLE_ID, real, BenchServer.PASSWORD);
                var unknown = $"none-{i}-{Guid.NewGuid():N}@quorrin-bench.com";
                // Five guesses use up each address's checks; the sixth meets the lock.
                for (var guess = 0; guess < 6; guess++)
                {
                    var kind = guess < 5 ? "wrong password" : "locked";
                    foreach (var (email, who) in i % 2 == 0 ? new[] { (real, "real account"), (unknown, "no account") } : [(unknown, "no account"), (real, "real account")])
                    {
                        var started = Stopwatch.GetTimestamp();
                        var (status, body) = await client.PostAsync("LoginWithEmailAddress", Login(email, WRONG));
                        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                        if (guess == 0 || guess == 5)
                            times[$"{kind}, {who}"].Add(elapsed);
                        if (guess == 5 && ErrorOf(body) != "FailedLoginAttemptRateLimitExceeded")
                            Console.WriteLine($"  unexpected answer {status} {ErrorOf(body)} for a sixth guess ({who})");
                    }
                }
            }
            foreach (var (label, list) in times)
            {
                list.Sort();
                Console.WriteLine($"{label}: {list.Count} answers, p10 {Percentile.Of(list, 10):0.0} ms, p50 {Percentile.Of(list, 50):0.0} ms, p90 {Percentile.Of(list, 90):0.0} ms");
            }
            Console.WriteLine($"server unhandled exceptions: {server.Diagnostics.UnhandledExceptions}");
        }
        BenchServer.DeleteDatabase(database);
        return 0;
    }

    private static string Login(string email, string password) =>
        JsonSerializer.Serialize(new { TitleId = BenchServer.TITLE_ID, Email = email, Password = password });

    private static string? ErrorOf(JsonElement body) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty("error", out var error) ? error.GetString() : null;
}

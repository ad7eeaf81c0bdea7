using System.Net.Http.Headers;
using System.Text;

namespace Quorrin.Bench.Backend;

/// <summary>
/// backend-fuzz [--per-operation 10000] [--seed 1]: seeded malformed requests for every operation;
/// counts answers of 500 or more, answers that are not the error envelope, and the server's unhandled exceptions.
/// </summary>
public sealed class FuzzHarness : IHarness
{
    private static readonly string[] _operations =
    [
        "RegisterPlayFabUser", "LoginWithEmailAddress", "LoginWithFacebook", "SendAccountRecoveryEmail",
        "UpdateUserTitleDisplayName", "UpdateUserData", "UpdatePlayerStatistics", "GetLeaderboard", "UpdateAvatarUrl",
    ];

    private static readonly string[] _fields =
    [
        "TitleId", "Email", "Password", "Username", "DisplayName", "RequireBothUsernameAndEmail", "AccessToken", "CreateAccount",
        "Data", "KeysToRemove", "Permission", "Statistics", "StatisticName", "Value", "Version", "StartPosition", "MaxResultsCount",
        "ProfileConstraints", "ShowDisplayName", "ShowAvatarUrl", "UseSpecificVersion", "ImageUrl", "EmailTemplateId",
    ];

    private static readonly string[] _contentTypes =
        ["application/json", "application/json; charset=utf-8", "text/plain", "application/JSON", "application/json; charset=utf-16", "multipart/form-data", ""];

    public string Verb => "backend-fuzz";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var perOperation = BenchArgs.Int(args, "--per-operation", 10_000);
        var seed = BenchArgs.Int(args, "--seed", 1);
        var database = BenchServer.NewDatabasePath("fuzz");
        long serverErrors = 0, notEnvelope = 0, transport = 0, successes = 0, refused = 0, httpLayer = 0;
        await using (var server = await BenchServer.StartAsync(database))
        using (var client = new BenchClient(server.BaseAddress))
        using (var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { Timeout = TimeSpan.FromSeconds(30) })
        {
            var (_, ticket) = await client.RegisterAsync(BenchServer.TITLE_ID, $"fuzz-{Guid.NewGuid():N}@quorrin-bench.com", BenchServer.PASSWORD);
            foreach (var (operation, index) in _operations.Select((o, i) => (o, i)))
            {
                long opServerErrors = 0, opNotEnvelope = 0;
                await Parallel.ForAsync(0, perOperation, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (n, _) =>
                {
                    var random = new Random(HashCode.Combine(seed, index, n));
                    using var request = Malformed(random, server.BaseAddress, operation, ticket);
                    try
                    {
                        using var response = await http.SendAsync(request);
                        var body = await response.Content.ReadAsStringAsync();
                        var status = (int)response.StatusCode;
                        if (status >= 500)
                            Interlocked.Increment(ref opServerErrors);
                        else if (status == 200)
                            Interlocked.Increment(ref successes);
                        else if (status == 400 && body.Length == 0 && request.RequestUri!.AbsolutePath.Contains("%00", StringComparison.Ordinal))
                            Interlocked.Increment(ref httpLayer);
                        else if (!body.Contains("\"errorCode\":", StringComparison.Ordinal))
                            Interlocked.Increment(ref opNotEnvelope);
                        else
                            Interlocked.Increment(ref refused);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        Interlocked.Increment(ref transport);
                    }
                });
                Console.WriteLine($"{operation}: {perOperation} malformed requests, 5xx {opServerErrors}, 4xx without envelope {opNotEnvelope}");
                serverErrors += opServerErrors;
                notEnvelope += opNotEnvelope;
            }
            var unhandled = server.Diagnostics.UnhandledExceptions;
            Console.WriteLine($"fuzz total: {perOperation * _operations.Length} requests (seed {seed}): refused with envelope {refused}, accepted {successes}, " +
                $"refused by the HTTP layer before the API (NUL in the path) {httpLayer}, " +
                $"5xx {serverErrors}, without envelope {notEnvelope}, transport failures {transport}, unhandled exceptions {unhandled}");
            BenchServer.DeleteDatabase(database);
            return serverErrors == 0 && notEnvelope == 0 && unhandled == 0 ? 0 : 1;
        }
    }

    private static HttpRequestMessage Malformed(Random random, Uri baseAddress, string operation, string ticket)
    {
        var kind = random.Next(12);
        var path = kind == 11 ? Pick(random, ["/Client/" + operation.ToLowerInvariant(), "/Client/" + operation + "/x", "/Client/%00", "/Client/" + operation + "?x=1"]) : "/Client/" + operation;
        var method = kind == 11 && random.Next(2) == 0 ? Pick(random, [HttpMethod.Get, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Patch]) : HttpMethod.Post;
        var body = kind switch
        {
            0 => RandomBytes(random, random.Next(0, 600)),
            1 => Truncate(random, Encoding.UTF8.GetBytes(PlausibleBody(random))),
            2 => FlipBytes(random, Encoding.UTF8.GetBytes(PlausibleBody(random))),
            3 or 4 or 5 => Encoding.UTF8.GetBytes(PlausibleBody(random)),
            6 => Encoding.UTF8.GetBytes(new string('[', random.Next(1, 5000)) + new string(']', random.Next(0, 5000))),
            7 => Encoding.UTF8.GetBytes("{\"x\":\"" + new string('a', random.Next(8_000, 40_000)) + "\"}"),
            8 => Encoding.UTF8.GetBytes(RandomValue(random, 0)),
            _ => Encoding.UTF8.GetBytes(PlausibleBody(random)),
        };
        var request = new HttpRequestMessage(method, new Uri(baseAddress, path));
        if (method != HttpMethod.Get)
        {
            request.Content = new ByteArrayContent(body);
            var type = kind == 9 ? Pick(random, _contentTypes) : "application/json";
            if (type.Length > 0)
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        }
        var auth = kind == 10 ? random.Next(4) : 0;
        if (auth == 0)
            request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        else if (auth == 1)
            request.Headers.TryAddWithoutValidation("X-Authorization", new string(Enumerable.Range(0, random.Next(1, 300)).Select(_ => (char)random.Next(33, 127)).ToArray()));
        else if (auth == 2)
            request.Headers.TryAddWithoutValidation("X-Authorization", ticket[..^1] + (ticket[^1] == 'A' ? 'B' : 'A'));
        return request;
    }

    /// <summary>An object of known field names with values of random type and shape.</summary>
    private static string PlausibleBody(Random random)
    {
        var fields = Enumerable.Range(0, random.Next(0, 8)).Select(_ => Pick(random, _fields));
        return "{" + string.Join(",", fields.Select(f => $"\"{f}\":{RandomValue(random, 0)}")) + "}";
    }

    private static string RandomValue(Random random, int depth) => random.Next(depth > 3 ? 9 : 12) switch
    {
        0 => "null",
        1 => random.Next(2) == 0 ? "true" : "false",
        2 => Pick(random, ["0", "-1", "2147483647", "2147483648", "-2147483649", "1e309", "1.5", "-0", "99999999999999999999999", "4294967296"]),
        3 => random.Next(-1000, 1000).ToString(),
        4 => "\"" + Pick(random, ["", "BE7C", "quorrin", "a@b.com", "x@y", "Public", "Private", "Secret", "https://a.b/c.png", "javascript:x", "\\u0000", "\\ud800", "\\\"", "😀😀😀", "Player123"]) + "\"",
        5 => "\"" + new string((char)random.Next(32, 127), random.Next(0, 300)).Replace("\\", "/").Replace("\"", "'") + "\"",
        6 => "\"" + Convert.ToBase64String(RandomBytes(random, random.Next(0, 64))) + "\"",
        7 => "\"" + Pick(random, ["abc", "ab", new string('n', 26), "!key", " spaced "]) + "\"",
        8 => "\"\\u" + random.Next(0, 0xFFFF).ToString("x4") + "\"",
        9 => "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 30)).Select(_ => RandomValue(random, depth + 1))) + "]",
        10 => "{" + string.Join(",", Enumerable.Range(0, random.Next(0, 12)).Select(_ => $"\"{Pick(random, _fields)}\":{RandomValue(random, depth + 1)}")) + "}",
        _ => "{\"" + Pick(random, ["k", "TheName", "!x", "", " "]) + "\":" + RandomValue(random, depth + 1) + "}",
    };

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The upper bound of Next is exclusive, so the + 1 lets the whole body through: "{}" can come
    /// out as 0, 1 or 2 bytes.
    /// </summary>
    private static byte[] Truncate(Random random, byte[] bytes) => bytes[..random.Next(0, bytes.Length + 1)];

    private static byte[] FlipBytes(Random random, byte[] bytes)
    {
        // Overwrites one to three bytes in place. A position can be hit twice or receive the value
        // it had, so now and then the body stays as it was. The length test keeps an empty array
        // from being indexed.
        for (var i = random.Next(1, 4); i > 0 && bytes.Length > 0; i--)
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        return bytes;
    }

    private static T Pick<T>(Random random, T[] items) => items[random.Next(items.Length)];
}

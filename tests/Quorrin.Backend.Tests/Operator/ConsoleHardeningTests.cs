/*
 * Sends malformed forms, short keys and a whole round of operator actions, and checks the HTTP
 * answers together with what the bans and audit_log tables hold. Hostile builds the bad bodies
 * around a token fetched from a real page, and the tests post them through the client that fetched
 * it. Two tests run BackendApp.RunStandaloneAsync as the command line would, one to make a key and
 * one to close a season. The session test moves server.Time instead of waiting.
 */
using System.Net;
using System.Text;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Operator;

/// <summary>Forms an attacker would send, keys too short to stand, and an audit log that names the key, the address and
/// the session of everything done through the console.</summary>
public sealed class ConsoleHardeningTests
{
    /// <summary>
    /// Both keys are 35 characters long. Below 32 the server would refuse to start.
    /// </summary>
    private const string ADA_KEY = "ada-has-a-key-of-her-own-0123456789";
    private const string BO_KEY = "bo-has-another-key-0123456789abcdef";

    public static TheoryData<string> HostileForms => new() { "1025 fields", "a 2049-character key", "multipart without its closing boundary", "a 20 KB part header", "a 100 KB body", "not UTF-8" };

    /// <summary>
    /// Each body breaks one thing, and all but the one with the long part header include the token.
    /// The token and 1024 filler fields make 1025. In the last body 0xC3 opens a two-byte UTF-8
    /// character, but 0x28 cannot continue one; the bytes are appended by hand because encoding a
    /// string would give valid UTF-8. An unknown kind throws, so a row without an arm here fails
    /// its test.
    /// </summary>
    private static HttpContent Hostile(string kind, string token) => kind switch
    {
        "1025 fields" => Urlencoded($"form_token={token}&" + string.Join("&", Enumerable.Range(0, 1024).Select(i => $"f{i}=x"))),
        "a 2049-character key" => Urlencoded($"form_token={token}&key={new string('k', 2049)}"),
        "multipart without its closing boundary" => Multipart($"--b\r\nContent-Disposition: form-data; name=\"form_token\"\r\n\r\n{token}\r\n--b\r\nContent-Disposition: form-data; name=\"key\"\r\n\r\nabc"),
        "a 20 KB part header" => Multipart($"--b\r\nContent-Disposition: form-data; name=\"key\"; x=\"{new string('h', 20 * 1024)}\"\r\n\r\nabc\r\n--b--\r\n"),
        "a 100 KB body" => Urlencoded($"form_token={token}&key={new string('k', 100 * 1024)}"),
        "not UTF-8" => new ByteArrayContent([.. Encoding.ASCII.GetBytes($"form_token={token}&key="), 0xC3, 0x28]) { Headers = { { "Content-Type", "application/x-www-form-urlencoded" } } },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static StringContent Urlencoded(string body) => new(body, Encoding.UTF8, "application/x-www-form-urlencoded");

    private static StringContent Multipart(string body)
    {
        var content = new StringContent(body, Encoding.UTF8);
        // The content type is replaced after construction because it has to carry the boundary,
        // and "b" must match the "--b" lines in the bodies.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
        return content;
    }

    [Theory]
    [MemberData(nameof(HostileForms))]
    public async Task A_hostile_form_gets_400_and_no_failure_whether_signing_in_or_changing_something(string kind)
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => o.Console.OperatorKey = ConsoleClient.KEY);
        using var stranger = new ConsoleClient(server.Host.BaseAddress);
        var (_, form) = await stranger.GetAsync("/console/sign-in");
        using var console = new ConsoleClient(server.Host.BaseAddress);
        await console.SignInAsync();
        var (playerId, _) = await server.RegisterAsync();
        var (_, page) = await console.GetAsync($"/console/players/{playerId}");

        // A wrong token would get 400 too. Each token therefore goes back through the client that
        // fetched it, the stranger's for signing in and the operator's for the ban, so that the
        // form's shape is what gets refused.
        using var signIn = await stranger.Http.PostAsync("/console/sign-in", Hostile(kind, ConsoleClient.TokenIn(form)));
        using var ban = await console.Http.PostAsync($"/console/players/{playerId}/ban", Hostile(kind, ConsoleClient.TokenIn(page)));

        Assert.Equal(HttpStatusCode.BadRequest, signIn.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, ban.StatusCode);
        // The 400 has to be a deliberate answer: a parsing exception that escaped the handlers
        // would be counted here.
        Assert.Equal(0, server.Host.Diagnostics.UnhandledExceptions);
        Assert.Equal(0L, await server.QueryAsync("SELECT COUNT(*) FROM bans", r => { r.Read(); return r.GetInt64(0); }));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("thirty-one-characters-long-key!")]
    public async Task A_server_refuses_to_start_with_an_operator_key_under_32_characters(string key)
    {
        // The longer of the two keys has 31 characters, one under the limit. The message must give
        // both the limit and the command that makes a fitting key.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendServer.StartAsync(StorageKind.Sqlite, o => o.Console.Operators["ada"] = new() { Key = key }));
        Assert.Contains("at least 32", error.Message);
        Assert.Contains("--new-operator-key", error.Message);
    }

    [Fact]
    public async Task The_fresh_key_command_prints_a_key_and_a_hash_that_signs_in_with_it()
    {
        var output = new StringWriter();
        var before = Console.Out;
        // Console output belongs to the whole process, so the finally puts the old writer back
        // even when the command fails. Otherwise later output would end up in this test's writer.
        Console.SetOut(output);
        try { Assert.Equal(0, await BackendApp.RunStandaloneAsync(["--new-operator-key"])); }
        finally { Console.SetOut(before); }
        var lines = output.ToString().Split('\n');
        // Dropping empty pieces lets the label be padded: "key:   abc" splits into "key:" and
        // "abc", and index 1 is the value. Single fails when the line is missing or printed twice.
        var key = lines.Single(l => l.StartsWith("key:")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        var hash = lines.Single(l => l.StartsWith("hash:")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        Assert.True(key.Length >= 32, key);

        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => o.Console.Operators["ada"] = new() { KeyHash = hash });
        using var console = new ConsoleClient(server.Host.BaseAddress);
        Assert.Equal(HttpStatusCode.SeeOther, (await console.SignInAsync(key)).StatusCode);
    }

    [Theory]
    [InlineData(StorageKind.Sqlite)]
    [InlineData(StorageKind.Postgres)]
    public async Task The_audit_log_names_the_key_the_address_and_the_session_of_sign_ins_changes_sign_outs_and_wrong_keys(StorageKind storage)
    {
        if (storage == StorageKind.Postgres)
            BackendServer.SkipWithoutPostgres();
        await using var server = await BackendServer.StartAsync(storage, o =>
        {
            o.Console.Operators["ada"] = new() { Key = ADA_KEY };
            o.Console.Operators["bo"] = new() { Key = BO_KEY };
        });
        var (playerId, _) = await server.RegisterAsync();
        using var ada = new ConsoleClient(server.Host.BaseAddress);
        using var bo = new ConsoleClient(server.Host.BaseAddress);
        using var guesser = new ConsoleClient(server.Host.BaseAddress);

        // The typed name must not decide who is logged. A wrong key under the name "ada" is logged
        // as "(wrong key)", and Ada's key under another name is logged as "ada".
        Assert.Equal(HttpStatusCode.Unauthorized, (await guesser.SignInAsync("not-a-key-of-anyone-0123456789abcdef", name: "ada")).StatusCode);
        Assert.Equal(HttpStatusCode.SeeOther, (await ada.SignInAsync(ADA_KEY, name: "somebody else")).StatusCode);
        Assert.Equal(HttpStatusCode.SeeOther, (await bo.SignInAsync(BO_KEY)).StatusCode);
        // SubmitAsync is given the page that holds the form and then the address to post to. Ban,
        // unban and sign-out follow in a fixed order, because the rows are compared in sequence.
        Assert.Equal(HttpStatusCode.SeeOther, (await ada.SubmitAsync($"/console/players/{playerId}", $"/console/players/{playerId}/ban", new() { ["reason"] = "testing" })).StatusCode);
        Assert.Equal(HttpStatusCode.SeeOther, (await bo.SubmitAsync($"/console/players/{playerId}", $"/console/players/{playerId}/unban", new())).StatusCode);
        Assert.Equal(HttpStatusCode.SeeOther, (await ada.SubmitAsync("/console/board", "/console/sign-out", new())).StatusCode);

        var rows = await server.QueryAsync("SELECT actor, address, session, action FROM audit_log ORDER BY id", r =>
        {
            var list = new List<(string Actor, string? Address, string? Session, string Action)>();
            while (r.Read()) list.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetString(3)));
            return list;
        });
        Assert.Equal([("(wrong key)", "wrong key"), ("ada", "sign in"), ("bo", "sign in"), ("ada", "ban"), ("bo", "unban"), ("ada", "sign out")],
            rows.Select(r => (r.Actor, r.Action)));
        Assert.All(rows, r => Assert.Equal("127.0.0.1", r.Address));
        // A wrong key opens no session, so its row has none to name.
        Assert.Null(rows[0].Session);
        // Ada's sign-in, ban and sign-out must share one session, so Distinct leaves a single
        // value, and it must differ from the one on Bo's unban.
        var adaSessions = rows.Where(r => r.Actor == "ada").Select(r => r.Session).Distinct().ToList();
        Assert.Single(adaSessions);
        Assert.NotNull(adaSessions[0]);
        Assert.NotEqual(adaSessions[0], rows.Single(r => r.Action == "unban").Session);
        // Bo reads the log because Ada has signed out by now. This also shows that one operator
        // sees another's sessions.
        Assert.Contains(adaSessions[0]!, (await bo.GetAsync("/console/audit")).Html);
    }

    [Fact]
    public async Task A_season_closed_from_the_command_line_is_in_the_audit_log()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite);
        // The command opens the same database itself, so the server is stopped first. Its file is
        // still needed afterwards for the query.
        await server.Host.StopAsync();

        var exit = await BackendApp.RunStandaloneAsync([BackendApp.RESET_STATISTIC, "quorrin", "--db", server.DatabasePath, "--title-id", BackendServer.TITLE_ID]);

        Assert.Equal(0, exit);
        var (actor, address, action, subject) = await server.QueryAsync("SELECT actor, address, action, subject FROM audit_log", r =>
        {
            Assert.True(r.Read());
            return (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3));
        });
        // The user name depends on the machine running the test, so only the part before it is
        // compared.
        Assert.StartsWith(BackendApp.RESET_STATISTIC + " (user ", actor);
        Assert.Equal(("local", "close season", "quorrin"), (address, action, subject));
    }

    [Fact]
    public async Task A_session_ends_after_30_minutes_without_use_but_not_while_it_is_used()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => o.Console.OperatorKey = ConsoleClient.KEY);
        using var console = new ConsoleClient(server.Host.BaseAddress);
        await console.SignInAsync();

        for (var i = 0; i < 4; i++)
        {
            // Four steps of 29 minutes make 116, far beyond 30, so the session lasts only if each
            // request starts the idle time afresh. The 31 minutes that follow pass without a
            // request and end it.
            server.Time.Advance(TimeSpan.FromMinutes(29));
            Assert.Equal(HttpStatusCode.OK, (await console.GetAsync("/console/board")).Status);
        }
        server.Time.Advance(TimeSpan.FromMinutes(31));

        Assert.Equal(HttpStatusCode.SeeOther, (await console.GetAsync("/console/board")).Status);
    }
}

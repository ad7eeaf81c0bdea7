/*
 * Sends malformed or misdirected requests to a running backend and checks the status and error
 * code of the answers. The nested classes run the inherited tests once per database provider, on a
 * server the class shares. Ordinary calls go through the server's helpers; tests that need odd
 * bytes, methods or headers build the request themselves and read the reply through RawAnswer. The
 * cases also pin the order of the server's checks, since path and content type are judged even
 * when no ticket is sent.
 */
using System.Text;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Api;

/// <summary>Broken requests of every kind get the error envelope with a 4xx, never a server failure.</summary>
/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class BadInputTests(ServerFixture fixture)
{
    public sealed class OnSqlite(SqliteServerFixture fixture) : BadInputTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : BadInputTests(fixture), IClassFixture<PostgresServerFixture>;

    private BackendServer Server => fixture.Server;

    private static readonly string[] _sessionOperations =
        ["UpdateUserTitleDisplayName", "UpdateUserData", "UpdatePlayerStatistics", "GetLeaderboard", "UpdateAvatarUrl"];

    /// <summary>
    /// Has to stay below _sessionOperations: static initializers run in textual order, and
    /// spreading an array not yet set would throw.
    /// </summary>
    private static readonly string[] _operations =
        ["RegisterPlayFabUser", "LoginWithEmailAddress", "LoginWithFacebook", "SendAccountRecoveryEmail", .. _sessionOperations];

    /// <summary>
    /// Crosses nine operations with ten bodies into 90 rows. Text that does not parse expects
    /// InvalidJSONContent; JSON that parses but is no object, has fields of the wrong type or
    /// repeats a key expects InvalidParams.
    /// </summary>
    public static TheoryData<string, string, int, BackendErrorCode> Bodies()
    {
        var data = new TheoryData<string, string, int, BackendErrorCode>();
        foreach (var operation in _operations)
        {
            data.Add(operation, "{", 400, BackendErrorCode.InvalidJSONContent);
            data.Add(operation, "", 400, BackendErrorCode.InvalidJSONContent);
            data.Add(operation, "{\"a\":1}}", 400, BackendErrorCode.InvalidJSONContent);
            data.Add(operation, "[]", 400, BackendErrorCode.InvalidParams);
            data.Add(operation, "null", 400, BackendErrorCode.InvalidParams);
            data.Add(operation, "42", 400, BackendErrorCode.InvalidParams);
            data.Add(operation, """{"TitleId":7,"DisplayName":7,"Data":7,"Statistics":7,"StatisticName":7,"ImageUrl":7,"Email":7}""", 400, BackendErrorCode.InvalidParams);
            data.Add(operation, """{"TitleId":"B0A7","TitleId":"B0A7","DisplayName":"abc","DisplayName":"abc","ImageUrl":"","ImageUrl":"","StatisticName":"q","StatisticName":"q","Statistics":[],"Statistics":[],"Data":{},"Data":{}}""", 400, BackendErrorCode.InvalidParams);
            // The brackets balance, so only the depth of 200 can make this invalid JSON.
            data.Add(operation, new string('[', 200) + new string(']', 200), 400, BackendErrorCode.InvalidJSONContent);
            // 9,000 letters and the 8 characters around them make 9,008 bytes, refused for size
            // although the JSON itself is sound.
            data.Add(operation, "{\"x\":\"" + new string('x', 9000) + "\"}", 413, BackendErrorCode.InvalidRequest);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Bodies))]
    public async Task A_broken_body_is_refused_with_the_envelope(string operation, string body, int status, BackendErrorCode code)
    {
        // A ticket goes with each body, so that session operations cannot fail for want of a login
        // instead.
        var (_, ticket) = await Server.RegisterAsync();
        (await Server.PostAsync(operation, body, ticket)).AssertError(status, code);
        Assert.Equal(0, Server.Host.Diagnostics.UnhandledExceptions);
    }

    [SkippableTheory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("application/json; charset=latin1")]
    [InlineData(null)]
    public async Task A_body_that_is_not_declared_as_json_is_refused(string? contentType)
    {
        // No ticket is passed, yet the session operations too must answer InvalidContentType
        // rather than NotAuthenticated.
        foreach (var operation in _operations)
            (await Server.PostAsync(operation, "{}", contentType: contentType)).AssertError(400, BackendErrorCode.InvalidContentType);
    }

    [SkippableFact]
    public async Task Bytes_that_are_not_utf8_are_invalid_json()
    {
        // 0xFF and 0xFE never occur in UTF-8. StringContent would encode characters into valid
        // sequences, so the bytes are given directly.
        using var content = new ByteArrayContent([0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D]);
        content.Headers.ContentType = new("application/json");
        (await RawAnswer.ReadAsync(await Server.Http.PostAsync(new Uri(Server.Host.BaseAddress, "/Client/RegisterPlayFabUser"), content)))
            .AssertError(400, BackendErrorCode.InvalidJSONContent);
    }

    /// <summary>
    /// Covers unknown and missing names, an extra path segment, and real operations called with the
    /// wrong method, which expect 404 here and not 405.
    /// </summary>
    [SkippableTheory]
    [InlineData("POST", "/Client/DeleteEverything")]
    [InlineData("POST", "/Client/")]
    [InlineData("POST", "/Client/GetLeaderboard/extra")]
    [InlineData("POST", "/")]
    [InlineData("GET", "/Client/GetLeaderboard")]
    [InlineData("PUT", "/Client/RegisterPlayFabUser")]
    [InlineData("POST", "/healthz")]
    [InlineData("GET", "/some/file.json")]
    public async Task An_unknown_operation_is_404_with_the_envelope(string method, string path)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(Server.Host.BaseAddress, path));
        if (method != "GET")
            request.Content = new StringContent("{}", Encoding.UTF8, "application/json");
        (await RawAnswer.ReadAsync(await Server.Http.SendAsync(request))).AssertError(404, BackendErrorCode.InvalidAPIEndpoint);
    }

    [SkippableFact]
    public async Task A_body_of_unstated_length_over_the_limit_is_refused()
    {
        var (_, ticket) = await Server.RegisterAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server.Host.BaseAddress, "/Client/UpdateUserData"))
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"Data\":{\"k\":\"" + new string('v', 20_000) + "\"}}"))),
        };
        request.Content.Headers.ContentType = new("application/json");
        // Chunked transfer drops the Content-Length that the memory stream would otherwise supply,
        // so the server can learn the size only by reading. The body has 20,017 bytes.
        request.Headers.TransferEncodingChunked = true;
        request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        (await RawAnswer.ReadAsync(await Server.Http.SendAsync(request))).AssertError(413, BackendErrorCode.InvalidRequest);
    }

    [SkippableFact]
    public async Task An_error_asked_to_be_reported_as_success_comes_with_200_and_keeps_its_code_in_the_body()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server.Host.BaseAddress, "/Client/GetLeaderboard"))
        {
            Content = new StringContent("{}", Encoding.UTF8, "application/json"),
        };
        // Without a ticket the call fails with 401. This header leaves that number in the body's
        // code while the HTTP status becomes 200.
        request.Headers.Add("X-ReportErrorAsSuccess", "true");
        var answer = await RawAnswer.ReadAsync(await Server.Http.SendAsync(request));
        Assert.Equal(200, answer.Status);
        Assert.Equal(401, answer.Body.GetProperty("code").GetInt32());
        Assert.Equal((int)BackendErrorCode.NotAuthenticated, answer.ErrorCode);
    }
}

/*
 * Drives HttpBackendClient through failures of startup, connection, timing, answer format and
 * session state, and checks the error that reaches the caller. Several tests put a
 * LoopbackHttpServer with a prepared answer behind the client; those about the wire format and a
 * repeated login replace the transport with RecordingHandler, which keeps the requests. Login and
 * ClientCall.Run turn the pair of callbacks into an awaitable Outcome that also tells whether the
 * callback ran on the main thread. xUnit builds a new instance per test, so each test has its own
 * _mainThread, ended by Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;
using Quorrin.Services.Backend;

namespace Quorrin.Backend.Tests.Api;

/// <summary>Every way a call can go wrong on the client's side ends in onError, on the main thread, with the right code.</summary>
public sealed class ClientFailureTests : IDisposable
{
    private readonly TestMainThread _mainThread = new();

    /// <summary>
    /// Five seconds bound a call that gets no usable answer. Tests that need another limit, a
    /// Starting task or the hosted address build their client themselves.
    /// </summary>
    private HttpBackendClient Client(Uri baseAddress, HttpMessageHandler? handler = null) =>
        new(new BackendClientOptions { BaseAddress = baseAddress, TitleId = BackendServer.TITLE_ID, Timeout = TimeSpan.FromSeconds(5) }, _mainThread, handler);

    private Task<Outcome<LoginResult>> Login(HttpBackendClient client, string password = "Secret123") =>
        ClientCall.Run<LoginResult>(_mainThread, (ok, fail) =>
            client.LoginWithEmailAddress(new LoginWithEmailAddressRequest { Email = "a@quorrin-test.com", Password = password }, ok, fail));

    [Fact]
    public async Task A_call_made_while_the_server_starts_goes_out_once_it_is_up()
    {
        using var server = LoopbackHttpServer.Answering("HTTP/1.1 400 Bad Request",
            """{"code":400,"status":"BadRequest","error":"InvalidEmailOrPassword","errorCode":1142,"errorMessage":"Invalid email address or password"}""");
        // Continuations run asynchronously, so that SetResult below does not run the waiting
        // client's code on the test's own thread.
        var starting = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var client = new HttpBackendClient(new BackendClientOptions { Starting = starting.Task, TitleId = BackendServer.TITLE_ID }, _mainThread);

        var login = Login(client);
        // Gives a call that ignored Starting time to reach the server; no request after 50 ms
        // shows that it is being held back.
        await Task.Delay(50);
        Assert.Null(server.LastRequestHead);
        starting.SetResult(server.BaseAddress);
        var outcome = await login;

        Assert.Equal((int)BackendErrorCode.InvalidEmailOrPassword, outcome.Failed.ErrorCode);
        Assert.Contains("/Client/LoginWithEmailAddress", server.LastRequestHead);
        Assert.True(outcome.OnMainThread);
    }

    [Fact]
    public async Task A_server_that_fails_to_start_makes_calls_connection_errors()
    {
        // The task has already failed when the call is made, so there is no address to send to,
        // and the exception's message has to reach the caller inside ErrorMessage.
        using var client = new HttpBackendClient(new BackendClientOptions
        {
            Starting = Task.FromException<Uri>(new IOException("the port is taken")),
            TitleId = BackendServer.TITLE_ID,
        }, _mainThread);

        var outcome = await Login(client);

        Assert.Equal((int)BackendErrorCode.ConnectionError, outcome.Failed.ErrorCode);
        Assert.Contains("the port is taken", outcome.Failed.ErrorMessage);
        Assert.True(outcome.OnMainThread);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port number
        // where nothing listens, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var client = Client(new Uri($"http://127.0.0.1:{port}"));

        var outcome = await Login(client);

        Assert.Equal((int)BackendErrorCode.ConnectionError, outcome.Failed.ErrorCode);
        Assert.Equal("ConnectionError", outcome.Failed.Error);
        // No HTTP answer arrived, so there is no status to report and HttpCode is 0.
        Assert.Equal(0, outcome.Failed.HttpCode);
        Assert.True(outcome.OnMainThread);
        Assert.False(client.IsClientLoggedIn());
    }

    [Fact]
    public async Task A_server_that_never_answers_is_a_connection_error_once_the_timeout_passes()
    {
        using var silent = new LoopbackHttpServer().Silent(LoopbackHttpServer.ANY_PATH);
        var clock = new ManualClock();
        // A minute: longer than the call is waited for, so only the test's clock can end it.
        using var client = new HttpBackendClient(new BackendClientOptions
        {
            BaseAddress = silent.BaseAddress,
            TitleId = BackendServer.TITLE_ID,
            Timeout = TimeSpan.FromMinutes(1),
            Time = clock,
        }, _mainThread);

        var login = Login(client);
        // The clock may move only once the call is under way, or the steps might not count against
        // its timeout.
        Assert.True(await Poll.UntilAsync(() => Task.FromResult(silent.LastRequestHead is not null)), "the call never arrived");
        // 59.9 seconds must leave the call open; the next 0.1 brings the sum to the limit of 60,
        // so both sides of it are checked without real waiting.
        clock.Advance(TimeSpan.FromSeconds(59.9));
        Assert.False(login.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        var outcome = await login;

        Assert.Equal((int)BackendErrorCode.ConnectionError, outcome.Failed.ErrorCode);
        Assert.Contains("No answer within 60 s", outcome.Failed.ErrorMessage);
        Assert.True(outcome.OnMainThread);
    }

    /// <summary>
    /// Each row gives status line, body, expected code and expected HttpCode. A 200 that is no
    /// envelope, lacks data or has a null or numeric PlayFabId is a JsonParseError. An error status
    /// with an empty or HTML body becomes ConnectionError, one with broken JSON JsonParseError, and
    /// an envelope's own errorCode is passed on, as 1142 and 1123 show. HttpCode keeps the received
    /// status even for ConnectionError.
    /// </summary>
    public static TheoryData<string, string, BackendErrorCode, int> Answers => new()
    {
        { "HTTP/1.1 200 OK", "hello", BackendErrorCode.JsonParseError, 200 },
        { "HTTP/1.1 200 OK", """{"code":200,"status":"OK"}""", BackendErrorCode.JsonParseError, 200 },
        { "HTTP/1.1 200 OK", """{"code":200,"status":"OK","data":{"PlayFabId":5}}""", BackendErrorCode.JsonParseError, 200 },
        { "HTTP/1.1 200 OK", """{"code":200,"status":"OK","data":{"PlayFabId":null}}""", BackendErrorCode.JsonParseError, 200 },
        { "HTTP/1.1 500 Internal Server Error", "<html>oops</html>", BackendErrorCode.ConnectionError, 500 },
        { "HTTP/1.1 502 Bad Gateway", "", BackendErrorCode.ConnectionError, 502 },
        { "HTTP/1.1 503 Service Unavailable", "", BackendErrorCode.ConnectionError, 503 },
        { "HTTP/1.1 404 Not Found", "", BackendErrorCode.ConnectionError, 404 },
        { "HTTP/1.1 400 Bad Request", "{not json", BackendErrorCode.JsonParseError, 400 },
        { "HTTP/1.1 400 Bad Request", """{"code":400,"status":"BadRequest","error":"InvalidEmailOrPassword","errorCode":1142,"errorMessage":"Invalid email address or password"}""", BackendErrorCode.InvalidEmailOrPassword, 400 },
        { "HTTP/1.1 503 Service Unavailable", """{"code":503,"status":"ServiceUnavailable","error":"ServiceUnavailable","errorCode":1123,"errorMessage":"down"}""", (BackendErrorCode)1123, 503 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task An_answer_without_a_usable_result_is_an_error_with_the_matching_code(string head, string body, BackendErrorCode code, int httpCode)
    {
        using var server = LoopbackHttpServer.Answering(head, body);
        using var client = Client(server.BaseAddress);

        var outcome = await Login(client);

        Assert.Equal(((int)code, httpCode), (outcome.Failed.ErrorCode, outcome.Failed.HttpCode));
        Assert.True(outcome.OnMainThread);
        Assert.False(client.IsClientLoggedIn());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_over_the_size_limit_is_not_read(bool statesLength)
    {
        // Apart from its length this is a valid login, with 1,100,000 letters in PlayFabId. A
        // client that accepted it would end up logged in, which the last assertion would catch.
        var body = "{\"code\":200,\"status\":\"OK\",\"data\":{\"PlayFabId\":\"" + new string('A', 1_100_000) + "\",\"SessionTicket\":\"t\"}}";
        // The raw variant states no Content-Length and ends the body by closing the connection, so
        // the client has to notice the excess while it reads.
        using var server = statesLength
            ? LoopbackHttpServer.Answering("HTTP/1.1 200 OK", body)
            : new LoopbackHttpServer().Raw(LoopbackHttpServer.ANY_PATH, Encoding.UTF8.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + body));
        using var client = Client(server.BaseAddress);

        var outcome = await Login(client);

        Assert.Equal((int)BackendErrorCode.JsonParseError, outcome.Failed.ErrorCode);
        Assert.False(client.IsClientLoggedIn());
    }

    [Fact]
    public async Task A_session_call_before_any_login_fails_on_the_main_thread_without_a_request()
    {
        using var server = LoopbackHttpServer.Answering("HTTP/1.1 200 OK", """{"code":200,"status":"OK","data":{}}""");
        using var client = Client(server.BaseAddress);
        // Taken just before the call, so the difference counts only what the call posts: one
        // callback and no more.
        var posts = _mainThread.Posts;

        var outcome = await ClientCall.Run<UpdatePlayerStatisticsResult>(_mainThread, (ok, fail) =>
            client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = "quorrin", Value = 3 }] }, ok, fail));

        Assert.Equal((int)BackendErrorCode.NotAuthenticated, outcome.Failed.ErrorCode);
        Assert.True(outcome.OnMainThread);
        Assert.Equal(posts + 1, _mainThread.Posts);
        Assert.Equal(0, server.Connections);
    }

    [Fact]
    public async Task The_wire_format_is_a_json_post_to_the_hosted_address_with_the_ticket_after_login()
    {
        // Both calls get this login envelope. It is no leaderboard, but only the leaderboard
        // request is examined, so that call's outcome is dropped.
        var handler = new RecordingHandler("""{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"T-123","NewlyCreated":false}}""");
        using var client = new HttpBackendClient(new BackendClientOptions { TitleId = "B0A7" }, _mainThread, handler);

        Assert.True((await Login(client)).Ok is { PlayFabId: "P1" });
        Assert.True(client.IsClientLoggedIn());
        await ClientCall.Run<GetLeaderboardResult>(_mainThread, (ok, fail) =>
            client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "quorrin", MaxResultsCount = 20 }, ok, fail));

        var (login, loginBody) = handler.Requests[0];
        // No BaseAddress is set, so the host is built from the title id; Uri writes host names in
        // lower case, so B0A7 appears as b0a7.
        Assert.Equal("https://b0a7.playfabapi.com/Client/LoginWithEmailAddress", login.RequestUri!.ToString());
        Assert.Equal(HttpMethod.Post, login.Method);
        Assert.Equal("application/json", login.Content!.Headers.ContentType!.MediaType);
        Assert.False(login.Headers.Contains("X-Authorization"));
        // Compared as text, so the order of the properties counts. Login does not set TitleId; the
        // client adds it from its options.
        Assert.Equal("""{"TitleId":"B0A7","Email":"a@quorrin-test.com","Password":"Secret123"}""", loginBody);

        var (board, boardBody) = handler.Requests[1];
        Assert.Equal(["T-123"], board.Headers.GetValues("X-Authorization"));
        // The test leaves StartPosition unset, and it is still sent, as 0.
        Assert.Equal("""{"StatisticName":"quorrin","StartPosition":0,"MaxResultsCount":20}""", boardBody);
    }

    [Fact]
    public async Task A_failed_login_keeps_the_earlier_login()
    {
        var handler = new RecordingHandler("""{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"T-1","NewlyCreated":false}}""");
        using var client = new HttpBackendClient(new BackendClientOptions { TitleId = "B0A7" }, _mainThread, handler);
        await Login(client);
        // From here on a request gets this 400 whatever password it carries, so the second login
        // fails while the first one's session is in place.
        handler.Answer("""{"code":400,"status":"BadRequest","error":"InvalidEmailOrPassword","errorCode":1142,"errorMessage":"no"}""", HttpStatusCode.BadRequest);

        Assert.Equal(1142, (await Login(client, "Wrong1234")).Failed.ErrorCode);
        Assert.True(client.IsClientLoggedIn());
    }

    [Fact]
    public void The_error_report_names_the_call_the_error_and_every_detail()
    {
        var error = new BackendError
        {
            ApiEndpoint = "/Client/UpdatePlayerStatistics",
            HttpCode = 400,
            HttpStatus = "BadRequest",
            Error = "InvalidParams",
            ErrorCode = 1000,
            ErrorMessage = "Invalid input parameters",
            ErrorDetails = new Dictionary<string, string[]> { ["Statistics[0].Value"] = ["Missing", "or wrong"] },
        };
        Assert.Equal("/Client/UpdatePlayerStatistics: InvalidParams (1000, HTTP 400 BadRequest): Invalid input parameters\nStatistics[0].Value: Missing or wrong",
            error.GenerateErrorReport());
    }

    public void Dispose() => _mainThread.Dispose();

    /// <summary>Keeps every request with its body and answers with a fixed envelope.</summary>
    private sealed class RecordingHandler(string answer) : HttpMessageHandler
    {
        /// <summary>
        /// Starts as a 200 with the constructor's text; Answer swaps body and status together for
        /// later requests.
        /// </summary>
        private (string Body, HttpStatusCode Status) _answer = (answer, HttpStatusCode.OK);

        public List<(HttpRequestMessage Request, string Body)> Requests { get; } = new();

        public void Answer(string body, HttpStatusCode status) => _answer = (body, status);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Reads the body while the request is being sent, since the sender may dispose of it
            // afterwards. A request without content would fail here.
            var body = await request.Content!.ReadAsStringAsync(cancellationToken);
            // Guards the list against overlapping requests. The tests await one call before making
            // the next, so the indexes follow the order of the calls.
            lock (Requests) Requests.Add((request, body));
            return new HttpResponseMessage(_answer.Status) { Content = new StringContent(_answer.Body, Encoding.UTF8, "application/json") };
        }
    }
}

/*
 * Feeds HttpBackendClient broken answers and failing transports, and checks that a login ends in
 * one callback with no second one after it. Raw builds the exact bytes that a LoopbackHttpServer
 * sends for a row of Answers, while TrickleHandler and ThrowingHandler stand in for the network
 * where the fault lies in the transport. The Login helper counts the callbacks, notes whether the
 * first ran on _mainThread and returns both to the test.
 */
using System.Net;
using System.Text;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;
using Quorrin.Services.Backend;

namespace Quorrin.Backend.Tests.Api;

/// <summary>Whatever comes back, or does not, every call ends in exactly one callback, on the main thread.</summary>
public sealed class ClientGarbageTests : IDisposable
{
    private readonly TestMainThread _mainThread = new();

    public void Dispose() => _mainThread.Dispose();

    private const string OK = "HTTP/1.1 200 OK";
    private const string BAD_REQUEST = "HTTP/1.1 400 Bad Request";

    /// <summary>A raw answer; "\xNN" characters below U+0100 stand for the bytes themselves, so invalid UTF-8 can be written.</summary>
    private static byte[] Raw(string head, string body, string contentType = "application/json", int? contentLength = null)
    {
        // Latin-1 turns a character up to U+00FF into the one byte of that value, where UTF-8
        // would make a valid two-byte sequence of U+00FF. The stated length is that of the bytes
        // unless a row claims another.
        var bytes = Encoding.Latin1.GetBytes(body);
        return [.. Encoding.ASCII.GetBytes($"{head}\r\nContent-Type: {contentType}\r\nContent-Length: {contentLength ?? bytes.Length}\r\nConnection: close\r\n\r\n"), .. bytes];
    }

    private const string ENVELOPE = "{\"code\":200,\"status\":\"OK\",\"data\":{\"PlayFabId\":\"P1\",\"SessionTicket\":\"T-1\",\"NewlyCreated\":false}}";

    /// <summary>Name of the answer, its bytes, and the error code expected (null: the call succeeds).</summary>
    public static TheoryData<string, byte[], BackendErrorCode?> Answers => new()
    {
        { "a sound answer", Raw(OK, ENVELOPE), null },
        { "a sound answer labelled as HTML", Raw(OK, ENVELOPE, "text/html"), null },
        { "a sound answer after a byte-order mark", Raw(OK, "\xEF\xBB\xBF" + ENVELOPE), null },
        { "not JSON", Raw(OK, "<html>hi</html>"), BackendErrorCode.JsonParseError },
        { "a JSON array", Raw(OK, "[1,2,3]"), BackendErrorCode.JsonParseError },
        { "data of the wrong shape", Raw(OK, "{\"code\":200,\"data\":[\"P1\"]}"), BackendErrorCode.JsonParseError },
        { "a field of the wrong shape", Raw(OK, "{\"code\":200,\"data\":{\"PlayFabId\":{\"a\":1},\"SessionTicket\":\"T\"}}"), BackendErrorCode.JsonParseError },
        { "nesting deeper than any reader goes", Raw(OK, new string('[', 5000) + new string(']', 5000)), BackendErrorCode.JsonParseError },
        { "invalid UTF-8 in a success text", Raw(OK, "{\"code\":200,\"data\":{\"PlayFabId\":\"P\xff\xfe\",\"SessionTicket\":\"T-1\"}}"), BackendErrorCode.JsonParseError },
        { "a lone surrogate in a success text", Raw(OK, "{\"code\":200,\"data\":{\"PlayFabId\":\"\\ud800\",\"SessionTicket\":\"T-1\"}}"), BackendErrorCode.JsonParseError },
        { "invalid UTF-8 in the name of a field nobody reads", Raw(OK, "{\"code\":200,\"data\":{\"PlayFabId\":\"P1\",\"Sess\xc3\":\"x\",\"SessionTicket\":\"T-1\"}}"), null },
        { "invalid UTF-8 in error texts", Raw(BAD_REQUEST, "{\"code\":400,\"status\":\"Bad\xff\",\"error\":\"Invalid\xc3(\",\"errorCode\":1142,\"errorMessage\":\"no \xe2\x28\xa1\"}"), BackendErrorCode.InvalidEmailOrPassword },
        { "lone surrogates in error texts", Raw(BAD_REQUEST, "{\"code\":400,\"error\":\"\\udc00\",\"errorCode\":1142,\"errorMessage\":\"\\ud800x\"}"), BackendErrorCode.InvalidEmailOrPassword },
        { "invalid UTF-8 in error details", Raw(BAD_REQUEST, "{\"code\":400,\"errorCode\":1000,\"errorDetails\":{\"Em\xffil\":[\"x\"],\"Password\":[\"\xff\"],\"Other\":\"\xc3\"}}"), BackendErrorCode.InvalidParams },
        { "an error envelope of the wrong shape", Raw(BAD_REQUEST, "{\"errorCode\":\"1142\",\"errorDetails\":[1]}"), BackendErrorCode.JsonParseError },
        { "a body cut short", Raw(OK, ENVELOPE[..30], contentLength: ENVELOPE.Length), BackendErrorCode.ConnectionError },
        { "an answer that is not HTTP", Encoding.ASCII.GetBytes("SSH-2.0-OpenSSH_9.6\r\n"), BackendErrorCode.ConnectionError },
        { "a huge stated body", Raw(OK, "{", contentLength: int.MaxValue), BackendErrorCode.JsonParseError },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Every_answer_ends_in_one_callback(string what, byte[] answer, BackendErrorCode? expected)
    {
        using var server = new LoopbackHttpServer().Raw(LoopbackHttpServer.ANY_PATH, answer);
        using var client = Client(server.BaseAddress);

        var (calls, outcome) = await Login(client);

        Assert.True(calls == 1, $"{what}: {calls} callbacks");
        Assert.True(outcome.OnMainThread, what);
        // Null on both sides means that the login succeeded and no error was passed.
        Assert.Equal(expected is null ? null : (int)expected, outcome.Error?.ErrorCode);
    }

    public static TheoryData<string> Transports => new() { "slow", "throwing" };

    [Theory]
    [MemberData(nameof(Transports))]
    public async Task A_slow_or_failing_transport_ends_in_one_error_callback(string kind)
    {
        HttpMessageHandler handler = kind == "slow" ? new TrickleHandler() : new ThrowingHandler();
        // The handler replaces the network, so the address is not contacted. The first byte takes
        // a second, so with 400 ms the slow case ends by the timeout, which has to cover reading
        // the body as well as the headers.
        using var client = Client(new Uri("http://198.51.100.1"), handler, TimeSpan.FromMilliseconds(400));

        var (calls, outcome) = await Login(client);

        Assert.Equal(1, calls);
        Assert.True(outcome.OnMainThread);
        Assert.NotNull(outcome.Error);
        Assert.False(client.IsClientLoggedIn());
    }

    private HttpBackendClient Client(Uri baseAddress, HttpMessageHandler? handler = null, TimeSpan? timeout = null) =>
        new(new BackendClientOptions { BaseAddress = baseAddress, TitleId = BackendServer.TITLE_ID, Timeout = timeout ?? TimeSpan.FromSeconds(5) }, _mainThread, handler);

    /// <summary>Runs a login and counts its callbacks, waiting a little past the first for any second one.</summary>
    private async Task<(int Calls, Outcome<LoginResult> Outcome)> Login(HttpBackendClient client)
    {
        var calls = 0;
        // Continuations run asynchronously, so that the test does not go on inside the callback,
        // on the thread being checked.
        var first = new TaskCompletionSource<Outcome<LoginResult>>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The count rises before the result is set, so it includes the first callback once the
        // wait ends. TrySetResult lets a second callback pass and be counted, where SetResult
        // would throw. IsCurrent describes the running thread, so it is read inside the callback.
        client.LoginWithEmailAddress(new LoginWithEmailAddressRequest { Email = "a@quorrin-test.com", Password = "Secret123" },
            result => { Interlocked.Increment(ref calls); first.TrySetResult(new(result, null, _mainThread.IsCurrent)); },
            error => { Interlocked.Increment(ref calls); first.TrySetResult(new(null, error, _mainThread.IsCurrent)); });
        // Fifteen seconds outlast the client's timeout of five or less, so running out here means
        // that no callback came.
        var outcome = await first.Task.WaitAsync(TimeSpan.FromSeconds(15));
        await Task.Delay(100);
        return (Volatile.Read(ref calls), outcome);
    }

    /// <summary>Answers at once, then hands out the body one byte a second.</summary>
    private sealed class TrickleHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new TrickleStream()) });
    }

    private sealed class TrickleStream : ReadOnlyTestStream
    {
        /// <summary>
        /// Never returns 0, so the stream has no end and a reader gets away only by its own limit
        /// or by the token, which cancels the delay. The buffer must hold at least one byte.
        /// </summary>
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await Task.Delay(1000, cancellationToken);
            buffer.Span[0] = (byte)' ';
            return 1;
        }
    }

    /// <summary>A transport failing in a way no network error looks like.</summary>
    private sealed class ThrowingHandler : HttpMessageHandler
    {
        /// <summary>
        /// Throws straight from the call, not through the returned task, and not as an
        /// HttpRequestException, so the client has to handle more than network errors.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new InvalidOperationException("the transport broke");
    }
}

/*
 * Feeds requests with chosen Host headers through the middleware that logs refused names and
 * checks the lines it writes. Requests drives one instance over a list of hosts with a collecting
 * logger and returns the lines, so what the instance remembers about names carries over from one
 * request to the next. The middleware only reports: each request must still reach the next step.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quorrin.Backend.Security;

namespace Quorrin.Backend.Tests.Hosting;

/// <summary>A request for a Host name the server does not answer leaves a line in its log, once per name.</summary>
public sealed class RefusedHostLogTests
{
    /// <summary>
    /// Stores level and formatted text as one string, so the tests can compare the severity and the
    /// wording together.
    /// </summary>
    private sealed class Lines : ILogger
    {
        public readonly List<string> Written = [];
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Written.Add($"{logLevel}: {formatter(state, exception)}");
    }

    private static async Task<List<string>> Requests(string[] allowed, params string[] hosts)
    {
        var lines = new Lines();
        var log = new RefusedHostLog(allowed, lines);
        var passed = 0;
        foreach (var host in hosts)
        {
            var context = new DefaultHttpContext();
            context.Request.Headers.Host = host;
            // The delegate stands in for the rest of the pipeline and counts the requests that are
            // passed on.
            await log.InvokeAsync(context, _ => { passed++; return Task.CompletedTask; });
        }
        Assert.Equal(hosts.Length, passed);   // the host filter after it still decides
        return lines.Written;
    }

    /// <summary>
    /// Port and letter case do not matter when a name is compared with the allowed ones, and an
    /// empty Host is not reported.
    /// </summary>
    [Theory]
    [InlineData("board.example.org:5080")]
    [InlineData("BOARD.example.org")]
    [InlineData("")]
    public async Task An_allowed_name_or_none_is_not_logged(string host)
    {
        Assert.Empty(await Requests(["board.example.org"], host));
    }

    [Fact]
    public async Task A_refused_name_is_logged_once_with_the_names_the_server_answers()
    {
        // The first host is sent twice but gives one line. The port is part of the text that is
        // logged.
        var lines = await Requests(["board.example.org", "localhost"], "127.0.0.1:5080", "127.0.0.1:5080", "evil.example");

        Assert.Equal([
            "Warning: Refused a request for the Host name 127.0.0.1:5080: the server answers only board.example.org, localhost (setting Backend:AllowedHosts).",
            "Warning: Refused a request for the Host name evil.example: the server answers only board.example.org, localhost (setting Backend:AllowedHosts).",
        ], lines);
    }

    [Fact]
    public async Task Made_up_names_cannot_fill_the_log()
    {
        // The first MAX_NAMES names get a line each, the next one triggers the closing notice, and
        // the other 49 add nothing. That makes MAX_NAMES + 1 lines with the notice last.
        var hosts = Enumerable.Range(0, RefusedHostLog.MAX_NAMES + 50).Select(i => $"n{i}.example").ToArray();

        var lines = await Requests(["board.example.org"], hosts);

        Assert.Equal(RefusedHostLog.MAX_NAMES + 1, lines.Count);
        Assert.Equal($"Warning: Refused requests for more than {RefusedHostLog.MAX_NAMES} Host names; further names are not logged.", lines[^1]);
    }
}

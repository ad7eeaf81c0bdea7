/*
 * Checks that one analytics report comes out correctly in both sinks, as a line of the local file
 * and as an event sent to the server. Each row of Reports makes a report through the fan-out of
 * AnalyticsSinks, whose clock is fixed, and states the exact JSON expected from either side.
 */
using Quorrin.Game.Platform;

namespace Quorrin.Services.Tests.Analytics;

/// <summary>What each sink makes of a report: the file's line and the event the server is sent.</summary>
public sealed class AnalyticsLineTests
{
    /// <summary>
    /// The same instant as MS below, the fixed time of AnalyticsSinks: the file writes it as text,
    /// the server gets milliseconds since 1970.
    /// </summary>
    private const string TIME = "\"time\":\"2027-01-03T12:00:00+00:00\"";
    private const string MS = "\"Time\":1798977600000";

    public static TheoryData<string, Action<IAnalytics>, string, string> Reports() => new()
    {
        { "an event alone", a => a.ReportEvent("Press Save me"),
            "{" + TIME + ",\"event\":\"Press Save me\"}",
            "{" + MS + ",\"Name\":\"Press Save me\"}" },
        { "an event with its level", a => a.ReportEvent("Level copmlete", new Dictionary<string, object> { ["Level"] = 201 }),
            "{" + TIME + ",\"event\":\"Level copmlete\",\"parameters\":{\"Level\":201}}",
            "{" + MS + ",\"Name\":\"Level copmlete\",\"Parameters\":{\"Level\":201}}" },
        { "parameters of each kind, in order, escaped", a => a.ReportEvent("Mixed", new SortedDictionary<string, object>
            { ["a"] = "x\"<y", ["b"] = 0.5, ["c"] = true, ["d"] = 7L }),
            "{" + TIME + ",\"event\":\"Mixed\",\"parameters\":{\"a\":\"x\\u0022\\u003Cy\",\"b\":0.5,\"c\":true,\"d\":7}}",
            "{" + MS + ",\"Name\":\"Mixed\",\"Parameters\":{\"a\":\"x\\u0022\\u003Cy\",\"b\":0.5,\"c\":true,\"d\":7}}" },
        { "an empty map is kept", a => a.ReportEvent("Empty", new Dictionary<string, object>()),
            "{" + TIME + ",\"event\":\"Empty\",\"parameters\":{}}",
            "{" + MS + ",\"Name\":\"Empty\",\"Parameters\":{}}" },
        { "a profile counter", a => a.ReportUserProfileCounter("Level", 1),
            "{" + TIME + ",\"profileCounter\":\"Level\",\"delta\":1}",
            "{" + MS + ",\"Name\":\"Level\",\"Delta\":1}" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_sink_writes_the_report_as_given(string what, Action<IAnalytics> report, string line, string sent)
    {
        using var sinks = new AnalyticsSinks();
        report(sinks.Both);
        // FileLines flushes the file before reading, and SentEvents waits until nothing is left to
        // send, so neither check runs too early.
        Assert.Equal([line], sinks.FileLines());
        Assert.Equal(sent, Assert.Single(sinks.SentEvents()));
        _ = what;
    }
}

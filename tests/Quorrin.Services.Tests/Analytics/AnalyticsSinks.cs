using System.Net;
using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Services.Analytics;

namespace Quorrin.Services.Tests.Analytics;

/// <summary>The game's two analytics sinks side by side, on a fixed clock, the backend one sending to <see cref="Ingestion"/>.</summary>
internal sealed class AnalyticsSinks : IDisposable
{
    public static readonly DateTimeOffset Now = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new("quorrin-analytics-");

    public AnalyticsSinks(int pendingLimit = PendingReports.DEFAULT_LIMIT, string? file = null)
    {
        File = new FileAnalytics(file ?? _folder.File(FileAnalytics.FILE_NAME), Log, () => Now, pendingLimit);
        IssuedInstall.KeepIn(_folder.Path);
        Backend = new BackendAnalytics(new BackendAnalyticsOptions
        {
            Folder = _folder.Path,
            TitleId = "T1",
            PendingLimit = pendingLimit,
            SendDelay = TimeSpan.Zero,
        }, Log, Ingestion, new ManualClock(Now));
        Backend.Connect(new Uri("http://ingestion.test"));
        Both = new FanOutAnalytics([File, Backend]);
    }

    public MemoryLog Log { get; } = new();
    public Ingestion Ingestion { get; } = new();
    public FileAnalytics File { get; }
    public BackendAnalytics Backend { get; }
    public FanOutAnalytics Both { get; }

    public List<string> FileLines()
    {
        File.Flush();
        return System.IO.File.Exists(File.FilePath) ? System.IO.File.ReadAllLines(File.FilePath).ToList() : [];
    }

    /// <summary>The events the server was sent, each without its random id.</summary>
    public List<string> SentEvents()
    {
        Assert.True(Poll.Until(() => Backend.Waiting == 0), "the backend sink sent everything");
        return Ingestion.Events();
    }

    public void Dispose()
    {
        File.Dispose();
        Backend.Dispose();
        Ingestion.Dispose();
        _folder.Dispose();
    }
}

/// <summary>An installation id kept in a folder as if the server had issued it, so a sender to a stand-in server sends its events at once.</summary>
internal static class IssuedInstall
{
    public const string ID = "00112233445566778899aabbccddeeff001122334455667701234567";

    public static void KeepIn(string folder) => System.IO.File.WriteAllText(Path.Combine(folder, BackendAnalyticsOptions.INSTALL_ID_FILE), ID);
}

/// <summary>A server's ingestion that takes every batch, once <see cref="Gate"/> lets it.</summary>
internal sealed class Ingestion : HttpMessageHandler
{
    private readonly List<string> _events = new();

    public TaskCompletionSource Gate { get; set; } = Completed();
    public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public List<string> Events() { lock (_events) return _events.ToList(); }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = await request.Content!.ReadAsStringAsync(cancellationToken);
        Entered.TrySetResult();
        await Gate.Task.WaitAsync(cancellationToken);
        using var batch = JsonDocument.Parse(body);
        var count = batch.RootElement.GetProperty("Events").GetArrayLength();
        lock (_events)
        {
            foreach (var sent in batch.RootElement.GetProperty("Events").EnumerateArray())
            {
                Assert.Matches("^[0-9a-f]{32}$", sent.GetProperty("Id").GetString());
                _events.Add(JsonSerializer.Serialize(sent.EnumerateObject().Where(p => p.Name != "Id").ToDictionary(p => p.Name, p => p.Value)));
            }
        }
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(TookAll(count)) };
    }

    /// <summary>The server's answer that it took every event of a batch.</summary>
    public static string TookAll(int count) => $"{{\"code\":200,\"status\":\"OK\",\"data\":{{\"Accepted\":{count},\"Duplicates\":0}}}}";

    private static TaskCompletionSource Completed()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }
}

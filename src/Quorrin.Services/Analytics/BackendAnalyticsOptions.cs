namespace Quorrin.Services.Analytics;

/// <summary>How the game's analytics reach the backend server's ingestion.</summary>
public sealed class BackendAnalyticsOptions
{
    public const string QUEUE_FILE = "analytics-queue.jsonl";
    public const string INSTALL_ID_FILE = "analytics-install-id";

    /// <summary>Holds the queue and the installation's id.</summary>
    public required string Folder { get; init; }

    public required string TitleId { get; init; }

    /// <summary>"Player" for a person, "Autopilot" for the game's own pilot.</summary>
    public string Source { get; init; } = "Player";

    /// <summary>Past this many waiting events the oldest are dropped.</summary>
    public int QueueLimit { get; init; } = 5000;

    /// <summary>How many reports may wait for the sender's task to take them; past that new ones are dropped.</summary>
    public int PendingLimit { get; init; } = PendingReports.DEFAULT_LIMIT;

    public int BatchSize { get; init; } = 50;

    /// <summary>How long new events wait for company before a batch goes out.</summary>
    public TimeSpan SendDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>The first wait after a failed send; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(2);

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
}

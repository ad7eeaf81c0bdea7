using Quorrin.Backend;

namespace Quorrin.Bench.Backend;

/// <summary>Starts the server in this process on a loopback port, on a database in a fresh temporary folder.</summary>
public static class BenchServer
{
    public const string TITLE_ID = "BE7C";
    public const string PASSWORD = "BenchPass123";

    public static string NewDatabasePath(string name)
    {
        var directory = Path.Combine(Path.GetTempPath(), "quorrin-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        return Path.Combine(directory, name + ".db");
    }

    /// <summary>Load runs are not about throttling or hashing cost, so the limiters are off and hashing is cheap unless asked.</summary>
    public static Task<EmbeddedBackend> StartAsync(string databasePath, Action<BackendOptions>? configure = null)
    {
        var options = new BackendOptions { TitleId = TITLE_ID, DatabasePath = databasePath, PasswordIterations = 1000 };
        options.RateLimit.Enabled = false;
        // Load runs post random levels as fast as they can; the level statistic's cheat rules would refuse nearly all.
        options.Statistics["quorrin"] = new StatisticDefinition { Aggregation = StatisticAggregation.Max };
        options.PasswordHashing = new PasswordHashingOptions { PerAddressBurst = 1_000_000, PerAddressPerMinute = 60_000_000, GlobalBurst = 1_000_000, GlobalPerMinute = 60_000_000, MaxQueued = 1_000_000 };
        options.Analytics = new() { InstallsPerAddressBurst = 1_000_000, InstallsPerAddressPerHour = 60_000_000, EventsPerInstallBurst = 1_000_000, EventsPerInstallPerMinute = 60_000_000, EventsPerAddressBurst = 1_000_000, EventsPerAddressPerMinute = 60_000_000 };
        configure?.Invoke(options);
        return EmbeddedBackend.StartAsync(options);
    }

    public static void DeleteDatabase(string databasePath)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Path.GetDirectoryName(databasePath)!, recursive: true); }
        catch (IOException) { /* left for the system's temp cleaning */ }
    }
}

public static class BenchArgs
{
    public static int Int(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) ? value : fallback;
    }
}

public static class Percentile
{
    /// <summary>Nearest-rank percentile of an ascending list.</summary>
    public static double Of(IReadOnlyList<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
}

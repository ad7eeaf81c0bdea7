using Quorrin.Backend.Analytics;
using Quorrin.Backend.Moderation;
using Quorrin.Backend.Security;
using Quorrin.Backend.Storage.Postgres;
using Quorrin.Backend.Storage.Sqlite;

namespace Quorrin.Backend.Storage;

/// <summary>Registers the provider the settings name (Backend:Storage) and every store on top of it.
/// A new store is one class taking <see cref="IStorage"/>, added to the list here; its tables are a new
/// step in each provider's migrations.</summary>
internal static class StorageSetup
{
    public static void AddStorage(this IServiceCollection services, BackendOptions options)
    {
        services.AddSingleton<IStorage>(provider =>
        {
            var log = provider.GetRequiredService<ILoggerFactory>().CreateLogger<IStorage>();
            var storage = Open(options, provider.GetRequiredService<TimeProvider>(), log);
            if (storage is SqliteStorage { FileWarnings: var warnings })
            {
                foreach (var warning in warnings)
                    log.LogWarning("{Warning}", warning);
            }
            return storage;
        });
        services.AddSingleton<PlayerStore>();
        services.AddSingleton<SessionStore>();
        services.AddSingleton<StatisticSeasons>();
        services.AddSingleton<StatisticStore>();
        services.AddSingleton<UserDataStore>();
        services.AddSingleton<OutboxStore>();
        services.AddSingleton<AnalyticsStore>();
        services.AddSingleton<InstallIds>();
        services.AddSingleton<BanStore>();
        services.AddSingleton<AuditStore>();
    }

    /// <summary>Opens the database and brings its schema up to date.</summary>
    public static IStorage Open(BackendOptions options, TimeProvider time, ILogger log) => options.Storage switch
    {
        StorageKind.Sqlite => new SqliteStorage(options.DatabasePath, time, log),
        StorageKind.Postgres => new PostgresStorage(options.PostgresConnectionString, time, log),
        _ => throw new InvalidOperationException($"Unknown storage provider {options.Storage} (setting Backend:Storage)."),
    };
}

using Quorrin.Engine;
using Quorrin.Engine.Hosting;
using Quorrin.Game;
using Quorrin.Game.Ads;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;
using Quorrin.Services.Analytics;
using Quorrin.Services.Backend;
using Quorrin.Services.Config;
using Quorrin.Services.Credentials;
using Quorrin.Services.RateUs;
using Quorrin.Services.Social;

namespace Quorrin.Services.Headless;

/// <summary>What a headless run may replace; everything left out gets its local default.</summary>
public sealed record HeadlessGameOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The built assets folder; by default the one beside the running program.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>Where the analytics file goes; by default a new temporary folder, removed with the game.</summary>
    public string? DataDir { get; init; }

    /// <summary>False: no analytics file and no data folder (a run flown again by the server reports nothing).</summary>
    public bool AnalyticsFile { get; init; } = true;

    /// <summary>The game's resources, when one set serves several games in turn (loading them once); by default read from <see cref="AssetsRoot"/>.</summary>
    public IResources? Resources { get; init; }

    public IPrefs? Prefs { get; init; }
    public IAdNetwork? AdNetwork { get; init; }
    public IBackendClient? Backend { get; init; }
    public ICredentialStore? Credentials { get; init; }
    public ISocialClient? Social { get; init; }
    public IWebDownloader? WebDownloader { get; init; }
    public IRateUsPrompt? RateUs { get; init; }
    public GameConfig? Config { get; init; }

    /// <summary>What the host tells the player (a repaired save, a full disk); by default nothing.</summary>
    public IPlayerNotices? Notices { get; init; }

    /// <summary>The clock of the game's waits on the outside world (the leaderboard catch-up's); by default the system's.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Receives every analytics report besides the game's own analytics file (the backend provider, say).</summary>
    public IAnalytics? AlsoReportTo { get; init; }

    /// <summary>Also sends the developer log here (the console of a tool, for instance).</summary>
    public ILog? LogTo { get; init; }
}

/// <summary>
/// A whole game without a window or a sound device, for tests, benchmarks and the balance tools: a
/// world with local services, the game installed, a host that steps frames. It stands for a fresh
/// start of the application, so the process-wide state is put back to its start values.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessGame(HeadlessGameOptions? options = null)
    {
        options ??= new HeadlessGameOptions();
        ResetProcessState();
        Log = new MemoryLog(options.LogTo);
        World = new World(Log, new SystemRandom(options.Seed));
        Host = new HeadlessHost(World);
        _ownsDataDir = options.DataDir is null && options.AnalyticsFile;
        DataDir = options.DataDir ?? (options.AnalyticsFile ? Directory.CreateTempSubdirectory("quorrin-headless-").FullName : "");
        Prefs = options.Prefs ?? new MemoryPrefs();
        Analytics = options.AnalyticsFile ? FileAnalytics.InFolder(DataDir, Log) : null;

        var services = World.Services;
        services.Add(options.Resources ?? new FileResources(options.AssetsRoot ?? FileResources.DefaultRoot, Log));
        services.Add(Prefs);
        IAnalytics[] sinks = [.. new IAnalytics?[] { Analytics, options.AlsoReportTo }.OfType<IAnalytics>()];
        services.Add<IAnalytics>(sinks.Length == 1 ? sinks[0] : new FanOutAnalytics(sinks));
        services.Add(options.RateUs ?? new LocalRateUsPrompt(Log));
        services.Add(options.AdNetwork ?? new NoVideoAdNetwork());
        services.Add(options.Backend ?? new LoggedOutBackend(World.MainThread));
        services.Add(options.Credentials ?? new MemoryCredentialStore());
        services.Add(options.Social ?? new LocalDefaultSocial());
        services.Add(options.WebDownloader ?? new OfflineWebDownloader(World.MainThread));
        services.Add<IUrlOpener>(new HeadlessUrlOpener(Log));
        services.Add<IApplication>(new HeadlessApplication());
        services.Add(options.Config ?? ShippedConfig);
        services.Add<IRandom>(World.Random);
        if (options.Notices is not null)
            services.Add(options.Notices);
        services.Add(new LevelStatistic(services, Log, World.MainThread, options.Time));
        GameSetup.Install(World);
    }

    /// <summary>What the game reads of the shipped settings, as a fresh installation has them.</summary>
    public static GameConfig ShippedConfig => _shippedConfig.Value;

    private static readonly Lazy<GameConfig> _shippedConfig = new(() => GameSettingsLoader.Shipped().ToGameConfig());

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }
    public IPrefs Prefs { get; }
    /// <summary>The analytics file; null when the options asked for none.</summary>
    public FileAnalytics? Analytics { get; }
    public string DataDir { get; }

    /// <summary>A game with the given scene loaded (its creation steps done; its start steps come with the first frame).</summary>
    public static HeadlessGame StartIn(string scene, HeadlessGameOptions? options = null)
    {
        var game = new HeadlessGame(options);
        game.World.LoadScene(scene);
        return game;
    }

    public T? Find<T>() where T : class => World.FindObjectOfType<T>();

    public void Dispose()
    {
        World.Unload();
        Analytics?.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void ResetProcessState()
    {
        Params.ResetToStart();
        LastLeaderboard.Forget();
        AudioManager.instance = null;
        IronSourceManager.instance = null;
    }
}

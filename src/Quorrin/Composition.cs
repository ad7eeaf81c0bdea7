using Microsoft.Data.Sqlite;
using Quorrin.Backend;
using Quorrin.Desktop.Audio;
using Quorrin.Desktop.Platform;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Game;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Services.Ads;
using Quorrin.Services.Analytics;
using Quorrin.Services.Backend;
using Quorrin.Services.Config;
using Quorrin.Services.Hosting;
using Quorrin.Services.Links;
using Quorrin.Services.RateUs;
using Quorrin.Services.Social;
using Quorrin.Services.Storage;
using Quorrin.Services.Web;

namespace Quorrin.Desktop;

/// <summary>
/// Everything the desktop game runs on, put together in one place: folders, log, settings and saved
/// progress, the world, and the platform services the game finds in <see cref="World.Services"/>.
/// The embedded backend server starts in the background while the window opens and the first frames
/// are drawn; the backend client's calls wait for it.
/// </summary>
internal sealed class Composition : IDisposable
{
    private readonly LocalServices _local;
    private readonly List<IDisposable> _owned = new();
    private readonly Task<EmbeddedBackend>? _embedded;
    private BackendAnalytics? _backendAnalytics;

    private Composition(LocalServices local, bool autopilot)
    {
        _local = local;
        RaylibLog.RouteTo(local.Log);
        var settings = local.Settings;
        World = new World(local.Log);
        Resources = new FileResources(FileResources.DefaultRoot, local.Log);
        Audio = RaylibAudio.TryOpen(Resources, local.Log);
        // The social network's web service comes first: the embedded server checks social tokens with it.
        var network = settings.Social.Mode == SocialMode.Local
            ? Own(new LocalSocialNetwork(World, local.Paths.DataDir, new LocalSocialOptions { Sessions = local.Credentials }))
            : null;
        var socialVerifyUrl = network?.StartService() == true ? network.VerifyUrl?.ToString() : null;
        if (settings.Backend.Mode == BackendMode.Embedded)
            // Building the server takes a while before its first wait: all of it runs beside the start.
            _embedded = Task.Run(() => StartEmbeddedAsync(new BackendOptions
            {
                DatabasePath = settings.Backend.DatabasePath,
                TitleId = settings.Backend.TitleId,
                SocialVerifyUrl = socialVerifyUrl,
                // As the shipped server: a level only with the run that won it, flown again on one thread beside the game's.
                AllowClientToPostPlayerStatistics = false,
                Runs = new RunOptions { Workers = 1 },
                // The local network's pictures are served on loopback, which the server refuses from anywhere else.
                AvatarAllowedHosts = socialVerifyUrl is null ? [] : [new Uri(socialVerifyUrl).GetLeftPart(UriPartial.Authority)],
            }, local));

        var services = World.Services;
        services.Add<IResources>(Resources);
        services.Add<IAudioBackend>(Audio is null ? new SilentAudio() : Audio);
        services.Add<IRandom>(World.Random);
        services.Add(local.Prefs);
        services.Add(local.Credentials);
        services.Add<IPlayerNotices>(local.Notices);
        services.Add(settings.ToGameConfig());
        services.Add<IAnalytics>(AnalyticsOf(settings, local, autopilot));
        services.Add<IAdNetwork>(new LocalAdNetwork(World, settings.Ads));
        services.Add<IUrlOpener>(new DesktopUrlOpener(local.Log));
        // Pictures come from addresses other players chose: only public ones, but for the settings' origins and
        // the local network's own picture service on loopback.
        var pictureOrigins = settings.Pictures.AllowedOriginList().Concat(socialVerifyUrl is null ? [] : [new Uri(socialVerifyUrl).GetLeftPart(UriPartial.Authority)]);
        services.Add<IWebDownloader>(Own(new HttpWebDownloader(World.MainThread, new WebDownloaderOptions { AllowedOrigins = pictureOrigins.ToList() })));
        services.Add<ISocialClient>(network is null ? new LocalDefaultSocial() : network);
        // The menu's own rating dialog answers once the menu is built; a run started straight in the play scene only logs.
        services.Add<IRateUsPrompt>(new LocalRateUsPrompt(local.Log));
        services.Add<IRunQueue>(new RunQueueFolder(Path.Combine(local.Paths.DataDir, "runs"), local.Log));
        services.Add(new LevelStatistic(services, local.Log, World.MainThread, TimeProvider.System));
    }

    public ILog Log => _local.Log;
    public AppPaths Paths => _local.Paths;
    public GameSettings Settings => _local.Settings;
    public IPrefs Prefs => _local.Prefs;
    public World World { get; }
    public FileResources Resources { get; }

    /// <summary>The sound device, or null when the game runs silently.</summary>
    public RaylibAudio? Audio { get; }

    /// <exception cref="SettingsException">The settings are unusable; the reason is in the log.</exception>
    public static Composition Create(DesktopOptions options)
    {
        var composition = new Composition(LocalServices.Start(options.SettingArguments), options.Autopilot);
        if (options.Autopilot)
            AutopilotDemo.Install(composition.World);
        return composition;
    }

    /// <summary>
    /// Gives the game its backend client: to the remote server, or to the embedded one without waiting for it to
    /// start; calls made meanwhile go out once it is up, so the first frame never waits for the server.
    /// </summary>
    public void ConnectBackend()
    {
        var backend = Settings.Backend;
        Uri? address = backend.BaseUrl.Length > 0 ? new Uri(backend.BaseUrl) : null;
        Task<Uri>? starting = null;
        if (_embedded is not null)
        {
            starting = _embedded.ContinueWith(started =>
            {
                if (!started.IsCompletedSuccessfully)
                {
                    var e = started.Exception!.GetBaseException();
                    Log.Error($"Backend: the embedded server did not start ({e.GetType().Name}: {e.Message}); the game plays offline.");
                    throw e;
                }
                _backendAnalytics?.Connect(started.Result.BaseAddress);
                return started.Result.BaseAddress;
            }, TaskScheduler.Default);
        }
        else if (address is not null)
            _backendAnalytics?.Connect(address);
        else if (_backendAnalytics is not null)
            Log.Warning("Analytics: Backend:BaseUrl is empty, so there is no server to send to; the events wait on disk.");
        var client = new HttpBackendClient(new BackendClientOptions
        {
            BaseAddress = address,
            Starting = starting,
            TitleId = backend.TitleId,
            Timeout = TimeSpan.FromSeconds(backend.TimeoutSeconds),
        }, World.MainThread);
        World.Services.Add<IBackendClient>(Own(client));
    }

    /// <summary>
    /// The embedded server; a database SQLite finds damaged is moved aside and made anew, with a notice, instead of the
    /// game playing offline at every start. The stored account is registered again under its own address at the login.
    /// </summary>
    private static async Task<EmbeddedBackend> StartEmbeddedAsync(BackendOptions options, LocalServices local)
    {
        try
        {
            return await EmbeddedBackend.StartAsync(options);
        }
        catch (Exception e) when (e.GetBaseException() is SqliteException { SqliteErrorCode: SQLITE_CORRUPT or SQLITE_NOTADB } damage && File.Exists(options.DatabasePath))
        {
            var aside = DamagedDatabase.MoveAside(options.DatabasePath);
            local.Log.Error($"Backend: the database {options.DatabasePath} is damaged ({damage.Message}); kept as {aside}, and a new one is made.");
            local.Notices.Post("The leaderboard's database on this computer was damaged and has been made anew. Your progress is kept.");
            return await EmbeddedBackend.StartAsync(options);
        }
    }

    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
            _owned[i].Dispose();
        Audio?.Dispose();
        // A window closed while the server was still starting waits for it, so it is stopped rather than left running.
        ((IAsyncResult?)_embedded)?.AsyncWaitHandle.WaitOne();
        if (_embedded is { IsCompletedSuccessfully: true })
            _embedded.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _local.Dispose();
    }

    /// <summary>The providers the settings turn on; the backend one starts sending once <see cref="ConnectBackend"/> knows the address.</summary>
    private IAnalytics AnalyticsOf(GameSettings settings, LocalServices local, bool autopilot)
    {
        var providers = new List<IAnalytics>();
        var names = settings.Analytics.ProviderNames();
        if (names.Contains(AnalyticsSettings.FILE_PROVIDER))
            providers.Add(Own(new FileAnalytics(Path.Combine(local.Paths.DataDir, settings.Analytics.FileName), local.Log)));
        if (names.Contains(AnalyticsSettings.BACKEND_PROVIDER))
            providers.Add(_backendAnalytics = Own(new BackendAnalytics(new BackendAnalyticsOptions
            {
                Folder = local.Paths.DataDir,
                TitleId = settings.Backend.TitleId,
                Source = autopilot ? "Autopilot" : "Player",
                QueueLimit = settings.Analytics.QueueLimit,
            }, local.Log)));
        return new FanOutAnalytics(providers);
    }

    private T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }
}

using Quorrin.Engine.UI;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Scenes.Start;
using Quorrin.Services.Backend;
using Quorrin.Services.Credentials;
using Quorrin.Services.Headless;
using Quorrin.Services.Web;

namespace Quorrin.Game.Tests.Online;

/// <summary>
/// One start of the game with the account controls on a menu front, as the menu scene holds them: a headless
/// world, the backend client of this process (against the loopback server, or never logged in without one),
/// the picture downloader, a social network that never answers, and what earlier starts left in the store and the protected password storage.
/// </summary>
internal sealed class AccountRig : OnlineRig, IDisposable
{
    public const string SCENE = "AccountTest";

    public static readonly GameConfig Config = new()
    {
        TitleId = LoopbackBackend.TITLE_ID,
        AccountEmailDomain = "@quorrin-test.io",
        GeneratedAccountPassword = "Gen3ratedPw9x",
    };

    private readonly HttpBackendClient? _client;
    private readonly HttpWebDownloader _downloader;

    private AccountRig(HeadlessGame game, HttpBackendClient? client, FlushedPrefs prefs, MemoryCredentialStore credentials, ISocialClient social,
        IReadOnlyList<string> pictureOrigins)
        : base(game, client, credentials, social)
    {
        Prefs = prefs;
        _client = client;
        _downloader = new HttpWebDownloader(World.MainThread, new WebDownloaderOptions { AllowedOrigins = pictureOrigins });
        World.Services.Add<IWebDownloader>(_downloader);
    }

    public FlushedPrefs Prefs { get; }
    public AccountUi.Parts Account { get; private set; } = null!;
    public PlayFabManager Manager => Account.Manager;

    /// <summary>Loads the scene; the manager's start runs at once. <paramref name="beforeStart"/> may change the built scene first.</summary>
    /// <param name="pictureOrigins">Loopback picture servers the avatars may come from, allowed as the host allows its own.</param>
    /// <param name="time">The clock of the game's waits on the board; by default the system's.</param>
    public static AccountRig Launch(LoopbackBackend? server, FlushedPrefs? prefs = null, MemoryCredentialStore? credentials = null,
        int seed = 1, Action<AccountUi.Parts>? beforeStart = null, ISocialClient? social = null, IReadOnlyList<string>? pictureOrigins = null,
        TimeProvider? time = null, bool sendsRuns = false)
    {
        prefs ??= new FlushedPrefs();
        var game = new HeadlessGame(new HeadlessGameOptions { Seed = seed, Prefs = prefs, Config = Config with { SendsRuns = sendsRuns }, Time = time ?? TimeProvider.System });
        var client = server is null
            ? null
            : new HttpBackendClient(new BackendClientOptions { BaseAddress = server.BaseAddress, TitleId = "", Timeout = TimeSpan.FromSeconds(20) }, game.World.MainThread);
        var rig = new AccountRig(game, client, prefs, credentials ?? new MemoryCredentialStore(), social ?? new SocialProbe(), pictureOrigins ?? []);
        rig.World.RegisterScene(SCENE, world =>
        {
            var front = MenuFront(world, out var leaderboardButton);
            rig.Account = AccountUi.Build(front, leaderboardButton);
            beforeStart?.Invoke(rig.Account);
        });
        rig.World.LoadScene(SCENE);
        return rig;
    }

    /// <summary>A press and release where the button is drawn, as a player clicks it.</summary>
    public void Click(UIButton button) => Game.Host.Click(button.GetComponent<RectTransform>()!.GetScreenRect().Centre);

    public bool Logged(string line) => Log.Contains(line);

    public void Dispose()
    {
        _client?.Dispose();
        _downloader.Dispose();
        Game.Dispose();
    }
}

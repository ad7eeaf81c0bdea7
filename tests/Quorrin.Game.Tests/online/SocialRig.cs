using Quorrin.Backend;
using Quorrin.Engine;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Scenes.Start;
using Quorrin.Game.Tests.Online;
using Quorrin.Services.Backend;
using Quorrin.Services.Credentials;
using Quorrin.Services.Headless;
using Quorrin.Services.Social;

namespace Quorrin.Game.Tests.Online;

/// <summary>
/// One start of the game with an account component on a menu front: <see cref="PlayFabManager"/> or
/// <see cref="Orvelle"/>. The social client is the real local network (its own folder and a hand-moved
/// clock) unless the test gives another; the backend is the real server on a loopback port, checking
/// tokens with that network, or a client that is never logged in.
/// </summary>
internal sealed class SocialRig : OnlineRig, IAsyncDisposable
{
    public const string SCENE = "SocialTest";
    public const string TITLE_ID = "50C1";
    public const string ORVELLE_EMAIL_KEY = "account@quorrin-test.io";
    public const string ORVELLE_PASSWORD_KEY = "Tp5Wq8Zr";
    public const string PASSWORD = "Secret123";

    private readonly string _folder;
    private readonly ManualClock _clock;
    private readonly HttpBackendClient? _client;
    private EmbeddedBackend? _server;

    private SocialRig(string folder, HeadlessGame game, ISocialClient social, LocalSocialNetwork? network, ManualClock clock,
        EmbeddedBackend? server, HttpBackendClient? client)
        : base(game, client, new MemoryCredentialStore(), social)
    {
        _folder = folder;
        _clock = clock;
        Social = social;
        Network = network;
        _server = server;
        _client = client;
    }

    public IPrefs Prefs => Game.Prefs;
    public ISocialClient Social { get; }
    public LocalSocialNetwork? Network { get; }
    public string DatabasePath => Path.Combine(_folder, "backend.db");
    public AccountUi.Parts? Account { get; private set; }
    public OrvelleForms.Parts? Forms { get; private set; }
    public PlayFabManager Manager => Account!.Manager;
    public Orvelle Orvelle => Forms!.Manager;

    public static GameConfig Config { get; } = new()
    {
        TitleId = TITLE_ID,
        AccountEmailDomain = "@quorrin-test.io",
        GeneratedAccountPassword = "Gen3ratedPw9x",
        ShareUrl = "https://quorrin-test.io/quorrin",
        SharePictureUrl = "https://quorrin-test.io/share.png",
        OrvelleEmailAccountKey = ORVELLE_EMAIL_KEY,
        OrvellePasswordKey = ORVELLE_PASSWORD_KEY,
    };

    /// <param name="social">A client of the test's own; null for the real local network.</param>
    /// <param name="server">Whether the real backend server runs; without it the client is never logged in.</param>
    public static async Task<SocialRig> StartAsync(Func<World, ISocialClient>? social = null, bool server = true)
    {
        var folder = Directory.CreateTempSubdirectory("quorrin-social-tests-").FullName;
        var game = new HeadlessGame(new HeadlessGameOptions { Config = Config });
        var clock = new ManualClock();
        LocalSocialNetwork? network = null;
        ISocialClient client;
        if (social is null)
        {
            network = new LocalSocialNetwork(game.World, Path.Combine(folder, "social"), new LocalSocialOptions { Time = clock });
            Assert.True(network.StartService());
            client = network;
        }
        else
            client = social(game.World);
        EmbeddedBackend? backend = null;
        HttpBackendClient? http = null;
        if (server)
        {
            var options = new BackendOptions
            {
                TitleId = TITLE_ID,
                DatabasePath = Path.Combine(folder, "backend.db"),
                PasswordIterations = 1000,
                RateLimit = { Enabled = false },
                SocialVerifyUrl = network?.VerifyUrl?.ToString(),
                // As the desktop host does: the local network's pictures are served on loopback.
                AvatarAllowedHosts = network?.VerifyUrl is { } verify ? [verify.GetLeftPart(UriPartial.Authority)] : [],
                // The tests post the scores they need; the level statistic's cheat rules are the server tests' concern.
                Statistics = { ["quorrin"] = new StatisticDefinition { Aggregation = StatisticAggregation.Max } },
            };
            backend = await EmbeddedBackend.StartAsync(options);
            http = new HttpBackendClient(new BackendClientOptions { BaseAddress = backend.BaseAddress, TitleId = TITLE_ID, Timeout = TimeSpan.FromSeconds(20) }, game.World.MainThread);
        }
        return new SocialRig(folder, game, client, network, clock, backend, http);
    }

    /// <summary>Moves the local network's clock (token expiry); game time is not touched.</summary>
    public void AdvanceNetworkClock(TimeSpan by) => _clock.Now += by;

    public Uri ServerAddress => _server!.BaseAddress;

    /// <summary>Builds the menu front with the account component and runs the first frame (its start).</summary>
    public void LoadPlayFab()
    {
        World.RegisterScene(SCENE, world => Account = AccountUi.Build(MenuFront(world, out var leaderboard), leaderboard));
        World.LoadScene(SCENE);
        Game.Host.Step();
    }

    public void LoadOrvelle()
    {
        World.RegisterScene(SCENE, world => Forms = OrvelleForms.Build(MenuFront(world, out var leaderboard), leaderboard));
        World.LoadScene(SCENE);
        Game.Host.Step();
    }

    /// <summary>Initialises the network and logs in through its dialog with a new profile, as a player does.</summary>
    public string LogInToNetwork(string name)
    {
        var network = Network!;
        network.Init(() => { });
        SocialLoginResult? answer = null;
        network.LogInWithReadPermissions(["public_profile", "email"], r => answer = r);
        var dialog = Assert.IsType<LoginDialog>(network.OpenDialog);
        dialog.ShowCreatePage();
        dialog.NameField.Text = name;
        Game.Host.Step(); // the dialog sees the typed name in its frame step
        dialog.CreateButton.Click();
        Assert.True(StepUntil(() => answer is not null));
        return answer!.AccessToken!;
    }

    public void StepGameSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>A registered e-mail account on the server, as another installation would have made it.</summary>
    public async Task<string> RegisterAsync()
    {
        var email = Guid.NewGuid().ToString("N")[..12] + "@quorrin-social.com";
        using var http = new HttpClient();
        var body = System.Text.Json.JsonSerializer.Serialize(new { TitleId = TITLE_ID, Email = email, Password = PASSWORD, RequireBothUsernameAndEmail = false });
        using var response = await http.PostAsync(new Uri(ServerAddress, "/Client/RegisterPlayFabUser"), new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        return email;
    }

    public bool LogContainsAnywhere(string text) => Log.Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        _client?.Dispose();
        Network?.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        _server = null;
        Game.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { /* a file still held open; the system cleans its temporary folder */ }
    }
}

using System.Diagnostics;
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.UI;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;
using Quorrin.Game.Scenes.Start;
using Quorrin.Services.Backend;
using Quorrin.Services.Headless;
using Quorrin.Services.Web;

namespace Quorrin.Game.Tests.Online;

/// <summary>
/// One start of the game with the account controls on a menu front, as the menu scene holds them: a headless
/// world, the backend client of this process (against the loopback server, or never logged in without one),
/// the picture downloader, a social network that never answers, and what earlier starts left in the store and the protected password storage.
/// </summary>
public sealed class AccountRig : IDisposable
{
    public const string SCENE = "AccountTest";

    public static readonly GameConfig Config = new()
    {
        TitleId = LoopbackBackend.TITLE_ID,
        AccountEmailDomain = "@quorrin-test.io",
        GeneratedAccountPassword = "Gen3ratedPw9x",
    };

    private static readonly string[] SoundNames = ["Button", "button", "close"];

    private readonly HttpBackendClient? _client;
    private readonly HttpWebDownloader _downloader;

    private AccountRig(LoopbackBackend? server, FlushedPrefs prefs, MemoryCredentials credentials, int seed, ISocialClient social)
    {
        Prefs = prefs;
        Credentials = credentials;
        Game = new HeadlessGame(new HeadlessGameOptions { Seed = seed, Prefs = prefs, Config = Config });
        IBackendClient inner = server is null
            ? new LoggedOutBackend(World.MainThread)
            : _client = new HttpBackendClient(new BackendClientOptions { BaseAddress = server.BaseAddress, TitleId = "", Timeout = TimeSpan.FromSeconds(20) }, World.MainThread);
        Backend = new ObservedBackend(inner, World.MainThread);
        _downloader = new HttpWebDownloader(World.MainThread);
        World.Services.Add<IBackendClient>(Backend);
        World.Services.Add<ICredentialStore>(credentials);
        World.Services.Add<IWebDownloader>(_downloader);
        World.Services.Add(social);
    }

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public MemoryLog Log => Game.Log;
    public FlushedPrefs Prefs { get; }
    public MemoryCredentials Credentials { get; }
    public ObservedBackend Backend { get; }
    public AccountUi.Parts Account { get; private set; } = null!;
    public PlayFabManager Manager => Account.Manager;

    /// <summary>Loads the scene; the manager's start runs at once. <paramref name="beforeStart"/> may change the built scene first.</summary>
    public static AccountRig Launch(LoopbackBackend? server, FlushedPrefs? prefs = null, MemoryCredentials? credentials = null,
        int seed = 1, Action<AccountUi.Parts>? beforeStart = null, ISocialClient? social = null)
    {
        var rig = new AccountRig(server, prefs ?? new FlushedPrefs(), credentials ?? new MemoryCredentials(), seed, social ?? new SocialProbe());
        rig.World.RegisterScene(SCENE, world =>
        {
            AddSoundManager(world);
            var canvas = Ui.Canvas(world, "Canvas", 0);
            var front = Ui.Fill(canvas, "Menu");
            var leaderboardButton = Ui.IconButton(front, MainMenu.LEADERBOARD_BUTTON, Look.Icon("leaderboard"), Ui.Bottom, new Vector2(170, 330), 200);
            rig.Account = AccountUi.Build(front, leaderboardButton);
            beforeStart?.Invoke(rig.Account);
        });
        rig.World.LoadScene(SCENE);
        return rig;
    }

    /// <summary>Steps frames until the condition holds; false after a generous limit (the answers come from real sockets).</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(30))
                return false;
            Game.Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps until every backend call sent so far, and every call sent from their answers, has been answered.</summary>
    public void Settle() => Assert.True(StepUntil(() => Backend.InFlight == 0), "backend calls still unanswered");

    /// <summary>A press and release where the button is drawn, as a player clicks it.</summary>
    public void Click(UIButton button) => Game.Host.Click(button.GetComponent<RectTransform>()!.GetScreenRect().Centre);

    public int SoundStarts(string name) =>
        Game.Host.Audio.Voices.Where(v => v.Clip?.Path == "Audio/" + name).Sum(v => v.Starts);

    public bool Logged(string line) => Log.Contains(line);

    public void Dispose()
    {
        _client?.Dispose();
        _downloader.Dispose();
        Game.Dispose();
    }

    private static void AddSoundManager(World world)
    {
        var sounds = SoundNames.Select(name => new Sound { name = name, clip = new AudioClip("Audio/" + name, 0.2f) }).ToArray();
        world.CreateObject("AudioManager").AddComponent(new AudioManager { mixerGroup = new AudioMixerGroup("Master"), sounds = sounds });
    }
}

using System.Numerics;
using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.Physics;
using Quorrin.Game.Level;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Support;

/// <summary>
/// A headless game in the play scene, as the menu would leave it: a sound manager exists, the saved
/// keys are what the test says. Short helpers put an astronaut or an obstacle on the rocket, so a
/// rescue or a death goes the whole road through physics.
/// </summary>
public sealed class PlayScene : IDisposable
{
    public static readonly string[] SoundNames = ["music", "button", "close", "collect", "death", "levelcomplete_1", "levelcomplete_2", "thrust", "nearmiss", "tick"];

    private readonly int _firstVoice;

    private PlayScene(HeadlessGame game)
    {
        Game = game;
        _firstVoice = game.Host.Audio.Voices.Count;
        var manager = game.World.CreateObject("AudioManager");
        manager.AddComponent(new AudioManager
        {
            sounds = SoundNames.Select(n => new Sound { name = n, clip = new AudioClip("Audio/" + n, 1f), loop = n is "music" or "thrust" }).ToArray(),
        });
        game.World.LoadScene(GameSetup.GAME_SCENE);
    }

    /// <summary>The play scene at a level, the tutorial already seen unless asked otherwise: created and started, no frame run yet.</summary>
    /// <summary>A level past the last pool: no obstacle groups, so a test of the rocket or the camera meets nothing.</summary>
    public const int EMPTY_FIELD = 1001;

    public static PlayScene Load(int level = 1, bool tutorialSeen = true, Action<IPrefs>? prefs = null,
        IAdNetwork? ads = null, IBackendClient? backend = null, int seed = 1, bool sendsRuns = true)
    {
        var store = new MemoryPrefs();
        store.SetInt(SavedKeys.LEVEL, level);
        if (tutorialSeen)
            store.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        prefs?.Invoke(store);
        return new PlayScene(new HeadlessGame(new HeadlessGameOptions
        {
            Prefs = store,
            AdNetwork = ads,
            Backend = backend,
            Seed = seed,
            Config = HeadlessGame.ShippedConfig with { SendsRuns = sendsRuns },
        }));
    }

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public IPrefs Prefs => Game.Prefs;
    public GameManager Manager => World.Find("GameManager")!.GetComponent<GameManager>()!;
    public Player Rocket => World.Find("Player")!.GetComponent<Player>()!;
    public ObstacleManager Spawner => World.FindObjectOfType<ObstacleManager>()!;
    public global::Quorrin.Game.Run.Timer Countdown => World.FindObjectOfType<global::Quorrin.Game.Run.Timer>()!;
    public float TimeScale => World.Clock.TimeScale;

    public void Step(int frames = 1) => Game.Host.Step(frames);
    public void StepSeconds(float realSeconds) => Game.Host.StepSeconds(realSeconds);

    /// <summary>How often a named sound of the sound manager was started.</summary>
    public int Plays(string sound) => ((SilentVoice)Game.Host.Audio.Voices[_firstVoice + Array.IndexOf(SoundNames, sound)]).Starts;

    /// <summary>An astronaut (root with a tagged pickup under it) on the rocket; rescued in the next physics step.</summary>
    public GameObject AstronautOnRocket()
    {
        var root = World.CreateObject("Spaceman");
        root.Transform.Position = Rocket.Transform.Position;
        var pickup = World.CreateObject("Pickup", root.Transform);
        pickup.Tag = Player.ASTRONAUT_TAG;
        pickup.AddComponent(new CircleCollider2D { Radius = 1f });
        return root;
    }

    public GameObject ObstacleOnRocket()
    {
        var rock = World.CreateObject("Rock");
        rock.Tag = Player.OBSTACLE_TAG;
        rock.Transform.Position = Rocket.Transform.Position;
        rock.AddComponent(new CircleCollider2D { Radius = 1f });
        return rock;
    }

    /// <summary>Rescues one astronaut through the physics, one frame each, until it has been counted.</summary>
    public void Rescue(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            var score = Params.currentScore;
            AstronautOnRocket();
            Assert.True(Game.Host.StepUntil(() => Params.currentScore > score, 10), "the astronaut was not rescued");
        }
    }

    public void Crash()
    {
        var obstacle = ObstacleOnRocket();
        Assert.True(Game.Host.StepUntil(() => Rocket.isDead, 10), "the rocket did not die");
        World.Destroy(obstacle);
    }

    /// <summary>The analytics lines written so far, as JSON documents.</summary>
    public List<JsonElement> AnalyticsLines()
    {
        Game.Analytics!.Flush();
        if (!File.Exists(Game.Analytics!.FilePath))
            return [];
        return File.ReadAllLines(Game.Analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public List<JsonElement> AnalyticsEvents(string name)
        => AnalyticsLines().Where(l => l.TryGetProperty("event", out var e) && e.GetString() == name).ToList();

    public void Dispose() => Game.Dispose();
}

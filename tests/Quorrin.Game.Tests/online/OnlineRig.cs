using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;
using Quorrin.Game.Scenes.Start;
using Quorrin.Services.Backend;
using Quorrin.Services.Credentials;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Online;

/// <summary>
/// What the account and social rigs share: a headless game whose backend calls are observed (a real client,
/// or one that is never logged in), the protected password storage, a social client, the menu front the
/// account components are built on, and stepping frames until answers from real sockets have arrived.
/// </summary>
public abstract class OnlineRig
{
    private static readonly string[] _soundNames = ["Button", "button", "close"];

    protected OnlineRig(HeadlessGame game, HttpBackendClient? client, MemoryCredentialStore credentials, ISocialClient social)
    {
        Game = game;
        Credentials = credentials;
        Backend = new ObservedBackend(client ?? (IBackendClient)new LoggedOutBackend(World.MainThread), World.MainThread);
        World.Services.Add<IBackendClient>(Backend);
        World.Services.Add<ICredentialStore>(credentials);
        World.Services.Add(social);
    }

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public MemoryLog Log => Game.Log;
    public MemoryCredentialStore Credentials { get; }
    public ObservedBackend Backend { get; }

    /// <summary>Steps frames until the condition holds; false after a generous limit (the answers come from real sockets).</summary>
    public bool StepUntil(Func<bool> condition) => Poll.Until(condition, between: () =>
    {
        Game.Host.Step();
        Thread.Sleep(1);
    });

    /// <summary>Steps until every backend call sent so far, and every call sent from their answers, has been answered.</summary>
    public void Settle() => Assert.True(StepUntil(() => Backend.InFlight == 0), "backend calls still unanswered");

    public int SoundStarts(string name) =>
        Game.Host.Audio.Voices.Where(v => v.Clip?.Path == "Audio/" + name).Sum(v => v.Starts);

    /// <summary>A sound manager that knows both click names and "close", and the menu's front with its leaderboard button.</summary>
    protected static GameObject MenuFront(World world, out UIButton leaderboard)
    {
        var sounds = _soundNames.Select(name => new Sound { name = name, clip = new AudioClip("Audio/" + name, 0.2f) }).ToArray();
        world.CreateObject("AudioManager").AddComponent(new AudioManager { mixerGroup = new AudioMixerGroup("Master"), sounds = sounds });
        var canvas = Ui.Canvas(world, "Canvas", 0);
        var front = Ui.Fill(canvas, "Menu");
        leaderboard = Ui.IconButton(front, MainMenu.LEADERBOARD_BUTTON, Look.Icon("leaderboard"), Ui.Bottom, new Vector2(170, 330), 200);
        return front;
    }
}

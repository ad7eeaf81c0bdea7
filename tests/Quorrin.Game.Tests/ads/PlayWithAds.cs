using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;
using Quorrin.Services.Ads;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Ads;

/// <summary>
/// The play scene with the desktop's ad network, a video already loaded, and a run that died with a score:
/// the continue offer on screen, as a player meets it.
/// </summary>
internal sealed class PlayWithAds : IDisposable
{
    private PlayWithAds(HeadlessGame game, LocalAds ads)
    {
        Game = game;
        Ads = ads;
    }

    public HeadlessGame Game { get; }
    public LocalAds Ads { get; }
    public World World => Game.World;
    public GameManager Manager => World.Find("GameManager")!.GetComponent<GameManager>()!;
    public Player Rocket => World.Find("Player")!.GetComponent<Player>()!;

    public static PlayWithAds DiedWithScore(int level, int score, double noFillRate = 0, Func<LocalAdNetwork, IAdNetwork>? wrap = null)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SavedKeys.LEVEL, level);
        prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        var game = new HeadlessGame(new HeadlessGameOptions { Prefs = prefs });
        // Before the scene: its ad manager takes the network in its start step, which a load outside a frame runs at once.
        var ads = LocalAds.Install(game.World, game.Host, noFillRate, wrap);
        game.World.LoadScene(GameSetup.GAME_SCENE);
        var run = new PlayWithAds(game, ads);
        game.Host.StepSeconds(LocalAds.LOAD_DELAY + 0.1f);
        for (var i = 0; i < score; i++)
            run.Rescue();
        run.Crash();
        game.Host.StepSeconds(2.1f); // the death's overlay, then the panel
        return run;
    }

    public void Dispose() => Game.Dispose();

    private void Rescue()
    {
        var score = Params.currentScore;
        var root = World.CreateObject("Spaceman");
        root.Transform.Position = Rocket.Transform.Position;
        var pickup = World.CreateObject("Pickup", root.Transform);
        pickup.Tag = Player.ASTRONAUT_TAG;
        pickup.AddComponent(new CircleCollider2D { Radius = 1f });
        Assert.True(Game.Host.StepUntil(() => Params.currentScore > score, 10), "the astronaut was not rescued");
    }

    private void Crash()
    {
        var rock = World.CreateObject("Rock");
        rock.Tag = Player.OBSTACLE_TAG;
        rock.Transform.Position = Rocket.Transform.Position;
        rock.AddComponent(new CircleCollider2D { Radius = 1f });
        Assert.True(Game.Host.StepUntil(() => Rocket.isDead, 10), "the rocket did not die");
        World.Destroy(rock);
    }
}

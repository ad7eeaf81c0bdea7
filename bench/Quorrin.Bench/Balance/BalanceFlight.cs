using Quorrin.Game;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Services.Headless;

/// <summary>One headless run of a level, flown by the pilot from the first frame until a win, a crash or the end of the countdown.</summary>
public static class BalanceFlight
{
    private const int MAX_FRAMES = 60 * 60;

    // Long enough for the panel that ends the run to report its analytics (game over waits 2 s of real time).
    private const int ENDING_FRAMES = 60 * 2 + 10;

    /// <summary>Flies the level; with <paramref name="analytics"/> the run's events go to its server too.</summary>
    public static FlightResult Fly(int level, int seed, FlightAnalytics? analytics = null)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SavedKeys.LEVEL, level);
        prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        using var game = new HeadlessGame(new HeadlessGameOptions { Prefs = prefs, Seed = seed, AlsoReportTo = analytics?.Sender });
        analytics?.Begin(game.World.Clock);
        game.World.LoadScene(GameSetup.GAME_SCENE);
        var result = FlyLoaded(game, seed);
        if (analytics is not null)
        {
            game.Host.Step(ENDING_FRAMES);
            analytics.End();
        }
        return result;
    }

    private static FlightResult FlyLoaded(HeadlessGame game, int seed)
    {
        var rocket = game.Find<Player>()!;
        var witness = rocket.GameObject.AddComponent<CrashWitness>();
        var pilot = new Pilot();
        var host = game.Host;
        for (var frame = 0; frame < MAX_FRAMES; frame++)
        {
            pilot.Steer(host);
            host.Step();
            if (Params.levelCopmlete)
                return new FlightResult(seed, true, game.World.Clock.Time, Params.currentScore, null, null);
            if (rocket.isDead)
                return Params.isTimeOver
                    ? new FlightResult(seed, false, game.World.Clock.Time, Params.currentScore, "time-out", null)
                    : new FlightResult(seed, false, game.World.Clock.Time, Params.currentScore, witness.Kind ?? "unknown", witness.Template);
        }
        return new FlightResult(seed, false, game.World.Clock.Time, Params.currentScore, "no end", null);
    }
}

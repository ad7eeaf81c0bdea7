/*
 * Plays one level headless and turns its end into a FlightResult. Each frame the pilot steers, the
 * host steps, and then the static Params and the rocket are checked for an end, while a
 * CrashWitness on the rocket supplies the cause and template of a crash.
 */
using Quorrin.Game;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Services.Headless;

/// <summary>One headless run of a level, flown by the pilot from the first frame until a win, a crash or the end of the countdown.</summary>
public static class BalanceFlight
{
    private const int MAX_FRAMES = 60 * 60;

    public static FlightResult Fly(int level, int seed)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SavedKeys.LEVEL, level);
        prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        using var game = HeadlessGame.StartIn(GameSetup.GAME_SCENE, new HeadlessGameOptions { Prefs = prefs, Seed = seed });
        var rocket = game.Find<Player>()!;
        var witness = rocket.GameObject.AddComponent<CrashWitness>();
        var pilot = new Pilot();
        var host = game.Host;
        for (var frame = 0; frame < MAX_FRAMES; frame++)
        {
            pilot.Steer(host);
            host.Step();
            // Tested before isDead, so a win and a death in the same frame count as a win.
            if (Params.levelCopmlete)
                return new FlightResult(seed, true, game.World.Clock.Time, Params.currentScore, null, null);
            if (rocket.isDead)
                return Params.isTimeOver
                    ? new FlightResult(seed, false, game.World.Clock.Time, Params.currentScore, "time-out", null)
                    : new FlightResult(seed, false, game.World.Clock.Time, Params.currentScore, witness.Kind ?? "unknown", witness.Template);
        }
        // Reached when 3,600 frames pass with neither a win nor a death.
        return new FlightResult(seed, false, game.World.Clock.Time, Params.currentScore, "no end", null);
    }
}

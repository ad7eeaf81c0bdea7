using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;
using Quorrin.Services.Headless;

/// <summary>
/// One headless run of a level, flown from the first frame until a win, a crash or the end of the countdown,
/// by the game's own pilot or a person-like one. It also notes, in the frames the rocket climbs, how fast it
/// climbs and how much corridor the screen shows above its nose: the warning a player gets.
/// </summary>
public static class BalanceFlight
{
    private const int MAX_FRAMES = 60 * 60;
    private const float NOSE = 2.3f;
    private const float CLIMBING = 5f;

    // Long enough for the panel that ends the run to report its analytics (game over waits 2 s of real time).
    private const int ENDING_FRAMES = 60 * 2 + 10;

    /// <summary>Flies the level; with <paramref name="analytics"/> the run's events go to its server too.</summary>
    public static FlightResult Fly(int level, int seed, PilotTraits? person, FlightAnalytics? analytics = null)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SavedKeys.LEVEL, level);
        prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        using var game = new HeadlessGame(new HeadlessGameOptions { Prefs = prefs, Seed = WorldSeed(seed), AlsoReportTo = analytics?.Sender });
        analytics?.Begin(game.World.Clock);
        game.World.LoadScene(GameSetup.GAME_SCENE);
        var result = FlyLoaded(game, seed, person);
        if (analytics is not null)
        {
            game.Host.Step(ENDING_FRAMES);
            analytics.End();
        }
        return result;
    }

    /// <summary>
    /// The game's random source for a flight. Seeded with 1, 2, 3… in a row it would open many flights alike
    /// (its first draws follow the seed closely), so each flight's seed is mixed first.
    /// </summary>
    public static int WorldSeed(int seed)
    {
        var z = (ulong)seed * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    private static FlightResult FlyLoaded(HeadlessGame game, int seed, PilotTraits? person)
    {
        var rocket = game.Find<Player>()!;
        var witness = rocket.GameObject.AddComponent<CrashWitness>();
        var autopilot = person is null ? new Pilot() : null;
        var personPilot = person is null ? null : new PersonPilot(person, seed);
        var host = game.Host;
        var climbs = new List<float>();
        var rooms = new List<float>();
        for (var frame = 0; frame < MAX_FRAMES; frame++)
        {
            if (autopilot is not null)
                autopilot.Steer(host);
            else
                personPilot!.Steer(host);
            host.Step();
            Watch(game.World, rocket, climbs, rooms);
            FlightResult End(bool won, string? cause, string? template)
                => new(seed, won, game.World.Clock.Time, Params.currentScore, cause, template, Median(climbs), Median(rooms));
            if (Params.levelCopmlete)
                return End(true, null, null);
            if (rocket.isDead)
                return Params.isTimeOver ? End(false, "time-out", null) : End(false, witness.Kind ?? "unknown", witness.Template);
        }
        return new FlightResult(seed, false, game.World.Clock.Time, Params.currentScore, "no end", null, Median(climbs), Median(rooms));
    }

    private static void Watch(World world, Player rocket, List<float> climbs, List<float> rooms)
    {
        if (rocket.isDead || rocket.rb is not { } body || body.Velocity.Y < CLIMBING || world.MainCamera is not { } camera)
            return;
        var seenUpTo = camera.ScreenToWorldPoint(new Vector3(0, PlayScreen.HUD_HEIGHT, 0)).Y;
        climbs.Add(body.Velocity.Y);
        rooms.Add(seenUpTo - (rocket.Transform.Position.Y + NOSE));
    }

    public static float Median(List<float> values)
    {
        if (values.Count == 0)
            return float.NaN;
        values.Sort();
        return values[values.Count / 2];
    }
}

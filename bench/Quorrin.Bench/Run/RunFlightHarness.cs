using System.Diagnostics;
using System.Numerics;
using Quorrin.Game;
using Quorrin.Game.Level;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Services.Analytics;
using Quorrin.Services.Headless;

/// <summary>
/// A whole run at level 201 (or the level given) flown by the game's autopilot, which only steers the pointer;
/// a death or a win plays out as a player sees it (the slow motion, then its panel, looked at for half a second)
/// and then restarts. After a warm-up, each of 36,000 frames (or the number given) is timed and its allocations
/// counted, by kind: frames that spawn a group (and the next, where the group's parts start), rescue frames, the
/// rescue that wins the level, death frames, the frames after a death or a win, the frame its panel opens, scene
/// reloads (a restart builds the scene anew) and the steady flight.
/// Around the whole window the bytes allocated on every thread and the gen-0 collections are counted too, and
/// what of those bytes no measured frame allocated is given apart: between the frames on this thread (the pilot,
/// the harness itself) and on other threads (the analytics sinks' own tasks).
/// The game reports its analytics to the file and to the backend's send queue, as the shipped settings have it;
/// the backend sink is never given a server, so its events wait in its queue file as they do offline.
/// The run passes when no frame but a reload allocates and no collection happens. With RUN_FLIGHT_TRACE
/// set, every such frame that allocates is printed.
/// Run: dotnet run -c Release --project bench/Quorrin.Bench -- run-flight [frames] [level]
/// </summary>
public sealed class RunFlightHarness : IHarness
{
    public string Verb => "run-flight";

    /// <summary>How long an open panel is looked at before the restart.</summary>
    private const int PANEL_FRAMES = 30;

    private int _wins;
    private int _panelFrames;

    private enum Kind { Flight, Spawn, Rescue, Win, Death, Ending, Panel, Reload }

    public int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 36_000;
        var level = args.Length > 1 ? int.Parse(args[1]) : 201;
        var prefs = new MemoryPrefs();
        prefs.SetInt(SavedKeys.LEVEL, level);
        prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        var backendFolder = Directory.CreateTempSubdirectory("quorrin-run-flight-").FullName;
        var backend = new BackendAnalytics(new BackendAnalyticsOptions { Folder = backendFolder, TitleId = "RunFlight" });
        var game = HeadlessGame.StartIn(GameSetup.GAME_SCENE, new HeadlessGameOptions { Prefs = prefs, Seed = 201, AlsoReportTo = backend });

        int restarts = 0, groups = 0;
        // Long enough for every template of the pool to have made as many copies as are ever alive at once.
        Fly(game, 6000, null, ref restarts, ref groups);
        restarts = groups = _wins = 0;
        var samples = new List<(Kind Kind, long Bytes, double Ms)>(frames);
        var collections = GC.CollectionCount(0);
        var allThreads = GC.GetTotalAllocatedBytes(precise: true);
        var thisThread = GC.GetAllocatedBytesForCurrentThread();
        Fly(game, frames, samples, ref restarts, ref groups);
        thisThread = GC.GetAllocatedBytesForCurrentThread() - thisThread;
        allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreads;
        collections = GC.CollectionCount(0) - collections;

        Report(samples, level, restarts, groups);
        var reloads = samples.Where(s => s.Kind == Kind.Reload).Sum(s => s.Bytes);
        var inRun = samples.Where(s => s.Kind != Kind.Reload).Sum(s => s.Bytes);
        Console.WriteLine($"every thread over the {frames} frames: {allThreads} bytes, of which {reloads} in the reloads' scene builds, " +
                          $"{inRun} in play frames, {thisThread - reloads - inRun} between the frames (the pilot, this harness) and " +
                          $"{allThreads - thisThread} on other threads (the analytics sinks' tasks); {collections} gen-0 collections; " +
                          $"analytics dropped: {game.Analytics!.Dropped} by the file, {backend.Dropped} by the backend queue");
        game.Dispose();
        backend.Dispose();
        Directory.Delete(backendFolder, recursive: true);
        return inRun == 0 && collections == 0 ? 0 : 1;
    }

    private void Fly(HeadlessGame game, int frames, List<(Kind, long, double)>? samples, ref int restarts, ref int groups)
    {
        var clock = Stopwatch.StartNew();
        var pilot = new Pilot();
        var spawnedLastFrame = false;
        var trace = Environment.GetEnvironmentVariable("RUN_FLIGHT_TRACE") is not null;
        for (var i = 0; i < frames; i++)
        {
            var gm = game.Find<GameManager>()!;
            var rocket = game.Find<Player>()!;
            var spawner = game.Find<ObstacleManager>()!;
            pilot.Steer(game.Host); // outside the measured window: the pilot stands for the player's hand

            var groupsBefore = spawner.ObstacleIndex;
            var score = Params.currentScore;
            var dead = rocket.isDead;
            var won = Params.levelCopmlete;
            var reloads = restarts;
            var ended = dead || won;
            var panelWasOpen = PanelOpen(gm);
            var objects = game.World.Objects.Count;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = clock.ElapsedTicks;
            // A restart outside a frame reloads at once: its cost belongs to this sample.
            if (panelWasOpen && ++_panelFrames > PANEL_FRAMES)
            {
                if (Params.levelCopmlete) _wins++;
                _panelFrames = 0;
                gm.Restart();
                restarts++;
            }
            game.Host.Step();
            var elapsed = (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            var reloaded = !ReferenceEquals(spawner, game.Find<ObstacleManager>());
            var spawned = !reloaded && spawner.ObstacleIndex != groupsBefore;
            if (spawned) groups++;
            var kind = reloaded || reloads != restarts ? Kind.Reload
                : !panelWasOpen && PanelOpen(gm) ? Kind.Panel
                : ended ? Kind.Ending
                : spawned || spawnedLastFrame ? Kind.Spawn
                : Params.levelCopmlete != won ? Kind.Win
                : Params.currentScore != score ? Kind.Rescue
                : game.Find<Player>()!.isDead != dead ? Kind.Death
                : Kind.Flight;
            spawnedLastFrame = spawned;
            if (trace && kind != Kind.Reload && bytes > 0)
                Console.WriteLine($"frame {game.World.Clock.FrameCount} ({kind}): {bytes} bytes, objects {objects} -> {game.World.Objects.Count}");
            samples?.Add((kind, bytes, elapsed));
        }
    }

    private static bool PanelOpen(GameManager gm) => gm.GameOverPanel is { ActiveSelf: true } || gm.LevelCompletePanel is { ActiveSelf: true };

    private void Report(List<(Kind Kind, long Bytes, double Ms)> samples, int level, int restarts, int groups)
    {
        Console.WriteLine($"level {level}, {samples.Count} frames, {restarts} restarts ({_wins} after a win, the level then one higher), {groups} groups made");
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var of = samples.Where(s => s.Kind == kind).ToList();
            if (of.Count == 0)
                continue;
            var ms = of.Select(s => s.Ms).Order().ToArray();
            Console.WriteLine($"{kind,-7} frames {of.Count,5}: bytes/frame mean {of.Average(s => s.Bytes),9:F1}  max {of.Max(s => s.Bytes),8}" +
                              $"   ms p50 {Percentile(ms, 0.50):F3}  p99 {Percentile(ms, 0.99):F3}  max {ms[^1]:F3}");
        }
        var all = samples.Select(s => s.Ms).Order().ToArray();
        var nonReload = samples.Where(s => s.Kind != Kind.Reload).Select(s => s.Ms).Order().ToArray();
        Console.WriteLine($"all frames: p99 {Percentile(all, 0.99):F3} ms; all but reloads: p99 {Percentile(nonReload, 0.99):F3} ms");
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}

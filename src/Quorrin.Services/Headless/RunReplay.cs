using Quorrin.Engine;
using Quorrin.Game;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Recording;

namespace Quorrin.Services.Headless;

/// <summary>How one segment of a run ended when flown again: the end, the score then and the frames it took.</summary>
public sealed record SegmentFlight(RunEnd End, int Score, int Frames);

/// <summary>A run flown again: each segment's flight, and whether the run wins its level by the rules of a run.</summary>
public sealed record RunFlight(IReadOnlyList<SegmentFlight> Segments, TimeSpan FlownTime)
{
    /// <summary>Wins when the last segment wins and every one before it died with points that the next goes on with,
    /// starting from nothing: one continue at most, never a score made up.</summary>
    public bool Wins(RunRecord run)
    {
        if (Segments.Count != run.Segments.Count || run.Segments[0].StartScore != 0)
            return false;
        for (var i = 0; i < Segments.Count - 1; i++)
            if (Segments[i].End != RunEnd.Died || Segments[i].Score <= 0 || run.Segments[i + 1].StartScore != Segments[i].Score)
                return false;
        return Segments[^1].End == RunEnd.Won;
    }

    public RunEnd End => Segments[^1].End;

    public int Score => Segments[^1].Score;
}

/// <summary>
/// Flies a recorded run again without a window, with the game's own code: per segment a fresh headless game at the
/// run's level, the field drawn from the segment's seed, each frame stepped by its recorded time step and hold, the
/// rocket steered by its recorded points. It uses the thread's own run state, so one thread flies one run at a time.
/// </summary>
public static class RunReplay
{
    /// <param name="resources">The game's resources, kept by the caller across flights; one set per thread.</param>
    public static RunFlight Fly(RunRecord run, IResources resources, ILog? log = null)
    {
        var flights = new List<SegmentFlight>(run.Segments.Count);
        foreach (var segment in run.Segments)
            flights.Add(FlySegment(run.Level, segment, resources, log));
        return new RunFlight(flights, run.FlownTime);
    }

    private static SegmentFlight FlySegment(int level, RunSegment segment, IResources resources, ILog? log)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SavedKeys.LEVEL, level);
        prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        using var game = new HeadlessGame(new HeadlessGameOptions { Prefs = prefs, Resources = resources, AnalyticsFile = false, LogTo = log });
        if (segment.StartScore > 0)
        {
            // As a granted continue leaves it: the score kept, the run's one continue used.
            Params.currentScore = segment.StartScore;
            Params.isKeepGoing = false;
        }
        var playback = new RunPlayback(segment);
        var world = game.World;
        world.Services.Add(playback);
        world.LoadScene(GameSetup.GAME_SCENE);
        var recorder = game.Find<RunRecorder>();
        if (recorder is null)
            return new SegmentFlight(RunEnd.Flying, 0, 0);
        var hold = new object();
        var flown = 0;
        foreach (var frame in playback.Frames)
        {
            if (frame.Held)
                world.Clock.Hold(hold);
            else
                world.Clock.Release(hold);
            world.Step(GameClock.SecondsOf(frame.Microseconds));
            flown++;
            if (recorder.End != RunEnd.Flying)
                break;
        }
        return new SegmentFlight(recorder.End, Params.currentScore, flown);
    }
}

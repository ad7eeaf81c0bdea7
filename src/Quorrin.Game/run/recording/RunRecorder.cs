using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Level.Autopilot;

namespace Quorrin.Game.Run.Recording;

/// <summary>How a segment of a run ended.</summary>
public enum RunEnd { Flying, Won, Died }

/// <summary>
/// Records the run flown in the play scene, so that the server can fly it again: the field is drawn from a seed of
/// its own (never from the shared generator, which effects also draw from), and the rocket steers through
/// <see cref="Frame"/>, which keeps each frame's time step, hold and steering point and hands the rounded point back.
/// With a <see cref="RunPlayback"/> in the services it plays a recorded segment instead. The frames are written into
/// a buffer kept for the thread's game, so a frame records without allocating; the record is made only when asked for.
/// </summary>
public sealed class RunRecorder : Component
{
    /// <summary>The most frames one segment keeps: ten minutes at 60 frames a second, paused or not.</summary>
    public const int MAX_FRAMES = 60 * 60 * 10;

    [ThreadStatic]
    private static byte[]? _buffer;

    /// <summary>The segment a death with points ended, kept through the reload a continue makes.</summary>
    [ThreadStatic]
    private static (int Level, RunSegment Segment)? _beforeContinue;

    private RunPlayback? _playback;
    private Online.LevelStatistic? _sendTo;
    private (int Level, RunSegment Segment)? _continued;
    private RunSegment? _earlier;
    private int _seed;
    private int _level;
    private int _startScore;
    private long _firstFrame;
    private int _length;
    private int _frames;
    private RunFrame _previous;
    private bool _full;

    /// <summary>The generator the field of this run is drawn from.</summary>
    public IRandom Field { get; private set; } = new SeededRandom(0);

    public RunEnd End { get; private set; }

    /// <summary>Whether the game's own pilot flew this run (a demo): such a run is never sent.</summary>
    public bool FlownByPilot { get; private set; }

    /// <summary>Whether the run is too long to be kept whole (it then cannot be sent).</summary>
    public bool Overflowed => _full;

    public int Seed => _seed;

    /// <summary>The field generator of the world's play scene, or the shared one where there is no recorder.</summary>
    public static IRandom FieldOf(World world) => world.FindObjectOfType<RunRecorder>()?.Field ?? world.Random;

    public override void Awake()
    {
        _playback = World.Services.TryGet<RunPlayback>();
        _continued = _beforeContinue;
        _beforeContinue = null;
        if (_playback is not null)
        {
            _seed = _playback.Segment.Seed;
        }
        else
        {
            _seed = World.Random.Range(int.MinValue, int.MaxValue);
            _buffer ??= new byte[MAX_FRAMES * 4];
        }
        Field = new SeededRandom(_seed);
        FlownByPilot = FindObjectOfType<AutopilotDemo>() is not null;
        _firstFrame = Time.FrameCount;
        _previous = RunFrameCodec.Start;
    }

    // The level and the score are the run's once every creation step has run (the level manager reads the save).
    public override void Start()
    {
        _level = Params.currentLevel;
        _startScore = Params.currentScore;
        // A continue reloads the scene with the run's score kept: the run goes on in a segment of its own.
        if (_playback is null && !Params.isKeepGoing && _continued is { } kept && kept.Level == _level)
            _earlier = kept.Segment;
        _continued = null;
    }

    /// <summary>
    /// The rocket's turn in a frame: records the frame with the point the player steers toward (null: nothing steers)
    /// and returns the point to fly by, rounded as recorded; when playing back, the recorded one.
    /// </summary>
    public Vector2? Frame(Vector2? steering, bool rocketDead)
    {
        var index = Time.FrameCount - _firstFrame - 1;
        Vector2? flown;
        if (_playback is not null)
        {
            flown = End == RunEnd.Flying ? _playback.At(index)?.Point : steering;
        }
        else if (End == RunEnd.Flying && !_full && index == _frames)
        {
            var frame = RunFrame.Of(Time.FrameMicroseconds, Time.HeldThisFrame, steering);
            if (_frames >= MAX_FRAMES || _length + RunFrameCodec.MAX_FRAME_BYTES > _buffer!.Length)
            {
                _full = true;
                Log.Warning($"The run is longer than {MAX_FRAMES} frames; it is not kept");
                return steering;
            }
            _length = RunFrameCodec.Write(_buffer, _length, frame, ref _previous);
            _frames++;
            flown = frame.Point;
        }
        else
        {
            flown = steering;
        }
        if (End == RunEnd.Flying && (Params.levelCopmlete || rocketDead))
            End = Params.levelCopmlete ? RunEnd.Won : RunEnd.Died;
        return flown;
    }

    /// <summary>The run that won this level, its earlier segment included; null before a win, for a run too long to
    /// keep, and for a run the pilot flew.</summary>
    public RunRecord? WonRun() => End == RunEnd.Won && !FlownByPilot ? Recorded() : null;

    /// <summary>The run as flown so far, however it ended; null when it is played back or too long to keep.</summary>
    public RunRecord? Recorded()
    {
        if (_full || _playback is not null)
            return null;
        var segments = _earlier is null ? new[] { Segment() } : new[] { _earlier, Segment() };
        return new RunRecord(BuildVersion.Current, _level, segments);
    }

    /// <summary>Hands the won run to <paramref name="statistic"/> once the scene ends, or sooner if the game is paused.</summary>
    public void SendWhenOver(Online.LevelStatistic statistic) => _sendTo = statistic;

    // A game paused on the win's panel may never come back (the window closed, the machine asleep): the run goes
    // to the board's queue now, as the save does, so the level it won is not lost to the board.
    public override void OnApplicationPause(bool paused)
    {
        if (paused)
            HandOver();
    }

    public override void OnDestroy()
    {
        HandOver();
        // A granted continue reloads the scene with the score kept: the next segment goes on from this one.
        if (_playback is null && End == RunEnd.Died && !_full && Params.currentScore > 0 && !Params.isKeepGoing)
            _beforeContinue = (Params.currentLevel, Segment());
    }

    private void HandOver()
    {
        if (_sendTo is not { } statistic)
            return;
        _sendTo = null;
        if (WonRun() is { } run)
            statistic.Post(run);
        else
            Log.Info($"Level {_level} was won without a run the board can check ({(FlownByPilot ? "the pilot flew it" : "too long to keep")}); it stays in the save only");
    }

    private RunSegment Segment() => new(_seed, _startScore, _frames, _buffer.AsSpan(0, _length).ToArray());
}

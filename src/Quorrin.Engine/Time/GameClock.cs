namespace Quorrin.Engine;

/// <summary>
/// The two clocks of the game, advanced once per frame by the host: game time, whose rate is
/// the global time scale, and real time beside it. Tests advance it by hand through the world.
/// Game time also stands still while anything holds the clock (<see cref="Hold"/>): a pause panel, a lost
/// focus. Holds leave the time scale alone, so the game's own slow motion is there again on release.
/// </summary>
public sealed class GameClock
{
    private readonly List<object> _holders = new();

    /// <summary>Longest frame the game will simulate; a minimised window or a debugger pause is cut to this.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game-time length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Rate of game time: 1 normal, 0 frozen, 0.05 slow motion.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frame rate the host is asked to hold; the host paces, the world does not.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether some owner holds game time still.</summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>Stops game time until this owner releases it (and no other holds it); holding twice is one hold.</summary>
    public void Hold(object owner)
    {
        if (!_holders.Contains(owner))
            _holders.Add(owner);
    }

    /// <summary>Gives back the owner's hold; releasing without a hold does nothing.</summary>
    public void Release(object owner) => _holders.Remove(owner);

    /// <summary>Game time elapsed in this frame: clamped real delta times the time scale, 0 while held.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Clamped real time elapsed in this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>This frame's real delta in whole microseconds, as given (before the clamp): the frame's time step as a
    /// run's record keeps it, so that the run flies again exactly from the record.</summary>
    public int FrameMicroseconds { get; private set; }

    /// <summary>Whether game time was held in this frame (it stood still whatever the time scale).</summary>
    public bool HeldThisFrame { get; private set; }

    /// <summary>Game time since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start, not clamped and not scaled.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The delta a frame of this many microseconds steps by; every frame's delta is a whole number of them.</summary>
    public static float SecondsOf(int microseconds) => microseconds / 1_000_000f;

    /// <summary>A real delta rounded to whole microseconds, the step a frame takes.</summary>
    public static int MicrosecondsOf(float seconds) =>
        seconds <= 0 || float.IsNaN(seconds) ? 0 : (int)Math.Min(int.MaxValue, Math.Round(seconds * 1_000_000.0));

    internal void BeginFrame(float realDelta)
    {
        FrameMicroseconds = MicrosecondsOf(realDelta);
        realDelta = SecondsOf(FrameMicroseconds);
        RealTimeSinceStartup += realDelta;
        UnscaledDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        HeldThisFrame = IsHeld;
        DeltaTime = HeldThisFrame ? 0f : UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        FrameCount++;
    }
}

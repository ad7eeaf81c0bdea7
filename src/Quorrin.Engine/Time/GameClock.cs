namespace Quorrin.Engine;

/// <summary>
/// The two clocks of the game, advanced once per frame by the host: game time, whose rate is
/// the global time scale, and real time beside it. Tests advance it by hand through the world.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest frame the game will simulate; a minimised window or a debugger pause is cut to this.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game-time length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Rate of game time: 1 normal, 0 frozen, 0.05 slow motion.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frame rate the host is asked to hold; the host paces, the world does not.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game time elapsed in this frame: clamped real delta times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Clamped real time elapsed in this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start, not clamped and not scaled.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        RealTimeSinceStartup += realDelta;
        UnscaledDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        FrameCount++;
    }
}

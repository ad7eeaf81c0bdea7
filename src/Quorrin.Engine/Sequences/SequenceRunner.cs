using System.Collections;

namespace Quorrin.Engine;

/// <summary>
/// Runs timed sequences (C# iterators). The resume contract:
/// <list type="bullet">
/// <item>Starting a sequence runs its first step at once, before <see cref="Start"/> returns.</item>
/// <item>A step ends at its <c>yield return</c>. <c>null</c> resumes in the next frame;
/// <see cref="WaitForSeconds"/> resumes in the first frame whose game time has reached the target;
/// <see cref="WaitForSecondsRealtime"/> likewise on the real clock. The overshoot is not carried over:
/// the next wait counts from the frame that resumed.</item>
/// <item>Waiting sequences are resumed once per frame, after the frame step and before the end-of-frame
/// work, in the order they were started. A sequence started during this phase is not resumed until
/// the next frame.</item>
/// <item>A sequence ends when its iterator ends, when it is stopped by its handle, or when its owner's
/// object is destroyed or deactivated. An exception ends the sequence and is logged.</item>
/// </list>
/// </summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly GameClock _clock;
    private readonly ILog _log;

    public SequenceRunner(GameClock clock, ILog log)
    {
        _clock = clock;
        _log = log;
    }

    // Handles given out are never reused: a caller may still hold one after its sequence ended.
    public Sequence Start(IEnumerator routine, Component? owner) => Run(new Sequence(), routine, owner);

    /// <summary>Runs on a handle of the caller's own that is off the list: one that it never gives out.</summary>
    internal Sequence Run(Sequence sequence, IEnumerator routine, Component? owner)
    {
        sequence.Routine = routine;
        sequence.Owner = owner;
        sequence.Listed = true;
        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    public void Stop(Sequence? sequence) => sequence?.Finish();

    public void StopAllOf(Component owner)
    {
        foreach (var sequence in _running)
            if (ReferenceEquals(sequence.Owner, owner))
                sequence.Finish();
    }

    internal void ResumeDue()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var sequence = _running[i];
            if (sequence.Routine is null)
                continue;
            if (sequence.Owner is { } owner && !owner.IsActiveAndAlive)
            {
                sequence.Finish();
                continue;
            }
            if (_clock.FrameCount < sequence.ResumeAtFrame
                || _clock.Time < sequence.ResumeAtGameTime
                || _clock.RealTimeSinceStartup < sequence.ResumeAtRealTime)
                continue;
            Advance(sequence);
        }
        Compact();
    }

    private void Advance(Sequence sequence)
    {
        var routine = sequence.Routine!;
        bool more;
        try { more = routine.MoveNext(); }
        catch (Exception e)
        {
            _log.Error($"Sequence of {sequence.Owner?.GetType().Name ?? "world"} failed: {e}");
            more = false;
        }
        if (!more || !ReferenceEquals(sequence.Routine, routine))
        {
            if (ReferenceEquals(sequence.Routine, routine))
                sequence.Finish();
            return;
        }
        sequence.ResumeAtFrame = _clock.FrameCount + 1;
        sequence.ResumeAtGameTime = 0;
        sequence.ResumeAtRealTime = 0;
        switch (routine.Current)
        {
            case WaitForSeconds wait:
                sequence.ResumeAtGameTime = _clock.Time + wait.Seconds;
                break;
            case WaitForSecondsRealtime wait:
                sequence.ResumeAtRealTime = _clock.RealTimeSinceStartup + wait.Seconds;
                break;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var sequence = _running[read];
            if (sequence.Routine is not null)
                _running[write++] = sequence;
            else
                sequence.Listed = false;
        }
        _running.RemoveRange(write, _running.Count - write);
    }
}

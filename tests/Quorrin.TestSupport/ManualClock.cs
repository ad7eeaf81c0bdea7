/*
 * Holds one instant and a list of waiting timers, both guarded by the same lock. Setting the time,
 * directly or through an advance, stores the new instant and then runs the timers that have fallen
 * due on the calling thread. Timers enter and leave the list themselves when they are changed or
 * disposed.
 */
namespace Quorrin.TestSupport;

/// <summary>
/// Time that moves only when the test moves it, so expiry and time limits are tested without waiting. Its
/// timers (the ones deadlines and delays on this clock make) fire on the thread that moves it, in due order.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<Timer> _timers = new();
    private DateTimeOffset _now;

    public static DateTimeOffset DefaultStart { get; } = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    public ManualClock(DateTimeOffset? start = null) => _now = start ?? DefaultStart;

    public DateTimeOffset Now
    {
        get { lock (_gate) return _now; }
        set
        {
            lock (_gate) _now = value;
            FireDue();
        }
    }

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// Callbacks see the time already set, not their own due time. A timer due at 3 s with a 3 s
    /// period fires three times on a jump to 10 s: its due time moves to 6, 9 and then 12, which
    /// ends the loop.
    /// </summary>
    private void FireDue()
    {
        while (true)
        {
            Timer? due;
            lock (_gate)
            {
                due = _timers.Where(t => t.Due <= _now).MinBy(t => t.Due);
                if (due is null)
                    return;
                if (due.Period > TimeSpan.Zero)
                    due.Due += due.Period;
                else
                    _timers.Remove(due);
            }
            // Runs outside the lock, so a callback that waits for another thread using this clock
            // does not block it.
            due.Fire();
        }
    }

    private sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due { get; set; }
        public TimeSpan Period { get; private set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._gate)
            {
                // Removing first keeps a timer in the list at most once, and leaves it stopped
                // when the due time is infinite.
                clock._timers.Remove(this);
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                if (dueTime == Timeout.InfiniteTimeSpan)
                    return true;
                Due = clock._now + dueTime;
                clock._timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock._gate) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

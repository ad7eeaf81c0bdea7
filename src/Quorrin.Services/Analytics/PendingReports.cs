namespace Quorrin.Services.Analytics;

/// <summary>
/// The reports a sink was given and has not yet handled, in slots made up front: a report is copied into
/// the next free slot and the sink's own thread is woken, so the frame that reports neither allocates nor
/// waits. The sink's thread is its own, waiting on this object's monitor: waking a thread-pool task would
/// make the reporting thread queue work and, when the pool is busy, allocate for it. With every slot taken
/// (the thread is stuck on a slow disk, say) a new report is dropped and counted; the thread logs the count
/// when it next takes reports. One thread takes them, oldest first, and gives their slots back only once it
/// is done with them.
/// </summary>
internal sealed class PendingReports
{
    public const int DEFAULT_LIMIT = 256;

    private readonly Report[] _slots;
    private int _head;
    private int _count;
    private bool _rung;
    // Flushes asked for, the ones the thread has taken up, the ones it has answered: a flush waits for a whole pass.
    private long _asked;
    private long _takenUp;
    private long _answered;
    private long _dropped;
    private long _droppedUnlogged;
    private bool _closed;
    private bool _completed;

    public PendingReports(int limit)
    {
        _slots = new Report[Math.Max(1, limit)];
        for (var i = 0; i < _slots.Length; i++)
            _slots[i] = new Report();
    }

    public int Limit => _slots.Length;

    /// <summary>Reports dropped because every slot was taken.</summary>
    public long Dropped { get { lock (_slots) return _dropped; } }

    /// <summary>Copies a report into a free slot; false, and counted, when there is none.</summary>
    public bool Add(ReportKind kind, string name, IReadOnlyDictionary<string, object>? parameters, double delta, DateTimeOffset time)
    {
        lock (_slots)
        {
            if (_count == _slots.Length)
            {
                _dropped++;
                _droppedUnlogged++;
                return false;
            }
            _slots[(_head + _count) % _slots.Length].Fill(kind, name, parameters, delta, time);
            _count++;
            Ring();
            return true;
        }
    }

    /// <summary>Wakes the thread without a report (something else changed for it).</summary>
    public void Wake()
    {
        lock (_slots) Ring();
    }

    /// <summary>Waits until there are reports or a wake-up; false once completed with nothing more to take.</summary>
    public bool Wait()
    {
        lock (_slots)
        {
            while (!_rung && !_completed)
                Monitor.Wait(_slots);
            return _rung;
        }
    }

    /// <summary>How many reports wait, the oldest at index 0; and how many were dropped since the last call.</summary>
    public (int Count, long Dropped) Take()
    {
        lock (_slots)
        {
            _rung = false;
            _takenUp = _asked;
            var dropped = _droppedUnlogged;
            _droppedUnlogged = 0;
            return (_count, dropped);
        }
    }

    /// <summary>The <paramref name="index"/>th oldest report waiting; only the taking thread reads it.</summary>
    public Report this[int index] => _slots[(Volatile.Read(ref _head) + index) % _slots.Length];

    /// <summary>Gives back the slots of the <paramref name="count"/> oldest reports, ending the pass that took them.</summary>
    public void Release(int count)
    {
        lock (_slots)
        {
            _head = (_head + count) % _slots.Length;
            _count -= count;
            _answered = _takenUp;
            Monitor.PulseAll(_slots);
        }
    }

    /// <summary>Waits until the thread has made a pass after this call, so every report added before it is handled, or the thread has ended.</summary>
    public void WaitUntilHandled()
    {
        lock (_slots)
        {
            var ticket = ++_asked;
            Ring();
            while (_answered < ticket && !_closed)
                Monitor.Wait(_slots);
        }
    }

    /// <summary>No more waking: the thread takes what is left and ends.</summary>
    public void Complete()
    {
        lock (_slots)
        {
            _completed = true;
            Monitor.PulseAll(_slots);
        }
    }

    /// <summary>Said by the thread as it ends, so nobody waits for it any longer.</summary>
    public void Closed()
    {
        lock (_slots)
        {
            _closed = true;
            Monitor.PulseAll(_slots);
        }
    }

    private void Ring()
    {
        if (_rung || _completed)
            return;
        _rung = true;
        Monitor.PulseAll(_slots);
    }
}

using System.Collections.Concurrent;

namespace Quorrin.Engine;

/// <summary>Posts work to the main thread from any thread.</summary>
public interface IMainThread
{
    void Post(Action action);
}

/// <summary>
/// Callbacks of outside services arrive on any thread; they are queued here and run
/// on the main thread between frames, so game code never needs a lock.
/// </summary>
public sealed class MainThreadQueue : IMainThread
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly ILog _log;

    public MainThreadQueue(ILog log) => _log = log;

    public void Post(Action action) => _pending.Enqueue(action);

    /// <summary>Runs what was queued before this call; work queued while draining waits for the next frame.</summary>
    public void Drain()
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { _log.Error($"Main-thread callback failed: {e}"); }
        }
    }
}

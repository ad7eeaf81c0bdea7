/*
 * Runs posted actions one at a time on a single background thread, started by the constructor,
 * which takes them from a blocking queue in the order they were added; IsCurrent lets a callback
 * tell whether it runs there.
 */
using System.Collections.Concurrent;
using Quorrin.Engine;

namespace Quorrin.Backend.Tests.Support;

/// <summary>A real main thread for the client's callbacks: posted work runs in order on one dedicated thread.</summary>
public sealed class TestMainThread : IMainThread, IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;
    private int _posts;

    public TestMainThread()
    {
        _thread = new Thread(() =>
        {
            foreach (var action in _queue.GetConsumingEnumerable())
                action();
        })
        { IsBackground = true, Name = "test main thread" };
        _thread.Start();
    }

    public int Posts => Volatile.Read(ref _posts);

    public bool IsCurrent => Thread.CurrentThread == _thread;

    public void Post(Action action)
    {
        Interlocked.Increment(ref _posts);
        _queue.Add(action);
    }

    /// <summary>
    /// Actions already queued still run before the thread ends, and a later Post throws.
    /// </summary>
    public void Dispose() => _queue.CompleteAdding();
}

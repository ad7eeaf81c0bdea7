using System.Collections.Concurrent;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// One background thread that decodes downloaded pictures, one at a time. A thread of its own, rather than
/// the pool's: the native decoder's working memory then stays in one allocator arena and is reused from
/// picture to picture, instead of a high-water mark left behind in every pool thread's arena.
/// </summary>
internal sealed class PictureWorker : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public PictureWorker()
    {
        _thread = new Thread(() =>
        {
            foreach (var job in _work.GetConsumingEnumerable())
                job();
        })
        { IsBackground = true, Name = "Picture decoder" };
        _thread.Start();
    }

    public Task<T> Run<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try { done.SetResult(job()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    /// <summary>Finishes the jobs already given, then ends the thread.</summary>
    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }
}

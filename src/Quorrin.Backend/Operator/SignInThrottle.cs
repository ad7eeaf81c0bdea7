using System.Collections.Concurrent;

namespace Quorrin.Backend.Operator;

/// <summary>Counts wrong operator keys per client address; past the limit that address waits until its oldest failure leaves the window.</summary>
public sealed class SignInThrottle(BackendOptions options, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _failures = new();

    /// <summary>How long the address must wait before its next try; zero when it may try now.</summary>
    public TimeSpan WaitFor(string address)
    {
        if (!_failures.TryGetValue(address, out var failures))
            return TimeSpan.Zero;
        lock (failures)
        {
            Forget(failures);
            return failures.Count < options.Console.MaxFailedSignIns ? TimeSpan.Zero : failures.Peek() + options.Console.SignInWindow - time.GetUtcNow();
        }
    }

    public void Failed(string address)
    {
        var failures = _failures.GetOrAdd(address, _ => new Queue<DateTimeOffset>());
        lock (failures)
        {
            Forget(failures);
            failures.Enqueue(time.GetUtcNow());
        }
    }

    public void Succeeded(string address) => _failures.TryRemove(address, out _);

    private void Forget(Queue<DateTimeOffset> failures)
    {
        while (failures.Count > 0 && failures.Peek() + options.Console.SignInWindow <= time.GetUtcNow())
            failures.Dequeue();
    }
}

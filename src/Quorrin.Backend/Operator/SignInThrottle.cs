using System.Collections.Concurrent;
using Quorrin.Backend.Security;

namespace Quorrin.Backend.Operator;

/// <summary>
/// Counts operator-key checks per client address. A check is counted when it begins, not once it has failed, so
/// guesses sent side by side cannot all slip in while the first ones are still being checked; a right key clears the
/// address's count. Past the limit the address waits until its oldest counted check leaves the window.
/// </summary>
internal sealed class SignInThrottle(BackendOptions options, TimeProvider time)
{
    // Addresses with no check left in the window are swept out once there are this many.
    private const int SWEEP_AT = 10_000;

    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _checks = new();

    /// <summary>Counts a check for the address and returns zero, or returns how long it must wait and counts nothing.</summary>
    public TimeSpan TryBegin(System.Net.IPAddress? client)
    {
        if (_checks.Count >= SWEEP_AT)
            Sweep();
        var checks = _checks.GetOrAdd(ClientAddressKey.Of(client), _ => new Queue<DateTimeOffset>());
        lock (checks)
        {
            Forget(checks);
            if (checks.Count >= options.Console.MaxFailedSignIns)
                return checks.Peek() + options.Console.SignInWindow - time.GetUtcNow();
            checks.Enqueue(time.GetUtcNow());
            return TimeSpan.Zero;
        }
    }

    public void Succeeded(System.Net.IPAddress? client) => _checks.TryRemove(ClientAddressKey.Of(client), out _);

    private void Sweep()
    {
        foreach (var (address, checks) in _checks)
            lock (checks)
            {
                Forget(checks);
                if (checks.Count == 0)
                    _checks.TryRemove(address, out _);
            }
    }

    private void Forget(Queue<DateTimeOffset> checks)
    {
        while (checks.Count > 0 && checks.Peek() + options.Console.SignInWindow <= time.GetUtcNow())
            checks.Dequeue();
    }
}

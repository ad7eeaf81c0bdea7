namespace Quorrin.TestSupport;

/// <summary>
/// Waits for something another thread, a socket or a child process brings about. The limit only bounds
/// a hang: a passing test never reaches it, so it is generous.
/// </summary>
public static class Poll
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Checks the condition, runs <paramref name="between"/> (a pause of a millisecond by default) until it holds; false if it still does not after the limit.</summary>
    public static bool Until(Func<bool> condition, Action? between = null, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? Limit);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            if (between is null)
                Thread.Sleep(1);
            else
                between();
        }
        return true;
    }

    /// <summary>The same for a condition that has to ask a server: it is asked every <paramref name="every"/> (50 ms by default).</summary>
    public static async Task<bool> UntilAsync(Func<Task<bool>> condition, TimeSpan? every = null, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? Limit);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            await Task.Delay(every ?? TimeSpan.FromMilliseconds(50));
        }
        return true;
    }
}

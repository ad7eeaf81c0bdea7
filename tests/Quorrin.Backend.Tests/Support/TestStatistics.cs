namespace Quorrin.Backend.Tests.Support;

/// <summary>The statistics the test servers define. The server refuses names it does not define, so tests that want
/// a board of their own take a fresh name from a pool every test server defines.</summary>
public static class TestStatistics
{
    private const int POOL = 2000;
    private static int _taken = -1;

    /// <summary>Names some tests use by name.</summary>
    private static readonly string[] _named = ["outage", "other", "ties", "tie", "nodes", "total", "best"];

    /// <summary>A name no other test of this run has taken.</summary>
    public static string Fresh()
    {
        var taken = Interlocked.Increment(ref _taken);
        return taken < POOL ? PoolName(taken) : throw new InvalidOperationException($"The {POOL} fresh statistics of the test servers are used up.");
    }

    /// <summary>Defines every test statistic (last value kept) and takes the level statistic's cheat rules off, so tests of
    /// ranking post the values they need; the rule tests put the shipped rules back.</summary>
    public static void Define(BackendOptions options)
    {
        foreach (var name in _named.Concat(Enumerable.Range(0, POOL).Select(PoolName)))
            options.Statistics.TryAdd(name, new StatisticDefinition());
        options.Statistics["quorrin"] = new StatisticDefinition { Aggregation = StatisticAggregation.Max };
    }

    private static string PoolName(int i) => "board-" + i;
}

using Quorrin.Game.Platform;

namespace Quorrin.StoreCrashChild;

/// <summary>
/// The writes the child performs, shared with the test that checks what survives a kill.
/// Batch b sets every key to a value that depends on b alone, mixing types, a delete and a
/// long string, and ends by setting "batch" to b. So the state after a whole batch is known from
/// b, and any state the file can hold is "after batch b, plus the first j writes of batch b+1".
/// </summary>
public static class CrashWorkload
{
    public const string BATCH_KEY = "batch";

    public static readonly IReadOnlyList<string> Keys =
        ["k0", "k1", "k2", "k3", "k4", "k5", "name", "mixed", "flag", "big", BATCH_KEY];

    /// <summary>The writes of one batch in order: a value (int or string) or null for a delete.</summary>
    public static IReadOnlyList<(string Key, object? Value)> Batch(int b)
    {
        var writes = new List<(string, object?)>();
        for (var k = 0; k < 6; k++) writes.Add(($"k{k}", b * 7 + k));
        writes.Add(("name", $"player-{b}-\u00fc\"\\"));
        writes.Add(("mixed", b % 2 == 0 ? b : $"m{b}"));
        writes.Add(("flag", b % 3 == 0 ? null : 1));
        writes.Add(("big", new string((char)('a' + b % 26), b * 137 % 3000)));
        writes.Add((BATCH_KEY, b));
        return writes;
    }

    public static void Apply(IPrefs prefs, (string Key, object? Value) write)
    {
        switch (write.Value)
        {
            case null: prefs.DeleteKey(write.Key); break;
            case int i: prefs.SetInt(write.Key, i); break;
            case string s: prefs.SetString(write.Key, s); break;
        }
    }

    public static void Apply(IDictionary<string, object> state, (string Key, object? Value) write)
    {
        if (write.Value is null) state.Remove(write.Key);
        else state[write.Key] = write.Value;
    }

    /// <summary>The keys' contents after batches 0 to <paramref name="lastBatch"/> (none at all for -1).</summary>
    public static Dictionary<string, object> StateAfter(int lastBatch)
    {
        var state = new Dictionary<string, object>();
        // Every batch rewrites every key, so the last whole batch decides the state.
        if (lastBatch >= 0)
            foreach (var write in Batch(lastBatch)) Apply(state, write);
        return state;
    }
}

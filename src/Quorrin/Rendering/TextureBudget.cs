namespace Quorrin.Desktop.Rendering;

/// <summary>
/// The memory that run-time pictures may hold on the graphics card, least recently drawn given up first.
/// A leaderboard opened again and again brings new pictures each time; this keeps their sum bounded.
/// </summary>
internal sealed class TextureBudget<TKey>(long capacityBytes) where TKey : notnull
{
    private readonly Dictionary<TKey, (long Bytes, long LastUsed)> _entries = new();
    private readonly List<TKey> _evicted = new();

    public long CapacityBytes => capacityBytes;

    public long UsedBytes { get; private set; }

    public void Touch(TKey key, long frame)
    {
        if (_entries.TryGetValue(key, out var entry))
            _entries[key] = entry with { LastUsed = frame };
    }

    /// <summary>Adds an entry and returns those to unload so that the sum fits again (never the new one).</summary>
    public IReadOnlyList<TKey> Add(TKey key, long bytes, long frame)
    {
        Remove(key);
        _entries[key] = (bytes, frame);
        UsedBytes += bytes;
        _evicted.Clear();
        while (UsedBytes > capacityBytes && Oldest(except: key) is { } oldest)
        {
            Remove(oldest.Key);
            _evicted.Add(oldest.Key);
        }
        return _evicted;
    }

    /// <summary>Adds to <paramref name="into"/> every key last used before <paramref name="frame"/>.</summary>
    public void UsedBefore(long frame, List<TKey> into)
    {
        foreach (var (key, entry) in _entries)
            if (entry.LastUsed < frame)
                into.Add(key);
    }

    public void Remove(TKey key)
    {
        if (_entries.Remove(key, out var entry))
            UsedBytes -= entry.Bytes;
    }

    private KeyValuePair<TKey, (long Bytes, long LastUsed)>? Oldest(TKey except)
    {
        KeyValuePair<TKey, (long Bytes, long LastUsed)>? oldest = null;
        foreach (var entry in _entries)
            if (!EqualityComparer<TKey>.Default.Equals(entry.Key, except) && (oldest is null || entry.Value.LastUsed < oldest.Value.Value.LastUsed))
                oldest = entry;
        return oldest;
    }
}

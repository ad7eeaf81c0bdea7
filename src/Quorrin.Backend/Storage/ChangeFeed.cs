namespace Quorrin.Backend.Storage;

internal enum ChangeKind
{
    /// <summary>The feed may have missed changes (it was not listening): everything remembered is to be read again.</summary>
    Everything,
    /// <summary>A value of the statistic named by the key changed.</summary>
    Ranking,
    /// <summary>A season of the statistic named by the key opened or closed.</summary>
    Season,
    /// <summary>The player of the key was banned.</summary>
    Banned,
    /// <summary>The player of the key was unbanned.</summary>
    Unbanned,
    /// <summary>The session whose ticket hash (hex) is the key was revoked.</summary>
    SessionRevoked,
    /// <summary>The display name or the avatar of the player of the key changed.</summary>
    Profile,
}

internal readonly record struct Change(ChangeKind Kind, string Key);

/// <summary>
/// Committed changes that what a node keeps in memory depends on, from this node and every other: the stores drop or
/// mend what they remember as each arrives. Memory answers only while the feed is trusted (a shared database's feed
/// is trusted while it listens), and then at most for the lease, a backstop for a notice that is late.
/// </summary>
internal sealed class ChangeFeed(TimeProvider time, TimeSpan lease, bool trusted)
{
    private volatile bool _trusted = trusted;

    public event Action<Change>? Changed;

    public bool IsTrusted => _trusted;

    /// <summary>Whether something remembered at the given time may still answer.</summary>
    public bool IsFresh(DateTimeOffset rememberedAt)
    {
        var now = time.GetUtcNow();
        return _trusted && now >= rememberedAt && now - rememberedAt < lease;
    }

    public DateTimeOffset Now => time.GetUtcNow();

    public void Publish(Change change) => Changed?.Invoke(change);

    /// <summary>While not trusted nothing answers from memory; either way, what was remembered before is dropped.</summary>
    public void SetTrusted(bool trusted)
    {
        _trusted = trusted;
        Publish(new Change(ChangeKind.Everything, ""));
    }
}

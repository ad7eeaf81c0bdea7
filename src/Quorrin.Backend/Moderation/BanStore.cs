using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Moderation;

internal sealed record Ban(string PlayerId, string Reason, long BannedAt, string BannedBy);

/// <summary>
/// Banned players. A banned player's entries leave the leaderboard, their logins and every call of a
/// session they already hold get the contract's AccountBanned error. The banned ids are kept in memory, so a call
/// costs no read, and mended by the ban and unban notices of every node (<see cref="ChangeFeed"/>).
/// </summary>
internal sealed class BanStore
{
    private readonly IStorage _storage;
    private readonly SemaphoreSlim _loading = new(1, 1);
    private volatile Loaded? _banned;
    // Counts the notices, so a set read while one arrived is not kept as if it were newer.
    private long _notices;

    private sealed record Loaded(HashSet<string> Ids, DateTimeOffset At);

    public BanStore(IStorage storage)
    {
        _storage = storage;
        storage.Changes.Changed += change =>
        {
            if (change.Kind is not (ChangeKind.Banned or ChangeKind.Unbanned or ChangeKind.Everything))
                return;
            Interlocked.Increment(ref _notices);
            if (change.Kind == ChangeKind.Everything)
                _banned = null;
            else
                Committed(change.Key, change.Kind == ChangeKind.Banned);
        };
    }

    public static ApiException Banned() =>
        new(new ApiError(StatusCodes.Status403Forbidden, ApiErrorCode.AccountBanned, "The account is banned"));

    /// <summary>Throws <see cref="Banned"/> when the player is banned.</summary>
    public async Task CheckAsync(string playerId)
    {
        if (await IsBannedAsync(playerId))
            throw Banned();
    }

    public async Task<bool> IsBannedAsync(string playerId)
    {
        // Not listening, the set could not be kept true: the player alone is asked for.
        if (!_storage.Changes.IsTrusted)
            return await _storage.ReadAsync(scope => IsBannedAsync(scope, playerId));
        var banned = _banned is { } kept && _storage.Changes.IsFresh(kept.At) ? kept.Ids : await LoadAsync();
        lock (banned) return banned.Contains(playerId);
    }

    /// <summary>Inside a write: sees the write's own changes and every committed ban.</summary>
    public static async Task<bool> IsBannedAsync(SqlScope scope, string playerId) =>
        await scope.ScalarAsync("SELECT 1 FROM bans WHERE player_id = @p", ("@p", playerId)) is not null;

    public Task<Ban?> FindAsync(string playerId) => _storage.ReadAsync(async scope =>
        (await scope.RowsAsync("SELECT player_id, reason, banned_at, banned_by FROM bans WHERE player_id = @p",
            reader => new Ban(reader.GetString(0), reader.GetString(1), reader.GetWholeNumber(2), reader.GetString(3)), ("@p", playerId))).FirstOrDefault());

    /// <summary>Runs in a write; call <see cref="Committed"/> once it is committed.</summary>
    public Task AddAsync(SqlScope scope, Ban ban) =>
        scope.ExecuteAsync("INSERT INTO bans (player_id, reason, banned_at, banned_by) VALUES (@p, @r, @t, @b) ON CONFLICT (player_id) DO NOTHING",
            ("@p", ban.PlayerId), ("@r", ban.Reason), ("@t", ban.BannedAt), ("@b", ban.BannedBy));

    public Task RemoveAsync(SqlScope scope, string playerId) =>
        scope.ExecuteAsync("DELETE FROM bans WHERE player_id = @p", ("@p", playerId));

    /// <summary>Brings the memory up to date after a committed ban or unban.</summary>
    public void Committed(string playerId, bool banned)
    {
        if (_banned is not { Ids: var set })
            return;
        lock (set)
        {
            if (banned) set.Add(playerId);
            else set.Remove(playerId);
        }
    }

    private async Task<HashSet<string>> LoadAsync()
    {
        await _loading.WaitAsync();
        try
        {
            if (_banned is { } kept && _storage.Changes.IsFresh(kept.At))
                return kept.Ids;
            var notices = Interlocked.Read(ref _notices);
            var at = _storage.Changes.Now;
            var ids = (await _storage.ReadAsync(scope => scope.RowsAsync("SELECT player_id FROM bans", reader => reader.GetString(0))))
                .ToHashSet(StringComparer.Ordinal);
            if (_storage.Changes.IsTrusted && Interlocked.Read(ref _notices) == notices)
                _banned = new Loaded(ids, at);
            return ids;
        }
        finally
        {
            _loading.Release();
        }
    }
}

using Quorrin.Backend.Api;

namespace Quorrin.Backend.Storage;

/// <summary>The players' title data: string values under string keys, each Public or Private.</summary>
internal sealed class UserDataStore(TimeProvider time)
{
    public const int MAX_KEYS_PER_PLAYER = 100;

    /// <summary>Writes and removes keys for one player and returns the player's new data version; runs in a write.</summary>
    public async Task<uint> UpdateAsync(SqlScope scope, string playerId, IReadOnlyDictionary<string, string?> data, IEnumerable<string> keysToRemove, string permission)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // The version bump comes first: its row lock makes two nodes' updates of one player run one after the other.
        var version = (uint)(await scope.Int64Async("UPDATE players SET data_version = data_version + 1 WHERE id = @p RETURNING data_version", ("@p", playerId)))!;
        foreach (var key in keysToRemove)
            await scope.ExecuteAsync("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key));
        foreach (var (key, value) in data)
        {
            if (value is null)
                await scope.ExecuteAsync("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", playerId), ("@k", key));
            else
                await scope.ExecuteAsync("""
                    INSERT INTO user_data (player_id, key, value, permission, updated_at) VALUES (@p, @k, @v, @perm, @t)
                    ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, updated_at = excluded.updated_at
                    """, ("@p", playerId), ("@k", key), ("@v", value), ("@perm", permission), ("@t", now));
        }
        if (await scope.Int64Async("SELECT COUNT(*) FROM user_data WHERE player_id = @p", ("@p", playerId)) > MAX_KEYS_PER_PLAYER)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.TooManyKeys, $"A player keeps at most {MAX_KEYS_PER_PLAYER} data keys"));
        return version;
    }
}

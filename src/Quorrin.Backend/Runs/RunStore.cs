using System.Security.Cryptography;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Runs;

/// <summary>One kept run: who sent it, what it is of, what it came to.</summary>
internal sealed record KeptRun(long Id, string PlayerId, int? Level, string? GameVersion, long? FlownMs, long ReceivedAt, string Verdict, int? BoardValue);

/// <summary>An account that took levels faster than any person does within the window.</summary>
internal sealed record FlaggedAccount(string PlayerId, string? DisplayName, long Levels, long FlownMs, long First, long Last);

/// <summary>
/// The runs sent with level-ups, accepted or not, for the operator to watch; the SHA-256 of a run's bytes is unique, so
/// the same run is counted once however often it is sent.
/// </summary>
internal sealed class RunStore(IStorage storage)
{
    public static byte[] HashOf(ReadOnlySpan<byte> bytes) => SHA256.HashData(bytes);

    public Task<bool> SeenAsync(byte[] hash) => storage.ReadAsync(async scope =>
        await scope.ScalarAsync("SELECT 1 FROM runs WHERE hash = @h", ("@h", hash)) is not null);

    /// <summary>Keeps a run with its verdict inside the caller's write; false when the same run was kept already.</summary>
    public static async Task<bool> KeepAsync(SqlScope scope, string playerId, byte[] bytes, byte[] hash, int? level, string? gameVersion,
        long? flownMs, long at, string verdict, int? boardValue)
    {
        if (await scope.ScalarAsync("SELECT 1 FROM runs WHERE hash = @h", ("@h", hash)) is not null)
            return false;
        await scope.ExecuteAsync("""
            INSERT INTO runs (player_id, level, game_version, hash, bytes, flown_ms, received_at, verdict, board_value)
            VALUES (@p, @l, @g, @h, @b, @f, @t, @v, @bv)
            """, ("@p", playerId), ("@l", level), ("@g", gameVersion), ("@h", hash), ("@b", bytes), ("@f", flownMs), ("@t", at),
            ("@v", verdict), ("@bv", boardValue));
        return true;
    }

    public Task<long> KeepAloneAsync(string playerId, byte[] bytes, byte[] hash, int? level, string? gameVersion, long? flownMs, long at, string verdict, int? boardValue) =>
        storage.WriteAsync(async scope => await KeepAsync(scope, playerId, bytes, hash, level, gameVersion, flownMs, at, verdict, boardValue) ? 1L : 0L);

    /// <summary>When the player's last level was taken, and the flown time of the run that took it.</summary>
    public Task<long?> LastAcceptedAtAsync(string playerId) => storage.ReadAsync(scope =>
        scope.Int64Async("SELECT MAX(received_at) FROM runs WHERE player_id = @p AND verdict = 'Accepted'", ("@p", playerId)));

    /// <summary>The bytes of the run that last raised the player's value.</summary>
    public Task<(byte[] Bytes, int? Level, string? GameVersion)?> WinningRunAsync(string playerId) => storage.ReadAsync(async scope =>
        (await scope.RowsAsync("""
            SELECT bytes, level, game_version FROM runs WHERE player_id = @p AND verdict = 'Accepted' ORDER BY received_at DESC, id DESC LIMIT 1
            """, reader => ((byte[])reader.GetValue(0), reader.IsDBNull(1) ? (int?)null : (int)reader.GetWholeNumber(1), reader.GetNullableString(2)),
            ("@p", playerId))) is [var row] ? row : ((byte[], int?, string?)?)null);

    public Task<byte[]?> BytesAsync(long id) => storage.ReadAsync(async scope =>
        (await scope.RowsAsync("SELECT bytes FROM runs WHERE id = @id", reader => (byte[])reader.GetValue(0), ("@id", id))).FirstOrDefault());

    public Task<List<KeptRun>> OfPlayerAsync(string playerId, int count) => storage.ReadAsync(scope =>
        scope.RowsAsync("""
            SELECT id, player_id, level, game_version, flown_ms, received_at, verdict, board_value FROM runs
            WHERE player_id = @p ORDER BY received_at DESC, id DESC LIMIT @n
            """, Read, ("@p", playerId), ("@n", count)));

    /// <summary>Accounts with at least <paramref name="levels"/> levels taken since <paramref name="since"/>, fastest first.</summary>
    public Task<List<FlaggedAccount>> FlaggedAsync(long since, int levels) => storage.ReadAsync(scope =>
        scope.RowsAsync("""
            SELECT r.player_id, p.display_name, COUNT(*), COALESCE(SUM(r.flown_ms), 0), MIN(r.received_at), MAX(r.received_at)
            FROM runs r JOIN players p ON p.id = r.player_id
            WHERE r.verdict = 'Accepted' AND r.received_at >= @since
            GROUP BY r.player_id, p.display_name HAVING COUNT(*) >= @levels
            ORDER BY COUNT(*) DESC, r.player_id LIMIT 100
            """, reader => new FlaggedAccount(reader.GetString(0), reader.GetNullableString(1), reader.GetWholeNumber(2), reader.GetWholeNumber(3),
                reader.GetWholeNumber(4), reader.GetWholeNumber(5)), ("@since", since), ("@levels", levels)));

    private static KeptRun Read(System.Data.Common.DbDataReader reader) => new(reader.GetWholeNumber(0), reader.GetString(1),
        reader.IsDBNull(2) ? null : (int)reader.GetWholeNumber(2), reader.GetNullableString(3), reader.IsDBNull(4) ? null : reader.GetWholeNumber(4),
        reader.GetWholeNumber(5), reader.GetString(6), reader.IsDBNull(7) ? null : (int)reader.GetWholeNumber(7));
}

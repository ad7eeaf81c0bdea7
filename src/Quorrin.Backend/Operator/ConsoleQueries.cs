/*
 * Runs the console's read queries, each in its own storage.ReadAsync call, and maps rows to the
 * small records declared first. The mapping goes by column position, so a SELECT list and its
 * reader lambda must change together. Values from callers are bound as parameters rather than
 * joined into the SQL. A statistic's current season is its highest version in statistic_versions,
 * or 0 when it has none there.
 */
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Operator;

/// <summary>
/// Value is null when the player has none in the statistic's latest version, which differs from a
/// value of 0.
/// </summary>
internal sealed record PlayerSummary(string PlayerId, string? DisplayName, int? Value, bool Banned);

/// <summary>
/// LastLoginAt stays null when the column is, and the player page then shows "never".
/// </summary>
internal sealed record PlayerDetail(string PlayerId, string? DisplayName, string? AvatarUrl, string? Email, long CreatedAt, long? LastLoginAt);

internal sealed record StatisticValue(string Name, int Value);

internal sealed record StatisticChange(string Name, int Value, long At);

/// <summary>What the console's pages read about players; the leaderboard itself comes from <see cref="StatisticStore"/>, as the game sees it.</summary>
internal sealed class ConsoleQueries(IStorage storage)
{
    /// <summary>
    /// Also compared with the result count by the board page, to tell when the list may have been
    /// cut off.
    /// </summary>
    public const int SEARCH_RESULTS = 50;

    /// <summary>
    /// The order matters beyond display: the board falls back to the first name when its default
    /// isn't stored.
    /// </summary>
    public Task<List<string>> StatisticNamesAsync() => storage.ReadAsync(scope =>
        scope.RowsAsync("SELECT name FROM statistic_names ORDER BY name", reader => reader.GetString(0)));

    /// <summary>Players whose id is the text, or whose display name contains it, with their value of the statistic.</summary>
    public Task<List<PlayerSummary>> SearchAsync(string text, string statistic) => storage.ReadAsync(scope =>
        scope.RowsAsync("""
            SELECT p.id, p.display_name, s.value, CASE WHEN b.player_id IS NULL THEN 0 ELSE 1 END
            FROM players p
            LEFT JOIN statistics s ON s.player_id = p.id AND s.name = @s AND s.version = (SELECT COALESCE(MAX(v.version), 0) FROM statistic_versions v WHERE v.name = @s)
            LEFT JOIN bans b ON b.player_id = p.id
            WHERE p.id = @id OR p.search_name LIKE @like ESCAPE '\'
            ORDER BY CASE WHEN s.value IS NULL THEN 1 ELSE 0 END, s.value DESC, p.display_name, p.id
            LIMIT @n
            """,
            reader => new PlayerSummary(reader.GetString(0), reader.GetNullableString(1), reader.IsDBNull(2) ? null : (int)reader.GetWholeNumber(2), reader.GetWholeNumber(3) == 1),
            ("@s", statistic), ("@id", text.ToUpperInvariant()), ("@like", "%" + EscapeLike(PlayerStore.SearchForm(text)!) + "%"), ("@n", SEARCH_RESULTS)));

    /// <summary>
    /// Matches the id exactly as given. No row becomes null, which the player page turns into a
    /// 404.
    /// </summary>
    public Task<PlayerDetail?> PlayerAsync(string playerId) => storage.ReadAsync(async scope =>
        (await scope.RowsAsync("SELECT id, display_name, avatar_url, email, created_at, last_login_at FROM players WHERE id = @id",
            reader => new PlayerDetail(reader.GetString(0), reader.GetNullableString(1), reader.GetNullableString(2), reader.GetNullableString(3),
                reader.GetWholeNumber(4), reader.IsDBNull(5) ? null : reader.GetWholeNumber(5)), ("@id", playerId))).FirstOrDefault());

    /// <summary>
    /// Looks up the latest version for each statistic separately, since they can be in different
    /// seasons. With versions 1 and 2 recorded, the value of 2 is listed and that of 1 left out.
    /// </summary>
    public Task<List<StatisticValue>> ValuesAsync(string playerId) => storage.ReadAsync(scope =>
        scope.RowsAsync("""
            SELECT s.name, s.value FROM statistics s WHERE s.player_id = @id
                AND s.version = (SELECT COALESCE(MAX(v.version), 0) FROM statistic_versions v WHERE v.name = s.name)
            ORDER BY s.name
            """,
            reader => new StatisticValue(reader.GetString(0), (int)reader.GetWholeNumber(1)), ("@id", playerId)));

    /// <summary>
    /// Spans all statistics and seasons. The id settles the order of changes with the same time,
    /// which keeps the cut at the limit stable.
    /// </summary>
    public Task<List<StatisticChange>> HistoryAsync(string playerId, int count) => storage.ReadAsync(scope =>
        scope.RowsAsync("SELECT name, value, at FROM statistic_history WHERE player_id = @id ORDER BY at DESC, id DESC LIMIT @n",
            reader => new StatisticChange(reader.GetString(0), (int)reader.GetWholeNumber(1), reader.GetWholeNumber(2)), ("@id", playerId), ("@n", count)));

    public Task<long?> BannedCountAsync() => storage.ReadAsync(scope => scope.Int64Async("SELECT COUNT(*) FROM bans"));

    /// <summary>
    /// Makes typed wildcards match literally, paired with the ESCAPE clause in SearchAsync. The
    /// backslash must be doubled first, or it would double the ones added for % and _. For example,
    /// 5%_a becomes 5\%\_a.
    /// </summary>
    private static string EscapeLike(string text) => text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");
}

/*
 * Creates, finds and updates player rows, which are looked up by e-mail address or social
 * identity. Methods that take a connection change data and belong on the writer, where work runs
 * one piece at a time, so no other queued call can come between a lookup and the insert that
 * follows it. FindByEmail opens its own read connection instead and sees only committed accounts.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Storage;

public sealed record EmailAccount(string PlayerId, string PasswordHash);

/// <summary>Accounts: e-mail accounts, accounts of a social identity, and the profile fields shown on the leaderboard.</summary>
public sealed class PlayerStore(Database database, TimeProvider time)
{
    /// <summary>Creates an e-mail account; runs on the writer.</summary>
    public string CreateEmailAccount(SqliteConnection connection, string email, string? username, string passwordHash, string? displayName)
    {
        // The UNIQUE column would refuse a duplicate too, but as a SqliteException; checking first
        // gives the caller an error code. The comparison is case-sensitive, so the address must
        // arrive lower-cased.
        if (connection.Scalar("SELECT 1 FROM players WHERE email = $e", ("$e", email)) is not null)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.EmailAddressNotAvailable, "Email address not available"));
        // Accounts without a user name store NULL, and a UNIQUE column accepts any number of
        // those.
        if (username is not null && connection.Scalar("SELECT 1 FROM players WHERE username = $u", ("$u", username)) is not null)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.UsernameNotAvailable, "Username not available"));
        var id = NewPlayerId();
        connection.Execute("INSERT INTO players (id, email, username, password_hash, display_name, created_at) VALUES ($id, $e, $u, $p, $d, $t)",
            ("$id", id), ("$e", email), ("$u", username), ("$p", passwordHash), ("$d", displayName), ("$t", Now()));
        return id;
    }

    /// <summary>The account of a social identity, created when asked for and missing; runs on the writer.</summary>
    public (string PlayerId, bool Created) FindOrCreateSocial(SqliteConnection connection, string socialId, bool createAccount)
    {
        if (connection.Scalar("SELECT id FROM players WHERE social_id = $s", ("$s", socialId)) is string existing)
            return (existing, false);
        if (!createAccount)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.AccountNotFound, "No account is linked to this social identity"));
        var id = NewPlayerId();
        // The password_hash column stays NULL, so FindByEmail does not return an account created
        // here.
        connection.Execute("INSERT INTO players (id, social_id, created_at) VALUES ($id, $s, $t)", ("$id", id), ("$s", socialId), ("$t", Now()));
        return (id, true);
    }

    public EmailAccount? FindByEmail(string email)
    {
        using var connection = database.OpenRead();
        using var command = connection.Command("SELECT id, password_hash FROM players WHERE email = $e AND password_hash IS NOT NULL", ("$e", email));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new EmailAccount(reader.GetString(0), reader.GetString(1)) : null;
    }

    /// <summary>
    /// A leaderboard page cached by StatisticStore keeps the old name until RankingsChanged is
    /// called after the commit.
    /// </summary>
    public void SetDisplayName(SqliteConnection connection, string playerId, string displayName) =>
        connection.Execute("UPDATE players SET display_name = $d WHERE id = $id", ("$d", displayName), ("$id", playerId));

    /// <summary>An empty address removes the avatar.</summary>
    public void SetAvatarUrl(SqliteConnection connection, string playerId, string imageUrl) =>
        connection.Execute("UPDATE players SET avatar_url = $a WHERE id = $id", ("$a", imageUrl.Length == 0 ? null : imageUrl), ("$id", playerId));

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// 8 random bytes give 16 hex characters; a repeated id would fail on the primary key.
    /// </summary>
    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}

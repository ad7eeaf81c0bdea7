using System.Security.Cryptography;
using Quorrin.Backend.Api;
using Quorrin.Backend.Security;

namespace Quorrin.Backend.Storage;

internal sealed record EmailAccount(string PlayerId, string PasswordHash);

/// <summary>Accounts: e-mail accounts, accounts of a social identity, and the profile fields shown on the leaderboard.</summary>
internal sealed class PlayerStore(IStorage storage, TimeProvider time)
{
    /// <summary>Creates an e-mail account; runs in a write.</summary>
    public async Task<string> CreateEmailAccountAsync(SqlScope scope, string email, string? username, string passwordHash, string? displayName)
    {
        if (await scope.ScalarAsync("SELECT 1 FROM players WHERE email = @e", ("@e", email)) is not null)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.EmailAddressNotAvailable, "Email address not available"));
        if (username is not null && await scope.ScalarAsync("SELECT 1 FROM players WHERE username = @u", ("@u", username)) is not null)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.UsernameNotAvailable, "Username not available"));
        var id = NewPlayerId();
        var key = displayName is null ? null : await FreeNameKeyAsync(scope, id, displayName);
        await scope.ExecuteAsync("INSERT INTO players (id, email, username, password_hash, display_name, search_name, name_key, created_at) VALUES (@id, @e, @u, @p, @d, @f, @k, @t)",
            ("@id", id), ("@e", email), ("@u", username), ("@p", passwordHash), ("@d", displayName), ("@f", SearchForm(displayName)), ("@k", key), ("@t", Now()));
        return id;
    }

    /// <summary>The account of a social identity, created when asked for and missing; runs in a write.</summary>
    public async Task<(string PlayerId, bool Created)> FindOrCreateSocialAsync(SqlScope scope, string socialId, bool createAccount)
    {
        if (await scope.ScalarAsync("SELECT id FROM players WHERE social_id = @s", ("@s", socialId)) is string existing)
            return (existing, false);
        if (!createAccount)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.AccountNotFound, "No account is linked to this social identity"));
        var id = NewPlayerId();
        await scope.ExecuteAsync("INSERT INTO players (id, social_id, created_at) VALUES (@id, @s, @t)", ("@id", id), ("@s", socialId), ("@t", Now()));
        return (id, true);
    }

    public Task<EmailAccount?> FindByEmailAsync(string email) => storage.ReadAsync(async scope =>
        (await scope.RowsAsync("SELECT id, password_hash FROM players WHERE email = @e AND password_hash IS NOT NULL",
            reader => new EmailAccount(reader.GetString(0), reader.GetString(1)), ("@e", email))).FirstOrDefault());

    /// <summary>Sets the name, refused with NameNotAvailable when another player's name looks the same; runs in a write.</summary>
    public static async Task SetDisplayNameAsync(SqlScope scope, string playerId, string displayName)
    {
        var key = await FreeNameKeyAsync(scope, playerId, displayName);
        await scope.ExecuteAsync("UPDATE players SET display_name = @d, search_name = @f, name_key = @k WHERE id = @id",
            ("@d", displayName), ("@f", SearchForm(displayName)), ("@k", key), ("@id", playerId));
    }

    /// <summary>The name's key when no other player holds it. The key's lock is held to the end of the write, so two
    /// players asking for lookalike names at once on different nodes cannot both get theirs.</summary>
    private static async Task<string> FreeNameKeyAsync(SqlScope scope, string playerId, string displayName)
    {
        var key = NameKey.Of(displayName);
        await scope.LockAsync("name:" + key);
        if (await scope.ScalarAsync("SELECT 1 FROM players WHERE name_key = @k AND id <> @id", ("@k", key), ("@id", playerId)) is not null)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.NameNotAvailable, "Another player has this name or one that looks the same"));
        return key;
    }

    /// <summary>Gives names kept before keys existed (or written by the demo seeder) their keys, a batch at a time.
    /// Names that already collide keep their names; only a new name has to be free.</summary>
    public async Task<int> FillMissingNameKeysAsync(int batch)
    {
        var rows = await storage.ReadAsync(scope => scope.RowsAsync(
            "SELECT id, display_name FROM players WHERE name_key IS NULL AND display_name IS NOT NULL LIMIT @n",
            reader => (Id: reader.GetString(0), Name: reader.GetString(1)), ("@n", batch)));
        if (rows.Count > 0)
            await storage.WriteAsync(async scope =>
            {
                foreach (var (id, name) in rows)
                    await scope.ExecuteAsync("UPDATE players SET name_key = @k WHERE id = @id AND name_key IS NULL", ("@k", NameKey.Of(name)), ("@id", id));
                return true;
            });
        return rows.Count;
    }

    /// <summary>How a display name is kept for searching, and how a search text is compared with it: small letters of every script.</summary>
    public static string? SearchForm(string? text) => text?.Normalize(System.Text.NormalizationForm.FormKC).ToLowerInvariant();

    /// <summary>An empty address removes the avatar.</summary>
    public Task SetAvatarUrlAsync(SqlScope scope, string playerId, string imageUrl) =>
        scope.ExecuteAsync("UPDATE players SET avatar_url = @a WHERE id = @id", ("@a", imageUrl.Length == 0 ? null : imageUrl), ("@id", playerId));

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}

/*
 * Carries out an operator's ban, unban, rename or removal of a statistic's value. Each public
 * method passes storage a delegate that first requires the player to exist, then makes the change
 * and adds the audit entry through the same scope. Only once that write has returned are the ban
 * store and the rankings told, so an exception inside the delegate skips those signals.
 */
using Quorrin.Backend.Api;
using Quorrin.Backend.Moderation;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Operator;

/// <summary>
/// The changes an operator makes. Each runs in one write together with its audit entry, so the log
/// holds exactly the changes that happened; what the game sees changes as soon as the write is committed.
/// </summary>
internal sealed class ModerationActions(IStorage storage, BanStore bans, AuditStore audit, StatisticStore statistics, TimeProvider time)
{
    public const int MAX_REASON_LENGTH = 200;

    public async Task BanAsync(Who actor, string playerId, string reason)
    {
        // The validated text, not the raw argument, goes into both the ban and its audit entry.
        var text = Validate.Text(reason, "reason", 1, MAX_REASON_LENGTH);
        var changed = await storage.WriteAsync(async scope =>
        {
            await RequirePlayerAsync(scope, playerId);
            // Banning a banned player changes nothing: the first reason and actor stay, and no
            // audit entry is added.
            if (await BanStore.IsBannedAsync(scope, playerId))
                return false;
            await bans.AddAsync(scope, new Ban(playerId, text, Now(), actor.Name));
            await audit.AddAsync(scope, new AuditEntry(Now(), actor, "ban", playerId, null, "not banned", "banned: " + text));
            return true;
        });
        if (changed)
            Committed(playerId, banned: true);
    }

    public async Task UnbanAsync(Who actor, string playerId)
    {
        var changed = await storage.WriteAsync(async scope =>
        {
            await RequirePlayerAsync(scope, playerId);
            // Read before the ban is removed, because the audit entry needs the old reason. Null
            // also serves as the sign that there is no ban to lift.
            var reason = await scope.ScalarAsync("SELECT reason FROM bans WHERE player_id = @p", ("@p", playerId)) as string;
            if (reason is null)
                return false;
            await bans.RemoveAsync(scope, playerId);
            await audit.AddAsync(scope, new AuditEntry(Now(), actor, "unban", playerId, null, "banned: " + reason, "not banned"));
            return true;
        });
        if (changed)
            Committed(playerId, banned: false);
    }

    public async Task RenameAsync(Who actor, string playerId, string displayName)
    {
        var name = Validate.DisplayName(displayName);
        await storage.WriteAsync(async scope =>
        {
            await RequirePlayerAsync(scope, playerId);
            // The old name must be read before it is overwritten, or the audit entry would show
            // the new name twice.
            var before = await scope.ScalarAsync("SELECT display_name FROM players WHERE id = @p", ("@p", playerId)) as string;
            await PlayerStore.SetDisplayNameAsync(scope, playerId, name);
            await audit.AddAsync(scope, new AuditEntry(Now(), actor, "rename", playerId, null, before ?? "(none)", name));
            return true;
        });
        statistics.RankingsChanged();
    }

    public async Task RemoveValueAsync(Who actor, string playerId, string statistic)
    {
        await storage.WriteAsync(async scope =>
        {
            await RequirePlayerAsync(scope, playerId);
            // The current season's value; closed seasons keep what they showed.
            var version = await StatisticSeasons.CurrentVersionAsync(scope, statistic);
            // The value decides whether there is anything to remove and is what the audit entry
            // records. The delete uses the same name, version and player, so it hits the row that
            // was read.
            var before = await scope.Int64Async("SELECT value FROM statistics WHERE name = @n AND version = @v AND player_id = @p", ("@n", statistic), ("@v", version), ("@p", playerId));
            if (before is null)
                return false;
            await scope.ExecuteAsync("DELETE FROM statistics WHERE name = @n AND version = @v AND player_id = @p", ("@n", statistic), ("@v", version), ("@p", playerId));
            await audit.AddAsync(scope, new AuditEntry(Now(), actor, "remove value", playerId, statistic, before.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), "(none)"));
            return true;
        });
        // The write's result is not looked at here, so the rankings are told even when there was
        // no value to remove.
        statistics.RankingsChanged();
    }

    /// <summary>
    /// Call it only after WriteAsync has returned true; earlier, others would be told of a ban that
    /// could still fail to be stored.
    /// </summary>
    private void Committed(string playerId, bool banned)
    {
        bans.Committed(playerId, banned);
        statistics.RankingsChanged();
    }

    /// <summary>
    /// Runs inside the caller's write, so its exception ends the delegate before any change or
    /// audit entry is made.
    /// </summary>
    private static async Task RequirePlayerAsync(SqlScope scope, string playerId)
    {
        if (await scope.ScalarAsync("SELECT 1 FROM players WHERE id = @p", ("@p", playerId)) is null)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.AccountNotFound, "No such player"));
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}

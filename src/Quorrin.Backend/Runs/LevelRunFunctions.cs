/*
 * Decides whether a sent run raises a player's level, and hands out the run behind a level already
 * taken. SubmitAsync goes from cheap checks to costly ones: decoding, size, hash, format, version,
 * level and waiting time all come before the replay on the verifier's threads. A refusal then
 * leaves through one of three helpers: Refused and TooSoon only answer, KeepRefusedAsync also
 * stores the run. An accepted run is stored in the same write that raises the statistic, and
 * GetRunAsync later reads it back.
 */
using System.Text.Json;
using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;
using Quorrin.Game;
using Quorrin.Game.Run.Recording;

namespace Quorrin.Backend.Runs;

/// <summary>
/// The server-side functions of the level statistic. "SubmitLevelRun" takes a level only with the run that won it:
/// the run is read, flown again by the game's own code, and the board's value goes up by one when the replay wins a
/// level above the value, no sooner after the last level than the run took to fly. Every run that could be read is
/// kept with its verdict; a refusal for the moment (too soon, the workers busy) is not, so the same run may come again.
/// "GetLevelRun" gives out the run behind any player's value, for the leaderboard's replays.
/// </summary>
internal sealed class LevelRunFunctions(IStorage storage, StatisticStore statistics, RunStore runs, RunVerifier verifier,
    TimeProvider time, ILogger<LevelRunFunctions> log)
{
    public const string SUBMIT_LEVEL_RUN = "SubmitLevelRun";
    public const string GET_LEVEL_RUN = "GetLevelRun";
    /// <summary>
    /// BoardValueAsync reads the value under this name and SubmitAsync raises it under the same
    /// one; the two must not drift apart.
    /// </summary>
    public const string LEVEL_STATISTIC = "quorrin";

    /// <summary>Levels past this have no obstacles, so no astronauts: no run wins them.</summary>
    private const int LAST_LEVEL = 1000;

    /// <summary>
    /// Refusals come back as results, not exceptions. The second part of the answer is the time the
    /// replay took, zero when the run was turned away before a verdict.
    /// </summary>
    public async Task<(object Result, TimeSpan Processor)> SubmitAsync(JsonElement? parameter, CallContext call)
    {
        var player = call.PlayerId;
        var bytes = RunBytes(parameter);
        if (bytes is null)
            return (Refused(RunRefusal.RUN_MISSING, "The parameter's Run holds no run in base64."), TimeSpan.Zero);
        if (bytes.Length > RunRecordFormat.MAX_BYTES)
            return (Refused(RunRefusal.RUN_TOO_LARGE, $"A run takes at most {RunRecordFormat.MAX_BYTES} bytes."), TimeSpan.Zero);
        // The hash covers the raw bytes, so a repeat is caught before anything is parsed. Runs
        // kept with a refusal count as seen too, so sending one again gives RunAlreadySent and not
        // its first verdict.
        var hash = RunStore.HashOf(bytes);
        if (await runs.SeenAsync(hash))
            return (Refused(RunRefusal.RUN_ALREADY_SENT, "This run was sent before; a run counts once."), TimeSpan.Zero);
        // Taken once, before the replay: the waiting time is measured to this moment and it is
        // stored as the time of receipt, so time spent in the verifier's queue does not count.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        RunRecord run;
        try
        {
            run = RunRecordFormat.Read(bytes);
        }
        catch (RunFormatException e)
        {
            var code = e.Error switch
            {
                RunFormatError.Truncated => RunRefusal.RUN_TRUNCATED,
                RunFormatError.Oversized => RunRefusal.RUN_TOO_LARGE,
                RunFormatError.ForeignVersion => RunRefusal.RUN_FROM_OTHER_VERSION,
                _ => RunRefusal.RUN_DAMAGED,
            };
            // Nothing could be read from the run, so level, version and flown time are stored as
            // null. The null board makes KeepRefusedAsync look the value up for the answer.
            return (await KeepRefusedAsync(player, bytes, hash, null, null, null, now, code, null, "The run cannot be read: " + e.Message), TimeSpan.Zero);
        }
        var flownMs = (long)run.FlownTime.TotalMilliseconds;
        // Checked before the replay, since the verifier flies the run with this build's game code
        // and another version's recording need not play out the same there.
        if (run.GameVersion != BuildVersion.Current)
            return (await KeepRefusedAsync(player, bytes, hash, run.Level, run.GameVersion, flownMs, now, RunRefusal.RUN_FROM_OTHER_VERSION, null,
                $"The run was flown in game version {run.GameVersion}; this server flies runs of version {BuildVersion.Current}."), TimeSpan.Zero);
        var board = await BoardValueAsync(player);
        // With a value of 4, a run of level 5 or of level 9 passes and one of level 4 does not.
        if (run.Level <= board || run.Level > LAST_LEVEL)
            return (await KeepRefusedAsync(player, bytes, hash, run.Level, run.GameVersion, flownMs, now, RunRefusal.RUN_WRONG_LEVEL, board,
                $"A run of level {run.Level} cannot raise a value of {board}: it must be of a level above it."), TimeSpan.Zero);
        // A player with no accepted run has no last time and skips the wait. For a run of 90 s
        // sent 30 s after the last level, the answer asks for 60 s more.
        if (await runs.LastAcceptedAtAsync(player) is { } last && now - last < flownMs)
            return (TooSoon(board, (last + flownMs - now) / 1000.0, $"The run took {flownMs / 1000.0:0.#} s to fly; the last level was taken {(now - last) / 1000.0:0.#} s ago."), TimeSpan.Zero);
        // A null task means the queue had no room. The run is not stored, so its hash stays unseen
        // and the retry is not taken for a repeat.
        if (verifier.TryVerify(run) is not { } verifying)
            return (new SubmitLevelRunResult(false, board, RunRefusal.VERIFIER_BUSY, "Every run verifier is busy; send the run again shortly.", 1), TimeSpan.Zero);
        RunVerdict verdict;
        try
        {
            verdict = await verifying;
        }
        catch (Exception e)
        {
            // The verifier logged the failure; the player gets an answer, the operator the run.
            return (await KeepRefusedAsync(player, bytes, hash, run.Level, run.GameVersion, flownMs, now, RunRefusal.RUN_NOT_WON, board,
                $"The run could not be flown again ({e.GetType().Name}); it is kept for the operator."), TimeSpan.Zero);
        }
        if (!verdict.Wins)
            return (await KeepRefusedAsync(player, bytes, hash, run.Level, run.GameVersion, flownMs, now, RunRefusal.RUN_NOT_WON, board,
                $"Flown again, the run ends {verdict.Flight.End} with {verdict.Flight.Score} points: it does not win level {run.Level}."), verdict.Took);
        try
        {
            // Storing the run and raising the value share one write. KeepAsync looks for the hash
            // again because the same run may have been stored while this one was being flown; it
            // then returns false and the value stays as it was.
            var kept = await storage.WriteAsync(async scope =>
            {
                if (!await RunStore.KeepAsync(scope, player, bytes, hash, run.Level, run.GameVersion, flownMs, now, RunRefusal.ACCEPTED, board))
                    return false;
                // The value goes up by one step, not to the run's level: at 4, a winning run of
                // level 9 gives 5.
                await statistics.UpdateAsync(scope, player, [new StatisticPost(LEVEL_STATISTIC, board + 1, null)]);
                return true;
            });
            if (!kept)
                return (Refused(RunRefusal.RUN_ALREADY_SENT, "This run was sent before; a run counts once."), verdict.Took);
        }
        catch (ApiException e) when (e.Error.Code == ApiErrorCode.DataUpdateRateExceeded)
        {
            // The statistic store has its own rate limit; its refusal is answered like the wait
            // above, with 1 s when it names no time.
            return (TooSoon(board, e.Error.RetryAfterSeconds ?? 1, e.Error.Message), verdict.Took);
        }
        // Signalled after the write has finished, so that rankings read from here on can include
        // the new value.
        statistics.RankingsChanged();
        log.LogInformation("Player {PlayerId} took level {Value} with a run of level {Level} ({Seconds:0.#} s flown, verified in {Ms:0.#} ms)",
            player, board + 1, run.Level, flownMs / 1000.0, verdict.Took.TotalMilliseconds);
        return (new SubmitLevelRunResult(true, board + 1), verdict.Took);
    }

    public async Task<object> GetRunAsync(JsonElement? parameter)
    {
        // Anything but an object with a string PlayFabId gives null, which the next check turns
        // into an invalid-parameter error. A player without a winning run is no error: the answer
        // carries the id and nulls.
        var id = parameter is { ValueKind: JsonValueKind.Object } p && p.TryGetProperty(nameof(GetLevelRunParameter.PlayFabId), out var v)
            && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (string.IsNullOrEmpty(id) || id.Length > 64)
            throw new ApiException(ApiError.InvalidParams("FunctionParameter", "PlayFabId names the player whose run is asked for."));
        var kept = await runs.WinningRunAsync(id);
        return kept is { } run
            ? new GetLevelRunResult(id, Convert.ToBase64String(run.Bytes), run.Level, run.GameVersion)
            : new GetLevelRunResult(id, null, null, null);
    }

    private async Task<int> BoardValueAsync(string player) =>
        (await statistics.OwnAsync(player)).FirstOrDefault(s => s.StatisticName == LEVEL_STATISTIC)?.Value ?? 0;

    /// <summary>
    /// Stores the run under the refusal code, logs it and builds the answer. Callers that already
    /// know the board's value pass it, which saves a second lookup.
    /// </summary>
    private async Task<SubmitLevelRunResult> KeepRefusedAsync(string player, byte[] bytes, byte[] hash, int? level, string? gameVersion, long? flownMs,
        long now, string code, int? board, string message)
    {
        await runs.KeepAloneAsync(player, bytes, hash, level, gameVersion, flownMs, now, code, board);
        log.LogWarning("Run of player {PlayerId} refused ({Code}): {Message}", player, code, message);
        return new SubmitLevelRunResult(false, board ?? await BoardValueAsync(player), code, message);
    }

    private static SubmitLevelRunResult Refused(string code, string message) => new(false, 0, code, message);

    /// <summary>
    /// Rounds up to whole seconds and never below 1, so the player is not told to come back too
    /// early: 59.2 gives 60, 0.3 gives 1.
    /// </summary>
    private static SubmitLevelRunResult TooSoon(int board, double seconds, string message) =>
        new(false, board, RunRefusal.RUN_TOO_SOON, message, (int)Math.Max(1, Math.Ceiling(seconds)));

    /// <summary>
    /// A missing parameter, a Run that is no string and text that is not base64 all give null, so
    /// the caller has one case to refuse.
    /// </summary>
    private static byte[]? RunBytes(JsonElement? parameter)
    {
        if (parameter is not { ValueKind: JsonValueKind.Object } p
            || !p.TryGetProperty(nameof(SubmitLevelRunParameter.Run), out var run) || run.ValueKind != JsonValueKind.String)
            return null;
        try { return Convert.FromBase64String(run.GetString()!); }
        catch (FormatException) { return null; }
    }
}

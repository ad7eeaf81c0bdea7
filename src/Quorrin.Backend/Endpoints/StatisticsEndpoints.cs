/*
 * Lets a signed-in player post statistics, read their own values and page through a leaderboard.
 * Each handler checks the request's shape and limits, leaves the data work to the statistic store
 * and shapes the answer. A post that changed something also signals the store that rankings
 * changed.
 */
using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Endpoints;

/// <summary>Player statistics and the leaderboard ranked by them. Only the statistics of the settings may be posted, under
/// their rules; each has versions (seasons), the current one written, every one readable.</summary>
internal sealed class StatisticsEndpoints(StatisticStore statistics, BackendOptions options, ILogger<StatisticsEndpoints> log)
{
    /// <summary>
    /// Also caps the number of names in GetPlayerStatistics.
    /// </summary>
    private const int MAX_UPDATES_PER_CALL = 25;
    private const int MAX_NAME_LENGTH = 128;
    private const int DEFAULT_RESULTS = 10;
    private const int MAX_RESULTS = 100;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapOperation<UpdatePlayerStatisticsRequest, EmptyResult>("UpdatePlayerStatistics", Access.Session, UpdateAsync);
        routes.MapOperation<GetLeaderboardRequest, GetLeaderboardResult>("GetLeaderboard", Access.Session, GetLeaderboardAsync);
        routes.MapOperation<GetPlayerStatisticsRequest, GetPlayerStatisticsResult>("GetPlayerStatistics", Access.Session, GetOwnAsync);
    }

    private async Task<EmptyResult> UpdateAsync(UpdatePlayerStatisticsRequest request, CallContext call)
    {
        // Comes before any look at the body, so a title that forbids posting gives the same answer
        // whatever was sent.
        if (!options.AllowClientToPostPlayerStatistics)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.APINotEnabledForGameClientAccess,
                "The title does not allow clients to post player statistics; a level is taken with the run that won it."));
        var list = Validate.Required(request.Statistics, "Statistics");
        if (list.Count is 0 or > MAX_UPDATES_PER_CALL)
            throw new ApiException(ApiError.InvalidParams("Statistics", $"Between 1 and {MAX_UPDATES_PER_CALL} statistics per call."));
        // The whole list is checked before anything is posted, so one bad entry refuses the call
        // with nothing written.
        var posts = new List<StatisticPost>(list.Count);
        foreach (var update in list)
        {
            var entry = Validate.Required(update, "Statistics");
            // Details name the request's own field, as every other check does.
            var name = Validate.Text(entry.StatisticName, "Statistics", 1, MAX_NAME_LENGTH, "StatisticName");
            var value = Validate.Required(entry.Value, "Statistics");
            // Names are matched against the configured statistics, so a client cannot bring a new
            // one into being.
            if (!options.Statistics.ContainsKey(name))
                throw new ApiException(ApiError.BadRequest(ApiErrorCode.StatisticNotFound, $"The title has no statistic {name}."));
            // Two values for one name would leave it unclear which counts. The scan of earlier
            // entries stays short because a call holds at most 25.
            if (posts.Exists(p => p.Name == name))
                throw new ApiException(ApiError.BadRequest(ApiErrorCode.DuplicateStatisticName, $"Statistic {name} is named twice."));
            posts.Add(new StatisticPost(name, value, entry.Version));
        }
        bool changed;
        try
        {
            changed = await statistics.PostAsync(call.PlayerId, posts);
        }
        catch (ApiException e) when (e.Error.Code is ApiErrorCode.InvalidUserStatistics or ApiErrorCode.DataUpdateRateExceeded)
        {
            // Only these two refusals are logged, with the posted values, so that a player's
            // rejected scores can be looked into. The exception is then rethrown unchanged for the
            // caller; other errors pass without this entry.
            log.LogWarning("Statistic post of player {PlayerId} refused ({Error}): {Posts}: {Message}", call.PlayerId, e.Error.Code,
                string.Join(", ", posts.Select(p => $"{p.Name}={p.Value}")), e.Error.Message);
            throw;
        }
        // A post that changed nothing leaves the rankings as they are, so no signal is sent.
        if (changed)
            statistics.RankingsChanged();
        return new EmptyResult();
    }

    /// <summary>The caller's own values in the current versions: all of them, or the named ones the player has.</summary>
    private async Task<GetPlayerStatisticsResult> GetOwnAsync(GetPlayerStatisticsRequest request, CallContext call)
    {
        var names = request.StatisticNames;
        // A null list does not match this pattern and goes on to mean all statistics.
        if (names is { Count: > MAX_UPDATES_PER_CALL })
            throw new ApiException(ApiError.InvalidParams("StatisticNames", $"At most {MAX_UPDATES_PER_CALL} statistics per call."));
        var values = await statistics.OwnAsync(call.PlayerId);
        // Filtering the player's values rather than walking the names means that unknown names are
        // left out without an error and a repeated name gives one entry.
        return new GetPlayerStatisticsResult(names is null ? values : values.Where(v => names.Contains(v.StatisticName)).ToList());
    }

    private async Task<GetLeaderboardResult> GetLeaderboardAsync(GetLeaderboardRequest request, CallContext call)
    {
        var name = Validate.Text(request.StatisticName, "StatisticName", 1, MAX_NAME_LENGTH);
        var start = request.StartPosition ?? 0;
        if (start < 0)
            throw new ApiException(ApiError.InvalidParams("StartPosition", "StartPosition may not be negative."));
        var count = request.MaxResultsCount ?? DEFAULT_RESULTS;
        if (count is < 1 or > MAX_RESULTS)
            throw new ApiException(ApiError.InvalidParams("MaxResultsCount", $"MaxResultsCount must be between 1 and {MAX_RESULTS}."));
        var current = await statistics.CurrentVersionAsync(name);
        // A Version without UseSpecificVersion is ignored, and UseSpecificVersion without a
        // Version falls back to the current one.
        var version = request.UseSpecificVersion == true && request.Version is { } asked ? asked : current;
        // Versions run from 0 to the current one: with current 3, asking for 0 to 3 passes, while
        // 4 or -1 is refused.
        if (version < 0 || version > current)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.LeaderboardVersionNotAvailable, $"Leaderboard version {version} does not exist."));
        var constraints = request.ProfileConstraints;
        // Refuses the whole call before any ranking is read, instead of returning a profile with
        // fields missing.
        if (constraints?.AsksForClosedFields == true)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.RequestViewConstraintParamsNotAllowed, "Invalid view constraints"));
        // Positions follow row order, so with start 20 the third row gets 22 and equal values
        // still get different positions. The entry's own DisplayName is filled in regardless of
        // the constraints, which govern only the nested profile.
        var entries = (await statistics.TopAsync(name, version, start, count)).Select((row, i) => new PlayerLeaderboardEntry(
            row.PlayerId, row.DisplayName, row.Value, start + i,
            constraints is null ? null : new PlayerProfileModel(row.PlayerId, options.TitleId,
                constraints.ShowDisplayName == true ? row.DisplayName : null,
                constraints.ShowAvatarUrl == true ? row.AvatarUrl : null))).ToList();
        return new GetLeaderboardResult(entries, version);
    }
}

/*
 * Handles a signed-in player's changes to display name and avatar. Both handlers follow one order:
 * check the input, store it in a write, then tell the statistics store that rankings changed,
 * since leaderboard rows include these two fields.
 */
using Quorrin.Backend.Api;
using Quorrin.Backend.Security;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Endpoints;

/// <summary>What the leaderboard shows of a player: the title display name and the avatar address.</summary>
internal sealed class ProfileEndpoints(IStorage storage, PlayerStore players, StatisticStore statistics, AvatarAddress avatars, DisplayNameRules names)
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapOperation<UpdateUserTitleDisplayNameRequest, UpdateUserTitleDisplayNameResult>("UpdateUserTitleDisplayName", Access.Session, UpdateDisplayNameAsync);
        routes.MapOperation<UpdateAvatarUrlRequest, EmptyResult>("UpdateAvatarUrl", Access.Session, UpdateAvatarAsync);
    }

    private async Task<UpdateUserTitleDisplayNameResult> UpdateDisplayNameAsync(UpdateUserTitleDisplayNameRequest request, CallContext call)
    {
        // The checked name, not the raw input, is both stored and returned, so the client sees
        // what was saved.
        var name = names.Check(request.DisplayName);
        await storage.WriteAsync(async scope => { await PlayerStore.SetDisplayNameAsync(scope, call.PlayerId, name); return true; });
        statistics.RankingsChanged();
        return new UpdateUserTitleDisplayNameResult(name);
    }

    private async Task<EmptyResult> UpdateAvatarAsync(UpdateAvatarUrlRequest request, CallContext call)
    {
        var url = avatars.Check(request.ImageUrl);
        await storage.WriteAsync(async scope => { await players.SetAvatarUrlAsync(scope, call.PlayerId, url); return true; });
        // Called after the write has finished, so rankings read again from here on find the new
        // address.
        statistics.RankingsChanged();
        return new EmptyResult();
    }
}

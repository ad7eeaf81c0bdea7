using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Endpoints;

/// <summary>What the leaderboard shows of a player: the title display name and the avatar address.</summary>
public sealed class ProfileEndpoints(IStorage storage, PlayerStore players, StatisticStore statistics)
{
    private const int MAX_URL_LENGTH = 2048;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapOperation<UpdateUserTitleDisplayNameRequest, UpdateUserTitleDisplayNameResult>("UpdateUserTitleDisplayName", Access.Session, UpdateDisplayNameAsync);
        routes.MapOperation<UpdateAvatarUrlRequest, EmptyResult>("UpdateAvatarUrl", Access.Session, UpdateAvatarAsync);
    }

    private async Task<UpdateUserTitleDisplayNameResult> UpdateDisplayNameAsync(UpdateUserTitleDisplayNameRequest request, CallContext call)
    {
        var name = Validate.DisplayName(request.DisplayName);
        await storage.WriteAsync(async scope => { await players.SetDisplayNameAsync(scope, call.PlayerId, name); return true; });
        statistics.RankingsChanged();
        return new UpdateUserTitleDisplayNameResult(name);
    }

    private async Task<EmptyResult> UpdateAvatarAsync(UpdateAvatarUrlRequest request, CallContext call)
    {
        var url = request.ImageUrl ?? throw Validate.Missing("ImageUrl");
        // Other players' games download this address, so only web addresses are kept.
        if (url.Length > 0 && (url.Length > MAX_URL_LENGTH || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
            throw new ApiException(ApiError.InvalidParams("ImageUrl", $"ImageUrl must be an http or https address of at most {MAX_URL_LENGTH} characters."));
        await storage.WriteAsync(async scope => { await players.SetAvatarUrlAsync(scope, call.PlayerId, url); return true; });
        statistics.RankingsChanged();
        return new EmptyResult();
    }
}

/*
 * Turns a social-network token into a session of this server. The verifier's answer supplies the
 * user id, the account is found or created from that id, and a session is issued in the same
 * write.
 */
using Quorrin.Backend.Api;
using Quorrin.Backend.Security;
using Quorrin.Backend.Social;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Endpoints;

/// <summary>Login with a social-network access token; the token is checked with the network before anything else.</summary>
internal sealed class SocialEndpoints(IStorage storage, PlayerStore players, SessionStore sessions, ISocialTokenVerifier verifier)
{
    private const int MAX_TOKEN_LENGTH = 4096;

    public void Map(IEndpointRouteBuilder routes) =>
        routes.MapOperation<LoginWithFacebookRequest, LoginResult>("LoginWithFacebook", Access.Title, LoginAsync);

    private async Task<LoginResult> LoginAsync(LoginWithFacebookRequest request, CallContext call)
    {
        var token = Validate.Required(request.AccessToken, "AccessToken");
        // Checked before the verifier is called, so an oversized token costs no network request.
        if (token.Length > MAX_TOKEN_LENGTH)
            throw new ApiException(ApiError.InvalidParams("AccessToken", "The access token is too long."));
        var identity = await verifier.VerifyAsync(token, call.Aborted);
        // Tested before validity, so an outage is not reported to the player as a bad token.
        if (identity.Status == SocialTokenStatus.Unavailable)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.FacebookAPIError, "The social network could not check the access token"));
        // A Valid status without a user id is refused too, as no account could be looked up.
        if (identity is not { Status: SocialTokenStatus.Valid, UserId: { } socialId })
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidFacebookToken, "Invalid social-network access token"));
        var (session, created) = await storage.WriteAsync(async scope =>
        {
            var (playerId, created) = await players.FindOrCreateSocialAsync(scope, socialId, request.CreateAccount == true);
            return (await sessions.IssueAsync(scope, playerId), created);
        });
        // Remembered only once the write has succeeded, so a failed write leaves no session behind
        // here.
        sessions.Remember(session);
        return LoginResults.Of(session, created);
    }
}

namespace Quorrin.Backend.Social;

/// <summary>Used when no social network is configured: no token can be checked, so none is accepted.</summary>
internal sealed class RefusingSocialTokenVerifier : ISocialTokenVerifier
{
    public Task<SocialIdentity> VerifyAsync(string accessToken, CancellationToken cancellationToken) => Task.FromResult(SocialIdentity.Invalid);
}

using Quorrin.Backend.Social;

namespace Quorrin.Backend.Tests.Support;

/// <summary>The social network as the tests want it: known tokens are valid, "network-down" cannot be checked, all else is forged.</summary>
public sealed class FakeSocialVerifier : ISocialTokenVerifier
{
    public const string NETWORK_DOWN = "network-down";

    private readonly Dictionary<string, (string Id, string Name)> _tokens = new();

    public void Issue(string token, string userId, string name)
    {
        lock (_tokens) _tokens[token] = (userId, name);
    }

    public Task<SocialIdentity> VerifyAsync(string accessToken, CancellationToken cancellationToken)
    {
        if (accessToken == NETWORK_DOWN)
            return Task.FromResult(SocialIdentity.Unavailable);
        lock (_tokens)
            return Task.FromResult(_tokens.TryGetValue(accessToken, out var user)
                ? new SocialIdentity(SocialTokenStatus.Valid, user.Id, user.Name)
                : SocialIdentity.Invalid);
    }
}

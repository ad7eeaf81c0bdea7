namespace Quorrin.Backend.Social;

public enum SocialTokenStatus
{
    /// <summary>The social network vouches for the token.</summary>
    Valid,
    /// <summary>The social network refuses the token (forged, expired, revoked).</summary>
    Invalid,
    /// <summary>The social network could not be asked or gave no usable answer.</summary>
    Unavailable,
}

/// <summary>The answer of a token check; UserId and Name are set only for a valid token.</summary>
public sealed record SocialIdentity(SocialTokenStatus Status, string? UserId = null, string? Name = null)
{
    public static SocialIdentity Invalid { get; } = new(SocialTokenStatus.Invalid);
    public static SocialIdentity Unavailable { get; } = new(SocialTokenStatus.Unavailable);
}

/// <summary>Asks the social network who an access token belongs to. A login is only ever granted on a Valid answer.</summary>
public interface ISocialTokenVerifier
{
    Task<SocialIdentity> VerifyAsync(string accessToken, CancellationToken cancellationToken);
}

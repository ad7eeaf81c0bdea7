/*
 * Request and answer shapes for registration, both kinds of login and the recovery mail. Request
 * properties can arrive as null and are left to the endpoints to check.
 */
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Endpoints;

public sealed record RegisterPlayFabUserRequest : ITitleRequest
{
    public string? TitleId { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }
    public string? Username { get; init; }
    public string? DisplayName { get; init; }
    /// <summary>
    /// Null counts as true; only an explicit false lets a registration omit Username.
    /// </summary>
    public bool? RequireBothUsernameAndEmail { get; init; }
}

public sealed record RegisterPlayFabUserResult(string PlayFabId, string SessionTicket, string? Username);

public sealed record LoginWithEmailAddressRequest : ITitleRequest
{
    public string? TitleId { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }
}

public sealed record LoginWithFacebookRequest : ITitleRequest
{
    public string? TitleId { get; init; }
    public string? AccessToken { get; init; }
    /// <summary>
    /// Null counts as false when the endpoint passes this on.
    /// </summary>
    public bool? CreateAccount { get; init; }
}

/// <summary>
/// LastLoginTime is the login before this one, so a first login carries year 1 in UTC, not null.
/// </summary>
public sealed record LoginResult(string PlayFabId, string SessionTicket, bool NewlyCreated, DateTime LastLoginTime);

public sealed record SendAccountRecoveryEmailRequest : ITitleRequest
{
    public string? TitleId { get; init; }
    public string? Email { get; init; }
    public string? EmailTemplateId { get; init; }
}

public sealed record EmptyResult;

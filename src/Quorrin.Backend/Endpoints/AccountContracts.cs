/*
 * Carries the bodies of the e-mail and social login calls. Request properties are nullable, so a
 * field left out arrives as null and the endpoint handler decides whether to refuse it or apply a
 * default.
 */
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Endpoints;

internal sealed record RegisterPlayFabUserRequest : ITitleRequest
{
    public string? TitleId { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }
    public string? Username { get; init; }
    public string? DisplayName { get; init; }
    /// <summary>
    /// Null counts as true: the username may be missing only when this is explicitly false.
    /// </summary>
    public bool? RequireBothUsernameAndEmail { get; init; }
}

internal sealed record RegisterPlayFabUserResult(string PlayFabId, string SessionTicket, string? Username);

internal sealed record LoginWithEmailAddressRequest : ITitleRequest
{
    public string? TitleId { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }
}

internal sealed record LoginWithFacebookRequest : ITitleRequest
{
    public string? TitleId { get; init; }
    public string? AccessToken { get; init; }
    /// <summary>
    /// Null counts as false, so an account is created only on an explicit true.
    /// </summary>
    public bool? CreateAccount { get; init; }
}

internal sealed record LoginResult(string PlayFabId, string SessionTicket, bool NewlyCreated, DateTime LastLoginTime);

internal sealed record SendAccountRecoveryEmailRequest : ITitleRequest
{
    public string? TitleId { get; init; }
    public string? Email { get; init; }
    public string? EmailTemplateId { get; init; }
}

internal sealed record EmptyResult;

/*
 * Request and answer shapes for the player's profile and title data. Request properties may be
 * null, and the endpoints decide whether that is an error or has a default.
 */
namespace Quorrin.Backend.Endpoints;

public sealed record UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; init; }
}

public sealed record UpdateUserTitleDisplayNameResult(string DisplayName);

public sealed record UpdateAvatarUrlRequest
{
    public string? ImageUrl { get; init; }
}

public enum UserDataPermission { Private, Public }

public sealed record UpdateUserDataRequest
{
    public Dictionary<string, string?>? Data { get; init; }
    public List<string?>? KeysToRemove { get; init; }
    /// <summary>
    /// Null is treated as Private.
    /// </summary>
    public UserDataPermission? Permission { get; init; }
}

public sealed record UpdateUserDataResult(uint DataVersion);

/*
 * Carries the bodies of the profile and user data calls, with nullable request properties so that
 * an omitted field shows as null.
 */
namespace Quorrin.Backend.Endpoints;

internal sealed record UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; init; }
}

internal sealed record UpdateUserTitleDisplayNameResult(string DisplayName);

internal sealed record UpdateAvatarUrlRequest
{
    public string? ImageUrl { get; init; }
}

internal enum UserDataPermission { Private, Public }

internal sealed record UpdateUserDataRequest
{
    /// <summary>
    /// Values may be null too, so a key sent with null differs from an absent key.
    /// </summary>
    public Dictionary<string, string?>? Data { get; init; }
    public List<string?>? KeysToRemove { get; init; }
    public UserDataPermission? Permission { get; init; }
}

internal sealed record UpdateUserDataResult(uint DataVersion);

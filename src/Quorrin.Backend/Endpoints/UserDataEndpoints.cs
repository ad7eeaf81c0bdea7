/*
 * Registers one session-only operation that sets and removes a player's stored string values. The
 * request is checked in full before storage is touched, so a refused key or value leaves nothing
 * half changed; a single write then takes both sets of keys and yields the version sent back.
 */
using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Endpoints;

/// <summary>The player's title data: additive updates of string values.</summary>
internal sealed class UserDataEndpoints(IStorage storage, UserDataStore userData)
{
    private const int MAX_KEYS_PER_CALL = 10;
    private const int MAX_KEY_LENGTH = 64;
    private const int MAX_VALUE_LENGTH = 4096;

    public void Map(IEndpointRouteBuilder routes) =>
        routes.MapOperation<UpdateUserDataRequest, UpdateUserDataResult>("UpdateUserData", Access.Session, UpdateAsync);

    private async Task<UpdateUserDataResult> UpdateAsync(UpdateUserDataRequest request, CallContext call)
    {
        var data = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, value) in request.Data ?? [])
        {
            if (value is { Length: > MAX_VALUE_LENGTH })
                throw new ApiException(ApiError.BadRequest(ApiErrorCode.DataLengthExceeded, $"A value is limited to {MAX_VALUE_LENGTH} characters."));
            // Keys are kept trimmed, so "hp" and " hp " become one entry: the later value wins and
            // it counts once towards the limit.
            data[Key(key, "Data")] = value;
        }
        // A null key becomes "", which Key refuses as invalid. Repeats stay in the list and each
        // counts: 8 values and 3 removals make 11, which is refused.
        var remove = (request.KeysToRemove ?? []).Select(key => Key(key ?? "", "KeysToRemove")).ToList();
        if (data.Count + remove.Count > MAX_KEYS_PER_CALL)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.TooManyKeys, $"At most {MAX_KEYS_PER_CALL} keys may change in one call."));
        var permission = (request.Permission ?? UserDataPermission.Private).ToString();
        var version = await storage.WriteAsync(scope => userData.UpdateAsync(scope, call.PlayerId, data, remove, permission));
        return new UpdateUserDataResult(version);
    }

    private static string Key(string key, string field)
    {
        var trimmed = key.Trim();
        if (trimmed.Length == 0 || trimmed.StartsWith('!') || trimmed.Any(char.IsControl))
            throw new ApiException(ApiError.InvalidParams(field, "Keys may not be empty, start with '!' or contain control characters."));
        if (trimmed.Length > MAX_KEY_LENGTH)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.KeyLengthExceeded, $"A key is limited to {MAX_KEY_LENGTH} characters."));
        return trimmed;
    }
}

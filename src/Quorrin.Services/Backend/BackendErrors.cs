/*
 * Builds the BackendError values for failures found on the client's side: no session ticket, no
 * usable connection, or an answer that cannot be read. All three factories go through Own, which
 * gives the code both as name and as number, so the two forms cannot disagree.
 */
using Quorrin.Game.Platform;

namespace Quorrin.Services.Backend;

/// <summary>The errors the client makes itself, when the service gave no usable answer.</summary>
internal static class BackendErrors
{
    public static BackendError NotAuthenticated(string endpoint) =>
        Own(endpoint, BackendErrorCode.NotAuthenticated, "Must be logged in to call this method");

    /// <summary>
    /// The defaults stand for a failure with no HTTP answer to report, such as a timeout.
    /// </summary>
    public static BackendError Connection(string endpoint, string message, int httpCode = 0, string httpStatus = "") =>
        Own(endpoint, BackendErrorCode.ConnectionError, message) with { HttpCode = httpCode, HttpStatus = httpStatus };

    public static BackendError Unreadable(string endpoint, string message, int httpCode, string httpStatus) =>
        Own(endpoint, BackendErrorCode.JsonParseError, message) with { HttpCode = httpCode, HttpStatus = httpStatus };

    private static BackendError Own(string endpoint, BackendErrorCode code, string message) => new()
    {
        ApiEndpoint = endpoint,
        Error = code.ToString(),
        ErrorCode = (int)code,
        ErrorMessage = message,
    };
}

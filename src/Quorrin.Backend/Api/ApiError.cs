namespace Quorrin.Backend.Api;

/// <summary>One error answer: HTTP status, error code, message and optional per-field details.</summary>
internal sealed record ApiError(int HttpStatus, ApiErrorCode Code, string Message, IReadOnlyDictionary<string, string[]>? Details = null)
{
    public int? RetryAfterSeconds { get; init; }

    public static ApiError InvalidParams(string field, string message) =>
        new(StatusCodes.Status400BadRequest, ApiErrorCode.InvalidParams, "Invalid input parameters",
            new Dictionary<string, string[]> { [field] = [message] });

    public static ApiError BadRequest(ApiErrorCode code, string message) => new(StatusCodes.Status400BadRequest, code, message);

    public static ApiError UnknownEndpoint(string message) => new(StatusCodes.Status404NotFound, ApiErrorCode.InvalidAPIEndpoint, message);
}

/// <summary>Thrown by a handler or a store to answer the call with the error; rolls back the call's writes.</summary>
internal sealed class ApiException(ApiError error) : Exception(error.Message)
{
    public ApiError Error { get; } = error;
}

using System.Buffers;
using System.Text.Json;
using Microsoft.Net.Http.Headers;
using Quorrin.Backend.Security;

namespace Quorrin.Backend.Api;

internal enum Access { Title, Session }

/// <summary>
/// Maps one Client API operation and runs the checks every call shares, in the order the answers
/// depend on: method, content type, session ticket, body size, JSON, title id; then the handler.
/// </summary>
internal static class OperationEndpoints
{
    public const string PREFIX = "/Client/";

    public static void MapOperation<TRequest, TResult>(this IEndpointRouteBuilder routes, string name, Access access,
        Func<TRequest, CallContext, Task<TResult>> handler) where TRequest : class =>
        routes.MapCall(PREFIX + name, access, null, handler);

    /// <summary>A call of the same wire form outside the Client API, with a body limit of its own when given.</summary>
    public static void MapCall<TRequest, TResult>(this IEndpointRouteBuilder routes, string path, Access access, int? maxBodyBytes,
        Func<TRequest, CallContext, Task<TResult>> handler) where TRequest : class =>
        routes.Map(path, context => RunAsync(context, access, maxBodyBytes, handler));

    private static async Task RunAsync<TRequest, TResult>(HttpContext context, Access access, int? maxBodyBytes,
        Func<TRequest, CallContext, Task<TResult>> handler) where TRequest : class
    {
        try
        {
            var result = await ExecuteAsync(context, access, maxBodyBytes, handler);
            await ResponseWriter.WriteSuccessAsync(context, result);
        }
        catch (ApiException e)
        {
            await ResponseWriter.WriteErrorAsync(context, e.Error);
        }
    }

    private static async Task<TResult> ExecuteAsync<TRequest, TResult>(HttpContext context, Access access, int? maxBodyBytes,
        Func<TRequest, CallContext, Task<TResult>> handler) where TRequest : class
    {
        if (!HttpMethods.IsPost(context.Request.Method))
            throw new ApiException(ApiError.UnknownEndpoint("Client API operations are called with POST"));
        if (!IsJson(context.Request.ContentType))
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidContentType, "Content-Type must be application/json"));
        var options = context.RequestServices.GetRequiredService<BackendOptions>();
        string? playerId = null;
        if (access == Access.Session)
            playerId = await context.RequestServices.GetRequiredService<SessionStore>().AuthenticateAsync(context.Request.Headers["X-Authorization"]);
        var request = await ReadRequestAsync<TRequest>(context, maxBodyBytes ?? options.MaxRequestBodyBytes);
        if (access == Access.Title)
            CheckTitle(request as ITitleRequest, options.TitleId);
        return await handler(request, new CallContext(context, playerId));
    }

    /// <summary>
    /// Passes application/json alone or with charset utf-8, in any letter case; text/json, another
    /// charset or a missing header fails.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        && (!type.Charset.HasValue || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    private static async Task<TRequest> ReadRequestAsync<TRequest>(HttpContext context, int limit) where TRequest : class
    {
        var (buffer, length) = await BodyReader.ReadAsync(context, limit);
        try
        {
            var body = buffer.AsSpan(0, length);
            // The serializer never decodes the names of fields it skips, so broken UTF-8 there would pass unseen.
            if (!System.Text.Unicode.Utf8.IsValid(body))
                throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidJSONContent, "The request body is not valid UTF-8"));
            try
            {
                return JsonSerializer.Deserialize<TRequest>(body, JsonSettings.Read)
                    ?? throw new ApiException(ApiError.InvalidParams("$", "The request must be a JSON object"));
            }
            catch (JsonException e)
            {
                throw new ApiException(IsWellFormed(body)
                    ? ApiError.InvalidParams(FieldOf<TRequest>(e.Path), "Missing, repeated or wrongly typed field")
                    : ApiError.BadRequest(ApiErrorCode.InvalidJSONContent, "The request body is not valid JSON"));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Tells a syntax error (invalid JSON) from a shape error (valid JSON of the wrong form).</summary>
    private static bool IsWellFormed(ReadOnlySpan<byte> body)
    {
        // Takes the deserializer's depth limit, so a body nested deeper than 16 levels is reported
        // as invalid JSON, not as a wrong field.
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = JsonSettings.Read.MaxDepth });
        try
        {
            while (reader.Read()) { }
            return reader.BytesConsumed > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The request field a parse error is in, spelled as the contract spells it whatever the body's casing:
    /// error details always name the top-level field ("Statistics", not "statistics[0].value"); "$" is the body itself.</summary>
    private static string FieldOf<TRequest>(string? path)
    {
        if (string.IsNullOrEmpty(path) || !path.StartsWith("$.", StringComparison.Ordinal))
            return "$";
        var name = path[2..];
        var end = name.IndexOfAny(['.', '[']);
        if (end >= 0)
            name = name[..end];
        return typeof(TRequest).GetProperties().FirstOrDefault(p => p.Name.Equals(name, StringComparison.OrdinalIgnoreCase))?.Name ?? "$";
    }

    private static void CheckTitle(ITitleRequest? request, string titleId)
    {
        if (string.IsNullOrEmpty(request?.TitleId))
            throw new ApiException(ApiError.InvalidParams("TitleId", "The TitleId field is required."));
        if (!string.Equals(request.TitleId, titleId, StringComparison.Ordinal))
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidTitleId, "Invalid title id"));
    }
}

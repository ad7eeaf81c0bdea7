using System.Net;
using System.Text.Json;

namespace Quorrin.Backend.Api;

/// <summary>Writes the two envelopes of the wire format: {code,status,data} and the error wrapper.</summary>
internal static class ResponseWriter
{
    public static async Task WriteSuccessAsync<T>(HttpContext context, T data)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        await using var json = new Utf8JsonWriter(response.BodyWriter);
        json.WriteStartObject();
        json.WriteNumber("code", 200);
        json.WriteString("status", "OK");
        json.WritePropertyName("data");
        // A null result still appears as "data": null, since the option to leave out nulls applies
        // to properties inside an object, not to the root value.
        JsonSerializer.Serialize(json, data, JsonSettings.Write);
        json.WriteEndObject();
        await json.FlushAsync(context.RequestAborted);
    }

    public static async Task WriteErrorAsync(HttpContext context, ApiError error)
    {
        var response = context.Response;
        // Clients that cannot read error bodies ask for every answer to come as 200; the body keeps the real code.
        var reportAsSuccess = string.Equals(context.Request.Headers["X-ReportErrorAsSuccess"], "true", StringComparison.OrdinalIgnoreCase);
        response.StatusCode = reportAsSuccess ? StatusCodes.Status200OK : error.HttpStatus;
        response.ContentType = "application/json; charset=utf-8";
        if (error.RetryAfterSeconds is { } retryAfter)
            response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await using var json = new Utf8JsonWriter(response.BodyWriter);
        json.WriteStartObject();
        json.WriteNumber("code", error.HttpStatus);
        json.WriteString("status", StatusName(error.HttpStatus));
        if (error.RetryAfterSeconds is { } seconds)
            json.WriteNumber("retryAfterSeconds", seconds);
        json.WriteString("error", error.Code.ToString());
        json.WriteNumber("errorCode", (int)error.Code);
        json.WriteString("errorMessage", error.Message);
        if (error.Details is not null)
        {
            json.WritePropertyName("errorDetails");
            JsonSerializer.Serialize(json, error.Details, JsonSettings.Write);
        }
        json.WriteEndObject();
        await json.FlushAsync(context.RequestAborted);
    }

    /// <summary>The status's name without blanks, as the envelopes spell it ("BadRequest", "TooManyRequests").
    /// .NET's own enum names 413 after an older wording, "RequestEntityTooLarge".</summary>
    public static string StatusName(int status) => status switch
    {
        StatusCodes.Status413PayloadTooLarge => "PayloadTooLarge",
        _ => ((HttpStatusCode)status).ToString(),
    };
}

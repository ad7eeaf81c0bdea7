/*
 * Sends one already serialized body as a JSON POST and returns a pair with one side set: the typed
 * result or the error. PostAsync sends under a deadline, reads the size-limited body, then goes by
 * status code to ReadSuccess, which unwraps the "data" object, or to ReadFailure, which prefers
 * the service's own error envelope to one made here. Calls share only the HttpClient and the
 * options, so they may overlap. CreateHttpClient makes a client without a time limit of its own,
 * because PostAsync supplies it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Quorrin.Game.Platform;
using Quorrin.Services.Http;
using Quorrin.Services.Json;

namespace Quorrin.Services.Backend;

/// <summary>
/// One call on the wire: a JSON POST, the answer read up to a size limit within a time limit, and the
/// answer turned into a result or a <see cref="BackendError"/>. It never throws; every failure is an error.
/// </summary>
internal sealed class BackendTransport(HttpClient http, BackendClientOptions options)
{
    private const string SDK_NAME = "QuorrinClient-1.0";

    public async Task<(TResult? Result, BackendError? Error)> PostAsync<TResult>(Uri url, string endpoint, byte[] body, string? sessionTicket)
        where TResult : class
    {
        // One token covers both the send and the body read, so they share a single budget: with a
        // 5 s limit, headers that arrive after 4 s leave 1 s for the body.
        using var deadline = new CancellationTokenSource(options.Timeout, options.Time);
        // A sent HttpRequestMessage cannot be sent again, so each call builds its own. The body
        // array is only wrapped, which lets HttpBackendClient pass the same bytes again with a
        // renewed ticket.
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation("X-PlayFabSDK", SDK_NAME);
        // Calls without a ticket, such as logins, omit the header. Skipping validation keeps an
        // unusual ticket from raising a format exception here, before the try block.
        if (sessionTicket is not null)
            request.Headers.TryAddWithoutValidation("X-Authorization", sessionTicket);
        try
        {
            // Returns once the headers are in. The default option would buffer the whole body
            // first, before MaxResponseBytes could be applied.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            var code = (int)response.StatusCode;
            var status = response.StatusCode.ToString();
            var answer = await BoundedBody.ReadAsync(response.Content, options.MaxResponseBytes, deadline.Token);
            // Null means the size limit was passed, which is an error even under a success status.
            if (answer is null)
                return (null, BackendErrors.Unreadable(endpoint, $"The answer is larger than {options.MaxResponseBytes} bytes", code, status));
            return response.IsSuccessStatusCode
                ? ReadSuccess<TResult>(endpoint, answer, code, status)
                : (null, ReadFailure(endpoint, answer, code, status));
        }
        catch (OperationCanceledException)
        {
            // The deadline is the only token passed in, so a cancellation is reported as a
            // timeout, whether it struck while sending or while reading the body.
            return (null, BackendErrors.Connection(endpoint, $"No answer within {options.Timeout.TotalSeconds:0.#} s"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return (null, BackendErrors.Connection(endpoint, $"The backend could not be reached: {e.Message}"));
        }
    }

    /// <summary>
    /// A parse failure and a wrong shape end in the same error, which keeps the HTTP code: a 200
    /// with {"data":null} is unreadable, while {"data":{}} goes on to be deserialized as TResult.
    /// </summary>
    private static (TResult?, BackendError?) ReadSuccess<TResult>(string endpoint, byte[] answer, int code, string status) where TResult : class
    {
        try
        {
            using var document = JsonDocument.Parse(JsonText.WithoutByteOrderMark(answer));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("data", out var data)
                && data.ValueKind == JsonValueKind.Object
                && data.Deserialize<TResult>(BackendJson.Read) is { } result)
                return (result, null);
        }
        // Invalid UTF-8 and lone surrogates surface as InvalidOperationException when a text is read.
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
        }
        return (null, BackendErrors.Unreadable(endpoint, "The answer is not a result envelope", code, status));
    }

    /// <summary>The service's error envelope when there is one; otherwise the client's own code: a server
    /// failure or an empty answer counts as a connection failure, any other body as unreadable.</summary>
    private static BackendError ReadFailure(string endpoint, byte[] answer, int code, string status)
    {
        // The numeric code is taken from the response itself; the envelope's status text wins over
        // the response's unless it is empty.
        if (TryReadEnvelope(answer) is { } envelope)
            return envelope with { ApiEndpoint = endpoint, HttpCode = code, HttpStatus = envelope.HttpStatus.Length > 0 ? envelope.HttpStatus : status };
        // Without an envelope, a 503 with an HTML page is a connection error, a 404 with the same
        // page is unreadable, and a 404 with no body is a connection error again.
        return code >= 500 || answer.Length == 0
            ? BackendErrors.Connection(endpoint, $"The backend answered {code} {status}", code, status)
            : BackendErrors.Unreadable(endpoint, $"The backend answered {code} {status} without an error envelope", code, status);
    }

    private static BackendError? TryReadEnvelope(byte[] answer)
    {
        try
        {
            using var document = JsonDocument.Parse(JsonText.WithoutByteOrderMark(answer));
            var root = document.RootElement;
            // The numeric errorCode is what makes a body an envelope. A number that does not fit
            // an int, such as 3000000000, yields null, and ReadFailure then picks its own error.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("errorCode", out var errorCode) || !errorCode.TryGetInt32(out var number))
                return null;
            // The remaining fields are optional: a missing text becomes empty, and a negative
            // retryAfterSeconds becomes null while 0 is kept.
            return new BackendError
            {
                ErrorCode = number,
                Error = Text(root, "error"),
                ErrorMessage = Text(root, "errorMessage"),
                HttpStatus = Text(root, "status"),
                ErrorDetails = Details(root),
                RetryAfterSeconds = root.TryGetProperty("retryAfterSeconds", out var wait) && wait.TryGetInt32(out var seconds) && seconds >= 0 ? seconds : null,
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A text of the envelope; one the answer spoiled (invalid UTF-8, say) is left empty rather than losing the error's code.</summary>
    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && JsonText.TryString(value, out var text) ? text : "";

    private static Dictionary<string, string[]>? Details(JsonElement root)
    {
        if (!root.TryGetProperty("errorDetails", out var details) || details.ValueKind != JsonValueKind.Object)
            return null;
        var result = new Dictionary<string, string[]>();
        foreach (var field in details.EnumerateObject())
        {
            if (!JsonText.TryName(field, out var name))
                continue;
            // Array elements that cannot be read as text are dropped. A lone text such as "short"
            // becomes a one-element array, and any other value is represented by the name of its
            // JSON kind. A repeated field name keeps the last value.
            result[name] = field.Value.ValueKind == JsonValueKind.Array
                ? field.Value.EnumerateArray().Select(m => JsonText.TryString(m, out var text) ? text : null).OfType<string>().ToArray()
                : JsonText.TryString(field.Value, out var single) ? [single] : [field.Value.ValueKind.ToString()];
        }
        return result;
    }

    /// <summary>
    /// A handler passed in is used as it is, without the settings below, and is disposed with the
    /// client. With redirects off, a 302 reaches ReadFailure; with decompression off, the size
    /// limit counts the bytes as sent. Replacing pooled connections after two minutes lets address
    /// changes be noticed.
    /// </summary>
    public static HttpClient CreateHttpClient(BackendClientOptions options, HttpMessageHandler? handler) =>
        new(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = options.Timeout,
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            // Each call's own deadline limits the whole exchange.
            Timeout = Timeout.InfiniteTimeSpan,
        };
}

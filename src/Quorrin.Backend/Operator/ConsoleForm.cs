using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Operator;

/// <summary>
/// Reads a console form: only the URL-encoded kind its pages send, within limits checked before anything is parsed
/// (the body's size as it is read, then the number of fields and each name's and value's length), so a hostile form
/// is refused with a 400 instead of reaching the framework's parser.
/// </summary>
internal static class ConsoleForm
{
    public const int MAX_BYTES = 8 * 1024;
    public const int MAX_FIELDS = 16;
    public const int MAX_NAME_LENGTH = 64;
    public const int MAX_VALUE_LENGTH = 1024;

    /// <summary>The form's fields, or null with the reason when it is not a form these pages send.</summary>
    public static async Task<(Dictionary<string, StringValues>? Form, string? Problem)> ReadAsync(HttpContext context)
    {
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, "not a URL-encoded form");
        byte[] buffer;
        int length;
        try
        {
            (buffer, length) = await BodyReader.ReadAsync(context, MAX_BYTES);
        }
        catch (ApiException e)
        {
            return (null, e.Error.Message);
        }
        try
        {
            if (!System.Text.Unicode.Utf8.IsValid(buffer.AsSpan(0, length)))
                return (null, "not valid UTF-8");
            using var reader = new FormReader(Encoding.UTF8.GetString(buffer, 0, length))
            {
                ValueCountLimit = MAX_FIELDS,
                KeyLengthLimit = MAX_NAME_LENGTH,
                ValueLengthLimit = MAX_VALUE_LENGTH,
            };
            return (await reader.ReadFormAsync(context.RequestAborted), null);
        }
        catch (InvalidDataException e)
        {
            return (null, e.Message);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}

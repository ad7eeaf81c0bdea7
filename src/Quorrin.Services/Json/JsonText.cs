using System.Text;
using System.Text.Json;

namespace Quorrin.Services.Json;

/// <summary>
/// Texts out of a parsed JSON document that may be damaged. The parser leaves invalid UTF-8 and escaped lone
/// surrogates inside strings and names unchecked until they are read, and then throws; these reads say no instead.
/// </summary>
internal static class JsonText
{
    private static readonly UTF8Encoding _strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>The document without a leading UTF-8 byte-order mark, which some editors add and the parser refuses.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes.AsMemory(ByteOrderMark.Length) : bytes;

    /// <summary>A saved file's bytes as a JSON document; a <see cref="FormatException"/> saying why when they are none.</summary>
    /// <param name="quoteParser">False where the parser's message could quote a secret out of the file.</param>
    public static JsonDocument Parse(byte[] bytes, bool quoteParser = true)
    {
        try
        {
            return JsonDocument.Parse(WithoutByteOrderMark(bytes));
        }
        catch (JsonException e)
        {
            throw new FormatException(quoteParser ? $"is not valid JSON ({e.Message})" : "is not valid JSON");
        }
    }

    public static bool TryString(JsonElement element, out string text)
    {
        text = "";
        if (element.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = element.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return IsWellFormed(text);
    }

    public static bool TryName(JsonProperty property, out string name)
    {
        name = "";
        try
        {
            name = property.Name;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return IsWellFormed(name);
    }

    // Some damage decodes without an exception yet leaves a lone surrogate, which no writer can put back.
    private static bool IsWellFormed(string text)
    {
        try
        {
            _strict.GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// Valid JSON with every brace inside a string written as an escape, so that in the text braces only ever
    /// open and close objects, and a damaged file can still be cut into its objects.
    /// </summary>
    public static byte[] WithBracesEscapedInStrings(byte[] json)
    {
        var output = new List<byte>(json.Length + 16);
        var inString = false;
        for (var i = 0; i < json.Length; i++)
        {
            var b = json[i];
            if (inString && b == (byte)'\\')
            {
                output.Add(b);
                output.Add(json[++i]);
                continue;
            }
            if (b == (byte)'"') inString = !inString;
            if (inString && b is (byte)'{' or (byte)'}')
                output.AddRange(b == (byte)'{' ? "\\u007B"u8.ToArray() : "\\u007D"u8.ToArray());
            else
                output.Add(b);
        }
        return output.ToArray();
    }
}

/*
 * Converts between a dictionary of named secrets and UTF-8 JSON holding a format name, a version
 * and the secrets. Parse accepts only what carries the same format and version that Serialize
 * writes, and reports anything else as FormatException, so a caller has one exception type to
 * handle for bad content.
 */
using System.Text.Json;

namespace Quorrin.Services.Credentials;

/// <summary>All stored secrets as one small JSON document, the form both stores keep.</summary>
internal static class CredentialDocument
{
    private const string Format = "quorrin-credentials";
    /// <summary>
    /// Parse refuses any other number, so raising this makes documents already stored unreadable
    /// unless Parse learns to accept them.
    /// </summary>
    private const int Version = 1;

    public static byte[] Serialize(IReadOnlyDictionary<string, string> secrets)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before ToArray, which flushes its last bytes into the buffer;
        // otherwise the document would be cut short.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("version", Version);
            json.WriteStartObject("secrets");
            // Ordinal order makes the same secrets give the same bytes, whatever order they were
            // added in.
            foreach (var (name, secret) in secrets.OrderBy(s => s.Key, StringComparer.Ordinal))
                json.WriteString(name, secret);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="FormatException">Not a credential document of this version; the message never holds a secret.</exception>
    public static Dictionary<string, string> Parse(byte[] bytes)
    {
        var secrets = new Dictionary<string, string>(StringComparer.Ordinal);
        // No bytes at all count as no secrets yet, not as a damaged document.
        if (bytes.Length == 0) return secrets;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format
                || !root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != Version
                || !root.TryGetProperty("secrets", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException("is not a credential document of version 1");
            foreach (var entry in entries.EnumerateObject())
            {
                // A repeated name is refused rather than letting one secret silently replace
                // another. The message quotes the name only.
                if (entry.Value.ValueKind != JsonValueKind.String || !secrets.TryAdd(entry.Name, entry.Value.GetString()!))
                    throw new FormatException($"has a bad entry \"{entry.Name}\"");
            }
            return secrets;
        }
        catch (JsonException)
        {
            // The parser's message can quote the text it choked on, which may be a secret.
            throw new FormatException("is not valid JSON");
        }
    }
}

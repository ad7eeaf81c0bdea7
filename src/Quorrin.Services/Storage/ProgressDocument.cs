/*
 * Turns a dictionary of typed values into indented UTF-8 JSON and back, without touching a file or
 * keeping state. Serialize writes the two header fields and then one object per key; Parse checks
 * that header before it looks at the entries and lets ParseEntry judge each of them. Reading is
 * all or nothing: a failure throws, so a caller gets the complete dictionary or none.
 */
using System.Text.Json;

namespace Quorrin.Services.Storage;

/// <summary>
/// The saved-progress file: a small versioned JSON document whose entries carry their type,
/// so an integer and a string can never be confused on reload.
/// <code>{ "format": "quorrin-progress", "version": 1,
///   "entries": { "Level": { "type": "int", "value": 3 }, "PlayerName": { "type": "string", "value": "Ace" } } }</code>
/// </summary>
internal static class ProgressDocument
{
    public const string Format = "quorrin-progress";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes documents already saved unreadable
    /// unless Parse also learns their layout.
    /// </summary>
    public const int Version = 1;
    private const string IntType = "int";
    private const string StringType = "string";

    public static byte[] Serialize(IReadOnlyDictionary<string, PrefValue> values)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before ToArray because disposing the writer flushes its last bytes
        // into the buffer.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("version", Version);
            json.WriteStartObject("entries");
            // Ordinal order makes equal contents give equal bytes, whatever order the dictionary
            // yields: "B" comes before "a".
            foreach (var (key, value) in values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                // A new kind of PrefValue needs a case here and in ParseEntry; without one here
                // its entry would be an empty object, for which Parse rejects the whole document.
                switch (value)
                {
                    case IntPref i:
                        json.WriteString("type", IntType);
                        json.WriteNumber("value", i.Value);
                        break;
                    case StringPref s:
                        json.WriteString("type", StringType);
                        json.WriteString("value", s.Value);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="FormatException">The bytes are not a progress document this version can read; the message says why.</exception>
    public static Dictionary<string, PrefValue> Parse(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new FormatException($"is not valid JSON ({e.Message})");
        }
        using (document)
        {
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is tested before the first lookup.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw new FormatException($"is not marked as \"{Format}\"");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != Version)
                throw new FormatException($"has version {(root.TryGetProperty("version", out var v) ? v.GetRawText() : "(none)")}, expected {Version}");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException("has no \"entries\" object");

            var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                // JsonDocument keeps repeated names, so TryAdd finds them here; an indexer would
                // silently let the last one win.
                if (!values.TryAdd(entry.Name, ParseEntry(entry)))
                    throw new FormatException($"holds the key \"{entry.Name}\" twice");
            }
            return values;
        }
    }

    private static PrefValue ParseEntry(JsonProperty entry)
    {
        var body = entry.Value;
        if (body.ValueKind != JsonValueKind.Object
            || !body.TryGetProperty("type", out var type)
            || !body.TryGetProperty("value", out var value))
            throw new FormatException($"has an entry \"{entry.Name}\" without a type and a value");

        // A type that is not a string becomes null and ends in the last arm. The order of the arms
        // matters: an "int" with 2.5 or 3000000000 fails the first guard, since TryGetInt32
        // refuses both, and drops to the mismatch arm.
        return (type.ValueKind == JsonValueKind.String ? type.GetString() : null) switch
        {
            IntType when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => new IntPref(i),
            StringType when value.ValueKind == JsonValueKind.String => new StringPref(value.GetString()!),
            // Values stay out of the message: an old installation may have left a password here.
            IntType or StringType => throw new FormatException($"has an entry \"{entry.Name}\" whose value does not match its type"),
            _ => throw new FormatException($"has an entry \"{entry.Name}\" of unknown type"),
        };
    }
}

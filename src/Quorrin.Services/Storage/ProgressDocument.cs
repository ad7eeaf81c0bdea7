using System.Text.Json;
using Quorrin.Services.Json;

namespace Quorrin.Services.Storage;

/// <summary>
/// The saved-progress file: a small versioned JSON document whose entries carry their type,
/// so an integer and a string can never be confused on reload.
/// <code>{ "format": "quorrin-progress", "version": 1,
///   "entries": { "Level": { "type": "int", "value": 3 }, "PlayerName": { "type": "string", "value": "Ace" } } }</code>
/// </summary>
internal static class ProgressDocument
{
    public const string FORMAT = "quorrin-progress";
    public const int VERSION = 1;
    private const string INT_TYPE = "int";
    private const string STRING_TYPE = "string";

    public static byte[] Serialize(IReadOnlyDictionary<string, PrefValue> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", FORMAT);
            json.WriteNumber("version", VERSION);
            json.WriteStartObject("entries");
            foreach (var (key, value) in values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                if (value.Text is { } text)
                {
                    json.WriteString("type", STRING_TYPE);
                    json.WriteString("value", text);
                }
                else
                {
                    json.WriteString("type", INT_TYPE);
                    json.WriteNumber("value", value.Number);
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>A save larger than this is not read: the game's own saves stay far below it.</summary>
    public const int MAX_BYTES = 4 * 1024 * 1024;

    /// <summary>
    /// The entries that read cleanly. <paramref name="damage"/> says why any others were dropped, or is null
    /// when the whole document was sound.
    /// </summary>
    /// <exception cref="FormatException">The bytes are not a progress document this version can read; the message says why.</exception>
    public static Dictionary<string, PrefValue> Parse(byte[] bytes, out string? damage)
    {
        using (var document = JsonText.Parse(bytes))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || !JsonText.TryString(format, out var formatName) || formatName != FORMAT)
                throw new FormatException($"is not marked as \"{FORMAT}\"");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != VERSION)
                throw new FormatException($"has version {(root.TryGetProperty("version", out var v) ? v.GetRawText() : "(none)")}, expected {VERSION}");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException("has no \"entries\" object");

            var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            var dropped = new List<string>();
            var twice = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                if (!JsonText.TryName(entry, out var name))
                    dropped.Add("an entry whose name is not valid text");
                else if (ParseEntry(name, entry.Value) is not { } value)
                    dropped.Add($"\"{name}\" (no type with a matching value)");
                else if (!values.TryAdd(name, value))
                    twice.Add(name);
            }
            // Neither copy of a doubled key can be trusted over the other.
            foreach (var name in twice)
            {
                values.Remove(name);
                dropped.Add($"\"{name}\" (held twice)");
            }
            damage = dropped.Count == 0 ? null : "has damaged entries: " + string.Join(", ", dropped);
            return values;
        }
    }

    // Values stay out of the messages: an old installation may have left a password here.
    private static PrefValue? ParseEntry(string name, JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object
            || !body.TryGetProperty("type", out var type)
            || !body.TryGetProperty("value", out var value)
            || !JsonText.TryString(type, out var typeName))
            return null;
        return typeName switch
        {
            INT_TYPE when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => PrefValue.Of(i),
            STRING_TYPE when JsonText.TryString(value, out var text) => PrefValue.Of(text),
            _ => null,
        };
    }
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorrin.Services.Json;

namespace Quorrin.Services.Storage;

/// <summary>
/// The saved-progress file: a small versioned JSON document, one entry a line, each carrying its type and a
/// check of its name and value, so an integer and a string can never be confused on reload and a damaged
/// byte is found in the entry it hit.
/// <code>{ "format": "quorrin-progress", "version": 1, "entries": {
///     "Level": { "type": "int", "value": 3, "check": "5f0c21aa" } } }</code>
/// A file that is no longer valid JSON is read entry by entry, so one damaged byte costs one entry only.
/// Files written before entries had checks read as they are.
/// </summary>
internal static partial class ProgressDocument
{
    public const string FORMAT = "quorrin-progress";
    public const int VERSION = 1;
    private const string INT_TYPE = "int";
    private const string STRING_TYPE = "string";

    /// <summary>A save larger than this is not read: the game's own saves stay far below it.</summary>
    public const int MAX_BYTES = 4 * 1024 * 1024;

    public static byte[] Serialize(IReadOnlyDictionary<string, PrefValue> values)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"format\": \"").Append(FORMAT).Append("\",\n  \"version\": ").Append(VERSION).Append(",\n  \"entries\": {");
        var first = true;
        foreach (var (key, value) in values.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            text.Append(first ? "\n    " : ",\n    ");
            first = false;
            var (type, written) = value.Text is { } s ? (STRING_TYPE, Quoted(s)) : (INT_TYPE, value.Number.ToString(CultureInfo.InvariantCulture));
            text.Append(Quoted(key)).Append(": { \"type\": \"").Append(type).Append("\", \"value\": ").Append(written)
                .Append(", \"check\": \"").Append(Check(key, value)).Append("\" }");
        }
        text.Append("\n  }\n}\n");
        return JsonText.WithBracesEscapedInStrings(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>What the bytes hold; <see cref="Reading{T}.IsWhole"/> when nothing in them was damaged.</summary>
    public static Reading<PrefValue> Read(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonText.Parse(bytes);
        }
        catch (FormatException e)
        {
            return ReadDamaged(bytes, e.Message);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return ReadDamaged(bytes, "has no \"entries\" object");
            var reading = new Reading<PrefValue>();
            // A damaged mark is damage like any other: the entries still say for themselves whether they are whole.
            if (!root.TryGetProperty("format", out var format) || !JsonText.TryString(format, out var formatName) || formatName != FORMAT)
                reading.Broken($"is not marked as \"{FORMAT}\"");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != VERSION)
                reading.Broken($"has version {(root.TryGetProperty("version", out var v) ? v.GetRawText() : "(none)")}, expected {VERSION}");
            foreach (var entry in entries.EnumerateObject())
                ReadEntry(entry, reading);
            return Settled(reading);
        }
    }

    // Each entry found in the text is read on its own; what lies between them is not needed.
    private static Reading<PrefValue> ReadDamaged(byte[] bytes, string why)
    {
        var reading = new Reading<PrefValue>();
        reading.Broken(why);
        // Latin-1 maps each byte to one character, so positions in the text are positions in the bytes.
        var text = Encoding.Latin1.GetString(bytes);
        foreach (Match match in EntryPattern().Matches(text))
        {
            byte[] fragment = [(byte)'{', .. bytes.AsSpan(match.Index, match.Length), (byte)'}'];
            try
            {
                using var one = JsonDocument.Parse(fragment);
                foreach (var entry in one.RootElement.EnumerateObject())
                    ReadEntry(entry, reading);
            }
            catch (JsonException)
            {
                reading.Unnamed("an entry that is not valid JSON");
            }
        }
        return Settled(reading);
    }

    // Files written before entries had checks read as they are; in a file with checks, every entry needs its own.
    private static Reading<PrefValue> Settled(Reading<PrefValue> reading)
    {
        if (reading.SawChecks)
            reading.RequireChecks();
        return reading;
    }

    private static void ReadEntry(JsonProperty entry, Reading<PrefValue> reading)
    {
        if (!JsonText.TryName(entry, out var name))
        {
            reading.Unnamed("an entry whose name is not valid text");
            return;
        }
        if (ParseEntry(entry.Value) is not var (value, check))
        {
            reading.Damaged(name, "no type with a matching value");
            return;
        }
        if (check is not null)
            reading.SawChecks = true;
        if (check is null)
            reading.Add(name, value, vouched: false);
        else if (check == Check(name, value))
            reading.Add(name, value, vouched: true);
        else
            reading.Damaged(name, "its check does not match");
    }

    private static (PrefValue Value, string? Check)? ParseEntry(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object
            || !body.TryGetProperty("type", out var type)
            || !body.TryGetProperty("value", out var value)
            || !JsonText.TryString(type, out var typeName))
            return null;
        string? check = null;
        if (body.TryGetProperty("check", out var checkElement) && !JsonText.TryString(checkElement, out check))
            check = "";
        PrefValue? parsed = typeName switch
        {
            INT_TYPE when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => PrefValue.Of(i),
            STRING_TYPE when JsonText.TryString(value, out var text) => PrefValue.Of(text),
            _ => null,
        };
        return parsed is { } found ? (found, check) : null;
    }

    // Eight hex digits of a hash of the name, the type and the value: any damaged byte of an entry shows.
    private static string Check(string name, PrefValue value)
    {
        var text = value.Text is { } s ? $"{name}\0{STRING_TYPE}\0{s}" : $"{name}\0{INT_TYPE}\0{value.Number.ToString(CultureInfo.InvariantCulture)}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 4));
    }

    private static string Quoted(string text) => JsonSerializer.Serialize(text);

    [GeneratedRegex("""
        "((?:[^"\\\r\n]|\\.)*)"[ \t\r\n]*:[ \t\r\n]*\{[^{}]*\}
        """)]
    private static partial Regex EntryPattern();
}

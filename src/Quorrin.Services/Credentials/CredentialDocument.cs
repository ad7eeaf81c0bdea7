using System.Text.Json;
using Quorrin.Services.Json;

namespace Quorrin.Services.Credentials;

/// <summary>All stored secrets as one small JSON document, the form both stores keep.</summary>
internal static class CredentialDocument
{
    private const string FORMAT = "quorrin-credentials";
    private const int VERSION = 1;

    public static byte[] Serialize(IReadOnlyDictionary<string, string> secrets)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("format", FORMAT);
            json.WriteNumber("version", VERSION);
            json.WriteStartObject("secrets");
            foreach (var (name, secret) in secrets.OrderBy(s => s.Key, StringComparer.Ordinal))
                json.WriteString(name, secret);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>A credential file larger than this is not read: it holds a few short secrets.</summary>
    public const int MAX_BYTES = 256 * 1024;

    /// <summary>
    /// The secrets that read cleanly. <paramref name="damage"/> says why any others were dropped, or is null
    /// when the whole document was sound.
    /// </summary>
    /// <exception cref="FormatException">Not a credential document of this version; the message never holds a secret.</exception>
    public static Dictionary<string, string> Parse(byte[] bytes, out string? damage)
    {
        damage = null;
        var secrets = new Dictionary<string, string>(StringComparer.Ordinal);
        if (bytes.Length == 0) return secrets;
        if (bytes.Length > MAX_BYTES) throw new FormatException($"is larger than {MAX_BYTES} bytes");
        // The parser's message can quote the text it choked on, which may be a secret.
        using (var document = JsonText.Parse(bytes, quoteParser: false))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || !JsonText.TryString(format, out var formatName) || formatName != FORMAT
                || !root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != VERSION
                || !root.TryGetProperty("secrets", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException("is not a credential document of version 1");
            var dropped = 0;
            var twice = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                if (!JsonText.TryName(entry, out var name) || !JsonText.TryString(entry.Value, out var secret))
                    dropped++;
                else if (!secrets.TryAdd(name, secret))
                    twice.Add(name);
            }
            // Neither copy of a doubled name can be trusted over the other.
            foreach (var name in twice)
                secrets.Remove(name);
            dropped += twice.Count;
            // Names only count: a damaged name may be a secret's bytes.
            if (dropped > 0) damage = $"has {dropped} damaged {(dropped == 1 ? "entry" : "entries")}";
            return secrets;
        }
    }
}

using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorrin.Services.Json;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Credentials;

/// <summary>
/// All stored secrets as one small JSON document, the form both stores keep: one secret a line, each followed by
/// a check of its name and secret under the name with <see cref="CHECK_SUFFIX"/>, so a damaged byte is found in
/// the secret it hit. A file that is no longer valid JSON is read secret by secret. Files without checks read as
/// they are.
/// </summary>
internal static partial class CredentialDocument
{
    private const string FORMAT = "quorrin-credentials";
    private const int VERSION = 1;
    public const string CHECK_SUFFIX = "#check";

    /// <summary>A credential file larger than this is not read: it holds a few short secrets.</summary>
    public const int MAX_BYTES = 256 * 1024;

    public static byte[] Serialize(IReadOnlyDictionary<string, string> secrets)
    {
        var text = new StringBuilder();
        text.Append("{\"format\":\"").Append(FORMAT).Append("\",\"version\":").Append(VERSION).Append(",\"secrets\":{");
        var first = true;
        foreach (var (name, secret) in secrets.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            text.Append(first ? "\n" : ",\n");
            first = false;
            text.Append(JsonSerializer.Serialize(name)).Append(':').Append(JsonSerializer.Serialize(secret)).Append(",\n")
                .Append(JsonSerializer.Serialize(name + CHECK_SUFFIX)).Append(":\"").Append(Check(name, secret)).Append('"');
        }
        text.Append("\n}}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The secrets that read cleanly. <paramref name="damage"/> says how many others were dropped, or is null when
    /// the whole document was sound. Messages never hold a secret.
    /// </summary>
    public static Dictionary<string, string> Parse(byte[] bytes, out string? damage)
    {
        var reading = Read(bytes);
        damage = reading.IsWhole ? null : reading.DamageText;
        return reading.Entries;
    }

    /// <summary>What the bytes hold; <see cref="Reading{T}.IsWhole"/> when nothing in them was damaged.</summary>
    public static Reading<string> Read(byte[] bytes)
    {
        var reading = new Reading<string>();
        // The game never writes an empty file: one is a write cut short by the system.
        if (bytes.Length == 0) return Reading<string>.Unreadable("is empty");
        if (bytes.Length > MAX_BYTES) return Reading<string>.Unreadable($"is larger than {MAX_BYTES} bytes");
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var checks = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var unnamed = 0;
        JsonDocument document;
        try
        {
            // The parser's message can quote the text it choked on, which may be a secret.
            document = JsonText.Parse(bytes, quoteParser: false);
        }
        catch (FormatException)
        {
            reading.Broken("is not valid JSON");
            ReadDamaged(bytes, reading, found, checks, ref unnamed);
            return Verified(reading, found, checks, unnamed);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("secrets", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                reading.Broken("is not a credential document of version 1");
                ReadDamaged(bytes, reading, found, checks, ref unnamed);
                return Verified(reading, found, checks, unnamed);
            }
            if (!root.TryGetProperty("format", out var format) || !JsonText.TryString(format, out var formatName) || formatName != FORMAT
                || !root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != VERSION)
                reading.Broken("is not marked as a credential document of version 1");
            foreach (var entry in entries.EnumerateObject())
                Take(entry, reading, found, checks, ref unnamed);
            return Verified(reading, found, checks, unnamed);
        }
    }

    // Each "name":"secret" pair found after the document's head is read on its own.
    private static void ReadDamaged(byte[] bytes, Reading<string> reading, Dictionary<string, List<string>> found, Dictionary<string, List<string>> checks, ref int unnamed)
    {
        // Latin-1 maps each byte to one character, so positions in the text are positions in the bytes.
        var text = Encoding.Latin1.GetString(bytes);
        var head = text.IndexOf("\"secrets\"", StringComparison.Ordinal);
        foreach (Match match in PairPattern().Matches(text, Math.Max(0, head)))
        {
            byte[] fragment = [(byte)'{', .. bytes.AsSpan(match.Index, match.Length), (byte)'}'];
            try
            {
                using var one = JsonDocument.Parse(fragment);
                foreach (var entry in one.RootElement.EnumerateObject())
                    if (head >= 0 || entry.Name != "format")
                        Take(entry, reading, found, checks, ref unnamed);
            }
            catch (JsonException)
            {
                unnamed++;
            }
        }
    }

    private static void Take(JsonProperty entry, Reading<string> reading, Dictionary<string, List<string>> found, Dictionary<string, List<string>> checks, ref int unnamed)
    {
        if (!JsonText.TryName(entry, out var name) || !JsonText.TryString(entry.Value, out var secret))
        {
            unnamed++;
            return;
        }
        // A name may show twice when damage runs two lines together; the check says which copy is whole.
        var (into, key) = name.EndsWith(CHECK_SUFFIX, StringComparison.Ordinal) ? (checks, name[..^CHECK_SUFFIX.Length]) : (found, name);
        if (into.TryGetValue(key, out var copies)) copies.Add(secret);
        else into[key] = [secret];
    }

    private static Reading<string> Verified(Reading<string> reading, Dictionary<string, List<string>> found, Dictionary<string, List<string>> checks, int unnamed)
    {
        // Names only count: a damaged name may be a secret's bytes.
        if (unnamed > 0) reading.Broken($"has {unnamed} damaged {(unnamed == 1 ? "entry" : "entries")}");
        foreach (var (name, copies) in found)
        {
            if (checks.TryGetValue(name, out var vouching))
            {
                if (copies.Find(c => vouching.Contains(Check(name, c))) is { } whole)
                    reading.Add(name, whole, vouched: true);
                else
                    reading.Damaged(name, "its check does not match", quoteName: false);
            }
            else if (copies.Count == 1)
                reading.Add(name, copies[0], vouched: false);
            else
                // Neither copy of a doubled name can be trusted over the other.
                reading.Damaged(name, "held twice", quoteName: false);
        }
        // A check whose secret is gone stands for a secret that was there.
        foreach (var name in checks.Keys)
            if (!found.ContainsKey(name))
                reading.Damaged(name, "missing beside its check", quoteName: false);
        if (checks.Count > 0)
            reading.RequireChecks(quoteNames: false);
        return reading;
    }

    private static string Check(string name, string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{name}\0{secret}")).AsSpan(0, 4));

    [GeneratedRegex("""
        "((?:[^"\\\r\n]|\\.)*)"[ \t]*:[ \t]*"((?:[^"\\\r\n]|\\.)*)"
        """)]
    private static partial Regex PairPattern();
}

using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorrin.Services.Json;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Social;

/// <summary>
/// The network's records file: its profiles and the hashes of the tokens it issued.
/// <code>{ "profiles": [ { "id": "10…", "name": "Ada", "look": 3, "createdAt": "…" } ],
///   "tokens": [ { "hash": "9C…", "profileId": "10…", "expiresAt": "…" } ] }</code>
/// Read record by record, also when the file is no longer valid JSON, so that one damaged byte costs one record only.
/// </summary>
internal static partial class SocialNetworkDocument
{
    /// <summary>Far more than the profiles of one desktop ever take; a larger file is treated as damaged.</summary>
    public const int MAX_BYTES = 4 * 1024 * 1024;

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public sealed record Token(string Hash, string ProfileId, DateTimeOffset ExpiresAt);

    public static byte[] Serialize(IEnumerable<SocialProfile> profiles, IEnumerable<Token> tokens) =>
        JsonText.WithBracesEscapedInStrings(JsonSerializer.SerializeToUtf8Bytes(new { profiles, tokens }, _json));

    /// <summary>The name a record is known by: a profile by its id, a token by its hash.</summary>
    public static string KeyOf(object record) => record switch
    {
        SocialProfile profile => "profile " + profile.Id,
        Token token => "token " + token.Hash,
        _ => throw new ArgumentException("not a record of the network", nameof(record)),
    };

    /// <summary>The profiles and tokens the bytes hold, by <see cref="KeyOf"/>; <see cref="Reading{T}.IsWhole"/> when nothing was damaged.</summary>
    public static Reading<object> Read(byte[] bytes)
    {
        var reading = new Reading<object>();
        JsonDocument document;
        try
        {
            document = JsonText.Parse(bytes);
        }
        catch (FormatException e)
        {
            reading.Broken(e.Message);
            ReadDamaged(bytes, reading);
            return reading;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reading.Broken("is not a JSON object");
                ReadDamaged(bytes, reading);
                return reading;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                var name = JsonText.TryName(member, out var text) ? text : "";
                if (name is "profiles" or "tokens" && member.Value.ValueKind == JsonValueKind.Array && seen.Add(name))
                    foreach (var item in member.Value.EnumerateArray())
                        Take(item, reading);
                else
                {
                    reading.Unnamed("a member that is neither the profiles nor the tokens");
                    // A damaged member name hides records that are still whole.
                    if (member.Value.ValueKind == JsonValueKind.Array)
                        foreach (var item in member.Value.EnumerateArray())
                            Take(item, reading);
                }
            }
            if (!seen.Contains("profiles")) reading.Broken("has no profiles");
            if (!seen.Contains("tokens")) reading.Broken("has no tokens");
            return reading;
        }
    }

    // Each flat object found in the text is read on its own: a record holds no nested object, and braces inside
    // its strings are escaped.
    private static void ReadDamaged(byte[] bytes, Reading<object> reading)
    {
        // Latin-1 maps each byte to one character, so positions in the text are positions in the bytes.
        foreach (Match match in RecordPattern().Matches(Encoding.Latin1.GetString(bytes)))
        {
            try
            {
                using var one = JsonDocument.Parse(bytes.AsMemory(match.Index, match.Length));
                Take(one.RootElement, reading);
            }
            catch (JsonException)
            {
                reading.Unnamed("a record that is not valid JSON");
            }
        }
    }

    private static void Take(JsonElement item, Reading<object> reading)
    {
        object? record = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("hash", out _) ? ReadToken(item) : ReadProfile(item);
        if (record is null)
            reading.Unnamed(item.ValueKind == JsonValueKind.Object && item.TryGetProperty("hash", out _) ? "a token" : "a profile");
        else
            reading.Add(KeyOf(record), record, vouched: false);
    }

    private static SocialProfile? ReadProfile(JsonElement item)
    {
        if (!Fields(item, out var fields, "id", "name", "look", "createdAt")
            || !JsonText.TryString(fields["id"], out var id) || !IsDigits(id)
            || !JsonText.TryString(fields["name"], out var name) || SocialProfile.CleanName(name) is null
            || !fields["look"].TryGetInt32(out var look) || look < 0
            || !TryDate(fields["createdAt"], out var created))
            return null;
        return new SocialProfile(id, name, look, created);
    }

    private static Token? ReadToken(JsonElement item)
    {
        if (!Fields(item, out var fields, "hash", "profileId", "expiresAt")
            || !JsonText.TryString(fields["hash"], out var hash) || hash.Length != 64 || !hash.All(Uri.IsHexDigit)
            || !JsonText.TryString(fields["profileId"], out var owner) || !IsDigits(owner)
            || !TryDate(fields["expiresAt"], out var expires))
            return null;
        return new Token(hash, owner, expires);
    }

    // Exactly the named members, each once.
    private static bool Fields(JsonElement item, out Dictionary<string, JsonElement> fields, params string[] names)
    {
        fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (item.ValueKind != JsonValueKind.Object)
            return false;
        foreach (var member in item.EnumerateObject())
            if (!JsonText.TryName(member, out var name) || !names.Contains(name) || !fields.TryAdd(name, member.Value))
                return false;
        return fields.Count == names.Length;
    }

    private static bool IsDigits(string text) => text.Length > 0 && text.All(char.IsAsciiDigit);

    private static bool TryDate(JsonElement element, out DateTimeOffset date)
    {
        date = default;
        return element.ValueKind == JsonValueKind.String && element.TryGetDateTimeOffset(out date);
    }

    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex RecordPattern();
}

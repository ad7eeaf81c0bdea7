using System.Text.Json;
using Quorrin.Services.Json;

namespace Quorrin.Services.Social;

/// <summary>
/// The network's records file: its profiles and the hashes of the tokens it issued.
/// <code>{ "profiles": [ { "id": "10…", "name": "Ada", "look": 3, "createdAt": "…" } ],
///   "tokens": [ { "hash": "9C…", "profileId": "10…", "expiresAt": "…" } ] }</code>
/// Read entry by entry, so that one damaged entry costs that entry only.
/// </summary>
internal static class SocialNetworkDocument
{
    /// <summary>Far more than the profiles of one desktop ever take; a larger file is treated as damaged.</summary>
    public const int MAX_BYTES = 4 * 1024 * 1024;

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public sealed record Token(string Hash, string ProfileId, DateTimeOffset ExpiresAt);

    public static byte[] Serialize(IEnumerable<SocialProfile> profiles, IEnumerable<Token> tokens) =>
        JsonSerializer.SerializeToUtf8Bytes(new { profiles, tokens }, _json);

    /// <summary>
    /// The entries that read cleanly; <paramref name="damage"/> says what else was found, or is null when the
    /// whole document was sound.
    /// </summary>
    /// <exception cref="FormatException">Nothing of the bytes can be read as records; the message says why.</exception>
    public static (List<SocialProfile> Profiles, List<Token> Tokens) Parse(byte[] bytes, out string? damage)
    {
        using (var document = JsonText.Parse(bytes))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("is not a JSON object");
            var dropped = new List<string>();
            var profiles = new List<SocialProfile>();
            var tokens = new List<Token>();
            foreach (var member in root.EnumerateObject())
            {
                var name = JsonText.TryName(member, out var text) ? text : "";
                if (name == "profiles" && member.Value.ValueKind == JsonValueKind.Array && profiles.Count == 0)
                    ReadAll(member.Value, ReadProfile, profiles, "a profile", dropped);
                else if (name == "tokens" && member.Value.ValueKind == JsonValueKind.Array && tokens.Count == 0)
                    ReadAll(member.Value, ReadToken, tokens, "a token", dropped);
                else
                    dropped.Add("a member that is neither the profiles nor the tokens");
            }
            if (!root.TryGetProperty("profiles", out _))
                dropped.Add("no profiles");
            if (!root.TryGetProperty("tokens", out _))
                dropped.Add("no tokens");
            damage = dropped.Count == 0 ? null : "has damaged entries: " + string.Join(", ", dropped.Distinct());
            return (profiles, tokens);
        }
    }

    private static void ReadAll<T>(JsonElement array, Func<JsonElement, T?> read, List<T> into, string what, List<string> dropped) where T : class
    {
        foreach (var item in array.EnumerateArray())
        {
            if (read(item) is { } entry)
                into.Add(entry);
            else
                dropped.Add(what);
        }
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
}

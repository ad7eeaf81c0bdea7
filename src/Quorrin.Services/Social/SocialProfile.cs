namespace Quorrin.Services.Social;

/// <summary>A person on the local network: an app-scoped id, the name the player typed and the look of the generated picture.</summary>
public sealed record SocialProfile(string Id, string Name, int Look, DateTimeOffset CreatedAt)
{
    public const int MAX_NAME_LENGTH = 32;

    /// <summary>The name as it is stored: trimmed, blanks collapsed; null when nothing usable is left.</summary>
    public static string? CleanName(string typed)
    {
        var words = typed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var name = string.Join(' ', words.Select(w => new string(w.Where(c => !char.IsControl(c)).ToArray())).Where(w => w.Length > 0));
        if (name.Length == 0)
            return null;
        return name.Length <= MAX_NAME_LENGTH ? name : name[..MAX_NAME_LENGTH].TrimEnd();
    }
}

/// <summary>What the network says of an access token.</summary>
public enum TokenStatus { Valid, Expired, Unknown }

public readonly record struct TokenCheck(TokenStatus Status, SocialProfile? Profile);

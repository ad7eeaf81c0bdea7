using Quorrin.Backend.Api;

namespace Quorrin.Backend.Security;

/// <summary>The names players choose: a checked display name (<see cref="Validate.DisplayName"/>) that does not pass for one
/// of the reserved names. That another player's name looks the same is refused by the write that sets it.</summary>
internal sealed partial class DisplayNameRules(BackendOptions options)
{
    private readonly Lazy<List<string>> _reserved = new(() =>
        options.ReservedDisplayNames.Where(n => !string.IsNullOrWhiteSpace(n)).Select(n => Squeezed(NameKey.Of(n))).Where(n => n.Length > 0).Distinct().ToList());

    /// <exception cref="ApiException">InvalidParams for a name that does not show as itself; NameNotAvailable for a reserved one.</exception>
    public string Check(string? value)
    {
        var name = Validate.DisplayName(value);
        var key = NameKey.Of(name);
        var whole = Squeezed(key);
        var words = Separators().Split(key).Where(w => w.Length > 0).ToHashSet(StringComparer.Ordinal);
        // "Quorrin Operator", "QuorrinTeam" and "TheAdmin" pass for the staff; "Badminton" does not.
        if (_reserved.Value.Any(r => words.Contains(r) || whole.StartsWith(r, StringComparison.Ordinal) || whole.EndsWith(r, StringComparison.Ordinal)))
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.NameNotAvailable, "This name is reserved"));
        return name;
    }

    private static string Squeezed(string key) => Separators().Replace(key, "");

    [System.Text.RegularExpressions.GeneratedRegex(@"[^\p{L}\p{N}]+", System.Text.RegularExpressions.RegexOptions.CultureInvariant, 100)]
    private static partial System.Text.RegularExpressions.Regex Separators();
}

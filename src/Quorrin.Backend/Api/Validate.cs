using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorrin.Backend.Api;

/// <summary>Field checks shared by the operations; each failure carries the error code the wire contract gives it.
/// Patterns are anchored with \A and \z: "$" would also match before a final line break.</summary>
internal static partial class Validate
{
    public const int MAX_COMBINING_RUN = 3;

    public static string Required(string? value, string field) =>
        string.IsNullOrEmpty(value) ? throw Missing(field) : value;

    public static T Required<T>(T? value, string field) where T : class => value ?? throw Missing(field);

    public static T Required<T>(T? value, string field) where T : struct => value ?? throw Missing(field);

    /// <summary>A checked address, lower-cased so that uniqueness and lookups ignore case.</summary>
    public static string Email(string? value)
    {
        var email = Required(value, "Email");
        if (email.Length > 254 || !EmailPattern().IsMatch(email))
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidEmailAddress, "Email address is not valid."));
        return email.ToLowerInvariant();
    }

    public static string Password(string? value)
    {
        var password = Required(value, "Password");
        if (password.Length is < 6 or > 100)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidPassword, "Password must be between 6 and 100 characters."));
        return password;
    }

    /// <summary>Characters other than letters and digits fail the parameter check; a wrong length is an invalid user name.</summary>
    public static string Username(string value)
    {
        if (!AlphanumericPattern().IsMatch(value))
            throw new ApiException(ApiError.InvalidParams("Username", "Username may only hold the letters A to Z and the digits 0 to 9."));
        if (value.Length is < 3 or > 20)
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidUsername, "Username must be 3 to 20 letters or digits."));
        return value.ToLowerInvariant();
    }

    /// <summary>A name other players see: trimmed and stored in composed form (NFC), refused when it holds text that
    /// does not show or shows as something else (control, format and default-ignorable characters such as the Hangul
    /// fillers, line and paragraph separators, unpaired surrogates, unassigned or private code points, long stacks of
    /// combining marks) or no letter or digit at all (only blanks, braille blanks, punctuation).</summary>
    public static string DisplayName(string? value)
    {
        const string field = "DisplayName";
        var text = Required(value, field);
        if (!IsShowable(text))
            throw new ApiException(ApiError.InvalidParams(field, $"{field} needs a letter or a digit and may not contain invisible or misleading characters."));
        var name = text.Normalize(NormalizationForm.FormC).Trim();
        if (name.Length is < 3 or > 25)
            throw new ApiException(ApiError.InvalidParams(field, $"{field} must be between 3 and 25 characters."));
        return name;
    }

    /// <summary>A required text of bounded length without control characters; <paramref name="label"/> names it in
    /// the message when it sits inside the request field <paramref name="field"/>.</summary>
    public static string Text(string? value, string field, int minLength, int maxLength, string? label = null)
    {
        label ??= field;
        var text = Required(value, field);
        if (text.Length < minLength || text.Length > maxLength)
            throw new ApiException(ApiError.InvalidParams(field, $"{label} must be between {minLength} and {maxLength} characters."));
        if (text.Any(char.IsControl))
            throw new ApiException(ApiError.InvalidParams(field, $"{label} may not contain control characters."));
        return text;
    }

    public static ApiException Missing(string field) => new(ApiError.InvalidParams(field, $"The {field} field is required."));

    private static bool IsShowable(string text)
    {
        var combiningRun = 0;
        var visible = false;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return false;
            rest = rest[used..];
            if (Security.NameKey.IsIgnorable(rune.Value))
                return false;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                    or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return false;
                case UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark:
                    if (++combiningRun > MAX_COMBINING_RUN)
                        return false;
                    break;
                case UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber
                    or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber:
                    combiningRun = 0;
                    visible = true;
                    break;
                default:
                    combiningRun = 0;
                    break;
            }
        }
        return visible;
    }

    // The address form of web forms: a dot-atom local part and a domain of at least two labels.
    [GeneratedRegex(@"\A[A-Za-z0-9.!#$%&'*+/=?^_`{|}~-]+@[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+\z", RegexOptions.CultureInvariant, 100)]
    private static partial Regex EmailPattern();

    [GeneratedRegex(@"\A[A-Za-z0-9]+\z", RegexOptions.CultureInvariant, 100)]
    private static partial Regex AlphanumericPattern();
}

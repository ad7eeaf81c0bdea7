using System.Text.RegularExpressions;

namespace Quorrin.Backend.Api;

/// <summary>Field checks shared by the operations; each failure carries the error code the wire contract gives it.</summary>
public static partial class Validate
{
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

    public static string Username(string value)
    {
        if (!UsernamePattern().IsMatch(value))
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidUsername, "Username must be 3 to 20 letters or digits."));
        return value.ToLowerInvariant();
    }

    public static string DisplayName(string? value) => Text(value, "DisplayName", 3, 25);

    /// <summary>A required text of bounded length without control characters.</summary>
    public static string Text(string? value, string field, int minLength, int maxLength)
    {
        var text = Required(value, field);
        if (text.Length < minLength || text.Length > maxLength)
            throw new ApiException(ApiError.InvalidParams(field, $"{field} must be between {minLength} and {maxLength} characters."));
        if (text.Any(char.IsControl))
            throw new ApiException(ApiError.InvalidParams(field, $"{field} may not contain control characters."));
        return text;
    }

    public static ApiException Missing(string field) => new(ApiError.InvalidParams(field, $"The {field} field is required."));

    // The address form of web forms: a dot-atom local part and a domain of at least two labels.
    [GeneratedRegex(@"^[A-Za-z0-9.!#$%&'*+/=?^_`{|}~-]+@[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+$", RegexOptions.CultureInvariant, 100)]
    private static partial Regex EmailPattern();

    [GeneratedRegex("^[A-Za-z0-9]{3,20}$", RegexOptions.CultureInvariant, 100)]
    private static partial Regex UsernamePattern();
}

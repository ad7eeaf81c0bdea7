using System.Text.RegularExpressions;

namespace Quorrin.Services.Links;

/// <summary>
/// Which addresses the game may hand to the desktop: web pages, mail links and social page links, in a
/// narrow character set. The address reaches another program, so anything unusual is refused rather than repaired.
/// </summary>
public static partial class LinkPolicy
{
    public const int MAX_LENGTH = 2048;

    /// <summary>Null when the address may be opened, else why not.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return "empty address";
        if (url.Length > MAX_LENGTH)
            return "address longer than " + MAX_LENGTH + " characters";
        // No blanks, quotes, shell or redirection characters, control characters or non-ASCII text.
        if (!SafeCharacters().IsMatch(url))
            return "address has characters outside the allowed set";
        if (BrokenEscape().IsMatch(url))
            return "address has a broken percent escape";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return "not an absolute address";
        return uri.Scheme switch
        {
            "http" or "https" => WebRefusal(url, uri),
            "mailto" => MailLink().IsMatch(url) ? null : "mail link is not of the form mailto:name@host?subject=…",
            "fb" => PageLink().IsMatch(url) ? null : "page link is not of the form fb://page/<digits>",
            _ => "scheme '" + uri.Scheme + "' is not allowed",
        };
    }

    public static bool IsPageLink(string url) => url.StartsWith("fb:", StringComparison.Ordinal);

    private static string? WebRefusal(string url, Uri uri)
    {
        if (!url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase) || uri.Host.Length == 0)
            return "web address without a host";
        // A name and password before the host is a classic way to disguise where a link goes.
        if (uri.UserInfo.Length > 0)
            return "web address with a user name";
        return null;
    }

    [GeneratedRegex(@"^[A-Za-z0-9\-._~:/?#@!=&%+,]+$")]
    private static partial Regex SafeCharacters();

    [GeneratedRegex(@"%(?![0-9A-Fa-f]{2})")]
    private static partial Regex BrokenEscape();

    [GeneratedRegex(@"^mailto:[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+(\?[A-Za-z0-9\-._~=&%+]*)?$")]
    private static partial Regex MailLink();

    [GeneratedRegex(@"^fb://page/[0-9]{1,20}$")]
    private static partial Regex PageLink();
}

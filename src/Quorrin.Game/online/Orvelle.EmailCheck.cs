using System.Text.RegularExpressions;
using Quorrin.Engine;

namespace Quorrin.Game.Online;

/// <summary>The e-mail check of the sign-up and recovery forms.</summary>
public sealed partial class Orvelle
{
    /// <summary>191 characters; its two conditional groups pick the quoted local part and the bracketed numeric domain.</summary>
    public const string EMAIL_REGEX = @"^(?("")("".+?(?<!\\)""@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$";

    /// <summary>Hostile input can make the pattern backtrack for a very long time; past this the text counts as no address.</summary>
    public static readonly TimeSpan EMAIL_MATCH_TIMEOUT = TimeSpan.FromMilliseconds(100);

    private static readonly Regex _emailPattern = new(EMAIL_REGEX, RegexOptions.None, EMAIL_MATCH_TIMEOUT);

    /// <summary>
    /// Whether the whole text is an address by <see cref="EMAIL_REGEX"/>, case-sensitively. The pattern's $ also
    /// matches before a final line break, so the match must also cover every character of the text.
    /// </summary>
    public static bool IsEmail(string text, ILog log)
    {
        try
        {
            var match = _emailPattern.Match(text);
            return match.Success && match.Index == 0 && match.Length == text.Length;
        }
        catch (RegexMatchTimeoutException)
        {
            log.Warning($"The e-mail check gave up after {EMAIL_MATCH_TIMEOUT.TotalMilliseconds} ms on a text of {text.Length} characters; it counts as no address");
            return false;
        }
    }
}

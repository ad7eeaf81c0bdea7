using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Quorrin.Backend.Operator;

/// <summary>
/// The console's pages are built as text on the server. Every value that comes from a player or a
/// request goes through <see cref="E"/>; nothing else is ever written unencoded.
/// </summary>
internal static class Html
{
    public const string FORM_TOKEN_FIELD = "form_token";

    // Markup characters are always encoded; letters of every script stay readable in the page source.
    private static readonly HtmlEncoder _encoder = HtmlEncoder.Create(UnicodeRanges.All);

    public static string E(string? text) => _encoder.Encode(text ?? "");

    public static string Url(string text) => UrlEncoder.Default.Encode(text);

    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string Time(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    public static string Percent(double? share) => share is { } s ? (s * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "–";

    public static string Seconds(double? seconds) => seconds is { } s
        ? (s >= 120 ? (s / 60).ToString("0.0", CultureInfo.InvariantCulture) + " min" : s.ToString("0", CultureInfo.InvariantCulture) + " s")
        : "–";

    /// <summary>The hidden field of the anti-forgery token that every changing form carries.</summary>
    public static string FormToken(OperatorSession session) =>
        $"<input type=\"hidden\" name=\"{FORM_TOKEN_FIELD}\" value=\"{E(session.FormToken)}\">";

    public enum Section { None, Board, Funnel, Seasons, Audit, Runs }

    /// <summary>A whole page: the navigation when an operator is signed in, a notice when there is one, and the body.</summary>
    public static string Page(string title, string body, OperatorSession? session = null, Section current = Section.None, string? notice = null)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(E(title)).Append(" · Quorrin console</title>")
            .Append("<link rel=\"stylesheet\" href=\"/console/console.css\"></head><body>")
            .Append("<a class=\"skip\" href=\"#main\">Skip to content</a>")
            .Append("<header><span class=\"brand\">Quorrin console</span>");
        if (session is not null)
        {
            html.Append("<nav aria-label=\"Console sections\"><ul>");
            NavItem(html, "/console/board", "Board", current == Section.Board);
            NavItem(html, "/console/funnel", "Funnel", current == Section.Funnel);
            NavItem(html, "/console/seasons", "Seasons", current == Section.Seasons);
            NavItem(html, "/console/audit", "Audit log", current == Section.Audit);
            NavItem(html, "/console/runs", "Fast climbers", current == Section.Runs);
            html.Append("</ul></nav>")
                .Append("<form method=\"post\" action=\"/console/sign-out\" class=\"sign-out\">").Append(FormToken(session))
                .Append("<button type=\"submit\">Sign out ").Append(E(session.Actor)).Append("</button></form>");
        }
        html.Append("</header><main id=\"main\" tabindex=\"-1\"><h1>").Append(E(title)).Append("</h1>");
        if (notice is not null)
            html.Append("<p class=\"notice\" role=\"status\">").Append(E(notice)).Append("</p>");
        html.Append(body).Append("</main></body></html>");
        return html.ToString();
    }

    private static void NavItem(StringBuilder html, string href, string label, bool current) =>
        html.Append("<li><a href=\"").Append(href).Append('"').Append(current ? " aria-current=\"page\"" : "").Append('>').Append(label).Append("</a></li>");
}

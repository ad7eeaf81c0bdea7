/*
 * Builds the console's HTML as strings. A page method first reads what it needs through the
 * injected queries and stores, then appends markup to a StringBuilder and hands the finished body
 * to Page, which comes with E, Url, Number, Time and FormToken from the static import of Html. The
 * signed-in pages return a status code beside the HTML, while the sign-in form returns just the
 * HTML. Text read from storage or taken from the request goes through E in markup and through Url
 * in addresses before it is appended, and new markup has to keep to that. Changes are left to the
 * addresses the forms post to.
 */
using System.Text;
using Quorrin.Backend.Moderation;
using Quorrin.Backend.Storage;
using static Quorrin.Backend.Operator.Html;

namespace Quorrin.Backend.Operator;

/// <summary>The console's pages for the board, a player and the audit log, and its sign-in form.</summary>
internal sealed class ConsolePages(ConsoleQueries queries, StatisticStore statistics, StatisticSeasons seasons, BanStore bans, AuditStore audit)
{
    /// <summary>
    /// Shown when the request names no statistic, and offered as the sole option while no statistic
    /// names are stored.
    /// </summary>
    public const string DEFAULT_STATISTIC = "quorrin";
    /// <summary>
    /// Serves as both the number of rows asked for and the number in the caption, so the two can't
    /// drift apart.
    /// </summary>
    public const int BOARD_SIZE = 100;
    /// <summary>
    /// Rows shown on a page of the log. The query asks for one more than this, and the offset is a
    /// multiple of it.
    /// </summary>
    private const int AUDIT_PAGE = 50;
    private const int HISTORY_ROWS = 20;

    /// <summary>
    /// Takes the form token as an argument because there is no session here to take one from,
    /// unlike the player page's forms, which use FormToken(session). The error goes into the body
    /// above the form, and the notice is passed on to Page.
    /// </summary>
    public string SignIn(string formToken, string? notice, string? error)
    {
        var body = new StringBuilder();
        if (error is not null)
            body.Append("<p class=\"error\" role=\"alert\">").Append(E(error)).Append("</p>");
        body.Append("<form method=\"post\" action=\"/console/sign-in\" class=\"card\">")
            .Append("<input type=\"hidden\" name=\"").Append(FORM_TOKEN_FIELD).Append("\" value=\"").Append(E(formToken)).Append("\">")
            .Append("<p><label for=\"key\">Operator key<input id=\"key\" name=\"key\" type=\"password\" required autocomplete=\"current-password\"></label></p>")
            .Append("<p><button type=\"submit\">Sign in</button></p></form>");
        return Page("Sign in", body.ToString(), notice: notice);
    }

    /// <summary>
    /// Handles the page's own GET form, so its text arguments may be empty or name something that
    /// doesn't exist. An empty statistic and an unusable season fall back to defaults, and a
    /// non-empty search shows matching players in place of the ranking.
    /// </summary>
    public async Task<(int, string)> BoardAsync(OperatorSession session, string statistic, string seasonText, string search, string? notice)
    {
        var names = await queries.StatisticNamesAsync();
        // Prefers the default when it is stored or when nothing is, and otherwise takes the first
        // name in the query's order: "alpha, quorrin" gives "quorrin", "alpha, beta" gives
        // "alpha", and an empty list gives "quorrin". A statistic named in the request is kept
        // even if it isn't in the list.
        if (statistic.Length == 0)
            statistic = names.Contains(DEFAULT_STATISTIC) || names.Count == 0 ? DEFAULT_STATISTIC : names[0];
        var versions = await seasons.VersionsAsync(statistic);
        // The last version counts as the current season, so the list must run from oldest to
        // newest and hold at least one entry; indexing an empty list throws.
        var current = versions[^1].Version;
        // Accepts a season just when it parses and is in the list. With versions 0, 1 and 2, "1"
        // gives 1, while "", "abc" and "7" all give 2.
        var season = int.TryParse(seasonText, out var asked) && versions.Exists(v => v.Version == asked) ? asked : current;
        var body = new StringBuilder();
        body.Append("<form method=\"get\" action=\"/console/board\" class=\"card inline\" role=\"search\">")
            .Append("<label for=\"statistic\">Statistic<select id=\"statistic\" name=\"statistic\">");
        // Falls back to the default name so the select still has an option when no names are
        // stored.
        foreach (var name in names.Count > 0 ? names : [DEFAULT_STATISTIC])
            body.Append("<option").Append(name == statistic ? " selected" : "").Append('>').Append(E(name)).Append("</option>");
        body.Append("</select></label>")
            .Append("<label for=\"season\">Season<select id=\"season\" name=\"season\">");
        // AsEnumerable picks LINQ's Reverse, which yields the newest season first and leaves the
        // list alone. List's own Reverse works in place and returns nothing, so the loop couldn't
        // run over it.
        foreach (var version in versions.AsEnumerable().Reverse())
            body.Append("<option value=\"").Append(version.Version).Append('"').Append(version.Version == season ? " selected" : "").Append('>')
                .Append(version.Version).Append(version.ClosedAt is null ? " (current)" : " (closed)").Append("</option>");
        body.Append("</select></label>")
            .Append("<label for=\"q\">Display name or player id<input id=\"q\" name=\"q\" type=\"search\" value=\"").Append(E(search)).Append("\"></label>")
            .Append("<button type=\"submit\">Show</button></form>");

        // A search returns before the ranking is read. The season isn't passed along: SearchAsync
        // takes its values from the statistic's latest version.
        if (search.Length > 0)
        {
            // The query stops at SEARCH_RESULTS rows, so a full result can't tell exactly 50
            // matches from more. 12 rows read "(12)", and 50 read "(50 or more)".
            var found = await queries.SearchAsync(search, statistic);
            body.Append("<div class=\"table-wrap\"><table><caption>Players matching “").Append(E(search)).Append("” (")
                .Append(found.Count).Append(found.Count == ConsoleQueries.SEARCH_RESULTS ? " or more" : "").Append(")</caption>")
                .Append("<thead><tr><th scope=\"col\">Player</th><th scope=\"col\" class=\"num\">")
                .Append(E(statistic)).Append("</th></tr></thead><tbody>");
            // A player without a value gets a dash, which keeps that case apart from a real value
            // of 0.
            foreach (var player in found)
                body.Append("<tr><td>").Append(PlayerCell(player.PlayerId, player.DisplayName)).Append(player.Banned ? " <span class=\"badge\">banned</span>" : "")
                    .Append("</td><td class=\"num\">").Append(player.Value is { } v ? Number(v) : "–").Append("</td></tr>");
            body.Append("</tbody></table></div>");
            return (200, Page("Board", body.ToString(), session, Section.Board, notice));
        }

        var top = await statistics.TopAsync(statistic, season, 0, BOARD_SIZE);
        // Counts the bans as a whole, not just those of players with a value in this statistic. A
        // null count is taken as 0, which hides the sentence.
        var banned = await queries.BannedCountAsync() ?? 0;
        if (banned > 0)
            body.Append("<p class=\"muted\">").Append(Number(banned)).Append(banned == 1 ? " banned player is" : " banned players are").Append(" left out, as in the game.</p>");
        body.Append("<div class=\"table-wrap\"><table id=\"board\"><caption>Top ").Append(BOARD_SIZE).Append(" of ").Append(E(statistic))
            .Append(season == current ? ", current season, as the game's leaderboard shows it" : $", season {season} (closed)").Append("</caption>")
            .Append("<thead><tr><th scope=\"col\" class=\"num\">Position</th><th scope=\"col\">Player</th><th scope=\"col\" class=\"num\">Value</th></tr></thead><tbody>");
        // The position is the row's index plus one, which holds because the list is read from
        // offset 0. Players with equal values still get different positions.
        for (var i = 0; i < top.Count; i++)
            body.Append("<tr><td class=\"num\">").Append(i + 1).Append("</td><td>").Append(PlayerCell(top[i].PlayerId, top[i].DisplayName))
                .Append("</td><td class=\"num\">").Append(Number(top[i].Value)).Append("</td></tr>");
        if (top.Count == 0)
            body.Append("<tr><td colspan=\"3\" class=\"muted\">Nobody has a value yet.</td></tr>");
        body.Append("</tbody></table></div>");
        return (200, Page("Board", body.ToString(), session, Section.Board, notice));
    }

    /// <summary>
    /// Answers 404 for an unknown player and 200 otherwise, even when an error is passed in to be
    /// shown above the account facts. The reads are separate calls awaited one after another, so a
    /// change made between them may show in one section and not in another.
    /// </summary>
    public async Task<(int, string)> PlayerAsync(OperatorSession session, string playerId, string? notice, string? error = null)
    {
        var player = await queries.PlayerAsync(playerId);
        // Returns before the other reads, and everything below relies on the player being
        // non-null. The id is escaped because it is echoed from the argument rather than from a
        // stored row.
        if (player is null)
            return (404, Page("No such player", $"<p class=\"error\">There is no player {E(playerId)}. <a href=\"/console/board\">Back to the board</a>.</p>", session, Section.Board));
        var ban = await bans.FindAsync(playerId);
        var values = await queries.ValuesAsync(playerId);
        var history = await queries.HistoryAsync(playerId, HISTORY_ROWS);
        // The 20 is repeated in the caption passed to AuditTable at the end of this method, so
        // change both together. The 0 is the offset, meaning the first rows.
        var actions = await audit.LatestAsync(20, 0, playerId);
        // Shared start of the addresses below, with the id encoded once here. That is why it is
        // appended without E, followed by "/ban", "/unban", "/display-name", "/remove-value" or
        // "/runs".
        var action = $"/console/players/{Url(playerId)}";
        var body = new StringBuilder();
        if (error is not null)
            body.Append("<p class=\"error\" role=\"alert\">").Append(E(error)).Append("</p>");
        // Missing facts get a word instead of an empty cell: "(none)" for name and avatar, "never"
        // for the last login. The ban text mixes markup with data, so its name and reason are
        // escaped one by one; escaping the whole string would show the badge's tags as text.
        body.Append("<section class=\"card\" aria-labelledby=\"facts\"><h2 id=\"facts\">Account</h2><dl class=\"facts\">")
            .Append("<dt>Player id</dt><dd>").Append(E(player.PlayerId)).Append("</dd>")
            .Append("<dt>Display name</dt><dd>").Append(E(player.DisplayName ?? "(none)")).Append("</dd>")
            .Append("<dt>Created</dt><dd>").Append(Time(player.CreatedAt)).Append("</dd>")
            .Append("<dt>Last login</dt><dd>").Append(player.LastLoginAt is { } login ? Time(login) : "never").Append("</dd>")
            .Append("<dt>Avatar address</dt><dd>").Append(E(player.AvatarUrl ?? "(none)")).Append("</dd>")
            .Append("<dt>Status</dt><dd>").Append(ban is null ? "in good standing"
                : $"<span class=\"badge\">banned</span> since {Time(ban.BannedAt)} by {E(ban.BannedBy)}: {E(ban.Reason)}").Append("</dd>")
            .Append("<dt>Runs</dt><dd><a href=\"").Append(action).Append("/runs\">The runs sent with its level-ups</a></dd>")
            .Append("</dl></section>");

        body.Append("<section class=\"card\" aria-labelledby=\"moderation\"><h2 id=\"moderation\">Moderation</h2>");
        // Offers either the ban or the unban form, according to the ban read above. Each form on
        // this page carries the session's form token.
        if (ban is null)
            body.Append("<form method=\"post\" action=\"").Append(action).Append("/ban\" class=\"inline\">").Append(FormToken(session))
                .Append("<label for=\"reason\">Reason for the ban<input id=\"reason\" name=\"reason\" required maxlength=\"200\"></label>")
                .Append("<button type=\"submit\" class=\"danger\">Ban player</button></form>");
        else
            body.Append("<form method=\"post\" action=\"").Append(action).Append("/unban\" class=\"inline\">").Append(FormToken(session))
                .Append("<button type=\"submit\">Lift the ban</button></form>");
        // Shown whether or not the player is banned, and filled with the present name, or left
        // empty if there is none. The length limits in the markup are checked by the browser.
        body.Append("<form method=\"post\" action=\"").Append(action).Append("/display-name\" class=\"inline spaced\">").Append(FormToken(session))
            .Append("<label for=\"display_name\">New display name<input id=\"display_name\" name=\"display_name\" required minlength=\"3\" maxlength=\"25\" value=\"")
            .Append(E(player.DisplayName ?? "")).Append("\"></label><button type=\"submit\">Change name</button></form></section>");

        body.Append("<div class=\"table-wrap\"><table><caption>Statistic values</caption><thead><tr><th scope=\"col\">Statistic</th><th scope=\"col\" class=\"num\">Value</th><th scope=\"col\">Remove</th></tr></thead><tbody>");
        // One form per row, with the statistic's name in a hidden field because the address
        // identifies just the player. The aria-label adds that name, since the buttons otherwise
        // read the same.
        foreach (var value in values)
            body.Append("<tr><td>").Append(E(value.Name)).Append("</td><td class=\"num\">").Append(Number(value.Value)).Append("</td><td>")
                .Append("<form method=\"post\" action=\"").Append(action).Append("/remove-value\">").Append(FormToken(session))
                .Append("<input type=\"hidden\" name=\"statistic\" value=\"").Append(E(value.Name)).Append("\">")
                .Append("<button type=\"submit\" class=\"quiet\" aria-label=\"Remove the value of ").Append(E(value.Name)).Append("\">Remove value</button></form></td></tr>");
        if (values.Count == 0)
            body.Append("<tr><td colspan=\"3\" class=\"muted\">No values.</td></tr>");
        body.Append("</tbody></table></div>");

        // The caption states the limit used for the query, not the number of rows found, so a
        // player with three changes still reads "Latest 20 changes".
        body.Append("<h2>History of values</h2><div class=\"table-wrap\"><table><caption>Latest ").Append(HISTORY_ROWS).Append(" changes</caption><thead><tr><th scope=\"col\">When</th><th scope=\"col\">Statistic</th><th scope=\"col\" class=\"num\">New value</th></tr></thead><tbody>");
        foreach (var change in history)
            body.Append("<tr><td>").Append(Time(change.At)).Append("</td><td>").Append(E(change.Name)).Append("</td><td class=\"num\">").Append(Number(change.Value)).Append("</td></tr>");
        if (history.Count == 0)
            body.Append("<tr><td colspan=\"3\" class=\"muted\">No changes recorded.</td></tr>");
        body.Append("</tbody></table></div>");

        body.Append("<h2>Operator actions on this player</h2>").Append(AuditTable(actions, "Latest 20 actions"));
        return (200, Page(player.DisplayName is { } shown ? $"Player {shown}" : $"Player {player.PlayerId}", body.ToString(), session, Section.Board, notice));
    }

    /// <summary>
    /// Pages count from 1: the offset is (page - 1) * 50, which a page of 0 would make negative.
    /// </summary>
    public async Task<(int, string)> AuditAsync(OperatorSession session, int page)
    {
        // Asks for one row beyond the page to learn whether older entries exist without a separate
        // count. Page 3 reads up to 51 rows from offset 100.
        var entries = await audit.LatestAsync(AUDIT_PAGE + 1, (page - 1) * AUDIT_PAGE);
        // Take drops the extra row, which would otherwise appear here and again at the top of the
        // next page.
        var body = new StringBuilder(AuditTable(entries.Take(AUDIT_PAGE).ToList(), $"Every operator action, newest first (page {page})"));
        body.Append("<p>");
        if (page > 1)
            body.Append("<a href=\"/console/audit?page=").Append(page - 1).Append("\">Newer</a> ");
        // Exactly 50 rows give no link to an older page; the 51st is what brings it up.
        if (entries.Count > AUDIT_PAGE)
            body.Append("<a href=\"/console/audit?page=").Append(page + 1).Append("\">Older</a>");
        body.Append("</p>");
        return (200, Page("Audit log", body.ToString(), session, Section.Audit));
    }

    /// <summary>
    /// Shared by the player page and the audit log. It shows whatever rows it is given in their
    /// order, so limiting and sorting are the caller's part.
    /// </summary>
    private static string AuditTable(IReadOnlyList<AuditEntry> entries, string caption)
    {
        var html = new StringBuilder("<div class=\"table-wrap\"><table><caption>").Append(E(caption)).Append("</caption>")
            .Append("<thead><tr><th scope=\"col\">When</th><th scope=\"col\">Who</th><th scope=\"col\">From</th><th scope=\"col\">Session</th><th scope=\"col\">What</th><th scope=\"col\">Player</th><th scope=\"col\">Of</th><th scope=\"col\">Before</th><th scope=\"col\">After</th></tr></thead><tbody>");
        // Optional fields become a dash. The player's id isn't passed through E here because
        // PlayerLink already escapes it, and doing both would garble the link.
        foreach (var e in entries)
            html.Append("<tr><td>").Append(Time(e.At)).Append("</td><td>").Append(E(e.Who.Name)).Append("</td><td>").Append(E(e.Who.Address ?? "–"))
                .Append("</td><td>").Append(E(e.Who.Session ?? "–")).Append("</td><td>").Append(E(e.Action))
                .Append("</td><td>").Append(e.PlayerId is { } id ? PlayerLink(id) : "–").Append("</td><td>").Append(E(e.Subject ?? "–"))
                .Append("</td><td>").Append(E(e.Before ?? "–")).Append("</td><td>").Append(E(e.After ?? "–")).Append("</td></tr>");
        // The colspan has to match the nine headings above.
        if (entries.Count == 0)
            html.Append("<tr><td colspan=\"9\" class=\"muted\">No actions yet.</td></tr>");
        return html.Append("</tbody></table></div>").ToString();
    }

    /// <summary>The display name as the link to the player's page, the id beneath it; the id alone for a player without a name.</summary>
    private static string PlayerCell(string playerId, string? displayName) => displayName is { Length: > 0 }
        ? $"<a href=\"/console/players/{Url(playerId)}\">{E(displayName)}</a><span class=\"id\">{E(playerId)}</span>"
        : PlayerLink(playerId);

    /// <summary>
    /// Encodes the id twice in different ways: Url for its place in the address, E for the visible
    /// text.
    /// </summary>
    private static string PlayerLink(string playerId) => $"<a href=\"/console/players/{Url(playerId)}\">{E(playerId)}</a>";
}

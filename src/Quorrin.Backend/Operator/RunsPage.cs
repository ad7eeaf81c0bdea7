/*
 * Builds the console's two tables of runs and fetches a single run's bytes. FlaggedAsync turns the
 * configured window into a cutoff time and lists the accounts the store reports; each row links to
 * that account's runs, which OfPlayerAsync lists with a download link by run id. Both write names
 * and ids through PlayerCell and durations through Span, and both return a page with status 200
 * even when the list is empty.
 */
using System.Globalization;
using System.Text;
using Quorrin.Backend.Runs;
using static Quorrin.Backend.Operator.Html;

namespace Quorrin.Backend.Operator;

/// <summary>
/// The runs behind the board: the accounts that took levels faster than any person does within the window, and a
/// player's runs with their verdicts, each downloadable to watch in the game (<c>Quorrin --replay FILE</c>).
/// </summary>
internal sealed class RunsPage(RunStore runs, BackendOptions options, TimeProvider time)
{
    /// <summary>
    /// The limit given to the store for one player's list; the page offers no links to further
    /// runs.
    /// </summary>
    private const int PLAYER_RUNS = 100;

    /// <param name="levels">The levels within the window that flag an account; the setting's by default.</param>
    public async Task<(int, string)> FlaggedAsync(OperatorSession session, int? levels = null)
    {
        // The window is used twice, for the cutoff and for the sentence above the table, so the
        // text matches the query. Only a null levels argument falls back to the setting; a given 0
        // is used as it is.
        var window = options.Runs.FlagWindow;
        var least = levels ?? options.Runs.FlagLevels;
        // The cutoff is in Unix milliseconds: with a window of 24 hours, a request at noon asks
        // from noon the day before.
        var since = time.GetUtcNow().Add(-window).ToUnixTimeMilliseconds();
        var flagged = await runs.FlaggedAsync(since, least);
        var html = new StringBuilder("<p>Accounts that took at least ").Append(least)
            .Append(" levels within the last ").Append(E(Span(window))).Append(", a rate no person keeps up. Every level came with a run the server flew again; watch them on the account's runs.</p>")
            .Append("<div class=\"table-wrap\"><table><caption>Accounts climbing faster than a person</caption>")
            .Append("<thead><tr><th scope=\"col\">Player</th><th scope=\"col\">Levels</th><th scope=\"col\">Flown</th><th scope=\"col\">From</th><th scope=\"col\">To</th><th scope=\"col\">Runs</th></tr></thead><tbody>");
        // FlownMs is a duration and goes through Span, while First and Last are moments in Unix
        // milliseconds and go through Time.
        foreach (var f in flagged)
            html.Append("<tr><td>").Append(PlayerCell(f.PlayerId, f.DisplayName)).Append("</td><td>").Append(f.Levels)
                .Append("</td><td>").Append(E(Span(TimeSpan.FromMilliseconds(f.FlownMs)))).Append("</td><td>").Append(Time(f.First))
                .Append("</td><td>").Append(Time(f.Last)).Append("</td><td><a href=\"/console/players/").Append(Url(f.PlayerId)).Append("/runs\">Runs</a></td></tr>");
        if (flagged.Count == 0)
            html.Append("<tr><td colspan=\"6\" class=\"muted\">No account climbs that fast.</td></tr>");
        html.Append("</tbody></table></div>");
        return (200, Page("Fast climbers", html.ToString(), session, Section.Runs));
    }

    public async Task<(int, string)> OfPlayerAsync(OperatorSession session, string playerId)
    {
        var list = await runs.OfPlayerAsync(playerId, PLAYER_RUNS);
        // No display name is passed, so the link shows the id itself.
        var html = new StringBuilder("<p>The runs ").Append(PlayerCell(playerId, null))
            .Append(" sent with its level-ups, newest first, with what the server made of each. A run file plays in the game with <code>Quorrin --replay FILE</code>.</p>")
            .Append("<div class=\"table-wrap\"><table><caption>Runs</caption>")
            .Append("<thead><tr><th scope=\"col\">Received</th><th scope=\"col\">Level</th><th scope=\"col\">Board before</th><th scope=\"col\">Flown</th><th scope=\"col\">Game version</th><th scope=\"col\">Verdict</th><th scope=\"col\">File</th></tr></thead><tbody>");
        // Level, board value, flown time and game version may each be missing and then show "–",
        // so a stored 0 still reads as 0. The game version and verdict are text and are encoded;
        // the run id is written as it is, in the link and the file name.
        foreach (var r in list)
            html.Append("<tr><td>").Append(Time(r.ReceivedAt)).Append("</td><td>").Append(r.Level?.ToString(CultureInfo.InvariantCulture) ?? "–")
                .Append("</td><td>").Append(r.BoardValue?.ToString(CultureInfo.InvariantCulture) ?? "–")
                .Append("</td><td>").Append(r.FlownMs is { } ms ? E(Span(TimeSpan.FromMilliseconds(ms))) : "–")
                .Append("</td><td>").Append(E(r.GameVersion ?? "–")).Append("</td><td>").Append(E(r.Verdict))
                .Append("</td><td><a href=\"/console/runs/").Append(r.Id).Append("\" download=\"run-").Append(r.Id).Append(".qrun\">run-").Append(r.Id).Append(".qrun</a></td></tr>");
        if (list.Count == 0)
            html.Append("<tr><td colspan=\"7\" class=\"muted\">No runs.</td></tr>");
        html.Append("</tbody></table></div>");
        // No section is passed, so the navigation marks none of its entries as the current page.
        return (200, Page("Runs of a player", html.ToString(), session));
    }

    /// <summary>
    /// Passes the store's answer on unchanged; null is left for the caller to handle.
    /// </summary>
    public Task<byte[]?> FileAsync(long id) => runs.BytesAsync(id);

    /// <summary>
    /// Picks the largest unit that reaches 1 and keeps at most one decimal: 90 minutes give "1.5
    /// h", 45 seconds "45 s", and two days "48 h". The unit is chosen before rounding, so 59
    /// minutes 59 seconds reads "60 min".
    /// </summary>
    private static string Span(TimeSpan span) => span.TotalHours >= 1
        ? span.TotalHours.ToString("0.#", CultureInfo.InvariantCulture) + " h"
        : span.TotalMinutes >= 1 ? span.TotalMinutes.ToString("0.#", CultureInfo.InvariantCulture) + " min"
        : span.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// An empty name counts as none, since a link without text could not be seen. The id is encoded
    /// by Url inside the address and by E where it is shown.
    /// </summary>
    private static string PlayerCell(string playerId, string? displayName) => displayName is { Length: > 0 }
        ? $"<a href=\"/console/players/{Url(playerId)}\">{E(displayName)}</a><span class=\"id\">{E(playerId)}</span>"
        : $"<a href=\"/console/players/{Url(playerId)}\">{E(playerId)}</a>";
}

/*
 * Renders the operator's table of seasons and carries out the closing of one. RenderAsync builds a
 * card for each configured statistic, whose form posts the statistic's name and a typed
 * confirmation, the two texts CloseAsync compares. CloseAsync then switches the season, signals
 * that the rankings changed and writes the audit entry, in that order. The class keeps no state of
 * its own between calls; seasons, rankings and audit entries live in the stores passed to it.
 */
using System.Text;
using Quorrin.Backend.Api;
using Quorrin.Backend.Moderation;
using Quorrin.Backend.Storage;
using static Quorrin.Backend.Operator.Html;

namespace Quorrin.Backend.Operator;

/// <summary>
/// The seasons of each statistic the server defines, and the form that closes the current one and opens the next.
/// The season logic is the server's own (<see cref="StatisticSeasons"/>, as --reset-statistic uses it); this page
/// only asks for it, with the statistic's name typed again, since a closed season cannot be reopened.
/// </summary>
internal sealed class SeasonsPage(BackendOptions options, StatisticSeasons seasons, StatisticStore statistics, AuditStore audit, IStorage storage, TimeProvider time)
{
    /// <summary>
    /// Returns the status code with the finished page. An error goes at the top of the body,
    /// encoded, while the notice is handed to the page frame; the status is 200 with or without an
    /// error.
    /// </summary>
    public async Task<(int, string)> RenderAsync(OperatorSession session, string? notice, string? error = null)
    {
        var body = new StringBuilder();
        if (error is not null)
            body.Append("<p class=\"error\" role=\"alert\">").Append(E(error)).Append("</p>");
        // Ordinal order keeps the cards in the same place on each load, whatever the order of the
        // configuration or the server's culture.
        foreach (var name in options.Statistics.Keys.Order(StringComparer.Ordinal))
        {
            var versions = await seasons.VersionsAsync(name);
            // Takes the last entry as the open season, so the list must hold at least one version
            // and run from oldest to newest.
            var current = versions[^1].Version;
            var id = "season-" + Url(name);
            body.Append("<section class=\"card\" aria-labelledby=\"").Append(id).Append("\"><h2 id=\"").Append(id).Append("\">").Append(E(name)).Append("</h2>")
                .Append("<div class=\"table-wrap\"><table><caption>Seasons of ").Append(E(name)).Append("</caption><thead><tr>")
                .Append("<th scope=\"col\" class=\"num\">Season</th><th scope=\"col\">Opened</th><th scope=\"col\">Closed</th><th scope=\"col\">Board</th></tr></thead><tbody>");
            // Puts the newest season on top without changing the list itself. A season with no
            // opening time reads "at the start", one with no closing time "open, current".
            foreach (var version in versions.AsEnumerable().Reverse())
                body.Append("<tr><td class=\"num\">").Append(version.Version).Append("</td><td>").Append(version.OpenedAt is { } opened ? Time(opened.ToUnixTimeMilliseconds()) : "at the start")
                    .Append("</td><td>").Append(version.ClosedAt is { } closed ? Time(closed.ToUnixTimeMilliseconds()) : "open, current")
                    .Append("</td><td><a href=\"/console/board?statistic=").Append(Url(name)).Append("&amp;season=").Append(version.Version).Append("\">Top 100 of season ")
                    .Append(version.Version).Append("</a></td></tr>");
            // The hidden field tells which statistic is meant and the visible one must repeat its
            // name. With season 3 current, the label offers to close season 3 and open season 4.
            body.Append("</tbody></table></div>")
                .Append("<form method=\"post\" action=\"/console/seasons/close\" class=\"inline spaced\">").Append(FormToken(session))
                .Append("<input type=\"hidden\" name=\"statistic\" value=\"").Append(E(name)).Append("\">")
                .Append("<label for=\"confirm-").Append(E(name)).Append("\">Type ").Append(E(name)).Append(" to close season ").Append(current)
                .Append(" and open season ").Append(current + 1).Append(" with an empty board")
                .Append("<input id=\"confirm-").Append(E(name)).Append("\" name=\"confirm\" required autocomplete=\"off\"></label>")
                .Append("<button type=\"submit\" class=\"danger\">Close season ").Append(current).Append("</button></form></section>");
        }
        return (200, Page("Seasons", body.ToString(), session, Section.Seasons, notice));
    }

    /// <summary>Closes the statistic's current season when the confirmation matches; the audit log gets the change.</summary>
    public async Task CloseAsync(Who actor, string statistic, string confirm)
    {
        if (!options.Statistics.ContainsKey(statistic))
            throw new ApiException(ApiError.InvalidParams("statistic", $"The server defines no statistic {statistic}."));
        // Spaces around the typed name are forgiven, but case counts. Both checks come before the
        // first change, so a refusal leaves the season open.
        if (confirm.Trim() != statistic)
            throw new ApiException(ApiError.InvalidParams("confirm", $"Type {statistic} exactly to close its season; nothing was changed."));
        // Read before the close, because afterwards the current version is the new one and the
        // audit entry needs the old number.
        var closed = await seasons.CurrentVersionAsync(statistic);
        var opened = await seasons.CloseCurrentVersionAsync(statistic);
        statistics.RankingsChanged();
        await storage.WriteAsync(async scope =>
        {
            await audit.AddAsync(scope, new AuditEntry(time.GetUtcNow().ToUnixTimeMilliseconds(), actor, "close season", null, statistic,
                $"season {closed} open", $"season {closed} closed, season {opened} open"));
            return true;
        });
    }
}

/*
 * Turns the query texts of the console's funnel form into one finished HTML page. RenderAsync
 * resolves the texts to a range of days, a page of levels and a player filter, asks the analytics
 * store for a single report, and appends the form, the chart, the table per level, the page links
 * and the daily table to one builder. Texts that do not parse fall back to defaults, so the
 * resolved values, not the raw ones, feed the query and the links. Nothing is kept between
 * requests; the small helpers at the end fix how days, counts and day boundaries are written.
 */
using System.Globalization;
using System.Text;
using Quorrin.Backend.Analytics;
using static Quorrin.Backend.Operator.Html;

namespace Quorrin.Backend.Operator;

/// <summary>The funnel page: a period to choose, the chart, the table per level, and the daily active players.</summary>
internal sealed class FunnelPage(AnalyticsStore analytics, TimeProvider time)
{
    /// <summary>
    /// Counts both ends of the default period, so the start lies DEFAULT_DAYS - 1 days before the
    /// end.
    /// </summary>
    public const int DEFAULT_DAYS = 7;
    public const int LEVELS_PER_PAGE = 50;
    private const int MAX_DAYS = 366;
    /// <summary>
    /// The chart takes only the first 40 levels of the page, while the table below it lists all
    /// that the report returned.
    /// </summary>
    private const int CHART_LEVELS = 40;

    /// <summary>A level where players complete less than this share of what the autopilot completes is marked: the pilot
    /// is better everywhere, so the mark goes where the people fall much further behind it than usual.</summary>
    private const double WORSE_THAN_PILOT = 0.6;

    public async Task<(int, string)> RenderAsync(OperatorSession session, string fromText, string toText, string pageText = "", string verifiedText = "")
    {
        // NumberStyles.None accepts digits alone, so signs and spaces fail to parse. "", "-1", "0"
        // and "1001" all give page 1. The upper limit also keeps the level numbers small: page
        // 1000 ends at level 50,000.
        var page = int.TryParse(pageText, NumberStyles.None, CultureInfo.InvariantCulture, out var asked) && asked is > 0 and <= 1000 ? asked : 1;
        var verified = verifiedText == "1";
        var today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
        // The end is settled first because a missing start is counted back from it. With an end of
        // 2024-03-10 and no start, the period begins on 2024-03-04, which makes seven days with
        // both ends included.
        var to = DateOnly.TryParseExact(toText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : today;
        var from = DateOnly.TryParseExact(fromText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var f) ? f : to.AddDays(-(DEFAULT_DAYS - 1));
        string? problem = null;
        // The difference of day numbers is one less than the days shown, hence >=. From 2024-01-01
        // to 2024-12-31 the difference is 365, which is 366 days and still allowed; one day more
        // is refused.
        if (from > to || to.DayNumber - from.DayNumber >= MAX_DAYS)
        {
            problem = $"The period must start before it ends and span at most {MAX_DAYS} days; showing the last {DEFAULT_DAYS} days instead.";
            // Both ends are replaced, so the form, the report and the links all show the period
            // that the message announces.
            to = today;
            from = to.AddDays(-(DEFAULT_DAYS - 1));
        }
        // Pages count from 1 and both bounds are inclusive: page 3 covers levels 101 to 150.
        var first = (page - 1) * LEVELS_PER_PAGE + 1;
        var last = page * LEVELS_PER_PAGE;
        // The chosen end day is inclusive, so the upper bound is midnight at the start of the day
        // after it. Passing the start of the end day itself would cut that day off.
        var report = await analytics.FunnelAsync(new FunnelFilter(Start(from), Start(to.AddDays(1)), first, last, verified));
        var dropped = await analytics.DroppedAsync();
        var levels = report.LevelNumbers;

        var body = new StringBuilder();
        if (problem is not null)
            body.Append("<p class=\"error\" role=\"alert\">").Append(E(problem)).Append("</p>");
        // The form uses GET, so the chosen period stays in the address. It sends no page field, so
        // a new choice starts again at the first levels, and an unticked box sends no verified
        // field.
        body.Append("<form method=\"get\" action=\"/console/funnel\" class=\"card inline\">")
            .Append("<label for=\"from\">From<input id=\"from\" name=\"from\" type=\"date\" value=\"").Append(Day(from)).Append("\"></label>")
            .Append("<label for=\"to\">To (inclusive)<input id=\"to\" name=\"to\" type=\"date\" value=\"").Append(Day(to)).Append("\"></label>")
            .Append("<label class=\"check\" for=\"verified\"><input id=\"verified\" name=\"verified\" type=\"checkbox\" value=\"1\"").Append(verified ? " checked" : "")
            .Append(">Only players with a level on the board</label>")
            .Append("<button type=\"submit\">Show</button></form>")
            .Append("<p class=\"muted\">").Append(Number(report.Events)).Append(" events from ").Append(Day(from)).Append(" to ").Append(Day(to))
.Append(" (UTC), levels ").Append(first).Append(" to ").Append(last).Append(verified ? ", players with a level on the board only" : "")
            .Append(". Runs started counts every start of a level: a continue starts it again. Time to complete runs from a player's first start of the level to the first completion.</p>");
        // These counts are requested without the period or the filter, so they do not follow the
        // choice made in the form.
        if (dropped.Count > 0)
            body.Append("<p class=\"muted\">").Append(E(string.Join(", ", dropped.Select(d => $"{Number(d.Count)} events {d.Name}")))).Append(" (oldest first).</p>");

        body.Append("<h2>Completion rate per level</h2><div class=\"chart\">")
            .Append("<div class=\"legend\" aria-hidden=\"true\"><span><span class=\"swatch players\"></span>Players</span><span><span class=\"swatch autopilot\"></span>Autopilot</span></div>")
            .Append(FunnelChart.CompletionRates(report, levels.Take(CHART_LEVELS).ToList())).Append("</div>");

        body.Append("<h2>Per level</h2><div class=\"table-wrap\"><table id=\"funnel\"><caption>Players and autopilot, level by level; a marked level is one where players complete less than 60% of what the pilot completes</caption><thead>")
            .Append("<tr><th scope=\"col\" rowspan=\"2\" class=\"num\">Level</th><th scope=\"colgroup\" colspan=\"5\">Players</th><th scope=\"colgroup\" colspan=\"3\">Autopilot</th><th scope=\"col\" rowspan=\"2\" class=\"num\">Players ÷ pilot</th></tr>")
            .Append("<tr><th scope=\"col\" class=\"num\">Started</th><th scope=\"col\" class=\"num\">Completed</th><th scope=\"col\" class=\"num\">Continues asked</th><th scope=\"col\" class=\"num\">Completion</th><th scope=\"col\" class=\"num\">Median time</th>")
            .Append("<th scope=\"col\" class=\"num\">Started</th><th scope=\"col\" class=\"num\">Completion</th><th scope=\"col\" class=\"num\">Median time</th></tr></thead><tbody>");
        foreach (var level in levels)
        {
            // A source without figures for this level gives null, which passes through the ?.
            // chains to the cells. They then show "–", which keeps "no data" apart from a counted
            // 0.
            var players = report.Of(AnalyticsSource.Player, level);
            var pilot = report.Of(AnalyticsSource.Autopilot, level);
            // The ratio needs both rates and a pilot rate above zero, which also avoids a division
            // by zero. Rates of 0.30 and 0.60 give 0.5, shown as 50.0% and marked; 0.45 and 0.60
            // give 0.75, unmarked. A null ratio compares as false with the threshold, so it is
            // never marked and shows "–".
            var ratio = players?.CompletionRate is { } p && pilot?.CompletionRate is { } a && a > 0 ? p / a : (double?)null;
            body.Append("<tr><th scope=\"row\" class=\"num\">").Append(level).Append("</th>")
                .Append(Cell(players?.Started)).Append(Cell(players?.Completed)).Append(Cell(players?.ContinuesAsked))
                .Append("<td class=\"num\">").Append(Percent(players?.CompletionRate)).Append("</td><td class=\"num\">").Append(Seconds(players?.MedianSecondsToComplete)).Append("</td>")
                .Append(Cell(pilot?.Started)).Append("<td class=\"num\">").Append(Percent(pilot?.CompletionRate)).Append("</td><td class=\"num\">").Append(Seconds(pilot?.MedianSecondsToComplete)).Append("</td>")
                .Append("<td class=\"num").Append(ratio < WORSE_THAN_PILOT ? " worse" : "").Append("\">").Append(Percent(ratio)).Append("</td></tr>");
        }
        if (levels.Count == 0)
            body.Append("<tr><td colspan=\"10\" class=\"muted\">No level was started in this period.</td></tr>");
        body.Append("</tbody></table></div>");

        // The separators are already written as &amp; because the text goes straight into href
        // attributes. The dates hold only digits and hyphens and need no encoding.
        var query = $"from={Day(from)}&amp;to={Day(to)}{(verified ? "&amp;verified=1" : "")}";
        body.Append("<p>");
        if (page > 1)
            body.Append("<a href=\"/console/funnel?").Append(query).Append("&amp;page=").Append(page - 1).Append("\">Levels ").Append(first - LEVELS_PER_PAGE).Append(" to ").Append(first - 1).Append("</a> ");
        // The next link depends on the highest level in the report: on page 1 a highest level of
        // 50 gives no link, while 51 gives "Levels 51 to 100".
        if (report.HighestLevel > last)
            body.Append("<a href=\"/console/funnel?").Append(query).Append("&amp;page=").Append(page + 1).Append("\">Levels ").Append(last + 1).Append(" to ").Append(last + LEVELS_PER_PAGE).Append("</a>");
        body.Append("</p>");

        body.Append("<h2>Daily active players</h2><div class=\"table-wrap\"><table id=\"daily\"><caption>Installations that reported a level event each day (UTC)</caption><thead><tr><th scope=\"col\">Day</th><th scope=\"col\" class=\"num\">Players</th><th scope=\"col\" class=\"num\">Autopilot</th></tr></thead><tbody>");
        foreach (var day in report.Daily)
            body.Append("<tr><td>").Append(Day(day.Day)).Append("</td>").Append(Cell(day.Players)).Append(Cell(day.Autopilot)).Append("</tr>");
        if (report.Daily.Count == 0)
            body.Append("<tr><td colspan=\"3\" class=\"muted\">Nobody played in this period.</td></tr>");
        body.Append("</tbody></table></div>");
        return (200, Page("Funnel", body.ToString(), session, Section.Funnel));
    }

    /// <summary>
    /// Midnight with a zero offset, so days are cut in UTC, as the page's texts say.
    /// </summary>
    private static DateTimeOffset Start(DateOnly day) => new(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    /// <summary>
    /// The same format that RenderAsync parses and that a date input requires for its value, so
    /// days survive the round trip through form and links.
    /// </summary>
    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static string Cell(int? value) => "<td class=\"num\">" + (value is { } v ? Number(v) : "–") + "</td>";
}

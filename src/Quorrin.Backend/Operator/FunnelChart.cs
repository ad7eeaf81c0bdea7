/*
 * Turns a funnel report into one SVG string. CompletionRates lays out the grid, then gives each
 * level an equal slot with two bars drawn by Bar, and adds the labels. Coordinates are formatted
 * with the invariant culture, because a decimal comma would break the SVG attributes.
 */
using System.Globalization;
using System.Text;
using Quorrin.Backend.Analytics;

namespace Quorrin.Backend.Operator;

/// <summary>The funnel drawn as an SVG on the server: completion rate per level, real players beside the game's own pilot.</summary>
internal static class FunnelChart
{
    /// <summary>
    /// Repeated as .swatch.players in ConsoleStyle, and called blue in the chart's description.
    /// </summary>
    public const string PLAYER_COLOUR = "#3346c8";
    public const string AUTOPILOT_COLOUR = "#e08a00";
    /// <summary>
    /// Sizes are viewBox units, which the style sheet scales to the page's width.
    /// </summary>
    private const int WIDTH = 960;
    private const int HEIGHT = 300;
    /// <summary>
    /// The four margins leave a plot of 900 by 244 and hold the axis labels.
    /// </summary>
    private const int LEFT = 48;
    private const int RIGHT = 12;
    private const int TOP = 16;
    private const int BOTTOM = 40;
    private const double MAX_BAR = 24;

    /// <summary>
    /// Draws levels in the order given. An empty list still yields the grid and axis title.
    /// </summary>
    public static string CompletionRates(FunnelReport report, IReadOnlyList<int> levels)
    {
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg viewBox=\"0 0 {WIDTH} {HEIGHT}\" role=\"img\" aria-labelledby=\"chart-title chart-desc\" xmlns=\"http://www.w3.org/2000/svg\">")
            .Append("<title id=\"chart-title\">Completion rate per level</title>")
            .Append("<desc id=\"chart-desc\">Bars per level: levels completed divided by runs started, real players in blue, the autopilot in orange. The table below has the same figures.</desc>");
        var plotWidth = WIDTH - LEFT - RIGHT;
        var plotHeight = HEIGHT - TOP - BOTTOM;
        for (var tick = 0; tick <= 100; tick += 25)
        {
            // SVG's y grows downwards, so 0% lies at 260, 50% at 138 and 100% at 16.
            var y = TOP + plotHeight - plotHeight * tick / 100.0;
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{LEFT}\" x2=\"{WIDTH - RIGHT}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" stroke=\"#d6d9e3\"/>")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{LEFT - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" font-size=\"12\" fill=\"#5a5f73\">{tick}%</text>");
        }
        if (levels.Count > 0)
        {
            // The cast avoids integer division. Ten levels give slots of 90 and bars capped at 24;
            // 100 give 9 and 3.42.
            var slot = (double)plotWidth / levels.Count;
            // Thin bars even when few levels are shown: a bar as wide as a whole slot reads as an area, not a level.
            var bar = Math.Clamp(slot * 0.38, 1, MAX_BAR);
            // Keeps to 30 labels at most: 30 levels label each one, 31 every second, 100 every
            // fourth.
            var labelEvery = Math.Max(1, (int)Math.Ceiling(levels.Count / 30.0));
            for (var i = 0; i < levels.Count; i++)
            {
                // The slot's centre, where the players' bar ends and the autopilot's begins.
                var x = LEFT + i * slot + slot / 2;
                Bar(svg, x - bar, bar, report.Of(AnalyticsSource.Player, levels[i])?.CompletionRate, plotHeight, PLAYER_COLOUR, $"Level {levels[i]}, players");
                Bar(svg, x, bar, report.Of(AnalyticsSource.Autopilot, levels[i])?.CompletionRate, plotHeight, AUTOPILOT_COLOUR, $"Level {levels[i]}, autopilot");
                if (i % labelEvery == 0)
                    svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x:0.#}\" y=\"{HEIGHT - BOTTOM + 16}\" text-anchor=\"middle\" font-size=\"12\" fill=\"#1b1d29\">{levels[i]}</text>");
            }
        }
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{LEFT + plotWidth / 2}\" y=\"{HEIGHT - 6}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#5a5f73\">Level</text>");
        return svg.Append("</svg>").ToString();
    }

    /// <summary>
    /// A null rate draws nothing, whereas 0 still adds a rectangle of no height with its title.
    /// </summary>
    private static void Bar(StringBuilder svg, double x, double width, double? rate, int plotHeight, string colour, string label)
    {
        if (rate is not { } r)
            return;
        // Clamping keeps the bar inside the plot; the title gets the unclamped rate.
        var height = plotHeight * Math.Clamp(r, 0, 1);
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.##}\" y=\"{TOP + plotHeight - height:0.##}\" width=\"{width:0.##}\" height=\"{height:0.##}\" fill=\"{colour}\">")
            .Append("<title>").Append(Html.E(label)).Append(": ").Append(Html.Percent(r)).Append("</title></rect>");
    }
}

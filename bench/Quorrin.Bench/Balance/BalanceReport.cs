/*
 * Builds the Markdown balance report as one string from flights that have already been run. Write
 * emits fixed prose, then one table row per pool, then a list of crashes by template, and Median
 * formats the two median columns. BalanceHarness supplies the pools, the flights and the win rate
 * calculation, and does the printing and saving.
 */
using System.Globalization;
using System.Text;
using Quorrin.Game.Level;

/// <summary>The balance table in Markdown, with the losses of each pool broken down by template below it.</summary>
public static class BalanceReport
{
    public static string Write(IReadOnlyList<(string Pool, int Level, double Goal, List<FlightResult> Flights)> pools, int seeds)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance");
        md.AppendLine();
        md.AppendLine("The autopilot (`src/Quorrin.Game/level/autopilot/`) flies one level of each obstacle pool, headless, once for each of");
        md.AppendLine(FormattableString.Invariant($"seeds 1 to {seeds} (the seed drives the templates drawn and the astronauts' tumble). A run ends at the win, at a crash or when the countdown runs out."));
        md.AppendLine("The pilot steers only the pointer, decides ten times a second and judges each obstacle's motion from the last tenth of a second it saw,");
        md.AppendLine("so a swing about to turn back or a part going round a hub can fool it. It is still quicker and steadier than a person: where it wins in a few");
        md.AppendLine("seconds, the rest of the countdown is the slack a player has.");
        md.AppendLine();
        md.AppendLine("Regenerate with:");
        md.AppendLine();
        md.AppendLine("    dotnet run -c Release --project bench/Quorrin.Bench -- balance 50 --out docs/balance.md");
        md.AppendLine();
        // These percentages are plain text, while the goals that decide the exit code live in
        // BalancePools.All; a change there has to be repeated here.
        md.AppendLine("Goals: at least 90% wins on `EasyObstacles_0` and `EasyObstacles_1`, falling from pool to pool, and still at least 30% on `HardObstacles_1`.");
        md.AppendLine();
        md.AppendLine("| Pool | Level | Target | Countdown | Win rate | Median time to win | Median rescues when lost | Causes of the losses |");
        md.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var (pool, level, goal, flights) in pools)
        {
            // Median expects ascending input, hence the Order call here and on the rescues below.
            var wins = flights.Where(f => f.Won).Select(f => f.Seconds).Order().ToList();
            var lost = flights.Where(f => !f.Won).ToList();
            // Equal counts are ordered by name, so the cell does not depend on the order of the
            // flights.
            var causes = lost.GroupBy(f => f.Cause).OrderByDescending(g => g.Count()).ThenBy(g => g.Key)
                .Select(g => $"{g.Key} {g.Count()}");
            md.AppendLine(FormattableString.Invariant(
                $"| `{pool}` | {level} | {LevelManager.WinTargetFor(level)} | {Quorrin.Game.Run.Timer.SecondsFor(level)} s | {BalanceHarness.WinRate(flights):P0} ({wins.Count}/{flights.Count}) | {Median(wins)} | {Median(lost.Select(f => (double)f.Rescued).Order().ToList(), "F0")} | {string.Join(", ", causes)} |"));
        }
        md.AppendLine();
        md.AppendLine("Crashes by template (the group whose part the rocket touched):");
        md.AppendLine();
        foreach (var (pool, _, _, flights) in pools)
        {
            // Time-outs and runs with no end carry no template, so these counts can add up to less
            // than the losses in the table.
            var crashes = flights.Where(f => f.Template is not null).GroupBy(f => f.Template!)
                .OrderByDescending(g => g.Count()).ThenBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}").ToList();
            md.AppendLine($"- `{pool}`: {(crashes.Count == 0 ? "none" : string.Join(", ", crashes))}");
        }
        return md.ToString();
    }

    private static string Median(List<double> sorted, string format = "F1")
    {
        if (sorted.Count == 0)
            return "-";
        // An odd count takes the middle value, an even one the mean of the two middle values: 12,
        // 14, 15 and 19 give 14.5, printed as "14.5 s".
        var m = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        // The default format is the one for seconds and gets the unit; "F0" is used for plain
        // counts.
        return m.ToString(format, CultureInfo.InvariantCulture) + (format == "F1" ? " s" : "");
    }
}

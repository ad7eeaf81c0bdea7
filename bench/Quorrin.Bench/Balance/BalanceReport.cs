/*
 * Turns the flights gathered by the balance run into a Markdown report and a list of missed goals.
 * Write and Misses both read the same dictionary, keyed by pilot and level, and neither changes
 * it; an entry must exist for every pair of the pilots and levels passed in, or the lookup throws.
 * Win rates come from BalanceHarness.WinRate in both, so the table and the verdict agree. Levels
 * are grouped by the name PoolName gets from asking the game's own spawner.
 */
using System.Globalization;
using System.Text;
using Quorrin.Engine;
using Quorrin.Game.Level;
using Quorrin.Game.Level.Templates.Data;

/// <summary>The balance table in Markdown: the pilots' win rates level by level, the warning the screen gives, and the crashes by template.</summary>
public static class BalanceReport
{
    /// <summary>
    /// The seed count only fills the introduction; the won/flown figures in the cells are counted
    /// from the result lists themselves.
    /// </summary>
    public static string Write(int[] levels, string[] pilots, Dictionary<(string, int), List<FlightResult>> results, int seeds)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance");
        md.AppendLine();
        md.AppendLine("Each pilot flies each level headless, once for each of");
        md.AppendLine(FormattableString.Invariant($"seeds 1 to {seeds} (the seed, mixed, drives the templates drawn and the astronauts' tumble). A run ends at the win, at a crash or when the countdown runs out."));
        md.AppendLine();
        md.AppendLine("- The autopilot (`src/Quorrin.Game/level/autopilot/`) steers only the pointer, decides ten times a second, sees the whole field");
        md.AppendLine("  and judges each obstacle's motion from the last tenth of a second it saw. Its commands land at once.");
        md.AppendLine("- The person-like pilots (`bench/Quorrin.Bench/Balance/PersonPilot.cs`) are the same planner seeing only what the screen shows");
        md.AppendLine("  under the HUD, with each pointer command landing a reaction time late, aimed off by a spread of that many canvas pixels");
        md.AppendLine("  (1080 across), and a hesitation of a quarter second about once every three seconds. 200 ms and 25 px is a skilled player.");
        md.AppendLine();
        md.AppendLine("Regenerate with:");
        md.AppendLine();
        md.AppendLine("    dotnet run -c Release --project bench/Quorrin.Bench -- balance 30 --out docs/balance.md");
        md.AppendLine();
        // These goals are plain text, while Misses judges by BalancePools.Goal and MAX_STEP, so a
        // change there has to be repeated here.
        md.AppendLine("Goals: the autopilot wins at least 95 % of every level; the 200 ms pilot at least 70 % of level 1, 50 % up to 50,");
        md.AppendLine("30 % up to 200 and 15 % beyond; the 100 ms pilot at least 60 % from 201 on; no step of more than 15 points between neighbouring levels.");
        md.AppendLine();
        md.AppendLine("| Level | Pool | Target | Countdown | " + string.Join(" | ", pilots.Select(PilotTraits.Heading)) + " |");
        md.AppendLine("|---|---|---|---|" + string.Concat(pilots.Select(_ => "---|")));
        foreach (var level in levels)
        {
            // A pair with an empty list shows a rate of zero and 0/0, since WinRate guards the
            // division.
            var cells = pilots.Select(p => results[(p, level)]).Select(f => FormattableString.Invariant($"{BalanceHarness.WinRate(f):P0} ({f.Count(x => x.Won)}/{f.Count})"));
            md.AppendLine(FormattableString.Invariant(
                $"| {level} | `{PoolName(level)}` | {LevelManager.WinTargetFor(level)} | {Quorrin.Game.Run.Timer.SecondsFor(level)} s | {string.Join(" | ", cells)} |"));
        }
        md.AppendLine();
        md.AppendLine("Warning: while the rocket climbs, how much corridor the screen shows above its nose, and how fast it climbs (medians of the flights' medians).");
        md.AppendLine();
        md.AppendLine("| Pilot | Median climb | Room above the nose | Warning |");
        md.AppendLine("|---|---|---|---|");
        foreach (var pilot in pilots)
        {
            // A flight that never climbed fast enough to be measured carries NaN for both climb
            // and room, so testing the climb drops both. One NaN left in would sort first and
            // shift the median.
            var flights = levels.SelectMany(l => results[(pilot, l)]).Where(f => float.IsFinite(f.Climb)).ToList();
            // Median takes the upper of the two middle values when the count is even: 10, 12, 14,
            // 20 gives 14. With no flights left it returns NaN, which is then printed.
            var climb = BalanceFlight.Median(flights.Select(f => f.Climb).ToList());
            var room = BalanceFlight.Median(flights.Select(f => f.Room).ToList());
            // The warning is the ratio of the two medians, not a median of per-flight ratios: 30
            // units of room at 20 units/s gives 1.50 s.
            md.AppendLine(FormattableString.Invariant($"| {PilotTraits.Heading(pilot)} | {climb:F0} units/s | {room:F0} units | {room / climb:F2} s |"));
        }
        md.AppendLine();
        md.AppendLine("What ended the lost runs, by pool (the kind of thing touched, or the countdown), and the template of each crash:");
        md.AppendLine();
        // Distinct keeps the order in which pools first appear, so they follow the order of the
        // levels.
        foreach (var pool in levels.Select(PoolName).Distinct())
        {
            md.AppendLine($"- `{pool}`:");
            foreach (var pilot in pilots)
            {
                var lost = levels.Where(l => PoolName(l) == pool).SelectMany(l => results[(pilot, l)]).Where(f => !f.Won).ToList();
                // Ties are broken by name, so equal counts don't swap places between reports.
                var causes = lost.GroupBy(f => f.Cause).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}");
                var templates = lost.Where(f => f.Template is not null).GroupBy(f => f.Template!).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}");
                // The inner parentheses are required: a bare colon inside an interpolation would
                // start a format string.
                md.AppendLine($"  {PilotTraits.Heading(pilot)}: {(lost.Count == 0 ? "none" : string.Join(", ", causes) + "; " + string.Join(", ", templates))}");
            }
        }
        return md.ToString();
    }

    /// <summary>Each level below its pilot's goal, and each step between neighbouring levels that is too large.</summary>
    public static List<string> Misses(int[] levels, string[] pilots, Dictionary<(string, int), List<FlightResult>> results)
    {
        var misses = new List<string>();
        foreach (var pilot in pilots)
            foreach (var level in levels)
            {
                var rate = BalanceHarness.WinRate(results[(pilot, level)]);
                // The unrounded rate is compared but a rounded one printed, so 35 wins of 37
                // (0.946) misses a goal of 0.95 although both read as 95 %.
                if (rate < BalancePools.Goal(pilot, level))
                    misses.Add(FormattableString.Invariant($"{PilotTraits.Heading(pilot)}: level {level} wins {rate:P0}, below {BalancePools.Goal(pilot, level):P0}"));
                // Only levels exactly one apart are compared, so 1 to 2 counts but 2 to 5 does
                // not. A rise counts like a fall, and pilots with a goal of zero are held to this
                // too: 40 of 50 followed by 32 of 50 is a step of 0.16 and is reported.
                if (levels.Contains(level + 1) && Math.Abs(BalanceHarness.WinRate(results[(pilot, level + 1)]) - rate) > BalancePools.MAX_STEP)
                    misses.Add(FormattableString.Invariant($"{PilotTraits.Heading(pilot)}: from level {level} to {level + 1} the wins step by more than {BalancePools.MAX_STEP:P0}"));
            }
        return misses;
    }

    // The spawner's choice of pool, read through a probe whose pools are told apart by their length.
    private static readonly ObstacleManager _probe = new()
    {
        EasyObstacles_0 = new Prefab[1],
        EasyObstacles_1 = new Prefab[2],
        EasyObstacles_2 = new Prefab[3],
        EasyObstacles_3 = new Prefab[4],
        NormalObstacles_1 = new Prefab[5],
        NormalObstacles_2 = new Prefab[6],
        HardObstacles_1 = new Prefab[7],
    };

    /// <summary>
    /// The length of the array the spawner returns, less one, is the index into
    /// TemplateCatalog.Pools: five prefabs mean entry 4. The probe's lengths must therefore stay
    /// distinct and in that list's order.
    /// </summary>
    public static string PoolName(int level) => _probe.PoolFor(level) is { } pool ? TemplateCatalog.Pools[pool.Length - 1] : "-";
}

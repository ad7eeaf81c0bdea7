/// <summary>
/// The levels of the balance report: every level where the pool, the win target or the countdown changes,
/// with the one before it, so each step between neighbouring levels shows; then a level deep in the last
/// band, its end, and the first level past the table.
/// </summary>
public static class BalancePools
{
    public static readonly int[] Levels = [1, 2, 5, 6, 10, 11, 15, 16, 20, 21, 30, 31, 50, 51, 100, 101, 200, 201, 500, 1000, 1001];

    /// <summary>The least share of wins each pilot must reach at a level.</summary>
    public static double Goal(string pilot, int level) => pilot switch
    {
        PilotTraits.AUTOPILOT => 0.95,
        "200:25" => level switch { 1 => 0.70, <= 50 => 0.50, <= 200 => 0.30, _ => 0.15 },
        "100:15" => level > 200 ? 0.60 : 0.0,
        _ => 0.0,
    };

    /// <summary>The largest step in the share of wins between two neighbouring levels.</summary>
    public const double MAX_STEP = 0.15;
}

namespace Quorrin.Backend.Analytics;

/// <summary>One level's figures for one kind of player over the chosen period.</summary>
internal sealed record LevelFigures(int Level, int Started, int Completed, int ContinuesAsked, double? MedianSecondsToComplete)
{
    public double? CompletionRate => Started == 0 ? null : (double)Completed / Started;
}

internal sealed record DailyActive(DateOnly Day, int Players, int Autopilot);

/// <summary>
/// The difficulty funnel: per level, runs started ("Start level", a continue starts the level again and counts),
/// levels completed ("Level copmlete"), continues asked ("Press Save me", counted for the level its player last
/// started), and the median time from a player's first start of a level to its first completion; for real players and
/// for the game's own pilot apart, so the two can be compared level by level. Counted by the database
/// (<see cref="AnalyticsStore.FunnelAsync"/>) for one page of levels.
/// </summary>
internal sealed class FunnelReport
{
    public const string START_LEVEL = "Start level";
    public const string PRESS_SAVE_ME = "Press Save me";
    public const string LEVEL_COMPLETE = "Level copmlete";

    public required IReadOnlyDictionary<AnalyticsSource, IReadOnlyList<LevelFigures>> Levels { get; init; }
    public required IReadOnlyList<DailyActive> Daily { get; init; }
    public required long Events { get; init; }

    /// <summary>The highest level any event of the period names, on this page or beyond it.</summary>
    public required int? HighestLevel { get; init; }

    public IReadOnlyList<int> LevelNumbers => Levels.Values.SelectMany(l => l).Select(f => f.Level).Distinct().Order().ToList();

    public LevelFigures? Of(AnalyticsSource source, int level) => Levels[source].FirstOrDefault(f => f.Level == level);

    public static FunnelReport Of(
        IEnumerable<(AnalyticsSource Source, int Level, string Name, int Count)> counts,
        IEnumerable<(AnalyticsSource Source, int Level, int Count)> continues,
        IEnumerable<(AnalyticsSource Source, int Level, double Seconds)> medians,
        IEnumerable<(long Day, AnalyticsSource Source, int Installs)> daily,
        long events, int? highestLevel)
    {
        var tallies = new Dictionary<(AnalyticsSource, int), LevelFigures>();
        LevelFigures Get(AnalyticsSource source, int level) =>
            tallies.TryGetValue((source, level), out var figures) ? figures : new LevelFigures(level, 0, 0, 0, null);
        foreach (var (source, level, name, count) in counts)
            tallies[(source, level)] = name == START_LEVEL ? Get(source, level) with { Started = count } : Get(source, level) with { Completed = count };
        foreach (var (source, level, count) in continues)
            tallies[(source, level)] = Get(source, level) with { ContinuesAsked = count };
        foreach (var (source, level, seconds) in medians)
            tallies[(source, level)] = Get(source, level) with { MedianSecondsToComplete = seconds };
        var days = daily.GroupBy(d => d.Day).OrderBy(d => d.Key).Select(d => new DailyActive(
            DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(d.Key * 86_400_000).UtcDateTime),
            d.Where(x => x.Source == AnalyticsSource.Player).Sum(x => x.Installs),
            d.Where(x => x.Source == AnalyticsSource.Autopilot).Sum(x => x.Installs))).ToList();
        return new FunnelReport
        {
            Levels = Enum.GetValues<AnalyticsSource>().ToDictionary(source => source, source => (IReadOnlyList<LevelFigures>)tallies
                .Where(t => t.Key.Item1 == source).OrderBy(t => t.Key.Item2).Select(t => t.Value).ToList()),
            Daily = days,
            Events = events,
            HighestLevel = highestLevel,
        };
    }
}

namespace Quorrin.Backend.Analytics;

/// <summary>A checked event, ready to store. <see cref="Level"/> is the "Level" parameter when it is a whole number.</summary>
internal sealed record AnalyticsEvent(string Id, long Time, string Name, int? Level, double? Delta, string? ParametersJson);

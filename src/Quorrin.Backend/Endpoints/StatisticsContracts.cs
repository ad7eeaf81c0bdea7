/*
 * Carries the bodies of the statistics and leaderboard calls. Request fields are nullable so that
 * the handlers can tell a missing value from a real one and fill in defaults; results are built
 * complete by the server.
 */
namespace Quorrin.Backend.Endpoints;

internal sealed record StatisticUpdate
{
    public string? StatisticName { get; init; }
    /// <summary>
    /// Nullable so that a missing value is refused instead of being posted as 0.
    /// </summary>
    public int? Value { get; init; }
    public uint? Version { get; init; }
}

internal sealed record UpdatePlayerStatisticsRequest
{
    /// <summary>
    /// The elements are nullable because a JSON array may contain null; the handler checks each
    /// one.
    /// </summary>
    public List<StatisticUpdate?>? Statistics { get; init; }
}

/// <summary>The profile fields a caller may ask for. Only the display name and the avatar are open to clients;
/// the other flags exist so that asking for them is refused rather than silently ignored.</summary>
internal sealed record PlayerProfileViewConstraints
{
    public bool? ShowDisplayName { get; init; }
    public bool? ShowAvatarUrl { get; init; }
    public bool? ShowBannedUntil { get; init; }
    public bool? ShowCampaignAttributions { get; init; }
    public bool? ShowContactEmailAddresses { get; init; }
    public bool? ShowCreated { get; init; }
    public bool? ShowExperimentVariants { get; init; }
    public bool? ShowLastLogin { get; init; }
    public bool? ShowLinkedAccounts { get; init; }
    public bool? ShowLocations { get; init; }
    public bool? ShowMemberships { get; init; }
    public bool? ShowOrigination { get; init; }
    public bool? ShowPushNotificationRegistrations { get; init; }
    public bool? ShowStatistics { get; init; }
    public bool? ShowTags { get; init; }
    public bool? ShowTotalValueToDateInUsd { get; init; }
    public bool? ShowValuesToDate { get; init; }

    /// <summary>
    /// Only an explicit true counts; false and null ask for nothing. A new closed flag must be
    /// added to this array as well, or asking for it would be silently ignored.
    /// </summary>
    public bool AsksForClosedFields =>
        new[] { ShowBannedUntil, ShowCampaignAttributions, ShowContactEmailAddresses, ShowCreated, ShowExperimentVariants,
            ShowLastLogin, ShowLinkedAccounts, ShowLocations, ShowMemberships, ShowOrigination, ShowPushNotificationRegistrations,
            ShowStatistics, ShowTags, ShowTotalValueToDateInUsd, ShowValuesToDate }.Any(flag => flag == true);
}

internal sealed record GetLeaderboardRequest
{
    public string? StatisticName { get; init; }
    public int? StartPosition { get; init; }
    public int? MaxResultsCount { get; init; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; init; }
    /// <summary>
    /// Version has effect only when this is true: sending Version 2 alone still returns the current
    /// version.
    /// </summary>
    public bool? UseSpecificVersion { get; init; }
    public int? Version { get; init; }
}

internal sealed record PlayerProfileModel(string PlayerId, string TitleId, string? DisplayName, string? AvatarUrl);

/// <summary>
/// Position counts from 0 over the whole ranking, not within the page. Profile is null when the
/// request had no constraints.
/// </summary>
internal sealed record PlayerLeaderboardEntry(string PlayFabId, string? DisplayName, int StatValue, int Position, PlayerProfileModel? Profile);

internal sealed record GetLeaderboardResult(IReadOnlyList<PlayerLeaderboardEntry> Leaderboard, int Version);

internal sealed record GetPlayerStatisticsRequest
{
    /// <summary>
    /// Null asks for all of the player's statistics, while an empty list matches none.
    /// </summary>
    public List<string>? StatisticNames { get; init; }
}

internal sealed record StatisticValue(string StatisticName, int Value, uint Version);

internal sealed record GetPlayerStatisticsResult(IReadOnlyList<StatisticValue> Statistics);

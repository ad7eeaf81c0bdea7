using System.Text.Json;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Analytics;

/// <summary>One analytics event as a game sends it: a named event with parameters, or a profile counter change.</summary>
internal sealed record AnalyticsEventInput
{
    /// <summary>Chosen by the sender once; a batch sent again carries the same ids and is counted once.</summary>
    public string? Id { get; init; }

    /// <summary>When it happened on the sender's clock, in Unix milliseconds.</summary>
    public long? Time { get; init; }

    public string? Name { get; init; }
    public Dictionary<string, JsonElement>? Parameters { get; init; }

    /// <summary>Set for a profile counter change: the counter's name is <see cref="Name"/>.</summary>
    public double? Delta { get; init; }
}

internal sealed record WriteAnalyticsEventsRequest : ITitleRequest
{
    public string? TitleId { get; init; }

    /// <summary>The id the server issued to the game's installation (RegisterInstall), kept with its queue.</summary>
    public string? InstallId { get; init; }

    /// <summary>Who played: a person, or the game's own pilot.</summary>
    public AnalyticsSource? Source { get; init; }

    public List<AnalyticsEventInput?>? Events { get; init; }
}

internal enum AnalyticsSource { Player, Autopilot }

internal sealed record RegisterInstallRequest : ITitleRequest
{
    public string? TitleId { get; init; }
}

/// <summary>The installation's id, for every batch it sends.</summary>
internal sealed record RegisterInstallResult(string InstallId);

internal sealed record WriteAnalyticsEventsResult(int Accepted, int Duplicates);

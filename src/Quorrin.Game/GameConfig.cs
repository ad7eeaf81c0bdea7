namespace Quorrin.Game;

/// <summary>Which backend component the menu scene holds.</summary>
public enum AccountComponent { PlayFabManager, Orvelle }

/// <summary>
/// The installation's settings that the game's components read: service identifiers, link addresses
/// and the generated-account secrets. The host fills it from the settings (the shipped file holds every
/// default); nothing here is a constant of the code.
/// </summary>
public sealed record GameConfig
{
    public string TitleId { get; init; } = "";
    public string AccountEmailDomain { get; init; } = "";
    public string GeneratedAccountPassword { get; init; } = "";
    public string AppKeyAndroid { get; init; } = "";
    public string AppKeyIOS { get; init; } = "";
    public string ShareUrl { get; init; } = "";
    public string SharePictureUrl { get; init; } = "";
    public string FacebookPageId { get; init; } = "";
    public string FacebookPageWebUrl { get; init; } = "";
    public string SupportEmail { get; init; } = "";
    public string ImageCreditsUrl { get; init; } = "";
    public string StorePageUrl { get; init; } = "";
    public string ProjectPageUrl { get; init; } = "";

    /// <summary>Whether the game came from a store, whose page then takes its ratings.</summary>
    public bool HasStorePage => StorePageUrl.Length > 0;

    /// <summary>Where a rating goes: the store page when there is one, the project's page otherwise.</summary>
    public string RatingPageUrl => HasStorePage ? StorePageUrl : ProjectPageUrl;
    public string OrvelleEmailAccountKey { get; init; } = "";
    public string OrvellePasswordKey { get; init; } = "";
    public AccountComponent AccountComponent { get; init; }

    /// <summary>Whether a won level is sent with its run to the server's function, which flies it again before it takes the
    /// level (our own server, embedded or standalone); false sends the level alone, as the hosted service takes it.</summary>
    public bool SendsRuns { get; init; }

    /// <summary>Whether the info screen shows the tester tools (level steps, erase); off for players.</summary>
    public bool TesterTools { get; init; }

    public string Version { get; init; } = BuildVersion.Current;
}

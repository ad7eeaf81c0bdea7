namespace Quorrin.Game;

/// <summary>
/// The installation's settings that the game's components read: service identifiers, link addresses
/// and the generated-account secrets. The host fills it from its configuration; nothing here is a constant of the code.
/// </summary>
public sealed record GameConfig
{
    public string TitleId { get; init; } = "5A3C";
    public string AccountEmailDomain { get; init; } = "@quorringames.io";
    public string GeneratedAccountPassword { get; init; } = "";
    public string AppKeyAndroid { get; init; } = "";
    public string AppKeyIOS { get; init; } = "";
    public string ShareUrl { get; init; } = "https://quorringames.io/quorrin";
    public string SharePictureUrl { get; init; } = "https://quorringames.io/img/quorrin-share.png";
    public string FacebookPageId { get; init; } = "104729385612345";
    public string FacebookPageWebUrl { get; init; } = "https://www.facebook.com/104729385612345";
    public string SupportEmail { get; init; } = "support@quorringames.io";
    public string ImageCreditsUrl { get; init; } = "https://quorringames.io/credits";
    public string StorePageUrl { get; init; } = "https://quorringames.io/quorrin/rate";
    public string OrvelleEmailAccountKey { get; init; } = "account@quorringames.io";
    public string OrvellePasswordKey { get; init; } = "";

    /// <summary>"PlayFabManager" or "Orvelle": which backend component the menu scene holds.</summary>
    public string AccountComponent { get; init; } = "PlayFabManager";

    /// <summary>Whether the info screen shows the tester tools (level steps, erase); off for players.</summary>
    public bool TesterTools { get; init; }

    public string Version { get; init; } = BuildVersion.Current;
}

/*
 * Copies selected settings into the flat GameConfig by passing it through one With overload per
 * section. Values are taken over unchanged except SendsRuns, which is derived. The Analytics,
 * Window and Pictures sections are not carried over.
 */
using Quorrin.Game;

namespace Quorrin.Services.Config;

/// <summary>What the game's components read of the settings, one section after the other.</summary>
public static class GameConfigMapping
{
    /// <summary>
    /// The argument's type picks the overload, and each returns an updated copy. The overloads set
    /// different properties, so their order does not matter.
    /// </summary>
    public static GameConfig ToGameConfig(this GameSettings s) => new GameConfig()
        .With(s.Backend).With(s.Ads).With(s.Social).With(s.Links).With(s.Orvelle).With(s.Menu);

    private static GameConfig With(this GameConfig c, BackendSettings b) => c with
    {
        TitleId = b.TitleId,
        AccountEmailDomain = b.AccountEmailDomain,
        GeneratedAccountPassword = b.GeneratedAccountPassword,
        // The hosted service is reached through the address its title id makes; a base address is our own server.
        SendsRuns = b.Mode == BackendMode.Embedded || !string.IsNullOrWhiteSpace(b.BaseUrl),
    };

    private static GameConfig With(this GameConfig c, AdsSettings a) => c with { AppKeyAndroid = a.AppKeyAndroid, AppKeyIOS = a.AppKeyIOS };

    private static GameConfig With(this GameConfig c, SocialSettings s) => c with { ShareUrl = s.ShareUrl, SharePictureUrl = s.SharePictureUrl };

    private static GameConfig With(this GameConfig c, LinksSettings l) => c with
    {
        FacebookPageId = l.FacebookPageId,
        FacebookPageWebUrl = l.FacebookPageWebUrl,
        SupportEmail = l.SupportEmail,
        ImageCreditsUrl = l.ImageCreditsUrl,
        StorePageUrl = l.StorePageUrl,
        ProjectPageUrl = l.ProjectPageUrl,
    };

    /// <summary>
    /// The two keys are names to store under, not the e-mail address or password themselves.
    /// </summary>
    private static GameConfig With(this GameConfig c, OrvelleSettings o) => c with
    {
        OrvelleEmailAccountKey = o.EmailAccountKey,
        OrvellePasswordKey = o.PasswordKey,
        AccountComponent = o.AccountComponent,
    };

    private static GameConfig With(this GameConfig c, MenuSettings m) => c with { TesterTools = m.TesterTools };
}

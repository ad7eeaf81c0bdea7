using System.Text.RegularExpressions;

namespace Quorrin.Services.Config;

/// <summary>Checks the forms the outside services expect, so a mistyped setting fails at start, by name.</summary>
internal static partial class GameSettingsValidator
{
    // Bounds that every use can take: a time limit turned into a TimeSpan, and no wait a player would sit through.
    // NaN fails every range test, so it is refused with the rest.
    private const double MIN_TIMEOUT_SECONDS = 0.1;
    private const double MAX_TIMEOUT_SECONDS = 600;
    private const double MAX_AD_SECONDS = 3600;

    public static IReadOnlyList<string> Problems(GameSettings s)
    {
        var problems = new List<string>();
        void Require(bool ok, string setting, string expected)
        {
            if (!ok) problems.Add($"{setting} must be {expected}");
        }

        Require(FourHex().IsMatch(s.Backend.TitleId), "Backend:TitleId", "4 hexadecimal characters");
        Require(s.Backend.BaseUrl.Length == 0 || IsWebAddress(s.Backend.BaseUrl), "Backend:BaseUrl", "empty or an http(s) address");
        Require(EmailDomain().IsMatch(s.Backend.AccountEmailDomain), "Backend:AccountEmailDomain", "an at sign followed by a domain name");
        Require(s.Backend.GeneratedAccountPassword.Length > 0, "Backend:GeneratedAccountPassword", "set");
        Require(s.Backend.TimeoutSeconds is >= MIN_TIMEOUT_SECONDS and <= MAX_TIMEOUT_SECONDS, "Backend:TimeoutSeconds", $"between {MIN_TIMEOUT_SECONDS} and {MAX_TIMEOUT_SECONDS}");
        Require(EightLowerHex().IsMatch(s.Ads.AppKeyAndroid), "Ads:AppKeyAndroid", "8 lowercase hexadecimal characters");
        Require(EightLowerHex().IsMatch(s.Ads.AppKeyIOS), "Ads:AppKeyIOS", "8 lowercase hexadecimal characters");
        Require(s.Ads.LoadDelaySeconds is >= 0 and <= MAX_AD_SECONDS, "Ads:LoadDelaySeconds", $"between 0 and {MAX_AD_SECONDS}");
        Require(s.Ads.VideoLengthSeconds is >= 0 and <= MAX_AD_SECONDS, "Ads:VideoLengthSeconds", $"between 0 and {MAX_AD_SECONDS}");
        Require(s.Ads.NoFillRate is >= 0 and <= 1, "Ads:NoFillRate", "between 0 and 1");
        Require(IsWebAddress(s.Social.ShareUrl), "Social:ShareUrl", "an http(s) address");
        Require(IsWebAddress(s.Social.SharePictureUrl), "Social:SharePictureUrl", "an http(s) address");
        Require(Digits().IsMatch(s.Links.FacebookPageId), "Links:FacebookPageId", "a numeric page id");
        Require(IsWebAddress(s.Links.FacebookPageWebUrl), "Links:FacebookPageWebUrl", "an http(s) address");
        Require(Email().IsMatch(s.Links.SupportEmail), "Links:SupportEmail", "an e-mail address");
        Require(IsWebAddress(s.Links.ImageCreditsUrl), "Links:ImageCreditsUrl", "an http(s) address");
        Require(s.Links.StorePageUrl.Length == 0 || IsWebAddress(s.Links.StorePageUrl), "Links:StorePageUrl", "empty or an http(s) address");
        Require(IsWebAddress(s.Links.ProjectPageUrl), "Links:ProjectPageUrl", "an http(s) address");
        Require(s.Orvelle.EmailAccountKey.Length > 0, "Orvelle:EmailAccountKey", "set");
        Require(s.Orvelle.PasswordKey.Length > 0, "Orvelle:PasswordKey", "set");
        Require(IsPlainFileName(s.Analytics.FileName), "Analytics:FileName", "a file name without folders");
        Require(s.Analytics.ProviderNames().All(p => p is AnalyticsSettings.FILE_PROVIDER or AnalyticsSettings.BACKEND_PROVIDER),
            "Analytics:Providers", "a comma-separated list of File and Backend");
        Require(s.Analytics.QueueLimit > 0, "Analytics:QueueLimit", "above 0");
        Require(s.Pictures.AllowedOriginList().All(IsOrigin), "Pictures:AllowedOrigins", "a comma-separated list of http(s) origins without paths");
        return problems;
    }

    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static bool IsOrigin(string value) =>
        IsWebAddress(value) && new Uri(value) is { AbsolutePath: "/", Query: "", Fragment: "", UserInfo: "" };

    // The file goes into the data folder; a path here could point anywhere.
    private static bool IsPlainFileName(string value) =>
        value.Length > 0 && value == Path.GetFileName(value) && value is not ("." or "..");

    [GeneratedRegex("^[0-9A-Fa-f]{4}$")]
    private static partial Regex FourHex();

    /// <summary>
    /// Unlike FourHex, this refuses capitals: "00ab12cd" passes and "00AB12CD" does not.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}$")]
    private static partial Regex EightLowerHex();

    [GeneratedRegex(@"^@[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$")]
    private static partial Regex EmailDomain();

    [GeneratedRegex(@"^[^@\s]+@[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$")]
    private static partial Regex Email();

    /// <summary>
    /// Spelled as [0-9] because \d in .NET also matches digits of other scripts.
    /// </summary>
    [GeneratedRegex("^[0-9]+$")]
    private static partial Regex Digits();
}

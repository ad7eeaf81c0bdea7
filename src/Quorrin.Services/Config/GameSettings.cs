using Quorrin.Game;

namespace Quorrin.Services.Config;

/// <summary>
/// The installation's settings: identifiers and secrets of the outside services and the links
/// of the menu. Their values come from the shipped quorrin.settings.json and its overrides
/// (see <see cref="GameSettingsLoader"/>), never from the code. The sections are plain classes,
/// not records, so that printing one cannot spill a secret; use <see cref="Describe"/> for the log.
/// </summary>
public sealed class GameSettings
{
    public BackendSettings Backend { get; set; } = new();
    public AdsSettings Ads { get; set; } = new();
    public SocialSettings Social { get; set; } = new();
    public LinksSettings Links { get; set; } = new();
    public OrvelleSettings Orvelle { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();
    public WindowSettings Window { get; set; } = new();
    public MenuSettings Menu { get; set; } = new();
    public PicturesSettings Pictures { get; set; } = new();

    /// <summary>One "Section:Key = value" line per setting, with secret values masked.</summary>
    public string Describe() => SettingsDescription.Of(this);
}

public enum BackendMode { Embedded, Remote }

public sealed class BackendSettings
{
    /// <summary>Embedded starts the local backend server in-process; Remote talks to <see cref="BaseUrl"/>.</summary>
    public BackendMode Mode { get; set; }

    /// <summary>Empty: the hosted address built from the title id, or the embedded server's own address.</summary>
    public string BaseUrl { get; set; } = "";

    /// <summary>The backend title id: 4 hexadecimal characters.</summary>
    public string TitleId { get; set; } = "";

    /// <summary>Appended to a generated player id to form the account's e-mail address.</summary>
    public string AccountEmailDomain { get; set; } = "";

    [Secret]
    public string GeneratedAccountPassword { get; set; } = "";

    public double TimeoutSeconds { get; set; }

    /// <summary>The embedded server's database; the loader makes it absolute (backend.db in the data folder when empty).</summary>
    public string DatabasePath { get; set; } = "";
}

public sealed class AdsSettings
{
    [Secret]
    public string AppKeyAndroid { get; set; } = "";

    [Secret]
    public string AppKeyIOS { get; set; } = "";

    public double LoadDelaySeconds { get; set; }
    public double VideoLengthSeconds { get; set; }

    /// <summary>Share of requests the local ad network answers with no video, 0 to 1.</summary>
    public double NoFillRate { get; set; }
}

/// <summary>Local: the local social network with its dialogs and its token service; None: an installation without one.</summary>
public enum SocialMode { Local, None }

public sealed class SocialSettings
{
    public SocialMode Mode { get; set; }
    public string ShareUrl { get; set; } = "";
    public string SharePictureUrl { get; set; } = "";
}

public sealed class LinksSettings
{
    public string FacebookPageId { get; set; } = "";
    public string FacebookPageWebUrl { get; set; } = "";
    public string SupportEmail { get; set; } = "";
    public string ImageCreditsUrl { get; set; } = "";
    /// <summary>Where a rating goes when the game came from a store; empty for a game shipped as an archive.</summary>
    public string StorePageUrl { get; set; } = "";
    /// <summary>The project's own page, where a rating goes without a store.</summary>
    public string ProjectPageUrl { get; set; } = "";
}

public sealed class OrvelleSettings
{
    /// <summary>The saved-progress key under which the typed-in account's e-mail address is kept.</summary>
    public string EmailAccountKey { get; set; } = "";

    /// <summary>The credential-store name under which the typed-in account's password is kept.</summary>
    [Secret]
    public string PasswordKey { get; set; } = "";

    /// <summary>Which backend component the menu holds.</summary>
    public AccountComponent AccountComponent { get; set; }
}

public sealed class AnalyticsSettings
{
    public const string FILE_PROVIDER = "File";
    public const string BACKEND_PROVIDER = "Backend";

    /// <summary>The analytics providers that are on, separated by commas: "File" writes the local event file,
    /// "Backend" sends to the backend server (the embedded one, or Backend:BaseUrl). Empty turns analytics off.</summary>
    public string Providers { get; set; } = "";

    /// <summary>The analytics event file, in the data folder.</summary>
    public string FileName { get; set; } = "";

    /// <summary>Events waiting for the backend beyond this many drop the oldest.</summary>
    public int QueueLimit { get; set; }

    public IReadOnlyList<string> ProviderNames() =>
        Providers.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

public sealed class WindowSettings
{
    public bool PauseOnFocusLoss { get; set; }
}

public sealed class MenuSettings
{
    /// <summary>A developer setting: the info screen shows the level steps and the erase of all progress.</summary>
    public bool TesterTools { get; set; }
}

public sealed class PicturesSettings
{
    /// <summary>Origins ("http://pics.lan:8080"), separated by commas, from which avatars and shared pictures may be
    /// fetched although their address is not public. Every other picture address must be public.</summary>
    public string AllowedOrigins { get; set; } = "";

    public IReadOnlyList<string> AllowedOriginList() =>
        AllowedOrigins.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

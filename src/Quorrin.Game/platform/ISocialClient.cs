namespace Quorrin.Game.Platform;

/// <summary>
/// The social network's client library. Answers arrive on the game's main thread. The visibility
/// callback says whether the game is shown (false while the network's own screens cover it).
/// </summary>
public interface ISocialClient
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }

    /// <summary>The current access token's text, or null when not logged in.</summary>
    string? AccessToken { get; }

    void Init(Action onInitComplete, Action<bool>? onVisibilityChanged = null);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer);
    void GraphGet(string query, Action<SocialGraphResult> answer);
    void ShareLink(Uri contentUrl, string title, string description, Uri pictureUrl, Action<SocialShareResult> answer);
    void AppRequest(string message, string title, Action<SocialAppRequestResult> answer);
    void LogOut();
}

/// <summary>A login answer: an error text, or an access token; neither when the player cancelled.</summary>
public sealed record SocialLoginResult(string? Error, string RawResult, string? AccessToken, bool Cancelled = false);

public sealed record SocialGraphResult(string? Error, bool Cancelled, string RawResult, IReadOnlyDictionary<string, object?>? ResultDictionary);

public sealed record SocialShareResult(string? Error, bool Cancelled, string RawResult, string? PostId);

public sealed record SocialAppRequestResult(string? Error, bool Cancelled, string RawResult, string? RequestId);

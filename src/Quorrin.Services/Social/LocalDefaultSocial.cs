using Quorrin.Game.Platform;

namespace Quorrin.Services.Social;

/// <summary>
/// The social client of an installation without a social network: it is ready as soon as it is
/// started and nobody is ever logged in, so every request answers at once with an error.
/// </summary>
public sealed class LocalDefaultSocial : ISocialClient
{
    public const string NOT_AVAILABLE = "No social network is available in this installation.";

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    public string? AccessToken => null;

    /// <summary>App activations reported so far; nothing receives them.</summary>
    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool>? onVisibilityChanged = null)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer)
        => answer(new SocialLoginResult(NOT_AVAILABLE, "", null));

    public void GraphGet(string query, Action<SocialGraphResult> answer)
        => answer(new SocialGraphResult(NOT_AVAILABLE, false, "", null));

    public void ShareLink(Uri contentUrl, string title, string description, Uri pictureUrl, Action<SocialShareResult> answer)
        => answer(new SocialShareResult(NOT_AVAILABLE, false, "", null));

    public void AppRequest(string message, string title, Action<SocialAppRequestResult> answer)
        => answer(new SocialAppRequestResult(NOT_AVAILABLE, false, "", null));

    public void LogOut() { }
}

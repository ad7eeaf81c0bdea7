/*
 * Takes the place of a social network where a test only needs to know how often the account
 * initialised it or logged out. The test sets the two state flags itself, and no callback is ever
 * invoked, so code that waits for an answer keeps waiting.
 */
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Online;

/// <summary>A social-network library that answers nothing and counts what the account asked of it.</summary>
public sealed class SocialProbe : ISocialClient
{
    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public string? AccessToken => null;
    public int Inits { get; private set; }
    public int LogOuts { get; private set; }

    /// <summary>
    /// IsInitialized is left alone, so a test that wants a finished initialisation sets it by hand.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool>? onVisibilityChanged = null) => Inits++;
    public void LogOut() => LogOuts++;
    public void ActivateApp() { }
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer) { }
    public void GraphGet(string query, Action<SocialGraphResult> answer) { }
    public void ShareLink(Uri contentUrl, string title, string description, Uri pictureUrl, Action<SocialShareResult> answer) { }
    public void AppRequest(string message, string title, Action<SocialAppRequestResult> answer) { }
}

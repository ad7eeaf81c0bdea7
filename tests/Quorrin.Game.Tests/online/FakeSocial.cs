/*
 * Plays the social network for tests by recording calls and posting prepared answers to the main
 * thread. The access token is the single login state: a login answer with a token sets it, LogOut
 * clears it, and IsLoggedIn is read from it.
 */
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Online;

/// <summary>A social client whose state and answers the test sets; every answer arrives on the main thread, between frames.</summary>
public sealed class FakeSocial(IMainThread mainThread) : ISocialClient
{
    public bool IsInitialized { get; set; } = true;
    public bool IsLoggedIn => AccessToken is not null;
    public string? AccessToken { get; set; }

    public SocialLoginResult LoginAnswer { get; set; } = new("The player refused", "{\"error\":\"refused\"}", null);
    public SocialGraphResult GraphAnswer { get; set; } = new(null, false, "{}", new Dictionary<string, object?>());

    public int Inits { get; private set; }
    public List<IReadOnlyList<string>> Logins { get; } = new();
    public List<string> GraphQueries { get; } = new();
    public int Shares { get; private set; }
    public int AppRequests { get; private set; }

    public void Init(Action onInitComplete, Action<bool>? onVisibilityChanged = null)
    {
        Inits++;
        // Set before the callback is posted, so the client already counts as initialised when Init
        // returns.
        IsInitialized = true;
        mainThread.Post(onInitComplete);
    }

    public void ActivateApp() { }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer)
    {
        // Copied, so later changes to the caller's list do not alter the record.
        Logins.Add(permissions.ToList());
        mainThread.Post(() =>
        {
            // LoginAnswer is read when the posted action runs. A refusal without a token keeps an
            // earlier login, and the token is stored first so that the callback sees the new
            // state.
            AccessToken = LoginAnswer.AccessToken ?? AccessToken;
            answer(LoginAnswer);
        });
    }

    public void GraphGet(string query, Action<SocialGraphResult> answer)
    {
        GraphQueries.Add(query);
        mainThread.Post(() => answer(GraphAnswer));
    }

    /// <summary>
    /// Only counted; the callback is not called.
    /// </summary>
    public void ShareLink(Uri contentUrl, string title, string description, Uri pictureUrl, Action<SocialShareResult> answer) => Shares++;

    public void AppRequest(string message, string title, Action<SocialAppRequestResult> answer) => AppRequests++;

    public void LogOut() => AccessToken = null;
}

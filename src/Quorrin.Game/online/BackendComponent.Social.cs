using System.Collections;
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>
/// The social-network link of the account: log in to the network, log in to the backend with its access
/// token, copy the profile's name and picture to the backend; share a link; invite friends.
/// The access token only ever goes into the backend request, never into the log.
/// </summary>
public abstract partial class BackendComponent
{
    // Designed names, kept over the naming rule for constants.
#pragma warning disable IDE1006
    public const string message = "This is a Demo!";
    public const string title = "Orvelle";
    public const string getUserPicName = "me?fields=id,name,picture.height(128)";
#pragma warning restore IDE1006

    public readonly List<string> readPermission = ["public_profile", "email"];
    public Uri? fbShareURI;
    public Uri? fbSharePicURI;

    /// <summary>The shared page's address: a setting of the installation.</summary>
    public string SHARE_URL_STRING => Config.ShareUrl;

    /// <summary>The shared picture's address: a setting of the installation.</summary>
    public string SHARE_PIC_STRING => Config.SharePictureUrl;

    private protected ISocialClient Social => World.Services.Get<ISocialClient>();

    public override void Awake()
    {
        fbShareURI = Uri.TryCreate(SHARE_URL_STRING, UriKind.Absolute, out var page) ? page : null;
        fbSharePicURI = Uri.TryCreate(SHARE_PIC_STRING, UriKind.Absolute, out var picture) ? picture : null;
    }

    /// <summary>Starts the chain: initialise the network if needed, wait a second, log in, then the backend login.</summary>
    public void InitNLogin()
    {
        var social = Social;
        if (social.IsInitialized)
        {
            OnFacebookInitialized();
            return;
        }
        Log.Info("Initializing Facebook...");
        social.Init(OnFacebookInitialized);
    }

    public void OnFacebookInitialized()
    {
        Log.Info("Logging with Facebook...");
        StartCoroutine(WaitForASecBeforeLogin());
    }

    public IEnumerator WaitForASecBeforeLogin()
    {
        yield return new WaitForSeconds(1f);
        var social = Social;
        if (social.IsLoggedIn)
            PostLoginStepsFB();
        else
            social.LogInWithReadPermissions(readPermission, OnFacebookLoginAnswer);
    }

    public void PostLoginStepsFB()
    {
        if (Social.AccessToken is not { Length: > 0 } token)
        {
            Log.Error("Failed to Login With Facebook");
            return;
        }
        var request = new LoginWithFacebookRequest { AccessToken = token, CreateAccount = true };
        Backend.LoginWithFacebook(request,
            result =>
            {
                OwnPlayFabId = result.PlayFabId;
                LoginMode = 1;
                AfterLoginSteps(true);
                PostSavedLevel();
                GetRequiredDataFBAndSetOnPlayFab();
            },
            _ => Log.Error("Failed to Login With Facebook"));
    }

    /// <summary>
    /// Copies the profile's name and picture address to the backend. A part that is missing from the answer, or
    /// not of the expected type, is not sent, so the backend keeps what it had for it; the raw answer is always logged.
    /// </summary>
    public void GetRequiredDataFBAndSetOnPlayFab()
    {
        Social.GraphGet(getUserPicName, result =>
        {
            if (string.IsNullOrEmpty(result.Error) && !result.Cancelled)
            {
                var answer = result.ResultDictionary;
                var name = answer?.GetValueOrDefault("name") as string;
                var picture = PictureUrlOf(answer);
                if (picture is not null)
                    Backend.UpdateAvatarUrl(new UpdateAvatarUrlRequest { ImageUrl = picture },
                        _ => Log.Info("PICTURE UPDATED"), _ => Log.Error("Failed to Update Picture"));
                else
                    Log.Warning("The profile answer has no picture address; the avatar is left as it is");
                if (name is not null)
                    Backend.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
                        _ =>
                        {
                            Log.Info("NAME UPDATED");
                            ShowNameInUse(name);
                        }, error => Log.Error(error.ErrorMessage));
                else
                    Log.Warning("The profile answer has no name; the display name is left as it is");
            }
            Log.Info(result.RawResult);
        });
    }

    public void ShareOnFacebook()
    {
        if (Social is not { IsLoggedIn: true } social)
            return;
        if (fbShareURI is null || fbSharePicURI is null)
        {
            Log.Warning("The share link or picture setting is not an address; nothing is shared");
            return;
        }
        social.ShareLink(fbShareURI, title, message, fbSharePicURI, result => Log.Info(result.RawResult));
    }

    public void InviteFriends()
    {
        if (Social is not { IsLoggedIn: true } social)
        {
            InitNLogin();
            return;
        }
        // A cancelled or failed invitation has no request id; its raw answer says what happened instead.
        social.AppRequest(message, title, result => Log.Info(result.RequestId ?? result.RawResult));
    }

    private void OnFacebookLoginAnswer(SocialLoginResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error("Facebook Auth Failed: " + result.Error + "\n" + result.RawResult);
            return;
        }
        if (result.Cancelled || string.IsNullOrEmpty(result.AccessToken))
        {
            // Without a token there is nothing to log in to the backend with; the game stays as it was.
            Log.Info("Facebook login cancelled; the backend login is not attempted");
            return;
        }
        Log.Info("Facebook Auth Complete! Logging into PlayFab...");
        PostLoginStepsFB();
    }

    /// <summary>picture → data → url, each level only when it is of the type expected.</summary>
    private static string? PictureUrlOf(IReadOnlyDictionary<string, object?>? answer)
        => answer?.GetValueOrDefault("picture") is IReadOnlyDictionary<string, object?> picture
           && picture.GetValueOrDefault("data") is IReadOnlyDictionary<string, object?> data
           && data.GetValueOrDefault("url") is string url
            ? url
            : null;
}

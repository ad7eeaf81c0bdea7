/*
 * Runs the social login as a chain of callbacks, and offers sharing and invitations to a logged-in
 * player. InitNLogin leads through OnFacebookInitialized and a one-second coroutine to
 * PostLoginStepsFB, directly if the network session already exists, otherwise by way of
 * OnFacebookLoginAnswer. Only a successful backend login sets the login mode, switches the
 * controls and starts the profile copy. Sharing depends on the two addresses that Awake parses.
 */
using System.Collections;
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>
/// The social-network link, as <see cref="PlayFabManager"/> has it: log in to the network, then to the
/// backend with the access token, copy name and picture to the backend; share; invite. The access token
/// only ever goes into the backend request, never into the log.
/// </summary>
public sealed partial class Orvelle
{
    public readonly List<string> readPermission = ["public_profile", "email"];
    /// <summary>
    /// Null until Awake has run, and afterwards if the setting is not an absolute address;
    /// ShareOnFacebook needs both addresses.
    /// </summary>
    public Uri? fbShareURI;
    public Uri? fbSharePicURI;

    /// <summary>
    /// Looked up anew at each use and null when no client is installed, so callers test it every
    /// time.
    /// </summary>
    private ISocialClient? Social => World.Services.TryGet<ISocialClient>();

    public override void Awake()
    {
        // TryCreate turns an unusable setting into null instead of throwing: "page.html" is
        // relative and gives null.
        fbShareURI = Uri.TryCreate(Config.ShareUrl, UriKind.Absolute, out var page) ? page : null;
        fbSharePicURI = Uri.TryCreate(Config.SharePictureUrl, UriKind.Absolute, out var picture) ? picture : null;
    }

    public void InitNLogin()
    {
        if (Social is not { } social)
        {
            Log.Warning("No social client is installed; the social-network login is not available.");
            return;
        }
        if (social.IsInitialized)
        {
            OnFacebookInitialized();
            return;
        }
        Log.Info("Initializing Facebook...");
        // The callback is the same method called directly above, so both cases continue alike.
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
        // The client is fetched again because the wait lies between this step and the check in
        // InitNLogin.
        if (Social is not { } social)
            yield break;
        if (social.IsLoggedIn)
            PostLoginStepsFB();
        else
            social.LogInWithReadPermissions(readPermission, OnFacebookLoginAnswer);
    }

    public void PostLoginStepsFB()
    {
        // The token comes from the client, not from the login answer, so this also works for a
        // session that already existed.
        if (Social?.AccessToken is not { Length: > 0 } token)
        {
            Log.Error("Failed to Login With Facebook");
            return;
        }
        Backend.LoginWithFacebook(new LoginWithFacebookRequest { AccessToken = token, CreateAccount = true },
            _ =>
            {
                // Set before AfterLoginSteps, which enables loginItemsFB only when the mode is 1;
                // after an earlier e-mail login it would still read 0 and leave them disabled.
                LoginMode = 1;
                AfterLoginSteps(true);
                GetRequiredDataFBAndSetOnPlayFab();
            },
            _ => Log.Error("Failed to Login With Facebook"));
    }

    /// <summary>A part missing from the answer, or not of the expected type, is not sent; the raw answer is always logged.</summary>
    public void GetRequiredDataFBAndSetOnPlayFab()
    {
        Social?.GraphGet(PlayFabManager.getUserPicName, result =>
        {
            if (string.IsNullOrEmpty(result.Error) && !result.Cancelled)
            {
                var answer = result.ResultDictionary;
                var name = answer?.GetValueOrDefault("name") as string;
                // Each level is type-tested, so a "data" entry that is plain text yields null
                // rather than a cast exception.
                var picture = answer?.GetValueOrDefault("picture") is IReadOnlyDictionary<string, object?> p
                              && p.GetValueOrDefault("data") is IReadOnlyDictionary<string, object?> data
                              && data.GetValueOrDefault("url") is string url ? url : null;
                if (picture is not null)
                    Backend.UpdateAvatarUrl(new UpdateAvatarUrlRequest { ImageUrl = picture },
                        _ => Log.Info("PICTURE UPDATED"), _ => Log.Error("Failed to Update Picture"));
                else
                    Log.Warning("The profile answer has no picture address; the avatar is left as it is");
                // Independent of the picture: either update can be sent without the other.
                if (name is not null)
                    Backend.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
                        _ => Log.Info("NAME UPDATED"), error => Log.Error(error.ErrorMessage));
                else
                    Log.Warning("The profile answer has no name; the display name is left as it is");
            }
            Log.Info(result.RawResult);
        });
    }

    public void ShareOnFacebook()
    {
        // The pattern also fails for a null client, so a missing client and a missing login both
        // end here silently.
        if (Social is not { IsLoggedIn: true } social)
            return;
        if (fbShareURI is null || fbSharePicURI is null)
        {
            Log.Warning("The share link or picture setting is not an address; nothing is shared");
            return;
        }
        social.ShareLink(fbShareURI, PlayFabManager.title, PlayFabManager.message, fbSharePicURI, result => Log.Info(result.RawResult));
    }

    public void InviteFriends()
    {
        if (Social is not { IsLoggedIn: true } social)
        {
            // Only the login is started; the invitation is not resumed afterwards and has to be
            // requested again.
            InitNLogin();
            return;
        }
        social.AppRequest(PlayFabManager.message, PlayFabManager.title, result => Log.Info(result.RequestId ?? result.RawResult));
    }

    private void OnFacebookLoginAnswer(SocialLoginResult result)
    {
        // Tested before cancellation, so an answer carrying both is logged as an error.
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error("Facebook Auth Failed: " + result.Error + "\n" + result.RawResult);
            return;
        }
        // The token is only tested for presence here; PostLoginStepsFB reads it from the client.
        if (result.Cancelled || string.IsNullOrEmpty(result.AccessToken))
        {
            Log.Info("Facebook login cancelled; the backend login is not attempted");
            return;
        }
        Log.Info("Facebook Auth Complete! Logging into PlayFab...");
        PostLoginStepsFB();
    }
}

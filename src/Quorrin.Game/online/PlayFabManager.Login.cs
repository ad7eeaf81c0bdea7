using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>The e-mail login with the stored credentials, and the logout.</summary>
public sealed partial class PlayFabManager
{
    public void LoginWithEmail(bool firstTime)
    {
        LoginMode = 0;
        var email = "";
        var password = "";
        if (firstTime && Prefs.HasKey(EMAIL_ACCOUNT))
        {
            email = Prefs.GetString(EMAIL_ACCOUNT);
            password = StoredPassword();
            ShowStoredName();
            Log.Info("Login: " + email);
        }
        var request = new LoginWithEmailAddressRequest { TitleId = Backend.TitleId, Email = email, Password = password };
        Backend.LoginWithEmailAddress(request,
            result =>
            {
                Log.Info("Got PlayFabID: " + result.PlayFabId);
                KeepCredentials(email, password);
                Prefs.SetString(PLAYFAB_ID, result.PlayFabId);
                Prefs.Save();
                Log.Info(result.NewlyCreated ? "new account" : "existing account");
                AfterLoginSteps(true);
            },
            error => Log.Error("Email or Password isn't correct " + error.ErrorMessage));
    }

    /// <summary>Forgets the stored account and the login mode; the client's own login lives on until the application ends.</summary>
    public void Logout_FB_PlayFab()
    {
        Prefs.DeleteKey(LOGIN_MODE);
        Prefs.DeleteKey(EMAIL_ACCOUNT);
        Credentials.Delete(PASSWORD);
        Prefs.DeleteKey(PASSWORD);
        if (World.Services.TryGet<ISocialClient>() is { IsInitialized: true, IsLoggedIn: true } social)
            social.LogOut();
        AfterLoginSteps(false);
    }

    /// <summary>The protected entry; an earlier installation may have left the password as plain text in the store instead.</summary>
    private string StoredPassword()
    {
        var kept = Credentials.Get(PASSWORD);
        return string.IsNullOrEmpty(kept) ? Prefs.GetString(PASSWORD) : kept;
    }

    private void KeepCredentials(string email, string password)
    {
        Prefs.SetString(EMAIL_ACCOUNT, email);
        Credentials.Set(PASSWORD, password);
        // Once the protected entry holds the password, a plain copy left by an earlier installation has no use left.
        if (Prefs.HasKey(PASSWORD) && Credentials.Get(PASSWORD) == password)
            Prefs.DeleteKey(PASSWORD);
    }
}

using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>The e-mail login with the stored credentials.</summary>
public sealed partial class PlayFabManager
{
    public override void LoginWithEmail(bool firstTime)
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
                OwnPlayFabId = result.PlayFabId;
                KeepCredentials(email, password);
                Prefs.SetString(PLAYFAB_ID, result.PlayFabId);
                Prefs.Save();
                Log.Info(result.NewlyCreated ? "new account" : "existing account");
                AfterLoginSteps(true);
            },
            error => Log.Error("Email or Password isn't correct " + error.ErrorMessage));
    }
}

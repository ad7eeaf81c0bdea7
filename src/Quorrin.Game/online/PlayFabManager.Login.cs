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
        LogInWithEmailAddress(email, password,
            result => Prefs.SetString(PLAYFAB_ID, result.PlayFabId),
            error => Log.Error("Email or Password isn't correct " + error.ErrorMessage));
    }
}

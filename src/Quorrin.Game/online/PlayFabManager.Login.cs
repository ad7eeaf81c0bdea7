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
            error =>
            {
                Log.Error("Email or Password isn't correct " + error.ErrorMessage);
                if (firstTime && email.Length > 0 && error.ErrorCode == (int)BackendErrorCode.InvalidEmailOrPassword && !_registeredAgain)
                    RegisterAgain(email, password);
            });
    }

    /// <summary>Whether the stored account was offered to the server again in this run.</summary>
    private bool _registeredAgain;

    /// <summary>
    /// A server that lost its accounts (the local one, rebuilt after its database was damaged) takes the stored account
    /// back under the same address and password: the player keeps their identity, never gets a new one. Where the
    /// account is still there the server refuses the address, and nothing changes.
    /// </summary>
    private void RegisterAgain(string email, string password)
    {
        _registeredAgain = true;
        var request = new RegisterPlayFabUserRequest { TitleId = Backend.TitleId, Email = email, Password = password, RequireBothUsernameAndEmail = false };
        Backend.RegisterPlayFabUser(request,
            result =>
            {
                Log.Warning("Login: the server did not know the stored account; it is registered again under the same address.");
                OnSignedUp(result, email, password, Prefs.GetString(PLAYER_NAME));
            },
            error => Log.Info("Login: the stored account is still on the server (" + error.Error + "); it is not registered again."));
    }
}

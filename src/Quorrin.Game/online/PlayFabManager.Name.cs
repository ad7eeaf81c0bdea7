using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>The display-name change from the name field.</summary>
public sealed partial class PlayFabManager
{
    public const string NAME_NOT_SAVED = "The name was not saved: ";

    // The field's own message says most ("DisplayName must be between 3 and 25 characters.").
    private static string Reason(BackendError error)
        => error.ErrorDetails?.Values.SelectMany(static m => m).FirstOrDefault() is { Length: > 0 } detail ? detail
            : error.ErrorMessage.Length > 0 ? error.ErrorMessage : error.Error;

    private protected override void ShowNameInUse(string name)
    {
        if (inputName is not null)
            inputName.Text = name;
    }

    /// <summary>The argument is not used: the name is the name field's text.</summary>
    public void UpdateName(string name)
    {
        if (!IsLoggedIn)
        {
            // The backend refuses both calls before a login; say so instead of sending them.
            Log.Warning("The name is not changed: no backend login has succeeded yet");
            loaderName?.SetActive(false);
            Tell(NAME_NOT_SAVED + "not connected to the leaderboard yet.");
            return;
        }
        loaderName?.SetActive(true);
        var typed = inputName?.Text ?? "";
        SendDisplayName(typed,
            () =>
            {
                Prefs.SetString(PLAYER_NAME, typed);
                Tell("Name saved: " + typed);
            },
            error => Tell(NAME_NOT_SAVED + Reason(error)));
        SendPlayerData(typed, afterSignUp: false);
    }
}

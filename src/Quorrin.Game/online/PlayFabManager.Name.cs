using Quorrin.Engine;

namespace Quorrin.Game.Online;

/// <summary>The display-name change from the name field.</summary>
public sealed partial class PlayFabManager
{
    /// <summary>The argument is not used: the name is the name field's text.</summary>
    public void UpdateName(string name)
    {
        if (!IsLoggedIn)
        {
            // The backend refuses both calls before a login; say so instead of sending them.
            Log.Warning("The name is not changed: no backend login has succeeded yet");
            loaderName?.SetActive(false);
            return;
        }
        loaderName?.SetActive(true);
        var typed = inputName?.Text ?? "";
        SendDisplayName(typed, () => Prefs.SetString(PLAYER_NAME, typed));
        SendPlayerData(typed, afterSignUp: false);
    }
}

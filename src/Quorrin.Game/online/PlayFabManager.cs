using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Online;

/// <summary>
/// The installation's backend account and the leaderboard view. At start it switches the controls to the
/// logged-out state, registers a generated account when none has been stored yet (neither the "Registered" flag
/// nor an account e-mail), and logs in by the saved
/// login mode: the saved e-mail account (0) or the social network (1). The client's login then serves every
/// backend call of the process, the score posting of the play scene included.
/// </summary>
public sealed partial class PlayFabManager : BackendComponent
{
    public const string EMAIL_ACCOUNT = "Email";
    public const string PASSWORD = "password";
    public const string CONTESTANT = "Player";

    private const string PLAYER_NAME = "PlayerName";
    private const string PLAYFAB_ID = "id";
    private const int NAME_LIMIT = 10;

    public UIInputField? inputName;
    public GameObject? loaderName;

    public string playerID = "";

    private protected override string AccountEmailKey => EMAIL_ACCOUNT;
    private protected override string AccountPasswordName => PASSWORD;

    private protected override string AccountLine()
        => LoginMode == 1 ? SOCIAL_ACCOUNT : "Logged in as " + Prefs.GetString(PLAYER_NAME) + " · guest account";

    public override void Start()
    {
        PrepareStart();
        if (!Prefs.HasKey(Run.SavedKeys.REGISTERED))
        {
            // The flag can be lost on its own (a damaged save, a player-data step that failed); the account it stood
            // for is still the player's, and a second registration would take their place on the leaderboard.
            if (Prefs.HasKey(EMAIL_ACCOUNT))
                Log.Warning("Login: \"Registered\" is missing but an account is stored; logging in with it instead of registering another.");
            else
                ValidateNewAccountCreation();
        }
        LogInByMode();
        if (inputName is not null)
            inputName.CharacterLimit = NAME_LIMIT;
    }

    private void ShowStoredName()
    {
        if (inputName is not null)
            inputName.Text = Prefs.GetString(PLAYER_NAME);
    }
}

using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>
/// The installation's backend account and the leaderboard view. At start it switches the controls to the
/// logged-out state, registers a generated account when none has been stored yet, and logs in by the saved
/// login mode: the saved e-mail account (0) or the social network (1). The client's login then serves every
/// backend call of the process, the score posting of the play scene included.
/// </summary>
public sealed partial class PlayFabManager : Component
{
    public const string EMAIL_ACCOUNT = "Email";
    public const string PASSWORD = "password";
    public const string LOGIN_MODE = "LOGIN_TYPE";
    public const string LEADERBOARD_STRING = "quorrin";
    public const string CONTESTANT = "Player";

    private const string PLAYER_NAME = "PlayerName";
    private const string PLAYFAB_ID = "id";
    private const int NAME_LIMIT = 10;

    public UIInputField? inputName;
    public UIButton[] loginItems = [];
    public UIButton[] logoutItems = [];
    public GameObject? loaderName;
    public GameObject? loadingLeaderboard;
    public GameObject? leaderboardPanel;
    public Sprite? defaultAvatar;

    public string playerID = "";
    public readonly List<UILeaderboardItem> lstLeader = new();

    /// <summary>The backend title id: a setting of the installation, never a constant of the code.</summary>
    public string PLAYFAB_GAMEID => Config.TitleId;

    /// <summary>0: log in with the saved e-mail account; 1: through the social network. Writing flushes the store at once.</summary>
    public int LoginMode
    {
        get => Prefs.GetInt(LOGIN_MODE);
        set
        {
            Prefs.SetInt(LOGIN_MODE, value);
            Prefs.Save();
        }
    }

    private IPrefs Prefs => World.Services.Get<IPrefs>();
    private ICredentialStore Credentials => World.Services.Get<ICredentialStore>();
    private IBackendClient Backend => World.Services.Get<IBackendClient>();
    private GameConfig Config => World.Services.TryGet<GameConfig>() ?? new GameConfig();
    private bool IsLoggedIn => World.Services.TryGet<IBackendClient>()?.IsClientLoggedIn() == true;

    public override void Start()
    {
        AfterLoginSteps(false);
        var backend = World.Services.TryGet<IBackendClient>();
        if (backend is null)
            Log.Warning("No backend client is installed; the account and the leaderboard stay offline.");
        else
            backend.TitleId = PLAYFAB_GAMEID;
        CollectLeaderboardRows();
        if (backend is not null)
        {
            if (!Prefs.HasKey(Run.SavedKeys.REGISTERED))
                ValidateNewAccountCreation();
            if (LoginMode != 0)
                InitNLogin();
            else
                LoginWithEmail(true);
        }
        if (inputName is not null)
            inputName.CharacterLimit = NAME_LIMIT;
    }

    /// <summary>Switches which controls are usable; every button stays visible.</summary>
    public void AfterLoginSteps(bool login)
    {
        foreach (var button in loginItems)
            button.Interactable = login;
        foreach (var button in logoutItems)
            button.Interactable = !login;
    }

    private void ShowStoredName()
    {
        if (inputName is not null)
            inputName.Text = Prefs.GetString(PLAYER_NAME);
    }
}

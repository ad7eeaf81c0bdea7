using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>
/// The backend component with typed-in accounts: a login form, a sign-up form with input checks and a
/// password-recovery form, besides the leaderboard and the social-network link. It uses the same login
/// mode key as <see cref="PlayFabManager"/>, and keeps its last successful login under the names its
/// settings give (the password in protected storage).
/// </summary>
public sealed partial class Orvelle : Component
{
    public const string LOGIN_MODE = PlayFabManager.LOGIN_MODE;
    public const string LEADERBOARD_STRING = PlayFabManager.LEADERBOARD_STRING;
    public const string CONTESTANT = "Contestant {0}";

    public UIInputField[] signUpFields = [];
    public UIInputField? loginEmail;
    public UIInputField? loginPassword;
    public UIInputField? resetPasswordEmail;
    public GameObject? loginPanel;
    public GameObject? signUpPanel;
    public GameObject? resetPasswordPanel;
    public UIText[] invalidInfoText = [];
    public Color[] valTextClr = [];
    public UIButton[] loginItems = [];
    public UIButton[] logoutItems = [];
    public UIButton[] loginItemsFB = [];
    public GameObject? loadingLeaderboard;
    public GameObject? leaderboardPanel;
    public Sprite? defaultAvatar;

    public readonly List<UILeaderboardItem> lstLeader = new();

    public readonly string[] errorMsgs =
    [
        "required Fields can't be left empty!",
        "Email isn't in correct format",
        "Password should be atleast 6 characters!",
        "Password doesn't match",
        "Proceeding Now !",
    ];

    /// <summary>The store key of the last login's e-mail address: a setting of this component.</summary>
    public string EMAIL_ACCOUNT => Config.OrvelleEmailAccountKey;

    /// <summary>The protected-storage name of the last login's password: a setting of this component.</summary>
    public string PASSWORD => Config.OrvellePasswordKey;

    /// <summary>0: the saved e-mail account; 1: the social network. Writing flushes the store at once.</summary>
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
            backend.TitleId = Config.TitleId;
        CollectLeaderboardRows();
        if (backend is null)
            return;
        if (LoginMode != 0)
            InitNLogin();
        else
            LoginWithEmail(true);
    }

    /// <summary>Switches which controls are usable; the social-network ones only after a login through it.</summary>
    public void AfterLoginSteps(bool login)
    {
        foreach (var button in loginItems)
            button.Interactable = login;
        foreach (var button in logoutItems)
            button.Interactable = !login;
        var social = login && LoginMode == 1;
        foreach (var button in loginItemsFB)
            button.Interactable = social;
    }

    public void LoginWithEmail(bool firstTime)
    {
        LoginMode = 0;
        string email, password;
        if (firstTime && Prefs.HasKey(EMAIL_ACCOUNT))
        {
            email = Prefs.GetString(EMAIL_ACCOUNT);
            password = StoredPassword();
        }
        else
        {
            email = loginEmail?.Text ?? "";
            password = loginPassword?.Text ?? "";
        }
        var request = new LoginWithEmailAddressRequest { TitleId = Backend.TitleId, Email = email, Password = password };
        Backend.LoginWithEmailAddress(request,
            result =>
            {
                Log.Info("Got PlayFabID: " + result.PlayFabId);
                KeepCredentials(email, password);
                Prefs.Save();
                loginPanel?.SetActive(false);
                signUpPanel?.SetActive(false);
                Log.Info(result.NewlyCreated ? "new account" : "existing account");
                AfterLoginSteps(true);
            },
            error => ShowLabel(0, "Email or Password isn't correct " + error.ErrorMessage));
    }

    public void ShowLogin()
    {
        loginPanel?.SetActive(true);
        HideErrorMessageInStart();
    }

    public void ShowSignUp()
    {
        signUpPanel?.SetActive(true);
        HideErrorMessageInStart();
    }

    public void HideErrorMessageInStart()
    {
        foreach (var label in invalidInfoText)
            label.GameObject.SetActive(false);
        foreach (var field in signUpFields)
            field.Text = "";
        resetPasswordPanel?.SetActive(false);
    }

    /// <summary>Forgets this component's saved login and the login mode; the client's own login lives on.</summary>
    public void Logout_FB_PlayFab()
    {
        Prefs.DeleteKey(LOGIN_MODE);
        Prefs.DeleteKey(EMAIL_ACCOUNT);
        if (PASSWORD.Length > 0)
            Credentials.Delete(PASSWORD);
        Prefs.DeleteKey(PASSWORD);
        if (Social is { IsInitialized: true, IsLoggedIn: true } social)
            social.LogOut();
        AfterLoginSteps(false);
    }

    /// <summary>Makes a message label visible with the text, and the colour when one is given.</summary>
    private void ShowLabel(int index, string text, Color? color = null)
    {
        if (index >= invalidInfoText.Length)
            return;
        var label = invalidInfoText[index];
        label.GameObject.SetActive(true);
        label.Text = text;
        if (color is { } c)
            label.Color = c;
    }

    private Color? LabelColour(int index) => index < valTextClr.Length ? valTextClr[index] : null;

    /// <summary>The protected entry; an earlier installation may have left the password as plain text in the store instead.</summary>
    private string StoredPassword()
    {
        var kept = PASSWORD.Length > 0 ? Credentials.Get(PASSWORD) : null;
        return string.IsNullOrEmpty(kept) ? Prefs.GetString(PASSWORD) : kept;
    }

    private void KeepCredentials(string email, string password)
    {
        Prefs.SetString(EMAIL_ACCOUNT, email);
        if (PASSWORD.Length == 0)
        {
            Log.Warning("No name is set for the password entry (Orvelle:PasswordKey); the password is not kept");
            return;
        }
        Credentials.Set(PASSWORD, password);
        // Once the protected entry holds the password, a plain copy left by an earlier installation has no use left.
        Prefs.DeleteKey(PASSWORD);
    }
}

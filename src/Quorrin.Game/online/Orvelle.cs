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
public sealed partial class Orvelle : BackendComponent
{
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
    public UIButton[] loginItemsFB = [];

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

    private protected override string AccountEmailKey => EMAIL_ACCOUNT;
    private protected override string AccountPasswordName => PASSWORD;

    private protected override string AccountLine()
        => LoginMode == 1 ? SOCIAL_ACCOUNT : "Logged in as " + Prefs.GetString(EMAIL_ACCOUNT) + " · e-mail account";

    /// <summary>No account is generated here: the player types one in.</summary>
    public override void Start()
    {
        PrepareStart();
        LogInByMode();
    }

    /// <summary>Besides the common controls, the social-network ones are usable only after a login through it.</summary>
    public override void AfterLoginSteps(bool login)
    {
        base.AfterLoginSteps(login);
        var social = login && LoginMode == 1;
        foreach (var button in loginItemsFB)
            button.Interactable = social;
    }

    public override void LoginWithEmail(bool firstTime)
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
        LogInWithEmailAddress(email, password,
            _ =>
            {
                loginPanel?.SetActive(false);
                signUpPanel?.SetActive(false);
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
}

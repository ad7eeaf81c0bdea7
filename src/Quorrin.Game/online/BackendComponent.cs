using System.Runtime.CompilerServices;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Online;

/// <summary>
/// What the two backend components, <see cref="PlayFabManager"/> and <see cref="Orvelle"/>, share: the login
/// mode, the controls switched by a login, the start steps before the login, the kept credentials and the
/// logout, the social-network link and the leaderboard panel. Each component brings its own e-mail login and
/// the names under which it keeps its account.
/// </summary>
public abstract partial class BackendComponent : Component
{
    public const string LOGIN_MODE = "LOGIN_TYPE";
    public const string LEADERBOARD_STRING = LevelStatistic.NAME;

    public UIButton[] loginItems = [];
    public UIButton[] logoutItems = [];
    /// <summary>The menu's line that says who is logged in, and with which kind of account.</summary>
    public UIText? accountText;

    public const string LOGGED_OUT_TEXT = "Not logged in";

    // The client's login outlives the menu: what the controls last showed for a client, so that a menu loaded
    // again starts from it instead of flashing the logged-out state until the login answers anew.
    private static readonly ConditionalWeakTable<IBackendClient, StrongBox<bool>> _shownLoggedIn = new();

    /// <summary>Only the two components of this assembly derive from it.</summary>
    private protected BackendComponent() { }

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

    /// <summary>The store key of the saved e-mail address.</summary>
    private protected abstract string AccountEmailKey { get; }

    /// <summary>The name of the password in protected storage (and of a plain copy an earlier installation may have left in the store).</summary>
    private protected abstract string AccountPasswordName { get; }

    private protected IPrefs Prefs => World.Services.Get<IPrefs>();
    private protected ICredentialStore Credentials => World.Services.Get<ICredentialStore>();
    private protected IBackendClient Backend => World.Services.Get<IBackendClient>();
    private protected GameConfig Config => World.Services.Get<GameConfig>();
    private protected bool IsLoggedIn => Backend.IsClientLoggedIn();

    public abstract void LoginWithEmail(bool firstTime);

    /// <summary>Switches which controls are usable; every button stays visible.</summary>
    public virtual void AfterLoginSteps(bool login)
    {
        foreach (var button in loginItems)
            button.Interactable = login;
        foreach (var button in logoutItems)
            button.Interactable = !login;
        _shownLoggedIn.AddOrUpdate(Backend, new StrongBox<bool>(login));
        if (accountText is not null)
            accountText.Text = login ? AccountLine() : LOGGED_OUT_TEXT;
    }

    /// <summary>Who is logged in, and with which kind of account, for the menu's account line.</summary>
    private protected abstract string AccountLine();

    /// <summary>The social network's login, shared by both components' lines.</summary>
    public const string SOCIAL_ACCOUNT = "Logged in with the social network";

    private bool WasShownLoggedIn => IsLoggedIn && _shownLoggedIn.TryGetValue(Backend, out var shown) && shown.Value;

    /// <summary>Forgets the saved login and the login mode; the client's own login lives on until the application ends.</summary>
    public void Logout_FB_PlayFab()
    {
        Prefs.DeleteKey(LOGIN_MODE);
        Prefs.DeleteKey(AccountEmailKey);
        if (AccountPasswordName.Length > 0)
            Credentials.Delete(AccountPasswordName);
        Prefs.DeleteKey(AccountPasswordName);
        if (Social is { IsInitialized: true, IsLoggedIn: true } social)
            social.LogOut();
        World.Services.Get<LevelStatistic>().Stop();
        AfterLoginSteps(false);
    }

    /// <summary>Levels completed while logged out or offline reach the board once a login succeeds: with our own server
    /// the runs that won them, which wait for it; else the saved level.</summary>
    private protected void PostSavedLevel()
    {
        var statistic = World.Services.Get<LevelStatistic>();
        if (World.Services.Get<GameConfig>().SendsRuns)
        {
            statistic.SendRuns();
            TellOfUnverifiedLevels();
            return;
        }
        var completed = Prefs.GetInt(SavedKeys.LEVEL, 1) - 1;
        if (completed > 0)
            statistic.Post(completed);
    }

    /// <summary>Once per installation, when the save holds more levels than the board: the board counts only levels won
    /// with a recorded run, and those won before stay in the save.</summary>
    private void TellOfUnverifiedLevels()
    {
        var completed = Prefs.GetInt(SavedKeys.LEVEL, 1) - 1;
        if (completed <= 0 || Prefs.HasKey(SavedKeys.RUNS_BOARD_TOLD))
            return;
        Backend.GetPlayerStatistics(new GetPlayerStatisticsRequest { StatisticNames = [LevelStatistic.NAME] },
            result =>
            {
                var counted = result.Statistics.FirstOrDefault(s => s.StatisticName == LevelStatistic.NAME)?.Value ?? 0;
                if (counted >= completed || Prefs.HasKey(SavedKeys.RUNS_BOARD_TOLD))
                    return;
                Prefs.SetInt(SavedKeys.RUNS_BOARD_TOLD, 1);
                Tell(string.Format(System.Globalization.CultureInfo.InvariantCulture, UNVERIFIED_LEVELS, counted, completed));
            },
            error => Log.Warning("The board's count of your levels could not be read: " + error.ErrorMessage));
    }

    /// <summary>What a player whose save is ahead of the board is told, once.</summary>
    public const string UNVERIFIED_LEVELS =
        "The online board now counts only levels won with a recorded run: {0} of your {1}. The levels you won before stay in your game.";

    /// <summary>The start steps before the login: the controls as they last were for this client (logged out at the first start), the title id, the leaderboard rows.</summary>
    private protected void PrepareStart()
    {
        AfterLoginSteps(WasShownLoggedIn);
        Backend.TitleId = PLAYFAB_GAMEID;
        CollectLeaderboardRows();
    }

    private protected void LogInByMode()
    {
        if (LoginMode != 0)
            InitNLogin();
        else
            LoginWithEmail(true);
    }

    /// <summary>The protected entry; an earlier installation may have left the password as plain text in the store instead.</summary>
    private protected string StoredPassword()
    {
        var kept = AccountPasswordName.Length > 0 ? Credentials.Get(AccountPasswordName) : null;
        return string.IsNullOrEmpty(kept) ? Prefs.GetString(AccountPasswordName) : kept;
    }

    /// <summary>
    /// The e-mail login of both components: on success the account's id and credentials are kept, then
    /// <paramref name="keep"/> adds what the component keeps of it, the store is saved and the login steps run.
    /// </summary>
    private protected void LogInWithEmailAddress(string email, string password, Action<LoginResult> keep, Action<BackendError> failed)
    {
        var request = new LoginWithEmailAddressRequest { TitleId = Backend.TitleId, Email = email, Password = password };
        Backend.LoginWithEmailAddress(request,
            result =>
            {
                Log.Info("Got PlayFabID: " + result.PlayFabId);
                OwnPlayFabId = result.PlayFabId;
                KeepCredentials(email, password);
                keep(result);
                Prefs.Save();
                Log.Info(result.NewlyCreated ? "new account" : "existing account");
                AfterLoginSteps(true);
                PostSavedLevel();
            },
            failed);
    }

    private protected void KeepCredentials(string email, string password)
    {
        Prefs.SetString(AccountEmailKey, email);
        // Only Orvelle's name is a setting that can be left empty.
        if (AccountPasswordName.Length == 0)
        {
            Log.Warning("No name is set for the password entry (Orvelle:PasswordKey); the password is not kept");
            return;
        }
        Credentials.Set(AccountPasswordName, password);
        // Once the protected entry holds the password, a plain copy left by an earlier installation has no use left.
        if (Prefs.HasKey(AccountPasswordName) && Credentials.Get(AccountPasswordName) == password)
            Prefs.DeleteKey(AccountPasswordName);
    }

    /// <summary>Something the player is to be told about an action of theirs (a saved name, a refused one); the menu shows it.</summary>
    public event Action<string>? Told;

    private protected void Tell(string text) => Told?.Invoke(text);

    /// <summary>Sets the title display name; <paramref name="onUpdated"/> runs after the success is logged, <paramref name="onFailed"/> after a failure.</summary>
    private protected void SendDisplayName(string name, Action? onUpdated = null, Action<BackendError>? onFailed = null) =>
        Backend.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
            _ =>
            {
                Log.Info("Title Display name updated successfully");
                onUpdated?.Invoke();
            },
            error =>
            {
                Log.Error("Title Display name updated error" + error.Error);
                onFailed?.Invoke(error);
            });

    /// <summary>The display name the account now has, for the name field; a component without one ignores it.</summary>
    private protected virtual void ShowNameInUse(string name) { }
}

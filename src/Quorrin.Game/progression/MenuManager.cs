using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;

namespace Quorrin.Game.Progression;

/// <summary>
/// The menu scene's controller: starts the social SDK, applies the saved music setting and answers the
/// menu's buttons. Screens slide by triggers on the canvas and settings animators; a handler with a
/// sound plays it before it acts.
/// </summary>
public sealed class MenuManager : Component
{
    public const string FACEBOOK_PAGE_LINK = "fb://page/";
    /// <summary>
    /// Begins with "?" because it is joined straight onto the mail address as the link's first
    /// query field.
    /// </summary>
    public const string MAIL_SUBJECT = "?subject=Quorrin";

    public Animator? canvasAnim;
    public Animator? settingsAnim;
    public bool isSettingsShow;
    public GameObject? shopObj;
    public GameObject? infoObj;
    public GameObject? soundOff;
    public GameObject? soundOn;
    public UIText? levelUp;
    public UIText? levelDown;
    public ScreenFade? fadeOut;

    private IPrefs Prefs => World.Services.Get<IPrefs>();
    private GameConfig Config => World.Services.Get<GameConfig>();

    public override void Awake()
    {
        Time.TargetFrameRate = 60;
        var social = World.Services.Get<ISocialClient>();
        if (social.IsInitialized)
            social.ActivateApp();
        else
            social.Init(InitCallback, OnVisibilityChanged);
    }

    public override void Start()
    {
        // The key's presence alone means "off", whatever its value: MusicOff writes it and MusicOn
        // deletes it.
        if (Prefs.HasKey(SavedKeys.MUSIC_OFF))
        {
            this.StopSound("music");
            MusicSwitches.Show(soundOff, soundOn, musicPlays: false);
        }
        else
            this.PlaySound("music");
    }

    public void InitCallback()
    {
        if (World.Services.Get<ISocialClient>() is { IsInitialized: true } social)
            social.ActivateApp();
        else
            Log.Error("Failed to Initialize the Facebook SDK");
    }

    /// <summary>While the SDK's own screens cover the game, game time stands still.</summary>
    public void OnVisibilityChanged(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    public void OpenSettings() => isSettingsShow = MusicSwitches.ToggleSettings(this, settingsAnim, isSettingsShow);

    public const float START_SECONDS = 1f;

    /// <summary>
    /// The front swells and fades while the screen fades to black; the run opens on that black and fades in,
    /// so the way into a run is one continuous fade.
    /// </summary>
    public void StartGame()
    {
        this.PlaySound("start");
        canvasAnim?.SetTrigger("start");
        fadeOut?.FadeTo(1, START_SECONDS);
        Invoke(LoadGame, START_SECONDS);
    }

    public void LoadGame() => World.LoadScene(GameSetup.GAME_SCENE);

    public void OpenShop()
    {
        this.PlaySound("button");
        shopObj?.SetActive(true);
        canvasAnim?.SetTrigger("shop");
    }

    public void CloseShop()
    {
        this.PlaySound("close");
        canvasAnim?.SetTrigger("idle");
    }

    public void OpenInfo()
    {
        this.PlaySound("button");
        infoObj?.SetActive(true);
        canvasAnim?.SetTrigger("info");
    }

    public void CloseInfo()
    {
        this.PlaySound("close");
        canvasAnim?.SetTrigger("idle");
        settingsAnim?.SetTrigger("idle");
        // Goes with the "idle" trigger above: if the flag stayed true, the next OpenSettings would
        // send "idle" again instead of sliding the panel out.
        isSettingsShow = false;
        infoObj?.SetActive(false);
    }

    public void MusicOff() => MusicSwitches.MusicOff(this, Prefs, soundOff, soundOn);

    public void MusicOn() => MusicSwitches.MusicOn(this, Prefs, soundOff, soundOn);

    public void OpenFacebook()
    {
        this.PlaySound("button");
        var config = Config;
        // A desktop without an app for page links gets the page's web address instead.
        if (!OpenLink(FACEBOOK_PAGE_LINK + config.FacebookPageId) && !OpenLink(config.FacebookPageWebUrl))
            NothingOpens(config.FacebookPageWebUrl);
    }

    public void SendMail()
    {
        this.PlaySound("Button_click");
        if (!OpenLink("mailto:" + Config.SupportEmail + MAIL_SUBJECT))
            Notice.Show(World, NO_MAIL_PROGRAM + Config.SupportEmail, copyText: Config.SupportEmail);
    }

    public void OpenFreepik()
    {
        if (!OpenLink(Config.ImageCreditsUrl))
            NothingOpens(Config.ImageCreditsUrl);
    }

    public const string NO_BROWSER = "Nothing on this computer opens web links. The address: ";
    public const string NO_MAIL_PROGRAM = "No mail program opens mail links here. Write to ";

    /// <summary>The player still gets the address, to copy into whatever they have.</summary>
    private void NothingOpens(string url) => Notice.Show(World, NO_BROWSER + url, copyText: url);

    public void LevelUp() => StepLevel(+1);

    public void LevelDoen() => StepLevel(-1);

    /// <summary>
    /// Clears the whole store, so quest marks, the chosen skin, the music setting and the
    /// registration mark go too. Params.currentLevel stays in memory, and the next StepLevel counts
    /// from it.
    /// </summary>
    public void DeletePrefs() => Prefs.DeleteAll();

    /// <summary>
    /// Both labels get the same new level: from 5, LevelUp shows 6 on each and saves 6. The saved
    /// number is also what the shop's level quests read.
    /// </summary>
    private void StepLevel(int by)
    {
        Params.currentLevel += by;
        var text = DecimalText.Of(Params.currentLevel);
        if (levelUp is not null) levelUp.Text = text;
        if (levelDown is not null) levelDown.Text = text;
        Prefs.SetInt(SavedKeys.LEVEL, Params.currentLevel);
    }

    private bool OpenLink(string url) => World.Services.Get<IUrlOpener>().Open(url);
}

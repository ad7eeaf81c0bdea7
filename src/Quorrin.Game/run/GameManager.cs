using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Ads;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Run;

/// <summary>
/// Runs one play of a level: counts rescues into the bar and the best score, wins or dies, offers the
/// one continue per run and reloads the scene for the next run. Its panels are in the other half of the class.
/// </summary>
public sealed partial class GameManager : Component
{
    public const string FAILED_BY_TIME_TEXT = "TIME IS OVER!";
    private const float WIN_SLOW_MOTION = 0.05f;
    private const float DEATH_SLOW_MOTION = 0.1f;

    public PostToLeaderboard? PostToLeaderboard;
    public Timer? Timer;
    public UIText? BestScoreText;
    public UIText? GameOverScoreText;
    public UIText? levelCompleteTitle;
    public UIText? levelText;
    public UIImage? spaceBg;
    public UIText? faildeText;
    public GameObject? levelObj;
    public GameObject? currentScoreObj;
    public GameObject? GameOverPanel;
    public GameObject? LevelCompletePanel;
    public GameObject? GameOverEffectPanel;
    public GameObject? LevelCopmleteEffectPanel;
    public UIImage? progressBar;
    public GameObject? touchToMoveTextObj;
    public GameObject? targetTextObj;
    public UIImage? continueBtnImage;
    public GameObject? continueBtnObj;
    public GameObject? StartFadeInObj;
    public GameObject? restartBtn;
    public GameObject? homeBtn;
    public GameObject? tapToContinue;
    public GameObject? rateUsPopup;
    public GameObject? tutorial;
    public SpriteRenderer? skin;
    public Prefab? confetiFx;
    public Transform? fxConfitiPoint;
    public Animator? settingsAnim;
    public GameObject? soundOff, soundOn;
    public bool coolingDown;
    public bool isSettingsShow;
    // Half a second of game time: the ring runs 5 s at the dying slow motion, long enough to decide.
    public float waitTime = 0.5f;

    // Set when the run is won or lost: the start prompts and the tutorial stay hidden from then on.
    private bool _runOver;

    private IPrefs Prefs => World.Services.Get<IPrefs>();
    private IAnalytics Analytics => World.Services.Get<IAnalytics>();

    public override void Awake()
    {
        World.Clock.TargetFrameRate = 60;
        World.Clock.TimeScale = 1f;
        SetText(BestScoreText, DecimalText.Of(Prefs.GetInt(SavedKeys.BEST_SCORE)));
    }

    public override void Start()
    {
        if (BackgroundFor(Params.currentLevel) is { } background && spaceBg is not null)
            spaceBg.Sprite = World.Services.Get<IResources>().LoadSprite(background);
        SetText(levelText, DecimalText.Of(Params.currentLevel));
        if (progressBar is not null)
            progressBar.FillAmount = Params.currentFillProgressBar;
        if (skin is not null)
            skin.Sprite = World.Services.Get<IResources>().LoadSprite(QuestManager.SkinSprite(Prefs.GetInt(SavedKeys.SELECTED_SKIN)));
        if (!Prefs.HasKey(SavedKeys.TUTORIAL_COMPLETE))
        {
            targetTextObj?.SetActive(false);
            touchToMoveTextObj?.SetActive(false);
            levelObj?.SetActive(false);
            ShowTutorial();
        }
        _levelParameters = new Dictionary<string, object> { ["Level"] = Params.currentLevel };
        Analytics.ReportEvent("Start level", _levelParameters);
        LevelCompleteText(Params.currentLevel);
    }

    public override void Update()
    {
        if (coolingDown && continueBtnImage is not null)
        {
            continueBtnImage.FillAmount += -(1f / waitTime) * Time.DeltaTime;
            if (continueBtnImage.FillAmount <= 0)
                ShowRestartBtn();
        }
        if (touchToMoveTextObj is { ActiveSelf: true })
        {
            if (!Params.isKeepGoing)
                BeginPlay();
            if (World.Input.Held || World.Input.Steer != System.Numerics.Vector2.Zero)
                BeginPlay();
        }
    }

    /// <summary>The sprite resource for a level's background, or null where the scene's own one stays.</summary>
    public static string? BackgroundFor(int level) => level switch
    {
        >= 10 and <= 19 => "Sprites/Bg/bg_2",
        >= 20 and <= 29 => "Sprites/Bg/bg_3",
        >= 30 and <= 39 => "Sprites/Bg/bg_4",
        >= 60 and <= 79 => "Sprites/Bg/bg_2",
        >= 80 and <= 99 => "Sprites/Bg/bg_3",
        >= 100 and <= 119 => "Sprites/Bg/bg_4",
        _ => null,
    };

    public void AddScore()
    {
        Params.currentScore++;
        // With a target of 20, each point adds 0.05 to the bar.
        if (progressBar is not null)
            progressBar.FillAmount += 1f / Params.currentWinTarget;
        if (Params.currentScore >= Params.currentWinTarget)
            LevelComplete();
        // Checked on each point, after the win test, so the winning point can also set a new best
        // score.
        if (Params.currentScore > Prefs.GetInt(SavedKeys.BEST_SCORE))
        {
            Prefs.SetInt(SavedKeys.BEST_SCORE, Params.currentScore);
            SetText(BestScoreText, DecimalText.Of(Prefs.GetInt(SavedKeys.BEST_SCORE)));
        }
    }

    /// <summary>Starts the win; a second call in the same level (a point arriving in the same frame) does nothing.</summary>
    public void LevelComplete()
    {
        if (Params.levelCopmlete)
            return;
        _levelComplete.Start(this);
    }

    public void Gameover() => _gameOver.Start(this);

    public void ShowRewarded()
    {
        IronSourceManager.AskForVideo(World, 1, IronSourceManager.TAG + "no ad manager is running; the continue offer stays open");
    }

    /// <summary>
    /// Carries the run on after the ad: the score in Params is left alone, and the bar's fill is
    /// stored for the reloaded scene's Start to read.
    /// </summary>
    public void RewardedComplete()
    {
        GameOverPanel?.SetActive(false);
        Params.currentFillProgressBar = progressBar?.FillAmount ?? 0;
        // Marks the continue as used: the next death offers only restart and home, and Update
        // skips the touch hint.
        Params.isKeepGoing = false;
        World.LoadScene(GameSetup.GAME_SCENE);
    }

    /// <summary>
    /// Keeps currentLevel, so after a finished win this plays the next level and after a death the
    /// same one again.
    /// </summary>
    public void Restart()
    {
        this.PlaySound("button");
        Params.levelCopmlete = false;
        Params.currentScore = 0;
        Params.currentFillProgressBar = 0;
        Params.isKeepGoing = true;
        World.LoadScene(GameSetup.GAME_SCENE);
    }

    /// <summary>
    /// The player's "no thanks" to the continue offer: the ring ends at once, the way it ends when it
    /// runs out, so the restart is one click away instead of a wait.
    /// </summary>
    public void DeclineContinue()
    {
        if (!coolingDown)
            return;
        if (continueBtnImage is not null)
            continueBtnImage.FillAmount = 0;
        ShowRestartBtn();
    }

    public void ShowRestartBtn()
    {
        coolingDown = false;
        tapToContinue?.SetActive(false);
        continueBtnObj?.SetActive(false);
        restartBtn?.SetActive(true);
        homeBtn?.SetActive(true);
    }

    private void BeginPlay()
    {
        touchToMoveTextObj?.SetActive(false);
        levelObj?.SetActive(false);
        targetTextObj?.SetActive(false);
        currentScoreObj?.SetActive(true);
    }

    // Built with the scene: starting the win or the game over allocates nothing in the frame it happens.
    private readonly StepSequence _levelComplete;
    private readonly StepSequence _gameOver;
    private static readonly WaitForSecondsRealtime _winSlowMotion = new(1f);
    private static readonly WaitForSecondsRealtime _deathSlowMotion = new(2f);
    private string? _levelCompleteText;
    private int _levelCompleteTextFor;
    // The scene's level as the reports carry it, boxed once at the start: the run's end reports it again.
    private Dictionary<string, object> _levelParameters = new();

    public GameManager()
    {
        _levelComplete = new StepSequence(WinSlowMotion, (_winSlowMotion, ShowLevelComplete));
        _gameOver = new StepSequence(DeathSlowMotion, (_deathSlowMotion, ShowGameOver));
    }

    /// <summary>The win's title, made while the scene starts so the win itself has nothing to build.</summary>
    private string LevelCompleteText(int level)
    {
        if (_levelCompleteText is null || _levelCompleteTextFor != level)
        {
            _levelCompleteText = "LEVEL " + level + " COMPLETE!";
            _levelCompleteTextFor = level;
        }
        return _levelCompleteText;
    }

    // Reduced motion keeps the whole screen still: no full-screen tint at a win or a crash, no confetti.
    private bool StillScreen => Progression.PlayerSettings.Of(World).ReducedMotion;

    private void WinSlowMotion()
    {
        var level = Params.currentLevel;
        HideRunPrompts();
        this.PlaySound("levelcomplete_1");
        Timer?.StopTimer();
        Params.levelCopmlete = true;
        if (!StillScreen)
            LevelCopmleteEffectPanel?.SetActive(true);
        SetText(levelCompleteTitle, LevelCompleteText(level));
        World.Clock.TimeScale = WIN_SLOW_MOTION;
        QuestRules.LevelWon(Prefs, level);
        if (level == 4)
            rateUsPopup?.SetActive(true);
    }

    private void ShowLevelComplete()
    {
        World.Clock.TimeScale = 1f;
        LevelCompletePanel?.SetActive(true);
        this.PlaySound("levelcomplete_2");
        if (confetiFx is not null && !StillScreen)
            Instantiate(confetiFx, fxConfitiPoint?.Position ?? Transform.Position, parent: fxConfitiPoint);
        Params.currentLevel++;
        Prefs.SetInt(SavedKeys.LEVEL, Params.currentLevel);
        PostToLeaderboard?.PostValueOnLeaderboard(Params.currentLevel - 1, false);
        ReportLevelCompleted();
    }

    private void DeathSlowMotion()
    {
        HideRunPrompts();
        if (!StillScreen)
            GameOverEffectPanel?.SetActive(true);
        World.Clock.TimeScale = DEATH_SLOW_MOTION;
    }

    private void ShowGameOver()
    {
        GameOverPanel?.SetActive(true);
        SetText(GameOverScoreText, DecimalText.Of(Params.currentScore));
        if (Params.isTimeOver)
            SetText(faildeText, FAILED_BY_TIME_TEXT);
        Timer?.StopTimer();
        if (Params.currentScore != 0 && Params.isKeepGoing)
        {
            continueBtnObj?.SetActive(true);
            coolingDown = true;
            Analytics.ReportEvent("Press Save me");
        }
        else
        {
            ShowRestartBtn();
        }
    }

    /// <summary>Nothing of the run's start (the prompts, the tutorial) stays under the panel that ends it.</summary>
    private void HideRunPrompts()
    {
        _runOver = true;
        touchToMoveTextObj?.SetActive(false);
        levelObj?.SetActive(false);
        targetTextObj?.SetActive(false);
        tutorial?.SetActive(false);
    }

    /// <summary>The level won is the one the scene started with.</summary>
    private void ReportLevelCompleted()
    {
        if (Analytics is not { } analytics)
            return;
        analytics.ReportUserProfileCounter("Level", 1);
        analytics.ReportEvent("Level copmlete", _levelParameters);
    }

    /// <summary>
    /// Labels are optional scene links, so an unset one is skipped.
    /// </summary>
    private static void SetText(UIText? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}

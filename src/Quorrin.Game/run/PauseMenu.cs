using Quorrin.Engine;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Run;

/// <summary>
/// The run's pause: Esc, P or a pad's Start open the pause panel over the frozen run, and so does a lost
/// window focus (the host tells the world it is paused). Game time is held, not scaled, so the run's own
/// slow motion is untouched; only Resume lets the run go on. Leaving for the menu asks first.
/// </summary>
public sealed class PauseMenu : Component
{
    public GameObject? panel;
    public GameObject? confirm;
    public Engine.UI.UIButton? resumeButton;
    public Engine.UI.UIButton? stayButton;
    public GameManager? gm;
    public Player? rocket;
    /// <summary>The run's HUD: its prompts and hints would read through the panel's dim, so it goes while the panel is up.</summary>
    public Engine.UI.CanvasGroup? hud;

    public bool IsOpen => panel is { ActiveSelf: true };
    public bool IsConfirming => confirm is { ActiveSelf: true };

    /// <summary>A run is in progress from the first frame until the rocket dies or the level is won.</summary>
    public bool RunInProgress => rocket is { isDead: false } && !Params.levelCopmlete && gm is not { GameOverPanel.ActiveSelf: true };

    public override void Update()
    {
        if (World.Input.PausePressed && !World.IsPaused)
        {
            if (IsOpen) Resume();
            else if (RunInProgress) Open();
        }
        // The arrows steer while the rocket flies; over a panel they move the focus.
        World.UI.ArrowsNavigate = IsOpen || !RunInProgress;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused && RunInProgress && !IsOpen)
            Open();
    }

    public override void OnDestroy() => World.Clock.Release(this);

    public void Open()
    {
        if (IsOpen) return;
        World.Clock.Hold(this);
        panel?.SetActive(true);
        confirm?.SetActive(false);
        if (hud is not null) hud.Alpha = 0;
        World.UI.Select(resumeButton);
        World.UI.ArrowsNavigate = true;
        Log.Info("Run paused.");
    }

    public void Resume()
    {
        if (!IsOpen) return;
        this.PlaySound("button");
        panel?.SetActive(false);
        confirm?.SetActive(false);
        if (hud is not null) hud.Alpha = 1;
        if (gm is { isSettingsShow: true })
            gm.OpenSettings();
        World.Clock.Release(this);
    }

    public void OpenSettings() => gm?.OpenSettings();

    /// <summary>The menu choice: a run in progress is lost by leaving, so the player is asked first.</summary>
    public void AskLeave()
    {
        this.PlaySound("button");
        confirm?.SetActive(true);
        World.UI.Select(stayButton);
    }

    public void Stay()
    {
        this.PlaySound("close");
        confirm?.SetActive(false);
        World.UI.Select(resumeButton);
    }

    public void Leave()
    {
        World.Clock.Release(this);
        gm?.BackToMenu();
    }
}

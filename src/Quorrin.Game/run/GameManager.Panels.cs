/*
 * Switches the panels around a run and leads out of it. The tutorial is a timed chain:
 * ShowTutorial, CloseTutorial 5 s later, then CloseTutorial_2 after another 2 s, which saves the
 * flag that stops Start from showing it again. BackToMenu resets the shared run state before it
 * changes scene.
 */
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Progression.RateUs;

namespace Quorrin.Game.Run;

// The play scene's smaller panels: first-run tutorial, settings and music switches,
// the rate-us popup, the way home and the wipe of saved progress.
public sealed partial class GameManager
{
    public const float FADE_IN_SECONDS = 0.5f;
    private const float TUTORIAL_SECONDS = 5f;
    private const float TARGET_HINT_SECONDS = 2f;

    public void ShowTutorial()
    {
        tutorial?.SetActive(true);
        Invoke(CloseTutorial, TUTORIAL_SECONDS);
    }

    public void CloseTutorial()
    {
        tutorial?.SetActive(false);
        // A run that ends within those 5 s keeps the hint hidden, but the chain goes on, so the
        // flag is still saved.
        if (!_runOver)
            targetTextObj?.SetActive(true);
        Invoke(CloseTutorial_2, TARGET_HINT_SECONDS);
    }

    public void CloseTutorial_2()
    {
        targetTextObj?.SetActive(false);
        Prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
    }

    /// <summary>
    /// The returned state is kept because PauseMenu reads it on resume to close settings left open.
    /// </summary>
    public void OpenSettings() => isSettingsShow = MusicSwitches.ToggleSettings(this, settingsAnim, isSettingsShow);

    public void MusicOff() => MusicSwitches.MusicOff(this, Prefs, soundOff, soundOn);

    public void MusicOn() => MusicSwitches.MusicOn(this, Prefs, soundOff, soundOn);

    /// <summary>The rating dialog takes the popup's place rather than opening over it.</summary>
    public void RateUs()
    {
        this.PlaySound("button");
        rateUsPopup?.SetActive(false);
        RateUsPrompt.Request(World);
    }

    public void CloseRateUs()
    {
        this.PlaySound("close");
        rateUsPopup?.SetActive(false);
    }

    public void BackToMenu()
    {
        this.PlaySound("button");
        Params.levelCopmlete = false;
        // After a crash the scale is still 0.1 under the game-over panel.
        World.Clock.TimeScale = 1f;
        // Params outlives the scene, so an uncleared score of 7 would carry into the next run.
        Params.currentScore = 0;
        Params.currentFillProgressBar = 0;
        Params.isKeepGoing = true;
        World.LoadScene(GameSetup.START_SCENE);
    }

    public void DeletePrefs() => Prefs.DeleteAll();
}

using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Progression;

/// <summary>
/// The settings panel's button and its two music switches, which the menu and the play scene both have:
/// <c>soundOff</c> is shown while the music plays, <c>soundOn</c> while it is off, and "music_off" remembers the choice.
/// </summary>
public static class MusicSwitches
{
    /// <summary>Clicks, slides the panel out or back in, and returns whether it is out now.</summary>
    public static bool ToggleSettings(Component caller, Animator? settingsAnim, bool isSettingsShow)
    {
        caller.PlaySound("button");
        settingsAnim?.SetTrigger(isSettingsShow ? "idle" : "settings_show");
        return !isSettingsShow;
    }

    // Each switch clicks like every other button; the music itself is what it turns on or off.
    public static void MusicOff(Component caller, IPrefs prefs, GameObject? soundOff, GameObject? soundOn)
    {
        caller.PlaySound("button");
        caller.StopSound("music");
        prefs.SetInt(SavedKeys.MUSIC_OFF, 1);
        Show(soundOff, soundOn, musicPlays: false);
    }

    public static void MusicOn(Component caller, IPrefs prefs, GameObject? soundOff, GameObject? soundOn)
    {
        caller.PlaySound("button");
        caller.PlaySound("music");
        prefs.DeleteKey(SavedKeys.MUSIC_OFF);
        Show(soundOff, soundOn, musicPlays: true);
    }

    /// <summary>Shows the switch that does the opposite of what the music does now.</summary>
    public static void Show(GameObject? soundOff, GameObject? soundOn, bool musicPlays)
    {
        soundOff?.SetActive(musicPlays);
        soundOn?.SetActive(!musicPlays);
    }
}

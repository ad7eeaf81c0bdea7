using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Progression;

/// <summary>
/// Shows a scene's music switches as the saved setting has it when the scene starts, and holds the music
/// off if that is what was saved (a run started straight in the play scene has music of its own).
/// </summary>
public sealed class SavedMusicSwitches : Component
{
    public GameObject? soundOff;
    public GameObject? soundOn;

    public override void Start()
    {
        var off = World.Services.Get<IPrefs>().HasKey(SavedKeys.MUSIC_OFF);
        if (off)
            this.StopSound("music");
        MusicSwitches.Show(soundOff, soundOn, musicPlays: !off);
    }
}

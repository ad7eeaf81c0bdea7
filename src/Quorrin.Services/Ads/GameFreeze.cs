using Quorrin.Engine;
using Quorrin.Game.Progression;

namespace Quorrin.Services.Ads;

/// <summary>
/// Holds the game still under a full-window video, as a phone does when the ad takes the screen:
/// the ad holds the clock, so game time stops, and the components are told that the application is paused.
/// The hold leaves the time scale alone: on close the game runs at whatever rate it set, under the ad too
/// (a scene loaded by a reward sets its own). The game's music holds its place while the video has the sound.
/// </summary>
internal sealed class GameFreeze
{
    private readonly World _world;
    private bool _frozen;

    public GameFreeze(World world) => _world = world;

    /// <summary>True while this freeze itself pauses or resumes the world (its own pause calls come back to the network).</summary>
    public bool Changing { get; private set; }

    public void Freeze()
    {
        if (_frozen)
            return;
        _frozen = true;
        _world.Clock.Hold(this);
        _world.FindObjectOfType<AudioManager>()?.PauseMusic(true);
        SetPaused(true);
    }

    /// <summary>Pauses the world again if the application resumed it while the game is still frozen.</summary>
    public void Hold()
    {
        if (_frozen && !_world.IsPaused)
            SetPaused(true);
    }

    public void Thaw()
    {
        if (!_frozen)
            return;
        _frozen = false;
        _world.Clock.Release(this);
        _world.FindObjectOfType<AudioManager>()?.PauseMusic(false);
        SetPaused(false);
    }

    private void SetPaused(bool paused)
    {
        Changing = true;
        try { _world.SetPaused(paused); }
        finally { Changing = false; }
    }
}

using Quorrin.Engine;

namespace Quorrin.Services.Ads;

/// <summary>
/// Holds the game still under a full-window video, as a phone does when the ad takes the screen:
/// game time stops (time scale 0) and the components are told that the application is paused.
/// Thawing gives back the time scale the game had, or the one a scene loaded under the ad asked for.
/// </summary>
internal sealed class GameFreeze
{
    private readonly World _world;
    private float _timeScaleAfter;
    private bool _frozen;

    public GameFreeze(World world) => _world = world;

    /// <summary>True while this freeze itself pauses or resumes the world (its own pause calls come back to the network).</summary>
    public bool Changing { get; private set; }

    public void Freeze()
    {
        if (_frozen)
            return;
        _frozen = true;
        _timeScaleAfter = _world.Clock.TimeScale;
        _world.Clock.TimeScale = 0;
        _world.SceneLoaded += KeepFrozenAfterLoad;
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
        _world.SceneLoaded -= KeepFrozenAfterLoad;
        _world.Clock.TimeScale = _timeScaleAfter;
        SetPaused(false);
    }

    // A reward can reload the scene under the ad (a granted continue); the new scene sets the time scale
    // it wants in its creation steps. It gets that value when the ad closes, not before.
    private void KeepFrozenAfterLoad(string scene)
    {
        if (_world.Clock.TimeScale == 0)
            return;
        _timeScaleAfter = _world.Clock.TimeScale;
        _world.Clock.TimeScale = 0;
    }

    private void SetPaused(bool paused)
    {
        Changing = true;
        try { _world.SetPaused(paused); }
        finally { Changing = false; }
    }
}

using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Progression;

/// <summary>
/// The player's own choices from the settings panel, kept in the saved-progress store beside "music_off":
/// reduced motion (effects, parallax and shake keep still), the music and effects volumes, and whether
/// the frame-rate readout is shown. Read it where a choice is used, <c>PlayerSettings.Of(World).ReducedMotion</c>;
/// every read sees the latest write.
/// </summary>
public sealed class PlayerSettings
{
    public const string REDUCED_MOTION = "reduced_motion";
    public const string MUSIC_VOLUME = "music_volume";
    public const string EFFECTS_VOLUME = "effects_volume";
    public const string SHOW_FRAME_RATE = "show_fps";

    private readonly IPrefs _prefs;

    public PlayerSettings(IPrefs prefs) => _prefs = prefs;

    // One per store: read in play frames (a sound's volume at each rescue), it must not allocate.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IPrefs, PlayerSettings> _byStore = new();

    public static PlayerSettings Of(World world) => _byStore.GetValue(world.Services.Get<IPrefs>(), static prefs => new PlayerSettings(prefs));

    /// <summary>Whether screen shake, parallax and the larger effects are to be left out.</summary>
    public bool ReducedMotion
    {
        get => _prefs.GetInt(REDUCED_MOTION) == 1;
        set => SetFlag(REDUCED_MOTION, value);
    }

    public bool ShowFrameRate
    {
        get => _prefs.GetInt(SHOW_FRAME_RATE) == 1;
        set => SetFlag(SHOW_FRAME_RATE, value);
    }

    /// <summary>Loudness of the music, 0 to 1 (1 when never set).</summary>
    public float MusicVolume
    {
        get => ReadVolume(MUSIC_VOLUME);
        set => WriteVolume(MUSIC_VOLUME, value);
    }

    /// <summary>Loudness of every sound but the music, 0 to 1 (1 when never set).</summary>
    public float EffectsVolume
    {
        get => ReadVolume(EFFECTS_VOLUME);
        set => WriteVolume(EFFECTS_VOLUME, value);
    }

    private void SetFlag(string key, bool on)
    {
        if (on) _prefs.SetInt(key, 1);
        else _prefs.DeleteKey(key);
    }

    // Kept as whole percents: the store holds integers, and a slider needs no finer steps.
    private float ReadVolume(string key) => Math.Clamp(_prefs.GetInt(key, 100), 0, 100) / 100f;

    private void WriteVolume(string key, float volume) => _prefs.SetInt(key, (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f));
}

/*
 * Builds the AudioManager object with one Sound per entry of Names. AddManager loads each clip
 * through the world's IResources, which must be registered before the call, and picks looping and
 * volume by name.
 */
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// The sound manager's table: every name the game asks for, each with its clip "Audio/&lt;name&gt;" —
/// except "Button", whose file would collide with "button" on a case-insensitive disk.
/// </summary>
internal static class StartSounds
{
    /// <summary>
    /// Adding a name here is enough for a one-shot sound at default volume; a loop or another
    /// volume also needs a case in AddManager's switch.
    /// </summary>
    public static readonly string[] Names =
    [
        "music", "button", "Button", "Button_click", "close", "start", "get", "collect", "death", "levelcomplete_1", "levelcomplete_2",
        Run.Effects.ThrustSound.SOUND, Run.Effects.NearMissSparks.SOUND, Run.Effects.CountdownPulse.TICK,
    ];

    public static AudioManager AddManager(World world)
    {
        var resources = world.Services.Get<IResources>();
        var sounds = new Sound[Names.Length];
        for (var i = 0; i < Names.Length; i++)
        {
            var name = Names[i];
            var clip = resources.LoadClip(name == "Button" ? "Audio/leaderboard_click" : "Audio/" + name);
            // Music and thrust loop, and the near-miss sound plays once at half volume. The rest
            // keep the defaults of Sound.
            sounds[i] = name switch
            {
                "music" => new Sound { name = name, clip = clip, loop = true, volume = 0.55f },
                Run.Effects.ThrustSound.SOUND => new Sound { name = name, clip = clip, loop = true, volume = 0.3f },
                Run.Effects.NearMissSparks.SOUND => new Sound { name = name, clip = clip, volume = 0.5f },
                _ => new Sound { name = name, clip = clip },
            };
        }
        var obj = world.CreateObject("AudioManager");
        return obj.AddComponent(new AudioManager { mixerGroup = new AudioMixerGroup("Master"), sounds = sounds });
    }
}

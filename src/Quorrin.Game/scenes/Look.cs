using Quorrin.Engine;

namespace Quorrin.Game.Scenes;

/// <summary>The game's look in one place: colours, sprite paths and type sizes shared by its scenes.</summary>
public static class Look
{
    public static readonly Color Text = Color.White;
    public static readonly Color TextOutline = Color.Hex(0x1B1440, 200);
    public static readonly Color TextDim = Color.Hex(0xB9B4E6);
    public static readonly Color Accent = Color.Hex(0x6C5CE7);
    public static readonly Color Play = Color.Hex(0x2ECC71);
    public static readonly Color Warm = Color.Hex(0xFF9F43);
    public static readonly Color Danger = Color.Hex(0xFF4D6D);
    public static readonly Color Gold = Color.Hex(0xFFD166);
    // Opaque: whatever a panel opens over must not read through it.
    public static readonly Color Panel = Color.Hex(0x1E1A4A);
    public static readonly Color Field = Color.Hex(0x2D2766);
    /// <summary>Behind a panel: dark enough that nothing under it is legible.</summary>
    public static readonly Color Dim = Color.Hex(0x070512, 228);

    public const string BUTTON_SPRITE = "Sprites/UI/button";

    /// <summary>Unstretched borders of the nine-sliced pictures, as drawn: smaller ones cut into the rounded corners.</summary>
    public const float BUTTON_SLICE = 64;
    public const float PANEL_SLICE = 72;
    public const string PANEL_SPRITE = "Sprites/UI/panel";
    public const string CIRCLE_SPRITE = "Sprites/UI/button_round";
    public const string FIELD_SPRITE = "Sprites/UI/button";
    public const string DEFAULT_BACKGROUND = "Sprites/Bg/bg_1";

    /// <summary>
    /// Only joins the strings, so Icon("x") gives "Sprites/UI/icon_x"; a misspelt name goes
    /// unnoticed until the sprite is loaded.
    /// </summary>
    public static string Icon(string name) => "Sprites/UI/icon_" + name;

    public const string SHARD_SPRITE = "Sprites/Fx/shard";
    public const string BUTTON_GREEN_SPRITE = "Sprites/UI/button_green";
    public const string BUTTON_ORANGE_SPRITE = "Sprites/UI/button_orange";
    public const string PROGRESS_TRACK_SPRITE = "Sprites/UI/progress_bg";
    public const string PROGRESS_FILL_SPRITE = "Sprites/UI/progress_fill";
    public const string CONTINUE_RING_SPRITE = "Sprites/UI/continue_ring";
    public const string CONTINUE_RING_BACK_SPRITE = "Sprites/UI/continue_ring_bg";
    public const string HAND_TAP_SPRITE = "Sprites/UI/hand_tap";

    // World pictures of the play scene.
    public const string WALL_SPRITE = "Sprites/Walls/wall";
    public const string SPARK_SPRITE = "Sprites/Fx/spark";
    public const string STAR_SPRITE = "Sprites/Fx/star";
    public const string GLOW_SPRITE = "Sprites/Fx/glow";
    public const string CONFETTI_SPRITE = "Sprites/Fx/confetti";
    public static readonly string[] FarPlanetSprites = ["Sprites/Planets/planet_1", "Sprites/Planets/planet_2", "Sprites/Planets/planet_3"];
    /// <summary>Darkens the far planets well below the corridor's obstacles, which are drawn at full light, so none is taken for one.</summary>
    public static readonly Color FarPlanetTint = new(92, 88, 128);

    // The rocket's own one-shot clips, beside the named sounds of the sound manager.
    public const string ROCKET_DEAD_CLIP = "Audio/rocket_dead";
    public const string ROCKET_ITEM_CLIP = "Audio/rocket_item";

    /// <summary>
    /// Repeats the RGB of Danger, as WinFlash repeats that of Gold. The values are written out
    /// separately, so a change to either base colour has to be made here too.
    /// </summary>
    public static readonly Color Flash = Color.Hex(0xFF4D6D, 110);
    public static readonly Color WinFlash = Color.Hex(0xFFD166, 90);

    // The menu scene's pictures and tints.
    public const string LOGO_SPRITE = "Sprites/UI/logo";
    public const string BUTTON_BLUE_SPRITE = "Sprites/UI/button_blue";
    public const string BUTTON_RED_SPRITE = "Sprites/UI/button_red";
    public const string DOT_ON_SPRITE = "Sprites/UI/dot_on";
    public const string DOT_OFF_SPRITE = "Sprites/UI/dot_off";
    public const string ARROW_LEFT_SPRITE = "Sprites/UI/arrow_left";
    public const string ARROW_RIGHT_SPRITE = "Sprites/UI/arrow_right";
    public const string STAR_EMPTY_SPRITE = "Sprites/UI/star_empty";
    public const string STAR_FILLED_SPRITE = "Sprites/UI/star_filled";
    public static readonly Color Backdrop = Color.Hex(0x9A94C8);
    public static readonly Color TesterBox = Color.Hex(0x3A1F2E);
}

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

    /// <summary>Behind the tutorial's hint, which the rocket flies under.</summary>
    public static readonly Color HintDim = Color.Hex(0x070512, 150);

    public const string ButtonSprite = "Sprites/UI/button";

    /// <summary>Unstretched borders of the nine-sliced pictures, as drawn: smaller ones cut into the rounded corners.</summary>
    public const float ButtonSlice = 64;
    public const float PanelSlice = 72;
    public const string PanelSprite = "Sprites/UI/panel";
    public const string CircleSprite = "Sprites/UI/button_round";
    public const string FieldSprite = "Sprites/UI/button";
    public const string DefaultBackground = "Sprites/Bg/bg_1";

    public static string Icon(string name) => "Sprites/UI/icon_" + name;

    public const string ButtonGreenSprite = "Sprites/UI/button_green";
    public const string ButtonOrangeSprite = "Sprites/UI/button_orange";
    public const string ProgressTrackSprite = "Sprites/UI/progress_bg";
    public const string ProgressFillSprite = "Sprites/UI/progress_fill";
    public const string ContinueRingSprite = "Sprites/UI/continue_ring";
    public const string ContinueRingBackSprite = "Sprites/UI/continue_ring_bg";
    public const string HandTapSprite = "Sprites/UI/hand_tap";

    // World pictures of the play scene.
    public const string WallSprite = "Sprites/Walls/wall";
    public const string SparkSprite = "Sprites/Fx/spark";
    public const string StarSprite = "Sprites/Fx/star";
    public const string GlowSprite = "Sprites/Fx/glow";
    public const string ConfettiSprite = "Sprites/Fx/confetti";
    public static readonly string[] FarPlanetSprites = ["Sprites/Planets/planet_1", "Sprites/Planets/planet_2", "Sprites/Planets/planet_3"];
    /// <summary>Darkens the far planets so they sit behind the corridor's obstacles, which are drawn at full light.</summary>
    public static readonly Color FarPlanetTint = new(150, 145, 185);

    // The rocket's own one-shot clips, beside the named sounds of the sound manager.
    public const string RocketDeadClip = "Audio/rocket_dead";
    public const string RocketItemClip = "Audio/rocket_item";

    public static readonly Color Flash = Color.Hex(0xFF4D6D, 110);
    public static readonly Color WinFlash = Color.Hex(0xFFD166, 90);

    // The menu scene's pictures and tints.
    public const string LogoSprite = "Sprites/UI/logo";
    public const string ButtonBlueSprite = "Sprites/UI/button_blue";
    public const string ButtonRedSprite = "Sprites/UI/button_red";
    public const string DotOnSprite = "Sprites/UI/dot_on";
    public const string DotOffSprite = "Sprites/UI/dot_off";
    public const string ArrowLeftSprite = "Sprites/UI/arrow_left";
    public const string ArrowRightSprite = "Sprites/UI/arrow_right";
    public const string StarEmptySprite = "Sprites/UI/star_empty";
    public const string StarFilledSprite = "Sprites/UI/star_filled";
    public static readonly Color Backdrop = Color.Hex(0x9A94C8);
    public static readonly Color TesterBox = Color.Hex(0x3A1F2E, 235);
}

using Quorrin.Engine;
using Quorrin.Game.Scenes;

namespace Quorrin.Services.Ads;

/// <summary>Colours, pictures and the canvas order of the house ad; the game's own palette where it has one.</summary>
internal static class HouseAdLook
{
    public const string SOUNDTRACK = "Audio/ad_video";
    public const float SOUNDTRACK_VOLUME = 0.75f;

    /// <summary>Above every canvas the scenes make, so the ad covers the game and takes all input.</summary>
    public const int SORT_ORDER = 30_000;

    public static readonly Color Space = Color.Hex(0x05040F);
    public static readonly Color NebulaViolet = Color.Hex(0x6C5CE7, 90);
    public static readonly Color NebulaTeal = Color.Hex(0x1FA6A0, 60);
    public static readonly Color StarBlue = Color.Hex(0xA9BCFF);
    public static readonly Color Flame = Color.Hex(0xFF9F43);
    public static readonly Color FlameCore = Color.Hex(0xFFE8A3);
    public static readonly Color Gold = Look.Gold;
    public static readonly Color Claim = Look.Play;
    public static readonly Color Chip = Color.Hex(0xFFFFFF, 38);
    public static readonly Color Card = Color.Hex(0x1E1A4A, 225);
    public static readonly Color Track = Color.Hex(0xFFFFFF, 40);
    public static readonly Color Dark = Color.Hex(0x14102E);

    public const string GLOW = "Sprites/Fx/glow";
    public const string STAR = "Sprites/Fx/star";
    public const string RING = "Sprites/Fx/ring";
    public const string ASTRONAUT = "Sprites/Astronaut";
    public const string ASTRONAUT_GLOW = "Sprites/AstronautGlow";
    public const string APP_ICON = "Icon/icon";
    public static readonly string CloseIcon = Look.Icon("close");
    public static readonly string CheckIcon = Look.Icon("check");
    public const int SKIN_COUNT = 9;
}
